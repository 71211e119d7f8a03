/*
 * Turns a tagged byte array into live game state. Parse walks the array with one position, p, that
 * every read advances by reference: a tag byte, then whatever that tag carries, collected in a
 * Staged. Apply empties the containers, passes the scalars, wallet and quests to ApplyRecord and
 * the models to their containers, and logs what has no container to go to. Parse has to return
 * normally before Apply is called; ApplyRecord can also be used alone and then leaves the
 * containers untouched.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.App;

/// <summary>
/// Reads the earlier binary save in two steps: the whole array into fresh staging objects, every read
/// checked, and only then into the live record and containers. A save that cannot be read completely
/// is never half applied.
/// </summary>
internal static class LegacySaveReader
{
    /// <summary>
    /// A null scalar means that its tag did not occur, which differs from a stored zero:
    /// ApplyRecord skips the null and writes the zero. When a tag is repeated, the last scalar
    /// wins, while the lists collect every record in reading order.
    /// </summary>
    internal sealed class Staged
    {
        public MetaFlag? Flags;
        public int? TutorialStep, CurrentAct, CurrentSession, Timer;
        public byte? DailyRewardDay, AdRewardCounter;
        public DateTime? NextDailyRewardDate, NextAdRewardDate, FirstSessionDailyTimer;
        public readonly List<Currency> Currencies = new();
        public readonly List<QuestStatus> Quests = new();
        public readonly List<BuildingModel> Buildings = new();
        public readonly List<WorkerModel> Workers = new();
        public readonly List<BoostModel> Boosts = new();
        public readonly List<OfferModel> Offers = new();
        public readonly List<TalentModel> Talents = new();
    }

    /// <summary>Throws <see cref="LegacySaveException"/> when the data cannot be read completely.</summary>
    public static Staged Parse(byte[]? data)
    {
        // The length is a four-byte integer, so a shorter array cannot even state its size; a null
        // array is reported as 0 bytes.
        if (data == null || data.Length < 4) throw new LegacySaveException($"{data?.Length ?? 0} bytes hold no length");
        int p = 0;
        int length = GameSerializer.ToInt(data, ref p);
        // The sum is made in long because a length near the int maximum would wrap to a negative
        // number and pass. With 10 bytes of data, a length of 6 is accepted (6 + 3 = 9) and 7 is
        // refused (7 + 3 = 10). A length of 0 passes and yields an empty Staged, since the
        // position is already beyond the bound.
        if (length < 0 || (long)length + 3 >= data.Length)
            throw new LegacySaveException($"the length {length} does not fit the {data.Length} bytes of the data");

        var s = new Staged();
        // Stays 0 until a DataVersion record is met, so an offer that comes earlier in the data is
        // read with version 0.
        int version = 0;
        // taken at the first record of the economy: a save of the record alone needs none
        EconomyLinks? links = null;
        EconomyLinks Links() => links ??= RegisteredLinks();
        // the bound is the earlier game's own: records end where the position reaches L + 3
        while (p < length + 3)
        {
            // The bound is tested only between records: one whose tag lies below it is read to its
            // end, wherever that falls.
            var tag = (MetaDataType)GameSerializer.ToByte(data, ref p);
            switch (tag)
            {
                // The date is read only to move the position past it; left unread, its bytes would
                // be taken for tags.
                case MetaDataType.SaveDate: GameSerializer.ToDateTime(data, ref p); break;
                case MetaDataType.Building:
                {
                    // Taken after the tag byte, so the message gives the index where the record's
                    // content starts. An unmoved position has to stop the read here, or the loop
                    // would go on and interpret the record's content as tags.
                    int at = p;
                    var building = new BuildingModel(data, ref p, Links());
                    // the model reads a record only when it lies whole within the data
                    if (p == at) throw new LegacySaveException($"the building record at {at} is cut short");
                    s.Buildings.Add(building);
                    break;
                }
                case MetaDataType.Worker:
                {
                    int at = p;
                    var worker = new WorkerModel(data, ref p, Links());
                    if (p == at) throw new LegacySaveException($"the worker record at {at} is cut short");
                    s.Workers.Add(worker);
                    break;
                }
                case MetaDataType.DataVersion: version = GameSerializer.ToInt(data, ref p); break;
                case MetaDataType.Flags: s.Flags = (MetaFlag)GameSerializer.ToInt(data, ref p); break;
                case MetaDataType.Currency: s.Currencies.Add(Currency.Deserialize(data, ref p)); break;
                case MetaDataType.QuestStatuses: s.Quests.Add(ReadQuestStatus(data, ref p)); break;
                case MetaDataType.TutorialStep: s.TutorialStep = GameSerializer.ToInt(data, ref p); break;
                case MetaDataType.CurrentAct: s.CurrentAct = GameSerializer.ToInt(data, ref p); break;
                case MetaDataType.Boost:
                {
                    int at = p;
                    var boost = new BoostModel(data, ref p);
                    if (p == at) throw new LegacySaveException($"the boost record at {at} is cut short");
                    s.Boosts.Add(boost);
                    break;
                }
                case MetaDataType.DailyRewardDay: s.DailyRewardDay = GameSerializer.ToByte(data, ref p); break;
                case MetaDataType.NextDailyRewardDate: s.NextDailyRewardDate = GameSerializer.ToDateTime(data, ref p); break;
                case MetaDataType.Offer:
                {
                    int at = p;
                    var offer = new OfferModel(data, ref p, version, Links());
                    // Tested before the design row: a cut-short offer fails the whole read, while
                    // a complete one without a row is only left out, the position being already
                    // past it.
                    if (p == at) throw new LegacySaveException($"the offer record at {at} is cut short");
                    // the design data decides what an offer is: one without its row cannot be offered
                    if (offer.HasRow) s.Offers.Add(offer);
                    else Log.Warning($"Earlier save: offer {offer.Id} has no row in the design data; it is dropped");
                    break;
                }
                case MetaDataType.NextAdRewardDate: s.NextAdRewardDate = GameSerializer.ToDateTime(data, ref p); break;
                case MetaDataType.AdRewardCounter: s.AdRewardCounter = GameSerializer.ToByte(data, ref p); break;
                case MetaDataType.CurrentSession: s.CurrentSession = GameSerializer.ToInt(data, ref p); break;
                case MetaDataType.Timer: s.Timer = GameSerializer.ToInt(data, ref p); break;
                case MetaDataType.FirstSessionDailyTimer: s.FirstSessionDailyTimer = GameSerializer.ToDateTime(data, ref p); break;
                // Takes nothing beyond the tag itself, unlike the default case, so the next byte
                // is read as a tag.
                case MetaDataType.MailBoxMessage: break;
                case MetaDataType.Talent:
                {
                    int at = p;
                    var talent = new TalentModel(data, ref p, Links());
                    if (p == at) throw new LegacySaveException($"the talent record at {at} is cut short");
                    s.Talents.Add(talent);
                    break;
                }
                // IncreaseType, DailyRewardMonth, PlayerUnit, BattleType, the event tags and unknown tags
                default: GameSerializer.ToByte(data, ref p); break;
            }
        }
        return s;
    }

    /// <summary>
    /// The links the read models start with (they initialise as they are read), as their containers'
    /// own models do; the composition root binds every container of the economy to the same links.
    /// </summary>
    private static EconomyLinks RegisteredLinks()
    {
        // The first registered container answers; as they share the same links, the order of these
        // checks does not change the result.
        if (ModelManager.Get<BuildingContainer>() is { } buildings) return buildings.Links;
        if (ModelManager.Get<WorkerContainer>() is { } workers) return workers.Links;
        if (ModelManager.Get<OfferContainer>() is { } offers) return offers.Links;
        if (ModelManager.Get<TalentContainer>() is { } talents) return talents.Links;
        // This reports a faulty setup rather than bad data, hence the different exception type. It
        // is thrown while parsing, before Apply has touched anything live.
        throw new InvalidOperationException("The earlier save holds records of the economy and no container of the economy is registered to read them");
    }

    /// <summary>Empties the record's lists and the registered containers, then applies the staged state.</summary>
    public static void Apply(GameData data, Staged s)
    {
        // Each lookup may give null for an unregistered container; the later steps then skip the
        // clearing and log the staged records as dropped.
        var buildings = ModelManager.Get<BuildingContainer>();
        var workers = ModelManager.Get<WorkerContainer>();
        var boosts = ModelManager.Get<BoostContainer>();
        var offers = ModelManager.Get<OfferContainer>();
        var talents = ModelManager.Get<TalentContainer>();
        // Clearing must come before the additions below, which only append: without it, the models
        // already present would stay beside the loaded ones.
        buildings?.Clear();
        boosts?.Clear();
        workers?.Clear();
        offers?.Clear();
        // Nothing is staged for the mailbox, so it is simply left empty.
        ModelManager.Get<MailboxContainer>()?.Clear();
        talents?.Clear();

        ApplyRecord(data, s);
        Append("buildings", s.Buildings, buildings?.All);
        Append("workers", s.Workers, workers?.All);
        Append("boosts", s.Boosts, boosts?.All);
        // Offers and talents enter one by one through their container's own method, not through
        // its list as the others do. Append with a null list serves here only to log the loss.
        if (offers != null) foreach (var o in s.Offers) offers.AddOffer(o);
        else Append("offers", s.Offers, null);
        if (talents != null) foreach (var t in s.Talents) talents.AddTalentModel(t);
        else Append("talents", s.Talents, null);
    }

    /// <summary>The record's own part: its scalars, dates, wallet and quest statuses.</summary>
    public static void ApplyRecord(GameData data, Staged s)
    {
        // The two lists are emptied even when the save has no such records, whereas a scalar
        // missing from the save keeps the value it has in the record. A save without a CurrentAct
        // tag, for example, leaves data.CurrentAct as the caller set it.
        data.Currencies.Clear();
        data.QuestsStatuses.Clear();
        if (s.Flags is { } flags) data.Flags = flags;
        if (s.TutorialStep is { } step) data.TutorialStep = step;
        if (s.CurrentAct is { } act) data.CurrentAct = act;
        if (s.CurrentSession is { } session) data.CurrentSession = session;
        if (s.Timer is { } timer) data.Timer = timer;
        if (s.DailyRewardDay is { } day) data.DailyRewardDay = day;
        if (s.AdRewardCounter is { } ads) data.AdRewardCounter = ads;
        if (s.NextDailyRewardDate is { } daily) data.NextDailyRewardDate = daily;
        if (s.NextAdRewardDate is { } adDate) data.NextAdRewardDate = adDate;
        if (s.FirstSessionDailyTimer is { } first) data.FirstSessionDailyTimer = first;
        data.Currencies.AddRange(s.Currencies);
        data.QuestsStatuses.AddRange(s.Quests);
    }

    private static void Append<T>(string what, List<T> staged, List<T>? live)
    {
        // A missing container matters only if something was staged for it; an empty list passes
        // without a warning.
        if (live != null) live.AddRange(staged);
        else if (staged.Count > 0) Log.Warning($"Earlier save: {staged.Count} {what} dropped, their container is not registered");
    }

    private static QuestStatus ReadQuestStatus(byte[] data, ref int p)
    {
        // The order of the reads is the layout of the record, and initialisers run in the order
        // written: the type byte, then the ID. Swapping any two reads of different size would
        // shift everything after them.
        var status = new QuestStatus
        {
            Type = (QuestType)GameSerializer.ToByte(data, ref p),
            ID = GameSerializer.ToInt(data, ref p),
        };
        status._value = GameSerializer.ToInt(data, ref p);
        status._completedCount = GameSerializer.ToFloat(data, ref p);
        status.CurrentCount = GameSerializer.ToFloat(data, ref p);
        status.State = (QuestState)GameSerializer.ToByte(data, ref p);
        // The date is read as a DateTime but kept in the status as text, in the form
        // SaveDates.Format gives it.
        status._dateStartStr = SaveDates.Format(GameSerializer.ToDateTime(data, ref p));
        return status;
    }
}

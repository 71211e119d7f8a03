/*
 * Holds the game-wide settings and the tables of acts, events, offers, rewards, boosts, ads,
 * talents and scores, and answers lookups in them. OnParsed must run once the lists are filled,
 * because it turns the reward text of their rows into Reward objects. Most lookups hand a list and
 * a key to a private RowIndex; event reward caps are scanned in list order instead. A missing row
 * yields null or a fixed default, not an exception.
 */
using Keepwright.Core;

namespace Keepwright.State.Balance;

/// <summary>Game-wide tuning numbers and the tables that belong to no building or worker.</summary>
[TableSheetName("Constants")]
public sealed class GlobalBalance : IBalanceBase
{
    public int GameVersion;
    public int DailyDelay;
    public int HardPriceBuildingCard;
    public int HardPriceWorkerCard;
    public int HardPricePotion;
    public int OfflineWorkerTime;
    public int X3IncomeValuePrice;
    public int MaxRewardAdViewPerDay;
    public int RewardValueAdViewPerDay;
    public int CrownSpawnTimer;
    public int CrownTimeValue;
    public int CrownAdCounterMin;
    public int CrownAdCounterMax;
    public int CrownPotionRewards;
    public int EnergyIncome;
    public int EnergyPrice;
    public int EnergyTimer;
    public int EnergyCap;
    public int EnergyStartValue;
    public int DoubleIncomeTimer;
    public int DoubleIncomeValue;

    public List<ActData> ActsData = [];
    public List<TextData> LoaderText = [];
    public List<TextData> RestartText = [];
    public List<EventData> Events = [];
    public List<OfferData> Offers = [];
    public List<DailyRewardItem> DailyRewardItems = [];
    public List<EventRewardItem> EventRewardItems = [];
    /// <summary>
    /// Row order matters: GetMaxEventRewardValue takes the first row of the event with a larger Id,
    /// so an event's rows must ascend by Id. With Ids 1, 3 and 5, asking for 3 gives the Value of
    /// row 5, and asking for 5 gives 0.
    /// </summary>
    public List<EventRewardCap> EventRewardCaps = [];
    public List<BoostConfigs> BoostConfigs = [];
    public List<AdsConfig> AdsConfigs = [];
    public List<MailBoxMessage> MailBoxMessages = [];
    public List<TalentsConfig> Talents = [];
    public List<ScoreValues> Scores = [];

    // built on the first lookup, after loading; no sheet of their own
    [SkipTableValue] private readonly RowIndex<int, ActData> _acts = new(r => r.Act);
    [SkipTableValue] private readonly RowIndex<int, OfferData> _offersById = new(r => r.OfferId);
    /// <summary>
    /// A second index over the same Offers list, since offers are looked up by type as well as by
    /// id.
    /// </summary>
    [SkipTableValue] private readonly RowIndex<OfferTypes, OfferData> _offersByType = new(r => r.Type);
    /// <summary>
    /// The key is the pair of source and type, so one boost type can have different settings per
    /// source.
    /// </summary>
    [SkipTableValue] private readonly RowIndex<(BoostSource, BoostTypes), BoostConfigs> _boosts = new(r => (r.BoostSource, r.BoostTypes));
    [SkipTableValue] private readonly RowIndex<AdsConfigTypes, AdsConfig> _ads = new(r => r.Type);
    [SkipTableValue] private readonly RowIndex<TalentType, TalentsConfig> _talents = new(r => r.Type);
    [SkipTableValue] private readonly RowIndex<ScoreType, ScoreValues> _scores = new(r => r.Type);
    [SkipTableValue] private readonly RowIndex<int, EventData> _events = new(r => r.EventID);

    /// <summary>
    /// Daily and event rows fill in their own rewards in place; a row with empty reward text keeps
    /// its initial Reward.
    /// </summary>
    public void OnParsed()
    {
        foreach (var row in DailyRewardItems) row.OnParsed();
        foreach (var row in EventRewardItems) row.OnParsed();
        // A message has readonly fields, so its OnParsed returns a new object that must be stored
        // back in the list. Assigning by index allows that, which a foreach variable would not.
        for (int i = 0; i < MailBoxMessages.Count; i++)
            MailBoxMessages[i] = MailBoxMessages[i].OnParsed();
    }

    public ActData? GetActData(int act) => _acts.Find(ActsData, act);

    public OfferData? GetOfferDataById(int id) => _offersById.Find(Offers, id);

    public OfferData? GetOfferDataByType(OfferTypes type) => _offersByType.Find(Offers, type);

    public BoostConfigs? GetBoostConfigs(BoostSource source, BoostTypes type)
        => _boosts.Find(BoostConfigs, (source, type));

    public AdsConfig? GetAdsConfigs(AdsConfigTypes type) => _ads.Find(AdsConfigs, type);

    /// <summary>
    /// A talent without a row counts as having one level.
    /// </summary>
    public int GetMaxTalentLevel(TalentType type) => Talent(type)?.MaxLevel ?? 1;

    /// <summary>The price of one level; the same at every level.</summary>
    public int GetTalentPriceUpgrade(TalentType type, int level) => Talent(type)?.Price ?? 0;

    public TalentType GetTalentUnlockType(TalentType type) => Talent(type)?.UnlockType ?? TalentType.None;

    public int GetTalentUnlockLevel(TalentType type) => Talent(type)?.UnlockLevel ?? 0;

    public int GetTalentValue(TalentType type) => Talent(type)?.Value ?? 1;

    /// <summary>
    /// Multiplies the level by the row's Value: level 3 with Value 5 gives 15, and level 0 gives 0.
    /// Without a row the level comes back unchanged, which agrees with the default of 1 in
    /// GetTalentValue.
    /// </summary>
    public int GetTalentLevelValue(TalentType type, int currentLevel)
    {
        var row = Talent(type);
        return row == null ? currentLevel : currentLevel * row.Value;
    }

    public int GetScoresByType(ScoreType type) => _scores.Find(Scores, type)?.Score ?? 0;

    /// <summary>The tutorial step that opens an event's tutorial, -1 for none.</summary>
    public int GetEventTutorialStep(int id) => _events.Find(Events, id)?.TutorialStep ?? -1;

    /// <summary>Points needed for the first step after <paramref name="id"/> that has a cap row.</summary>
    public float GetMaxEventRewardValue(int eventId, int id)
        => EventRewardCaps.Find(r => r.EventID == eventId && r.Id > id)?.Value ?? 0f;

    /// <summary>
    /// Returns null for a type without a row; each talent getter picks its own fallback.
    /// </summary>
    private TalentsConfig? Talent(TalentType type) => _talents.Find(Talents, type);
}

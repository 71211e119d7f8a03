using System.Globalization;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Authoring;

/// <summary>The seven sub-balances of one import.</summary>
public sealed record BalanceParts(GlobalBalance Global, BuildingBalance Buildings, QuestBalance Quests, WorkerBalance Workers,
    TutorialBalance Tutorial, ItemBalance Items, BattleBalance Battle);

/// <summary>
/// Checks the imported design data: every range the game relies on and every cross-reference between
/// tables. Each fault is an error naming the workbook, sheet, row and column.
/// </summary>
public sealed class BalanceValidator
{
    public const string DATE_FORMAT = "MM/dd/yyyy HH:mm:ss";
    private const int EVENT_BUILDINGS = 5;

    private readonly BalanceParts _b;
    private readonly LocalizationsContainer? _texts;
    private readonly ImportReport _r;
    private readonly int? _maxActs;
    private readonly List<(object Row, string Field, string Key)> _textKeys = new();
    private readonly List<(object Row, string Field, WorkerTypes Worker)> _namedWorkers = new();
    private List<int> _acts = new();

    private BalanceValidator(BalanceParts parts, LocalizationsContainer? texts, ImportReport report, int? maxActs)
    {
        _b = parts;
        _texts = texts;
        _r = report;
        _maxActs = maxActs;
    }

    public static void Validate(BalanceParts parts, LocalizationsContainer? texts, ImportReport report, int? maxActs)
        => new BalanceValidator(parts, texts, report, maxActs).Run();

    private void Run()
    {
        Constants();
        Acts();
        Buildings();
        Events();
        Items();
        Offers();
        DailyRewards();
        BoostsAndAds();
        Talents();
        Scores();
        Quests();
        Tutorial();
        Battle();
        Mail();
        Workers();
        Localization();
    }

    // ---- helpers ----

    private static string Sheet(Type owner, string field) => $"{owner.Name}/{field}.csv";

    private void Fail(object row, string? field, string sheet, string message) => _r.Error(_r.Where(row, field, sheet), message);

    private void FailSheet(string sheet, string message) => _r.Error(sheet, message);

    private void Constant(string key, bool ok, string message)
    {
        if (ok) return;
        var where = _r.ConstantOf(typeof(GlobalBalance), key)?.At("value") ?? $"{Sheet(typeof(GlobalBalance), "Constants")} ({key})";
        _r.Error(where, message);
    }

    private void TextKey(object row, string field, string? key)
    {
        if (!string.IsNullOrEmpty(key)) _textKeys.Add((row, field, key));
    }

    private void Duplicates<T, TKey>(IEnumerable<T> rows, Func<T, TKey> key, string field, string sheet, string what) where T : notnull
    {
        var seen = new HashSet<TKey>();
        foreach (var row in rows)
            if (!seen.Add(key(row))) Fail(row, field, sheet, $"{what} {key(row)} appears more than once");
    }

    private bool IsAct(int act) => _acts.Contains(act);

    private int MaxAct => _acts.Count == 0 ? 0 : _acts.Max();

    // ---- constants and acts ----

    private void Constants()
    {
        var g = _b.Global;
        Constant(nameof(g.DailyDelay), g.DailyDelay > 0, $"DailyDelay must be above 0, is {g.DailyDelay}");
        Constant(nameof(g.EnergyTimer), g.EnergyTimer > 0, $"EnergyTimer must be above 0, is {g.EnergyTimer}");
        Constant(nameof(g.MaxRewardAdViewPerDay), g.MaxRewardAdViewPerDay is >= 1 and <= 255,
            $"MaxRewardAdViewPerDay must be 1 to 255, is {g.MaxRewardAdViewPerDay}");
        Constant(nameof(g.CrownAdCounterMax), g.CrownAdCounterMax > g.CrownAdCounterMin,
            $"CrownAdCounterMax ({g.CrownAdCounterMax}) must be above CrownAdCounterMin ({g.CrownAdCounterMin})");
    }

    private void Acts()
    {
        var g = _b.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.ActsData));
        int n = _maxActs ?? new[]
        {
            g.ActsData.Select(a => a.Act).DefaultIfEmpty().Max(),
            _b.Quests.Data.Select(q => (int)q.Act).DefaultIfEmpty().Max(),
            _b.Items.ItemRandomSetup.Select(i => (int)i.Act).DefaultIfEmpty().Max(),
            _b.Buildings.BuildingUnlock.Where(u => !g.Events.Any(e => e.EventID == u.Act)).Select(u => u.Act).DefaultIfEmpty().Max(),
        }.Max();
        _acts = Enumerable.Range(1, Math.Max(0, n)).ToList();
        for (int i = 0; i < g.ActsData.Count; i++)
        {
            var row = g.ActsData[i];
            if (row.Act != i + 1) Fail(row, nameof(row.Act), sheet, $"acts must run 1, 2, 3... without gaps; expected {i + 1}, found {row.Act}");
            if (row.CurrencyType == CurrencyTypes.None) Fail(row, nameof(row.CurrencyType), sheet, "an act needs its starting currency");
            TextKey(row, nameof(row.Name), row.Name);
            TextKey(row, nameof(row.Description), row.Description);
            TextKey(row, nameof(row.LongDescription), row.LongDescription);
        }
        if (g.ActsData.Count != n)
            FailSheet(sheet, $"{n} acts are needed ({(_maxActs != null ? "the map settings' MaxMapLocations" : "the highest act the tables name")}), the sheet has {g.ActsData.Count}");
        if (g.LoaderText.Count == 0) FailSheet(Sheet(typeof(GlobalBalance), nameof(g.LoaderText)), "the loading screen needs at least one text");
        foreach (var row in g.LoaderText) TextKey(row, nameof(row.Key), row.Key);
        foreach (var row in g.RestartText) TextKey(row, nameof(row.Key), row.Key);
    }

    // ---- buildings ----

    private void Buildings()
    {
        var b = _b.Buildings;
        var events = _b.Global.Events.Select(e => e.EventID).ToHashSet();
        var unlockSheet = Sheet(typeof(BuildingBalance), nameof(b.BuildingUnlock));
        var valuesSheet = Sheet(typeof(BuildingBalance), nameof(b.Values));
        var milestones = b.BuildingMilestonesValues.Select(m => m.Milestone).ToHashSet();
        foreach (var u in b.BuildingUnlock)
        {
            if (u.Type == BuildingTypes.GypsyCart) Fail(u, nameof(u.Type), unlockSheet, "GypsyCart takes no placement row");
            else if (u.Type == BuildingTypes.None) Fail(u, nameof(u.Type), unlockSheet, "a placement needs a building");
            if (events.Contains(u.Act)) continue;
            if (!IsAct(u.Act)) Fail(u, nameof(u.Act), unlockSheet, $"{u.Act} is neither an act nor an event");
            if (u.Type != BuildingTypes.GypsyCart && !b.HasValues(u.Type)) Fail(u, nameof(u.Type), unlockSheet, $"{u.Type} has no row in {valuesSheet}");
            if (!milestones.Contains(u.DwellersCap)) Fail(u, nameof(u.DwellersCap), unlockSheet, $"the dweller cap {u.DwellersCap} is no milestone");
        }
        Duplicates(b.Values, v => v.Type, nameof(BuildingBalanceValues.Type), valuesSheet, "building");
        foreach (var v in b.Values)
        {
            if (v.Type == BuildingTypes.None) Fail(v, nameof(v.Type), valuesSheet, "a row needs a building");
            if (!(v.IncomeCD > 0)) Fail(v, nameof(v.IncomeCD), valuesSheet, $"the cycle must be above 0, is {Num(v.IncomeCD)}");
        }
        var milestoneSheet = Sheet(typeof(BuildingBalance), nameof(b.BuildingMilestonesValues));
        int previous = 0;
        foreach (var m in b.BuildingMilestonesValues)
        {
            if (m.Milestone <= previous) Fail(m, nameof(m.Milestone), milestoneSheet, $"milestones must ascend strictly; {m.Milestone} follows {previous}");
            else if (m.DwellerIncreaseCap != m.Milestone - previous)
                Fail(m, nameof(m.DwellerIncreaseCap), milestoneSheet, $"must be {m.Milestone - previous}, the distance to the previous milestone ({previous}), is {m.DwellerIncreaseCap}");
            previous = Math.Max(previous, m.Milestone);
        }
        var levelSheet = Sheet(typeof(BuildingBalance), nameof(b.BuildingLvlValues));
        for (int i = 0; i < b.BuildingLvlValues.Count; i++)
        {
            var l = b.BuildingLvlValues[i];
            if (l.Level != i + 1) Fail(l, nameof(l.Level), levelSheet, $"levels must run 1, 2, 3... without gaps; expected {i + 1}, found {l.Level}");
        }
    }

    // ---- events ----

    private void Events()
    {
        var g = _b.Global;
        var b = _b.Buildings;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.Events));
        Duplicates(g.Events, e => e.EventID, nameof(EventData.EventID), sheet, "event");
        var eventTypes = Enumerable.Range(1, EVENT_BUILDINGS).Select(i => Enum.Parse<BuildingTypes>($"Building1001_{i}")).ToArray();
        foreach (var e in g.Events)
        {
            if (e.EventID is <= 0 or > 255) Fail(e, nameof(e.EventID), sheet, $"event ids run 1 to 255, found {e.EventID}");
            if (IsAct(e.EventID)) Fail(e, nameof(e.EventID), sheet, $"{e.EventID} is also an act number");
            foreach (var (field, text) in new[] { (nameof(e.StartDate), e.StartDate), (nameof(e.EndDate), e.EndDate) })
                if (!DateTime.TryParseExact(text, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                    Fail(e, field, sheet, $"\"{text}\" is not a date of the form {DATE_FORMAT}");
            var rows = b.EventBuildings.Where(r => r.ActId == e.EventID).ToList();
            foreach (var type in eventTypes)
            {
                int count = rows.Count(r => r.Type == type);
                if (count != 1) Fail(e, nameof(e.EventID), sheet, $"event {e.EventID} needs one {type} row in {Sheet(typeof(BuildingBalance), nameof(b.EventBuildings))}, has {count}");
                if (!b.BuildingUnlock.Any(u => u.Act == e.EventID && u.Type == type))
                    Fail(e, nameof(e.EventID), sheet, $"event {e.EventID} has no {type} placement in {Sheet(typeof(BuildingBalance), nameof(b.BuildingUnlock))}");
            }
            Ascending(g.EventRewardItems.Where(r => r.Act == e.EventID), r => r.Id, nameof(EventRewardItem.Id), Sheet(typeof(GlobalBalance), nameof(g.EventRewardItems)));
            Ascending(g.EventRewardCaps.Where(r => r.EventID == e.EventID), r => r.Id, nameof(EventRewardCap.Id), Sheet(typeof(GlobalBalance), nameof(g.EventRewardCaps)));
        }
        var ids = g.Events.Select(e => e.EventID).ToHashSet();
        var buildingSheet = Sheet(typeof(BuildingBalance), nameof(b.EventBuildings));
        foreach (var r in b.EventBuildings)
        {
            if (!ids.Contains(r.ActId)) Fail(r, nameof(r.ActId), buildingSheet, $"{r.ActId} names no event");
            if (!eventTypes.Contains(r.Type)) Fail(r, nameof(r.Type), buildingSheet, $"{r.Type} is no event building");
            foreach (var (field, k1) in new[] { (nameof(r.IncomeK1), r.IncomeK1), (nameof(r.OutcomeK1), r.OutcomeK1), (nameof(r.UpgradeK1), r.UpgradeK1) })
                if (k1 == 1f) Fail(r, field, buildingSheet, "a curve factor K1 of 1 divides by zero");
            if (!(r.CD > 0)) Fail(r, nameof(r.CD), buildingSheet, $"the cycle must be above 0, is {Num(r.CD)}");
        }
        foreach (var r in g.EventRewardItems)
        {
            var rs = Sheet(typeof(GlobalBalance), nameof(g.EventRewardItems));
            if (!ids.Contains(r.Act)) Fail(r, nameof(r.Act), rs, $"{r.Act} names no event");
            RewardText(r, nameof(r.CustomReward), rs, r.CustomReward, required: true);
            RewardText(r, nameof(r.ExtraCustomReward), rs, r.ExtraCustomReward, required: false);
        }
        foreach (var r in g.EventRewardCaps)
            if (!ids.Contains(r.EventID)) Fail(r, nameof(r.EventID), Sheet(typeof(GlobalBalance), nameof(g.EventRewardCaps)), $"{r.EventID} names no event");
    }

    private void Ascending<T>(IEnumerable<T> rows, Func<T, int> key, string field, string sheet) where T : notnull
    {
        int? previous = null;
        foreach (var row in rows)
        {
            if (previous is int p && key(row) <= p) Fail(row, field, sheet, $"steps must ascend; {key(row)} follows {p}");
            previous = key(row);
        }
    }

    // ---- items ----

    private void Items()
    {
        var items = _b.Items;
        var sheet = Sheet(typeof(ItemBalance), nameof(items.ItemSetup));
        Duplicates(items.ItemSetup, i => i.Id, nameof(ItemSetupValues.Id), sheet, "item");
        foreach (var i in items.ItemSetup)
        {
            if (i.Weight <= 0) Fail(i, nameof(i.Weight), sheet, $"the weight must be above 0, is {i.Weight}");
            var kind = i.Type switch
            {
                ItemType.Soft or ItemType.Potion or ItemType.Hard or ItemType.Energy => typeof(CurrencyTypes),
                ItemType.WorkerCard => typeof(WorkerTypes),
                ItemType.BuildingCard => typeof(BuildingTypes),
                _ => null,
            };
            if (kind == null) Fail(i, nameof(i.Type), sheet, "an item needs a kind");
            else if (EntityConverter.MemberByName(kind, i.ItemName) is not { } member || Convert.ToInt32(member) == 0)
                Fail(i, nameof(i.ItemName), sheet, $"\"{i.ItemName}\" names no member of {kind.Name}");
            else if (member is WorkerTypes w) _namedWorkers.Add((i, nameof(i.ItemName), w));
        }
        var groupSheet = Sheet(typeof(ItemBalance), nameof(items.ItemRandomSetup));
        var ids = items.ItemSetup.Select(i => i.Id).ToHashSet();
        foreach (var row in items.ItemRandomSetup)
        {
            var parts = row.ItemsId.Split(';');
            foreach (var part in parts)
            {
                if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                    Fail(row, nameof(row.ItemsId), groupSheet, $"\"{part}\" in \"{row.ItemsId}\" is not an item id");
                else if (!ids.Contains(id)) Fail(row, nameof(row.ItemsId), groupSheet, $"item {id} is not in {sheet}");
            }
            if (row.Items.Count == 0) Fail(row, nameof(row.ItemsId), groupSheet, "the group names no item");
            if (row.Min > row.Max) Fail(row, nameof(row.Min), groupSheet, $"Min ({row.Min}) is above Max ({row.Max})");
            if (row.Act != 0 && !IsAct(row.Act)) Fail(row, nameof(row.Act), groupSheet, $"{row.Act} is no act");
            if (row.GroupType == ItemGroupType.BattleRewards)
                foreach (var item in row.Items.Where(i => i.Type != ItemType.WorkerCard))
                    Fail(row, nameof(row.ItemsId), groupSheet, $"BattleRewards holds worker cards only; item {item.Id} is {item.Type}");
        }

        var needed = new List<(ItemGroupType Group, object Row, string Field, string Sheet)>
        {
            (ItemGroupType.DwellerCapPotions, items, "GroupType", groupSheet),
            (ItemGroupType.DwellerCapCards, items, "GroupType", groupSheet),
        };
        foreach (var o in _b.Global.Offers)
            foreach (var group in o.ItemGroupTypes)
                needed.Add((group, o, nameof(o.ItemGroupTypes), Sheet(typeof(GlobalBalance), nameof(_b.Global.Offers))));
        foreach (var p in _b.Battle.PVE)
            needed.Add((p.Item, p, nameof(p.Item), Sheet(typeof(BattleBalance), nameof(_b.Battle.PVE))));
        var reported = new HashSet<(ItemGroupType, int)>();
        foreach (var (group, row, field, where) in needed)
        {
            var first = items.ItemRandomSetup.Find(r => r.GroupType == group);
            if (first == null)
            {
                if (reported.Add((group, -1))) Fail(row, field, where, $"the item group {group} has no row in {groupSheet}");
                continue;
            }
            if (first.Act == 0) continue;
            foreach (var act in _acts)
                if (!items.ItemRandomSetup.Any(r => r.GroupType == group && r.Act == act) && reported.Add((group, act)))
                    Fail(row, field, where, $"the item group {group} has no row for act {act} (nor a first row of act 0)");
        }
    }

    // ---- offers, daily rewards, boosts, ads ----

    private void Offers()
    {
        var g = _b.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.Offers));
        Duplicates(g.Offers, o => o.OfferId, nameof(OfferData.OfferId), sheet, "offer");
        var steps = AllStepIds();
        var events = g.Events.Select(e => e.EventID).ToHashSet();
        foreach (var o in g.Offers)
        {
            if (o.TutorialId != 0 && !steps.Contains(o.TutorialId)) Fail(o, nameof(o.TutorialId), sheet, $"tutorial step {o.TutorialId} does not exist");
            if (o.Type == OfferTypes.RoyalPass && !events.Contains(o.OfferId)) Fail(o, nameof(o.OfferId), sheet, $"a RoyalPass offer's id names its event; {o.OfferId} is none");
            TextKey(o, nameof(o.OfferName), o.OfferName);
        }
    }

    private void DailyRewards()
    {
        var g = _b.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.DailyRewardItems));
        Duplicates(g.DailyRewardItems, d => d.Day, nameof(DailyRewardItem.Day), sheet, "day");
        foreach (var d in g.DailyRewardItems)
        {
            if (d.Day is < 1 or > 31) Fail(d, nameof(d.Day), sheet, $"days run 1 to 31, found {d.Day}");
            RewardText(d, nameof(d.CustomReward), sheet, d.CustomReward, required: true);
        }
        var missing = Enumerable.Range(1, 31).Where(day => !g.DailyRewardItems.Any(d => d.Day == day)).ToList();
        if (missing.Count > 0) FailSheet(sheet, $"days without a row: {string.Join(", ", missing)}");
    }

    private void BoostsAndAds()
    {
        var g = _b.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.BoostConfigs));
        var pairs = new[]
        {
            (BoostSource.AdsIncomeValue, BoostTypes.IncreaseIncomeValue),
            (BoostSource.AdsBuildingIncomeValue, BoostTypes.IncreaseIncomeValue),
            (BoostSource.AdsBuildingDecreaseCd, BoostTypes.DecreaseIncomeCD),
            (BoostSource.AdsEventIncomeValue, BoostTypes.IncreaseEventIncomeValue),
        };
        foreach (var (source, type) in pairs)
        {
            var row = g.GetBoostConfigs(source, type);
            if (row == null) FailSheet(sheet, $"no row for ({source}, {type})");
            else
            {
                if (!(row.BoostValue > 0)) Fail(row, nameof(row.BoostValue), sheet, $"must be above 0, is {Num(row.BoostValue)}");
                if (row.BoostDuration <= 0) Fail(row, nameof(row.BoostDuration), sheet, $"must be above 0, is {row.BoostDuration}");
            }
        }
        var level = g.BoostConfigs.Where(r => r.BoostTypes == BoostTypes.IncreaseEventBuildingLevel).ToList();
        if (level.Count != 1) FailSheet(sheet, $"one IncreaseEventBuildingLevel row is needed, found {level.Count}");
        else if ((int)level[0].BoostValue <= 0) Fail(level[0], nameof(BoostConfigs.BoostValue), sheet, $"the levels must be at least 1, is {Num(level[0].BoostValue)}");
        if (g.GetAdsConfigs(AdsConfigTypes.BuildingBubble) == null)
            FailSheet(Sheet(typeof(GlobalBalance), nameof(g.AdsConfigs)), "no BuildingBubble row");
    }

    // ---- talents and scores ----

    private void Talents()
    {
        var g = _b.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.Talents));
        Duplicates(g.Talents, t => t.Type, nameof(TalentsConfig.Type), sheet, "talent");
        foreach (var type in Enum.GetValues<TalentType>().Where(t => t != TalentType.None))
            if (!g.Talents.Any(t => t.Type == type)) FailSheet(sheet, $"no row for {type}");
        var capped = new[] { TalentType.DecreaseIncomeCD, TalentType.DiscountPrice, TalentType.DecreaseWorkerUpgrades };
        foreach (var t in g.Talents)
        {
            if (t.Type == TalentType.None) Fail(t, nameof(t.Type), sheet, "a row needs a talent");
            if (t.UnlockType != TalentType.None && !g.Talents.Any(o => o.Type == t.UnlockType))
                Fail(t, nameof(t.UnlockType), sheet, $"the prerequisite {t.UnlockType} has no row");
            if (capped.Contains(t.Type) && (long)t.MaxLevel * t.Value >= 100)
                Fail(t, nameof(t.Value), sheet, $"MaxLevel × Value must stay below 100 (a percentage), is {(long)t.MaxLevel * t.Value}");
        }
        foreach (var t in g.Talents)
        {
            var seen = new HashSet<TalentType> { t.Type };
            for (var next = t.UnlockType; next != TalentType.None; next = g.GetTalentUnlockType(next))
            {
                if (!seen.Add(next))
                {
                    Fail(t, nameof(t.UnlockType), sheet, $"the prerequisites of {t.Type} form a cycle");
                    break;
                }
            }
        }
    }

    private void Scores()
    {
        var g = _b.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.Scores));
        Duplicates(g.Scores, s => s.Type, nameof(ScoreValues.Type), sheet, "score");
        foreach (var type in Enum.GetValues<ScoreType>())
            if (!g.Scores.Any(s => s.Type == type)) FailSheet(sheet, $"no row for {type}");
    }

    // ---- quests ----

    private static readonly QuestAction[] BuildingGoals =
    [
        QuestAction.ProductionCompleted, QuestAction.BuildBuilding, QuestAction.AddDweller, QuestAction.SetCollector,
        QuestAction.UpgradeBuilding, QuestAction.CollectBuildingCard, QuestAction.GetDwellersCap,
    ];

    private void Quests()
    {
        var q = _b.Quests;
        var sheet = Sheet(typeof(QuestBalance), "Tasks");
        foreach (var group in q.Data.GroupBy(d => d.QuestType))
            Duplicates(group, d => d.ID, nameof(QuestData.ID), sheet, $"{group.Key} id");
        var ids = q.Data.Select(d => d.ID).ToHashSet();
        var steps = AllStepIds();
        foreach (var act in _acts)
        {
            if (!q.Data.Any(d => d.Act == act && d.QuestType == QuestType.HiddenTask))
                FailSheet(Sheet(typeof(QuestBalance), "HiddenTasks"), $"act {act} has no hidden task");
            int bosses = q.Data.Count(d => d.Act == act && d.QuestAction == QuestAction.DefeatBoss);
            if (bosses != 1) FailSheet(sheet, $"act {act} needs one DefeatBoss quest, has {bosses}");
        }
        foreach (var d in q.Data)
        {
            if (!IsAct(d.Act)) Fail(d, nameof(d.Act), sheet, $"{d.Act} is no act");
            if (d.QuestAction == QuestAction.DefeatBoss)
            {
                if (string.IsNullOrEmpty(d.CustomReward)) Fail(d, nameof(d.CustomReward), sheet, "a boss quest needs its reward rows");
                foreach (var group in d.CustomReward.Split(';'))
                    RewardList(d, nameof(d.CustomReward), sheet, group);
            }
            else if (!string.IsNullOrEmpty(d.CustomReward)) RewardList(d, nameof(d.CustomReward), sheet, d.CustomReward);

            var kind = BuildingGoals.Contains(d.QuestAction) ? typeof(BuildingTypes)
                : d.QuestAction is QuestAction.CollectCurrency or QuestAction.CurrencySpent ? typeof(CurrencyTypes)
                : d.QuestAction is QuestAction.UpgradeWorker or QuestAction.CollectWorkerCard ? typeof(WorkerTypes)
                : null;
            if (kind != null && d.Var1.Length > 0)
            {
                var member = EntityConverter.MemberByName(kind, d.Var1.Trim());
                if (member == null || Convert.ToInt32(member) == 0) Fail(d, nameof(d.Var1), sheet, $"\"{d.Var1}\" names no member of {kind.Name}");
                else if (member is WorkerTypes w) _namedWorkers.Add((d, nameof(d.Var1), w));
            }
            if (d.Var2.Length > 0 && !float.TryParse(d.Var2, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                Fail(d, nameof(d.Var2), sheet, $"\"{d.Var2}\" is not a number");
            if (d.QuestAction == QuestAction.CollectCurrency
                && !(float.TryParse(d.Var2, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && amount > 0))
                Fail(d, nameof(d.Var2), sheet, "a CollectCurrency quest takes its amount from Var2, above 0");
            foreach (var unlocker in d.Unlockers)
                if (!ids.Contains(unlocker)) Fail(d, nameof(d.Unlockers), sheet, $"quest {unlocker} does not exist");
            if (d.TutorialId.Length > 0 && d.TutorialId != "0")
            {
                if (!int.TryParse(d.TutorialId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var step))
                    Fail(d, nameof(d.TutorialId), sheet, $"\"{d.TutorialId}\" is not a step id");
                else if (!steps.Contains(step)) Fail(d, nameof(d.TutorialId), sheet, $"tutorial step {step} does not exist");
            }
            TextKey(d, nameof(d.CustomName), d.CustomName.Length > 0 ? d.CustomName : $"quest_{d.QuestAction}");
        }
    }

    // ---- tutorial ----

    private HashSet<int> AllStepIds()
    {
        var t = _b.Tutorial;
        return t.Steps.Concat(t.SoftTutorial).Concat(t.DevSteps).Select(s => s.ID).ToHashSet();
    }

    private void Tutorial()
    {
        var t = _b.Tutorial;
        var sheet = Sheet(typeof(TutorialBalance), nameof(t.Steps));
        foreach (var (name, list) in new[] { (nameof(t.Steps), t.Steps), (nameof(t.DevSteps), t.DevSteps) })
            Duplicates(list.Where(s => s.ID >= 0), s => s.ID, nameof(TutorialStep.ID), Sheet(typeof(TutorialBalance), name), "step");
        if (!t.Steps.Any(s => s.Actions.Contains(TutorialCustomAction.FinishHardTutorial)))
            FailSheet(sheet, "no step finishes the hard tutorial (FinishHardTutorial)");
        var quests = _b.Quests.Data.Select(d => d.ID).ToHashSet();
        var steps = AllStepIds();
        foreach (var step in t.Steps.Concat(t.DevSteps).Distinct())
        {
            for (int i = 0; i < step.Actions.Count; i++)
            {
                var action = step.Actions[i];
                var param = i < step.ActionParams.Count ? step.ActionParams[i] : string.Empty;
                var field = $"_actionParam{i + 1}";
                if (action is TutorialCustomAction.SetMetaFlag or TutorialCustomAction.ClearMetaFlag
                    && (EntityConverter.MemberByName(typeof(MetaFlag), param.Trim()) is not MetaFlag flag || flag == MetaFlag.None))
                    Fail(step, field, sheet, $"\"{param}\" names no meta flag");
                if (action is TutorialCustomAction.RunTask or TutorialCustomAction.RunHiddenTask
                    && !(int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var quest) && quests.Contains(quest)))
                    Fail(step, field, sheet, $"\"{param}\" names no quest");
            }
            if (step.Trigger == TutorialTipTriggers.Action
                && EntityConverter.MemberByName(typeof(MetaEvents), step.TriggerParam.Trim()) == null
                && EntityConverter.MemberByName(typeof(GlobalEvents), step.TriggerParam.Trim()) == null)
                Fail(step, nameof(step.TriggerParam), sheet, $"\"{step.TriggerParam}\" names no game event");
            if (step.NextStep.Length > 0
                && !(int.TryParse(step.NextStep, NumberStyles.Integer, CultureInfo.InvariantCulture, out var next) && (next == 0 || steps.Contains(next))))
                Fail(step, nameof(step.NextStep), sheet, $"\"{step.NextStep}\" names no step");
            TextKey(step, nameof(step.Tip), step.Tip);
        }
    }

    // ---- battle and mail ----

    private void Battle()
    {
        var battle = _b.Battle;
        var sheet = Sheet(typeof(BattleBalance), nameof(battle.PVE));
        Duplicates(battle.PVE, p => p.Id, nameof(PVEValues.Id), sheet, "battle point");
        foreach (var p in battle.PVE)
        {
            if (p.UnitsHp.Count < p.UnitSkins.Count) Fail(p, nameof(p.UnitHpString), sheet, $"{p.UnitsHp.Count} health values for {p.UnitSkins.Count} enemies");
            if (p.UnitsDmg.Count < p.UnitSkins.Count) Fail(p, nameof(p.UnitDmgString), sheet, $"{p.UnitsDmg.Count} damage values for {p.UnitSkins.Count} enemies");
            Skins(p, nameof(p.UnitSkinsString), sheet, p.UnitSkinsString.Split(';', StringSplitOptions.RemoveEmptyEntries));
            if (!string.IsNullOrEmpty(p.CustomReward)) RewardList(p, nameof(p.CustomReward), sheet, p.CustomReward);
            TextKey(p, nameof(p.CustomName), p.CustomName);
        }
        var enemies = Sheet(typeof(BattleBalance), nameof(battle.EnemiesId));
        int? previous = null;
        foreach (var e in battle.EnemiesId)
        {
            if (previous is int last && e.LocationId <= last) Fail(e, nameof(e.LocationId), enemies, $"locations must ascend; {e.LocationId} follows {last}");
            previous = e.LocationId;
            Skins(e, nameof(e.UnitSkins), enemies, e.UnitSkins.Split(','));
        }
    }

    private void Skins(object row, string field, string sheet, IEnumerable<string> names)
    {
        foreach (var name in names)
            if (EntityConverter.MemberByName(typeof(UnitSkin), name.Trim()) is not UnitSkin skin || skin == UnitSkin.none)
                Fail(row, field, sheet, $"\"{name}\" names no enemy skin");
    }

    private void Mail()
    {
        var g = _b.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.MailBoxMessages));
        // the import step makes new message records: check the authored ones, which keep their rows
        var authored = _r.Sheet(sheet).Select(s => s.Record).OfType<MailBoxMessage>().ToList();
        var messages = authored.Count == g.MailBoxMessages.Count ? authored : g.MailBoxMessages;
        Duplicates(messages, m => m.Id, nameof(MailBoxMessage.Id), sheet, "message");
        foreach (var m in messages)
        {
            if (!string.IsNullOrEmpty(m.CustomReward)) RewardList(m, nameof(m.CustomReward), sheet, m.CustomReward);
            TextKey(m, nameof(m.Label), m.Label);
            TextKey(m, nameof(m.Description), m.Description);
            TextKey(m, nameof(m.ShortDescription), m.ShortDescription);
        }
    }

    // ---- workers ----

    private void Workers()
    {
        var w = _b.Workers;
        var sheet = Sheet(typeof(WorkerBalance), nameof(w.AllWorkers));
        Duplicates(w.AllWorkers, r => r.Type, nameof(WorkerBalanceAllWorkers.Type), sheet, "worker");
        foreach (var r in w.AllWorkers)
            if (r.Type is WorkerTypes.None or WorkerTypes.Courier) Fail(r, nameof(r.Type), sheet, $"{r.Type} takes no row");
        foreach (var type in new[] { WorkerTypes.Collector, WorkerTypes.Dragon })
            if (!w.HasWorker(type)) FailSheet(sheet, $"no row for {type}");
        if (!w.AllWorkers.Any(r => r.BoostType == BoostTypes.BossFightPower)) FailSheet(sheet, "no worker gives the BossFightPower boost");
        var reported = new HashSet<WorkerTypes>();
        foreach (var (row, field, type) in _namedWorkers)
            if (!w.HasWorker(type) && reported.Add(type))
                Fail(row, field, SheetOf(row), $"the worker {type} has no row in {sheet}");
        var milestones = Sheet(typeof(WorkerBalance), nameof(w.WorkersMilestonesValues));
        int? previous = null;
        foreach (var m in w.WorkersMilestonesValues)
        {
            if (previous is int last && m.Milestone >= last) Fail(m, nameof(m.Milestone), milestones, $"worker milestones must descend; {m.Milestone} follows {last}");
            previous = m.Milestone;
        }
    }

    private string SheetOf(object row) => _r.SourceOf(row)?.Table.Source ?? row.GetType().Name;

    // ---- reward texts ----

    private void RewardList(object row, string field, string sheet, string text)
    {
        foreach (var part in text.Split(','))
            RewardText(row, field, sheet, part, required: true);
    }

    private void RewardText(object row, string field, string sheet, string text, bool required)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (required) Fail(row, field, sheet, "a reward text is needed here");
            return;
        }
        var problem = RewardProblem(text, out var worker);
        if (problem != null) Fail(row, field, sheet, $"reward \"{text}\" {problem}");
        else if (worker is WorkerTypes w) _namedWorkers.Add((row, field, w));
    }

    /// <summary>Why a reward text would not give a reward, or null when it does; the worker it names.</summary>
    public static string? RewardProblem(string text, out WorkerTypes? worker)
    {
        worker = null;
        var tokens = text.Split('_');
        const string underscore = "has too many parts: member names holding \"_\" cannot be written in a reward text; use an item group";
        if (tokens[0] is Reward.WORKER or Reward.BUILDING)
        {
            if (tokens.Length > 3) return underscore;
            if (tokens.Length < 3) return "needs a member and a card count";
            var kind = tokens[0] == Reward.WORKER ? typeof(WorkerTypes) : typeof(BuildingTypes);
            var member = EntityConverter.MemberByName(kind, tokens[1]);
            if (member == null || Convert.ToInt32(member) == 0) return $"names no member of {kind.Name}";
            if (!int.TryParse(tokens[2], NumberStyles.None, CultureInfo.InvariantCulture, out var cards) || cards <= 0)
                return "needs a whole card count above 0";
            if (member is WorkerTypes w) worker = w;
            return null;
        }
        if (EntityConverter.MemberByName(typeof(CurrencyTypes), tokens[0]) is CurrencyTypes currency)
        {
            if (currency == CurrencyTypes.None) return "names no currency";
            if (tokens.Length > 2) return underscore;
            if (tokens.Length < 2) return "needs an amount";
            if (!float.TryParse(tokens[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount) || !(amount > 0))
                return "needs an amount above 0, with \".\" as the only decimal mark";
            return null;
        }
        return tokens.Length > 2 ? $"names no reward kind, or {underscore}" : "names no reward kind (a currency, \"worker\" or \"building\")";
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- localization ----

    private void Localization()
    {
        if (_texts == null) return;
        var sheet = $"{LocalizationImport.FOLDER}/Localization.csv";
        var tokens = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in _texts.Localization)
        {
            if (!tokens.Add(row.Token)) Fail(row, nameof(row.Token), sheet, $"the token \"{row.Token}\" appears more than once (tokens are lower-cased)");
        }
        var reported = new HashSet<string>();
        foreach (var (row, field, key) in _textKeys)
        {
            var lower = key.ToLowerInvariant();
            if (!tokens.Contains(lower) && reported.Add(lower))
                Fail(row, field, SheetOf(row), $"the text key \"{key}\" is not in the localization table");
        }
    }
}

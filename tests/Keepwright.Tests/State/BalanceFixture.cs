/*
 * Builds a small balance tree from formulas and fixed rows, so that tests can work out expected
 * values by hand. Create calls one builder per table group and hands the results to a GameBalance;
 * MakeCurrent also publishes that tree and sets how the current act is found, and Reset undoes
 * both. The tables refer to each other through ids and enum values: quests name buildings placed
 * in their act, event rows share EVENT_ID, and item groups list item ids. Builders whose rows hold
 * text to be parsed end with OnParsed, once their last row is in. A change to one table may
 * therefore need a matching change in another.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

/// <summary>
/// A complete, consistent design-data tree made in code, for tests that need the balance without the
/// packaged asset. Reward texts and id lists are authored as text and the post-import steps run, as the
/// importer would. Tests that use it touch static state: put them in the static-state collection and
/// call <see cref="Reset"/> when done.
/// </summary>
public static class BalanceFixture
{
    /// <summary>The one timed event; its id is not an act number, so event placements never show in a town act.</summary>
    public const int EVENT_ID = 100;
    /// <summary>
    /// The builders loop over acts 1 to ACTS. The split of the town buildings is computed from it,
    /// but the list of first buildings in Quests has one entry per act and must grow with it.
    /// </summary>
    public const int ACTS = 3;

    /// <summary>
    /// Builds the tree, makes it current and fixes the current act at <paramref name="act"/>; with null the
    /// act follows the registered player record, as in the game.
    /// </summary>
    public static GameBalance MakeCurrent(int? act = 1)
    {
        var balance = Create();
        balance.SetAsCurrent();
        // The act is read through a delegate, so a fixed act is a closure that keeps returning the
        // same number. The other branch must restore the default explicitly, because an earlier
        // call may have left its own fixed act in this static.
        if (act is int fixedAct) BalanceContext.CurrentAct = () => fixedAct;
        else BalanceContext.Reset();
        return balance;
    }

    /// <summary>No balance current, the default act and random source again.</summary>
    public static void Reset()
    {
        // Two separate statics are involved: the container holds the current tree, the context
        // holds the act and random source. Clearing just one would let the other leak into the
        // next test.
        GameBalanceContainer.Reset();
        BalanceContext.Reset();
    }

    /// <summary>
    /// Does not make the tree current. Each call builds new tables, so a test may add, replace or
    /// remove rows without changing the tree another call returned.
    /// </summary>
    public static GameBalance Create()
    {
        var balance = new GameBalance(Global(), Buildings(), Quests(), Workers(), Tutorial(), Items(), Battle());
        return balance;
    }

    /// <summary>
    /// The cast relies on the enum values 1 to 10 being the ten numbered town buildings. The cart
    /// comes last, so it gets the highest multiplier in Buildings. A new array is made on each
    /// read.
    /// </summary>
    public static BuildingTypes[] TownBuildings =>
        [.. Enumerable.Range(1, 10).Select(i => (BuildingTypes)i), BuildingTypes.GypsyCart];

    /// <summary>
    /// The order matters: Buildings pairs this array by index with a currency array of the same
    /// length to link each event building to the one before it.
    /// </summary>
    public static BuildingTypes[] EventBuildingTypes =>
        [BuildingTypes.Building1001_1, BuildingTypes.Building1001_2, BuildingTypes.Building1001_3,
         BuildingTypes.Building1001_4, BuildingTypes.Building1001_5];

    public static GlobalBalance Global()
    {
        var g = new GlobalBalance
        {
            GameVersion = 1,
            DailyDelay = 1440,
            HardPriceBuildingCard = 5,
            HardPriceWorkerCard = 5,
            HardPricePotion = 1,
            OfflineWorkerTime = 2,
            X3IncomeValuePrice = 20,
            MaxRewardAdViewPerDay = 10,
            RewardValueAdViewPerDay = 50,
            CrownSpawnTimer = 60,
            CrownTimeValue = 30,
            CrownAdCounterMin = 3,
            CrownAdCounterMax = 6,
            CrownPotionRewards = 5,
            EnergyIncome = 1,
            EnergyPrice = 5,
            EnergyTimer = 60,
            EnergyCap = 30,
            EnergyStartValue = 10,
            DoubleIncomeTimer = 600,
            DoubleIncomeValue = 300,
        };
        // Gives each act a row with its own price: acts 1, 2 and 3 cost 100, 200 and 300 soft
        // currency.
        for (int act = 1; act <= ACTS; act++)
            g.ActsData.Add(new ActData
            {
                Act = act, Name = $"act_{act}_name", Description = $"act_{act}_desc", LongDescription = $"act_{act}_long",
                CurrencyType = CurrencyTypes.Soft, CurrencyValue = 100 * act,
            });
        g.LoaderText.Add(new TextData { Key = "loader_tip_1" });
        g.LoaderText.Add(new TextData { Key = "loader_tip_2" });
        g.RestartText.Add(new TextData { Key = "restart_tip_1" });
        // The step 500 only has to differ from -1, which GetEventTutorialStep gives for an unknown
        // event.
        g.Events.Add(new EventData(EVENT_ID, "01/01/2030 00:00:00", "01/08/2030 00:00:00", tutorialStep: 500));
        // Offer ids are counted from 1 in the order of the enum values, so a new OfferTypes member
        // renumbers the offers that come after it.
        int id = 1;
        foreach (var type in Enum.GetValues<OfferTypes>())
        {
            // The first arm must keep its explicit array: collection expressions have no type of
            // their own, so it is what gives the switch, and the var, a type. Offers outside these
            // five types carry no item groups.
            var groups = type switch
            {
                OfferTypes.CommonChest => new[] { ItemGroupType.ChestCommonWorkerCards, ItemGroupType.ChestCommonPotions },
                OfferTypes.RareChest => [ItemGroupType.ChestRareWorkerCards, ItemGroupType.ChestRarePotions],
                OfferTypes.EpicChest => [ItemGroupType.ChestEpicWorkerCards, ItemGroupType.ChestEpicPotions],
                OfferTypes.BestDeal => [ItemGroupType.BestDealPotion, ItemGroupType.BestDealHard],
                OfferTypes.Dragon => [ItemGroupType.DragonOfferPotion, ItemGroupType.DragonOfferHard],
                _ => [],
            };
            // The id also sets the sorting order and the price, so the third offer has id 3, sorts
            // third and costs 30. Dragon alone gets a duration, and Hard alone needs an ad view.
            g.Offers.Add(new OfferData(type, offerId: id, sortingOrder: id, offerName: $"offer_{type}",
                offerImage: type.ToString(), price: 10 * id, value: 60, value3: 5, timer: 3600,
                duration: type == OfferTypes.Dragon ? 1800 : 0, adsCount: (byte)(type == OfferTypes.Hard ? 1 : 0),
                repeatable: true, itemGroupTypes: groups));
            id++;
        }
        // Odd days give soft currency and even days hard, so both reward texts occur: day 2
        // becomes Hard_2 and day 3 becomes Soft_300.
        for (int day = 1; day <= 7; day++)
            g.DailyRewardItems.Add(new DailyRewardItem { Day = day, CustomReward = day % 2 == 0 ? $"Hard_{day}" : $"Soft_{day * 100}" });
        // Reward and cap rows are made in pairs with the same step id, and both carry EVENT_ID,
        // once as Act and once as EventID. Step 3 gives Potion_30 plus worker_Baker_3 and has the
        // cap 300.
        for (int step = 1; step <= 4; step++)
        {
            g.EventRewardItems.Add(new EventRewardItem
            {
                Act = EVENT_ID, Id = step, CustomReward = $"Potion_{step * 10}", ExtraCustomReward = $"worker_Baker_{step}",
            });
            g.EventRewardCaps.Add(new EventRewardCap { EventID = EVENT_ID, Id = step, Value = 100 * step });
        }
        g.BoostConfigs.Add(new BoostConfigs { BoostSource = BoostSource.AdsIncomeValue, BoostTypes = BoostTypes.IncreaseIncomeValue, BoostDuration = 300, BoostValue = 2, BoostIncreaseCoef = 1 });
        g.BoostConfigs.Add(new BoostConfigs { BoostSource = BoostSource.AdsBuildingIncomeValue, BoostTypes = BoostTypes.IncreaseIncomeValue, BoostDuration = 120, BoostValue = 2, BoostIncreaseCoef = 1 });
        g.BoostConfigs.Add(new BoostConfigs { BoostSource = BoostSource.AdsBuildingDecreaseCd, BoostTypes = BoostTypes.DecreaseIncomeCD, BoostDuration = 120, BoostValue = 2, BoostIncreaseCoef = 1 });
        g.BoostConfigs.Add(new BoostConfigs { BoostSource = BoostSource.AdsEventIncomeValue, BoostTypes = BoostTypes.IncreaseEventIncomeValue, BoostDuration = 300, BoostValue = 2, BoostIncreaseCoef = 2 });
        // Shares its source with the row above and differs in boost type, so a boost row is
        // identified by the source and the type together.
        g.BoostConfigs.Add(new BoostConfigs { BoostSource = BoostSource.AdsEventIncomeValue, BoostTypes = BoostTypes.IncreaseEventBuildingLevel, BoostDuration = 0, BoostValue = 1, BoostIncreaseCoef = 1 });
        foreach (var type in Enum.GetValues<AdsConfigTypes>())
            g.AdsConfigs.Add(new AdsConfig { Type = type, BaseTimeAdView = 90, NegativeResultAdView = 30, DurationAdView = 15, MaxDisplayCountAdView = 3, Value = 10 });
        g.MailBoxMessages.Add(new MailBoxMessage(1, "mail_1_label", "mail_1_desc", "mail_1_short", "Soft_500,Hard_10", 1));
        g.MailBoxMessages.Add(new MailBoxMessage(2, "mail_2_label", "mail_2_desc", "mail_2_short", "worker_Princess_2", 2));
        foreach (var type in Enum.GetValues<TalentType>().Where(t => t != TalentType.None))
        {
            // These two types start a chain and need no other talent. The rest are unlocked by
            // level 1 of the type one enum value lower, so the enum must have no gap inside a
            // chain, or a talent would point to a type without a row.
            bool first = type == TalentType.BattleSlot || type == TalentType.IncreaseIncomeValue;
            g.Talents.Add(new TalentsConfig
            {
                Type = type, MaxLevel = 5, Value = 2, Coef = 1, Price = 3,
                UnlockType = first ? TalentType.None : type - 1, UnlockLevel = first ? 0 : 1,
            });
        }
        // Adding 1 gives the type with value 0 a score of 10, which stays distinct from the 0 that
        // GetScoresByType returns for a missing row.
        foreach (var type in Enum.GetValues<ScoreType>())
            g.Scores.Add(new ScoreValues { Type = type, Score = 10 * ((int)type + 1) });
        // Has to stay behind the loops above: a row added later would miss the step that turns
        // authored text into usable data.
        g.OnParsed();
        return g;
    }

    public static BuildingBalance Buildings()
    {
        var b = new BuildingBalance();
        // Counts from 1 so that no building has a zero price or income. Building1 costs 50 and
        // earns 2 with a cooldown of 4; the cart is number 11, costs 550 and earns 22 with a
        // cooldown of 14.
        int i = 1;
        foreach (var type in TownBuildings)
        {
            b.Values.Add(new BuildingBalanceValues
            {
                Type = type, CurrencyIncome = CurrencyTypes.Soft, CurrencyPrice = CurrencyTypes.Soft, CurrencyUpgrade = CurrencyTypes.Potion,
                Price = 50 * i, PriceUpgrade = 10 * i, IncomeValue = 2 * i, IncomeCD = 3 + i, IncomeBoost = 1.5f,
            });
            i++;
        }
        // The columns are, in order, milestone, dweller cap increase, income factor, previewed
        // income factor and price factor. The second row thus sets a cap increase of 15 at
        // milestone 25 and 3 for each factor.
        int[][] milestones = [[10, 10, 2, 2, 2], [25, 15, 3, 3, 3], [50, 25, 4, 4, 4], [100, 50, 5, 5, 5]];
        foreach (var m in milestones)
            b.BuildingMilestonesValues.Add(new BuildingMilestonesValues
            {
                Milestone = m[0], DwellerIncreaseCap = m[1], MilestoneIncomeK = m[2], IncomeKPreview = m[3], MilestonePriceK = m[4],
            });
        // act 1 holds Building1-4, act 2 Building5-7, act 3 Building8-10; the cart stands in every act
        for (int act = 1; act <= ACTS; act++)
        {
            // Integer division splits the ten buildings into runs: Building4 gives 3 * 3 / 10 = 0
            // and belongs to act 1, while Building5 gives 4 * 3 / 10 = 1 and belongs to act 2. The
            // cart is filtered out first because its enum value has no part in this split, then
            // appended to each act.
            var types = TownBuildings.Where(t => t != BuildingTypes.GypsyCart && ((int)t - 1) * ACTS / 10 == act - 1)
                .Append(BuildingTypes.GypsyCart);
            // Slots restart at 0 in each act and follow the building order, so the cart takes the
            // last one: slot 4 in act 1 and slot 3 in acts 2 and 3.
            int slot = 0;
            foreach (var type in types)
                b.BuildingUnlock.Add(Placement(act, type, 25 * act, slot++));
        }
        int eslot = 0;
        // Event buildings are placed under EVENT_ID with a dweller cap of 0 and get slots of their
        // own, starting again at 0.
        foreach (var type in EventBuildingTypes)
            b.BuildingUnlock.Add(Placement(EVENT_ID, type, 0, eslot++));
        // Cards and price grow linearly with the level: level 3 needs 6 cards and costs 60.
        for (int level = 1; level <= 10; level++)
            b.BuildingLvlValues.Add(new BuildingLvlValues { Level = level, Cards = 2 * level, PriceUpgrade = 20 * level });
        // Links the event buildings into a production line: each one's income currency is the
        // outcome currency of the building before it. The third (e = 2) has income Building1001_2,
        // outcome Building1001_3 and a cooldown of 7. The first has nothing before it, so its
        // income currency is None and its income 0.
        var chain = new[] { CurrencyTypes.Building1001_1, CurrencyTypes.Building1001_2, CurrencyTypes.Building1001_3, CurrencyTypes.Building1001_4, CurrencyTypes.Building1001_5 };
        for (int e = 0; e < EventBuildingTypes.Length; e++)
            b.EventBuildings.Add(new EventBuildingValues
            {
                Type = EventBuildingTypes[e], ActId = EVENT_ID,
                CurrencyIncome = e == 0 ? CurrencyTypes.None : chain[e - 1], CurrencyOutcome = chain[e], CurrencyUpgrade = CurrencyTypes.Soft,
                Income = e == 0 ? 0 : 2, Upgrade = 50, Outcome = 1, CD = 5 + e,
                IncomeK1 = 1.5f, IncomeK2 = 1, IncomeBuildingK = 1,
                OutcomeK1 = 1.5f, OutcomeK2 = 1, OutcomeBuildingK = 1,
                UpgradeK1 = 2, UpgradeK2 = 10, UpgradeBuildingK = 1,
            });
        return b;
    }

    /// <summary>
    /// Derives the whole layout from the slot, so that no two buildings of an act share a position.
    /// Slot 2 stands at 400, 600 with its nameplate at 400, 720, and its auto collect costs 1500 at
    /// level 3. The cart gets price and level 0 whatever its slot.
    /// </summary>
    private static BuildingActUnlocks Placement(int act, BuildingTypes type, int cap, int slot) => new()
    {
        Act = act, Type = type, DwellersCap = cap,
        PosX = 200 * slot, PosY = 300 * slot, Rotate = 0,
        NameplatePosX = 200 * slot, NameplatePosY = 300 * slot + 120,
        SilhouettePosX = 200 * slot, SilhouettePosY = 300 * slot, SilhouetteRotate = 0,
        BubblePosX = 200 * slot, BubblePosY = 300 * slot + 80,
        ProductionBubbleX = 200 * slot + 60, ProductionBubbleY = 300 * slot + 80,
        AutoCollectPrice = type == BuildingTypes.GypsyCart ? 0 : 500 * (slot + 1),
        AutoCollectLevel = (byte)(type == BuildingTypes.GypsyCart ? 0 : slot + 1),
    };

    public static WorkerBalance Workers()
    {
        var w = new WorkerBalance();
        // Makes a row for each worker type but None, modifiers included, because the consistency
        // test expects HasWorker to hold for them.
        foreach (var type in Enum.GetValues<WorkerTypes>().Where(t => t != WorkerTypes.None))
        {
            // The enum value drives the other columns. Buildings repeat after ten and classes
            // after four, so worker 11 gets building 1 and class 3, and the cart is not assigned
            // to a worker.
            int n = (int)type;
            // The courier still has a row but no building or boost, and it does not fight. Of the
            // others, those whose number is a multiple of 3 do not fight either, so both kinds
            // occur.
            bool courier = type == WorkerTypes.Courier;
            w.AllWorkers.Add(new WorkerBalanceAllWorkers
            {
                Type = type,
                IsModifier = type.ToString().Contains("_modifier"),
                BuildingType = courier ? BuildingTypes.None : (BuildingTypes)(1 + (n - 1) % 10),
                BoostType = courier ? BoostTypes.None : BoostTypes.IncreaseIncomeValue,
                Class = (WorkerClasses)(1 + (n - 1) % 4),
                Price = 10 + n, Attack = 5 * n, Health = 50 * n,
                Boost = 1.1f, BoostCoef = 0.05f, BoostCoefType = n % 2 == 0 ? BoostCoefTypes.multiplication : BoostCoefTypes.additional,
                StarsCap = 5, IsBattle = !courier && n % 3 != 0,
            });
        }
        // highest milestone first: a level takes the highest milestone it has reached
        int[][] milestones = [[60, 4, 1, 4, 4], [40, 3, 1, 3, 3], [20, 2, 1, 2, 2]];
        // The columns are milestone, price, boost, attack and health factor. A worker at level 45
        // has passed 20 and 40, and the order puts the row for 40 first.
        foreach (var m in milestones)
            w.WorkersMilestonesValues.Add(new WorkersMilestonesValues
            {
                Milestone = m[0], MilestonePriceK = m[1], MilestoneBoostK = m[2], MilestoneAttackK = m[3], MilestoneHealthK = m[4],
            });
        return w;
    }

    public static QuestBalance Quests()
    {
        var q = new QuestBalance();
        var tasks = new List<QuestData>();
        int id = 1;
        // Indexed by act - 1. Each name must be a building that Buildings places in that act, so
        // this list has to follow a change in the split there.
        string[] firstBuilding = ["Building1", "Building5", "Building8"];
        for (int act = 1; act <= ACTS; act++)
        {
            // Kept before id moves on, because the later quests of the act name their unlocker
            // relative to it. In act 2 the ids run from 5 to 8, and quest 6 waits for 5, 7 for 6
            // and 8 for 7. The first quest of each act has no unlocker.
            int first = id;
            string building = firstBuilding[act - 1];
            tasks.Add(Quest(id++, act, QuestAction.BuildBuilding, 1, building, "", "Soft_100"));
            tasks.Add(Quest(id++, act, QuestAction.AddDweller, 10, building, "", "Potion_5,worker_Baker_2", first));
            // The amount to collect is given as text in the second variable, while the action
            // count stays 0.
            tasks.Add(Quest(id++, act, QuestAction.CollectCurrency, 0, "Soft", "500", "Hard_5", first + 1));
            tasks.Add(Quest(id++, act, QuestAction.DefeatBoss, 1, "", "", "Soft_1000,Hard_10;building_Building1_3", first + 2));
        }
        // Continues the same id count, so the hidden quest gets 13 and cannot clash with the
        // twelve act quests.
        var hidden = new List<QuestData>
        {
            Quest(id++, 1, QuestAction.UpgradeWorker, 1, "Baker", "2", "Potion_10", type: QuestType.HiddenTask),
        };
        q.SetImported(tasks, hidden);
        // Runs after SetImported, since the quests have to be in place before their reward texts
        // can be processed.
        q.OnParsed();
        return q;
    }

    /// <summary>
    /// An unlocker of 0 means none and becomes an empty list. This works because quest ids start at
    /// 1.
    /// </summary>
    private static QuestData Quest(int id, int act, QuestAction action, int count, string var1, string var2,
        string reward, int unlocker = 0, QuestType type = QuestType.Task) => new()
    {
        ID = id, Act = (byte)act, QuestType = type, QuestAction = action, ActionCount = count,
        Var1 = var1, Var2 = var2, CustomReward = reward, Unlockers = unlocker == 0 ? [] : [unlocker],
    };

    public static TutorialBalance Tutorial()
    {
        var t = new TutorialBalance();
        var welcome = new TutorialStep { ID = 1, Tip = "tutor_welcome", Speaker = SpeakerType.King, Trigger = TutorialTipTriggers.Tap };
        welcome.SetImportedActions(TutorialCustomAction.StartHardTutorial, "");
        // The trigger parameter here and the RunTask parameter below are both "1", the id that
        // Quests gives the first quest of act 1. They have to change together if the quest ids do.
        var build = new TutorialStep
        {
            ID = 2, Tip = "tutor_build", Speaker = SpeakerType.Peasant, Trigger = TutorialTipTriggers.CompletedTask,
            TriggerParam = "1", Target = TutorialElementType.Nameplate, UIUnlocks = [TutorialElementType.None],
        };
        build.SetImportedActions(TutorialCustomAction.RunTask, "1");
        var done = new TutorialStep { ID = 3, Tip = "tutor_done", Trigger = TutorialTipTriggers.Tap, UIUnlocks = [TutorialElementType.ShopBottomButton] };
        // Takes two pairs of action and parameter, so the fixture also has a step with more than
        // one action.
        done.SetImportedActions(TutorialCustomAction.FinishHardTutorial, "", TutorialCustomAction.SetMetaFlag, "TutorialFinished");
        t.Steps.AddRange([welcome, build, done]);
        // The soft and developer steps go into lists of their own, with ids 50 and 900 well away
        // from the main steps 1 to 3.
        var soft = new TutorialStep { ID = 50, Tip = "tutor_events", Target = TutorialElementType.EventsButton, Trigger = TutorialTipTriggers.PressedButton };
        t.SoftTutorial.Add(soft);
        var dev = new TutorialStep { ID = 900, Tip = "tutor_dev", Trigger = TutorialTipTriggers.Tap };
        t.DevSteps.Add(dev);
        t.OnParsed();
        return t;
    }

    public static ItemBalance Items()
    {
        var items = new ItemBalance();
        // The ids given here are what the id lists of the groups below refer to, so renumbering an
        // item means changing those texts too.
        void Item(int id, ItemType type, string name, int weight)
            => items.ItemSetup.Add(new ItemSetupValues { Id = id, Type = type, ItemName = name, Weight = weight });
        Item(1, ItemType.Soft, "Soft", 1);
        Item(2, ItemType.Potion, "Potion", 1);
        Item(3, ItemType.Hard, "Hard", 1);
        Item(4, ItemType.Energy, "Energy", 1);
        Item(5, ItemType.WorkerCard, "Baker", 3);
        Item(6, ItemType.WorkerCard, "Princess", 2);
        Item(7, ItemType.WorkerCard, "Dragon", 1);
        Item(8, ItemType.BuildingCard, "Building1", 3);
        Item(9, ItemType.BuildingCard, "Building2", 2);
        // Gives each group one row under act 0. The list is picked from the group's name, and the
        // first match wins: ChestRareWorkerCards gets the three workers, BestDealHard gets item 3,
        // and ChestRarePotions falls through to the potion. Because of that last fallback, a new
        // group also gets a filled list.
        foreach (var group in Enum.GetValues<ItemGroupType>())
        {
            string name = group.ToString();
            string ids = name.Contains("WorkerCards") || name == "DwellerCapCards" || name == "QuestCardReward" ? "5;6;7"
                : name.Contains("BuildingCards") ? "8;9"
                : name.Contains("Hard") ? "3"
                : name.Contains("Gold") ? "1"
                : name == "BattleRewards" ? "2;5;8"
                : "2";
            items.ItemRandomSetup.Add(new ItemRandomSetupValues { Act = 0, GroupType = group, ItemsId = ids, Min = 1, Max = 4 });
        }
        items.OnParsed();
        return items;
    }

    public static BattleBalance Battle()
    {
        var b = new BattleBalance { IdleIncomeBaseValue = 10 };
        // Each fight has two units, and the health, damage and skin texts must list them in the
        // same order. Fight 2 has units with 200 and 240 health and 20 and 24 damage. Only fight 5
        // is a boss fight.
        for (int id = 1; id <= 5; id++)
            b.PVE.Add(new PVEValues
            {
                Id = id, CustomName = $"pve_{id}", IsActive = true, IsBoss = id == 5,
                CustomReward = $"Soft_{id * 100},Potion_{id}", Item = ItemGroupType.BattleRewards,
                UnitHpString = $"{100 * id};{120 * id}", UnitDmgString = $"{10 * id};{12 * id}",
                UnitSkinsString = id == 5 ? "boss_pig;dark_pig" : "brown_pig;wolf",
            });
        // Separates the skins with commas, unlike the semicolons in the fight rows. Only locations
        // 2 and 5 have a row.
        b.EnemiesId.Add(new EnemyIdValues { LocationId = 2, UnitSkins = "scarecrow,brown_pig" });
        b.EnemiesId.Add(new EnemyIdValues { LocationId = 5, UnitSkins = "wolf,warg,boss_pig" });
        b.OnParsed();
        return b;
    }
}

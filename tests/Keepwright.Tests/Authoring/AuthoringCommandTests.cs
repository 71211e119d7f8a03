/*
 * Tests the import that turns the CSV workbooks of the data folder into JSON balance assets, and
 * the command that runs it. One test compares the committed assets with a fresh import and loads
 * them into the game's static tables. Tests that damage data work on a temporary root made by
 * CopyData, change it with Edit or plain file writes, run BalanceImport.Run or Program.Run, and
 * look for the expected errors. WithEventAndBattle first adds event and battle rows where a case
 * needs them. The reward text and boss icon tests call their checks directly.
 */
using System.Text;
using Keepwright.Authoring;
using Keepwright.Authoring.Validation;
using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Authoring;

/// <summary>The repository's design data, its import and its checks.</summary>
[Collection(EngineStatics.NAME)]
public class AuthoringCommandTests
{
    /// <summary>
    /// The search starts at the folder of the test binaries, so the tests have to run from a build
    /// inside the repository. A failed search throws in the static initializer and thereby fails
    /// the tests of this class.
    /// </summary>
    private static readonly string Root = Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("repository root not found");

    /// <summary>
    /// Fails when a sheet was edited without running the authoring command again. The texts are
    /// compared whole, so even a difference in formatting counts. The second half loads the same
    /// files through the game's own loader, which shows that what the import writes can also be
    /// read.
    /// </summary>
    [Fact]
    public void TheCommittedAssetsEqualAFreshImportAndTheGameLoadsThem()
    {
        using var log = new LogCapture();
        var result = BalanceImport.Run(Root);
        Assert.Empty(result.Report.Errors);
        // The import may yield these two assets and nothing else; a new container has to be added
        // here.
        Assert.Equal(new[] { "assets/GameBalanceContainer.json", "assets/LocalizationsContainer.json" }, result.Assets.Keys);
        foreach (var (relative, text) in result.Assets)
            Assert.True(text == File.ReadAllText(Path.Combine(Root, relative)), $"{relative} differs from a fresh import: run the authoring command");

        // a second import gives the same bytes
        Assert.Equal(result.Assets, BalanceImport.Run(Root).Assets);

        try
        {
            // Has to come before Init, so that the container is loaded from the repository's asset
            // folder.
            Assets.SetRoot(Path.Combine(Root, Assets.FOLDER));
            // Arguments are evaluated from left to right, so LoadError is read after Init has run
            // and the failure message describes this very load.
            Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
            Assert.NotEmpty(GameBalance.Quests.Data);
            Assert.All(GameBalance.Tutorial.Steps, s => Assert.False(s.IsEmpty()));
            Assert.Equal(1, GameBalance.Global.GetActData(1)!.Act);
            Assert.NotNull(GameBalance.Global.GetAdsConfigs(AdsConfigTypes.BuildingBubble));
        }
        finally
        {
            // The balance tables and the asset root are static; left in place, they would leak
            // into later tests of the same process.
            GameBalanceContainer.Reset();
            Assets.Reset();
        }
    }

    /// <summary>
    /// Takes one root through the command's life: a check without assets fails with 1, a write
    /// returns 0, a check after it returns 0, and a write with a broken cell returns 1. The steps
    /// build on the files left by the step before, so their order matters.
    /// </summary>
    [Fact]
    public void TheCommandChecksAndWrites()
    {
        var root = CopyData();
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(1, Keepwright.Authoring.Program.Run(root, check: true, output, errors)); // no assets yet
            // A missing asset is reported in the same words as one that is out of date.
            Assert.Contains("assets/GameBalanceContainer.json differs from a fresh import", errors.ToString());

            Assert.Equal(0, Keepwright.Authoring.Program.Run(root, check: false, output, errors));
            Assert.Contains("GlobalBalance: 14 sheets,", output.ToString());
            // Read as bytes because ReadAllText would silently drop a byte order mark. The array
            // is also the reference for the last assertion, which shows that a failed import
            // leaves the earlier asset untouched.
            var bytes = File.ReadAllBytes(Path.Combine(root, "assets", "GameBalanceContainer.json"));
            Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));
            // Line ends have to be bare line feeds, so the asset does not depend on the platform
            // that wrote it.
            Assert.DoesNotContain((byte)'\r', bytes);
            Assert.Equal(0, Keepwright.Authoring.Program.Run(root, check: true, output, errors));

            // The new text holds a comma, so Edit writes it in quotes. It thus stays one cell, and
            // the error concerns the number and not the count of cells.
            Edit(root, "BuildingBalance/Values.csv", 2, 9, "3,5s");
            // A fresh writer, because the first one still holds the message of the failed check at
            // the start.
            errors = new StringWriter();
            Assert.Equal(1, Keepwright.Authoring.Program.Run(root, check: false, output, errors));
            Assert.Contains("error: BuildingBalance/Values.csv line 2, column 9 (IncomeCD): \"3,5s\" is not a number", errors.ToString());
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(root, "assets", "GameBalanceContainer.json"))); // nothing written
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    // one broken cell per check family: (sheet, line, column, new text, expected part of an error)
    public static TheoryData<string, int, int, string, string> BrokenCells => new()
    {
        { "GlobalBalance/Constants.csv", 3, 3, "0", "GlobalBalance/Constants.csv line 3, column 3 (value): DailyDelay must be above 0" },
        { "GlobalBalance/Constants.csv", 14, 3, "2", "GlobalBalance/Constants.csv line 14, column 3 (value): CrownAdCounterMax (2) must be above" },
        { "GlobalBalance/Constants.csv", 3, 2, "DailyDelays", "GlobalBalance/Constants.csv line 3, column 2 (key): \"DailyDelays\" is no constant" },
        { "GlobalBalance/ActsData.csv", 3, 1, "5", "GlobalBalance/ActsData.csv line 3, column 1 (Act): acts must run 1, 2, 3" },
        { "GlobalBalance/ActsData.csv", 2, 5, "None", "GlobalBalance/ActsData.csv line 2, column 5 (CurrencyType): an act needs its starting currency" },
        { "BuildingBalance/Values.csv", 2, 9, "0", "BuildingBalance/Values.csv line 2, column 9 (IncomeCD): the cycle must be above 0" },
        { "BuildingBalance/BuildingUnlock.csv", 2, 3, "30", "BuildingBalance/BuildingUnlock.csv line 2, column 3 (DwellersCap): the dweller cap 30 is no milestone" },
        { "BuildingBalance/BuildingUnlock.csv", 2, 2, "GypsyCart", "BuildingBalance/BuildingUnlock.csv line 2, column 2 (Type): GypsyCart takes no placement row" },
        { "BuildingBalance/BuildingMilestonesValues.csv", 3, 2, "14", "BuildingBalance/BuildingMilestonesValues.csv line 3, column 2 (DwellerIncreaseCap): must be 15" },
        { "BuildingBalance/BuildingLvlValues.csv", 3, 1, "3", "BuildingBalance/BuildingLvlValues.csv line 3, column 1 (Level): levels must run" },
        { "GlobalBalance/Events.csv", 2, 2, "2030-01-01", "GlobalBalance/Events.csv line 2, column 2 (StartDate): \"2030-01-01\" is not a date" },
        { "GlobalBalance/Events.csv", 2, 1, "3", "GlobalBalance/Events.csv line 2, column 1 (EventID): 3 is also an act number" },
        { "BuildingBalance/EventBuildings.csv", 2, 11, "1", "BuildingBalance/EventBuildings.csv line 2, column 11 (IncomeK1): a curve factor K1 of 1" },
        { "BuildingBalance/EventBuildings.csv", 3, 2, "Building1001_1", "needs one Building1001_2 row" },
        { "GlobalBalance/EventRewardCaps.csv", 3, 3, "50", "GlobalBalance/EventRewardCaps.csv line 3, column 3 (Value): a cumulative target must rise; 50 follows 100" },
        { "GlobalBalance/EventRewardItems.csv", 3, 2, "5", "step 2 of event 101 needs one reward row" },
        { "GlobalBalance/Events.csv", 2, 3, "12/01/2029 00:00:00", "the event ends at or before its start" },
        { "BuildingBalance/EventBuildings.csv", 4, 4, "Building1001_1", "Building1001_3 takes Building1001_1; the building before it makes Building1001_2" },
        { "BuildingBalance/EventBuildings.csv", 2, 5, "None", "Building1001_1 makes nothing" },
        { "GlobalBalance/EventRewardItems.csv", 3, 2, "1", "GlobalBalance/EventRewardItems.csv line 3, column 2 (Id): steps must ascend" },
        { "WorkerBalance/AllWorkers.csv", 6, 2, "Bear", "WorkerBalance/AllWorkers.csv: no row for Dragon" },
        { "WorkerBalance/AllWorkers.csv", 3, 2, "Bear", "the worker Baker has no row in WorkerBalance/AllWorkers.csv" },
        { "WorkerBalance/AllWorkers.csv", 3, 2, "Courier", "WorkerBalance/AllWorkers.csv line 3, column 2 (Type): Courier takes no row" },
        { "WorkerBalance/AllWorkers.csv", 12, 4, "None", "BuildingBalance/Values.csv line 10, column 2 (Type): the building Building9 has no worker of its own" },
        { "WorkerBalance/WorkersMilestonesValues.csv", 3, 1, "90", "WorkerBalance/WorkersMilestonesValues.csv line 3, column 1 (Milestone): worker milestones must descend" },
        { "ItemBalance/ItemSetup.csv", 2, 4, "0", "ItemBalance/ItemSetup.csv line 2, column 4 (Weight): the weight must be above 0" },
        { "ItemBalance/ItemSetup.csv", 6, 3, "Nobody", "ItemBalance/ItemSetup.csv line 6, column 3 (ItemName): \"Nobody\" names no member of WorkerTypes" },
        { "ItemBalance/ItemRandomSetup.csv", 2, 3, "2;42", "ItemBalance/ItemRandomSetup.csv line 2, column 3 (ItemsId): item 42 is not in" },
        { "ItemBalance/ItemRandomSetup.csv", 29, 3, "2;5", "ItemBalance/ItemRandomSetup.csv line 29, column 3 (ItemsId): BattleRewards holds worker cards only" },
        { "ItemBalance/ItemRandomSetup.csv", 2, 4, "12", "ItemBalance/ItemRandomSetup.csv line 2, column 4 (Min): Min (12) is above Max (11)" },
        { "ItemBalance/ItemRandomSetup.csv", 11, 1, "2", "the item group ChestCommonPotions has no row for act 1" },
        { "ItemBalance/ItemRandomSetup.csv", 7, 2, "ChestEpicPotions", "the quest reward group QuestGoldReward has no items" },
        { "GlobalBalance/Offers.csv", 3, 2, "1", "GlobalBalance/Offers.csv line 3, column 2 (OfferId): offer 1 appears more than once" },
        { "GlobalBalance/Offers.csv", 2, 16, "77", "GlobalBalance/Offers.csv line 2, column 16 (TutorialId): tutorial step 77 does not exist" },
        { "GlobalBalance/Offers.csv", 2, 5, "offers/Nothing", "GlobalBalance/Offers.csv line 2, column 5 (OfferImage): \"offers/Nothing\" is no offer picture the art draws" },
        { "GlobalBalance/Offers.csv", 2, 1, "RoyalPass", "GlobalBalance/Offers.csv line 2, column 2 (OfferId): a RoyalPass offer's id names its event" },
        { "GlobalBalance/DailyRewardItems.csv", 3, 1, "1", "GlobalBalance/DailyRewardItems.csv: days without a row: 2" },
        { "GlobalBalance/DailyRewardItems.csv", 2, 2, "worker_Peasant_modifier1_3", "GlobalBalance/DailyRewardItems.csv line 2, column 2 (CustomReward): reward \"worker_Peasant_modifier1_3\" has too many parts" },
        { "GlobalBalance/DailyRewardItems.csv", 2, 2, "Gold_5", "reward \"Gold_5\" names no reward kind" },
        { "GlobalBalance/DailyRewardItems.csv", 2, 2, "Soft_0", "reward \"Soft_0\" needs an amount above 0" },
        { "GlobalBalance/BoostConfigs.csv", 2, 4, "0", "GlobalBalance/BoostConfigs.csv line 2, column 4 (BoostValue): must be above 0" },
        { "GlobalBalance/BoostConfigs.csv", 6, 2, "IncreaseIncomeValue", "one IncreaseEventBuildingLevel row is needed" },
        { "GlobalBalance/AdsConfigs.csv", 3, 1, "Crown", "GlobalBalance/AdsConfigs.csv: no BuildingBubble row" },
        { "GlobalBalance/AdsConfigs.csv", 5, 1, "Crown", "GlobalBalance/AdsConfigs.csv: no AdMapChestSkip row" },
        { "GlobalBalance/AdsConfigs.csv", 4, 6, "0", "GlobalBalance/AdsConfigs.csv line 4, column 6 (Value): the chest's AdMapChestHard must pay above 0" },
        { "GlobalBalance/Constants.csv", 13, 3, "0", "GlobalBalance/Constants.csv line 13, column 3 (value): CrownAdCounterMin must be at least 1" },
        { "GlobalBalance/Talents.csv", 2, 6, "IdlePotions", "GlobalBalance/Talents.csv line 2, column 6 (UnlockType): the prerequisites of BattleSlot form a cycle" },
        { "GlobalBalance/Talents.csv", 10, 3, "20", "GlobalBalance/Talents.csv line 10, column 3 (Value): MaxLevel × Value must stay below 100" },
        { "GlobalBalance/Talents.csv", 3, 1, "BattleSlot", "GlobalBalance/Talents.csv: no row for IdlePotions" },
        { "GlobalBalance/Scores.csv", 2, 1, "NewCharacter", "GlobalBalance/Scores.csv: no row for NewBuilding" },
        { "QuestBalance/Tasks.csv", 2, 6, "Nowhere", "QuestBalance/Tasks.csv line 2, column 6 (Var1): \"Nowhere\" names no member of BuildingTypes" },
        { "QuestBalance/Tasks.csv", 3, 10, "999", "QuestBalance/Tasks.csv line 3, column 10 (Unlockers): quest 999 does not exist" },
        { "QuestBalance/Tasks.csv", 14, 4, "WinBattle", "act 1 needs one DefeatBoss quest, has 0" },
        { "QuestBalance/Tasks.csv", 3, 6, "Building1,Castle", "QuestBalance/Tasks.csv line 3, column 6 (Var1): \"Castle\" names no member of BuildingTypes" },
        { "QuestBalance/Tasks.csv", 2, 6, "1", "QuestBalance/Tasks.csv line 2, column 6 (Var1): \"1\" names no member of BuildingTypes" },
        { "QuestBalance/Tasks.csv", 7, 1, "112", "act 1 needs task 1230" },
        { "QuestBalance/HiddenTasks.csv", 2, 5, "11", "act 1 has 12 tasks but its hidden FinishQuest counts 11" },
        { "QuestBalance/Tasks.csv", 3, 1, "101", "QuestBalance/Tasks.csv line 3, column 1 (ID): Task id 101 appears more than once" },
        { "QuestBalance/HiddenTasks.csv", 2, 2, "2", "act 1 has no hidden task" },
        { "TutorialBalance/Steps.csv", 5, 13, "RunTask", "TutorialBalance/Steps.csv line 5, column 14 (_actionParam1): \"ShowNameplateArrow\" names no quest" },
        { "TutorialBalance/Steps.csv", 10, 16, "NoSuchFlag", "TutorialBalance/Steps.csv line 10, column 16 (_actionParam2): \"NoSuchFlag\" names no meta flag" },
        { "TutorialBalance/Steps.csv", 33, 13, "HideTargetFrame", "TutorialBalance/Steps.csv line 33, column 1 (ID): the last step of the main chain does not finish the hard tutorial" },
        { "TutorialBalance/Steps.csv", 3, 19, "42", "TutorialBalance/Steps.csv line 3, column 19 (NextStep): \"42\" names no step" },
        { "TutorialBalance/Steps.csv", 17, 6, "Action", "TutorialBalance/Steps.csv line 17, column 7 (TriggerParam): \"\" names no game event" },
        { "TutorialBalance/Steps.csv", 13, 3, "", "TutorialBalance/Steps.csv line 13, column 3 (Tip): a Tap step needs a tip" },
        { "TutorialBalance/Steps.csv", 8, 1, "8", "TutorialBalance/Steps.csv: the main chain must run 1 to 32 in order" },
        { "TutorialBalance/Steps.csv", 6, 19, "", "TutorialBalance/Steps.csv line 6, column 6 (Trigger): a CompletedTask step needs one RunTask or RunHiddenTask and a NextStep" },
        { "TutorialBalance/Steps.csv", 5, 6, "CompletedTask", "TutorialBalance/Steps.csv line 5, column 8 (TriggerParam1): the target Nameplate and the trigger CompletedTask both read TriggerParam1" },
        { "TutorialBalance/Steps.csv", 10, 6, "Tap", "TutorialBalance/Steps.csv line 11, column 10 (Target): a QuestCard target must follow the CompletedTask step of its quest" },
        { "TutorialBalance/Steps.csv", 43, 6, "Tap", "TutorialBalance/Steps.csv line 43, column 6 (Trigger): an IncreaseAct step must finish at once (trigger None)" },
        { "TutorialBalance/Steps.csv", 34, 6, "PressedButton", "TutorialBalance/Steps.csv line 34, column 6 (Trigger): PressedButton belongs to the main chain only" },
        { "TutorialBalance/Steps.csv", 27, 13, "None", "TutorialBalance/Steps.csv line 26, column 7 (TriggerParam): after the worker dialog closes the next step must close the opened windows" },
        { "QuestBalance/HiddenTasks.csv", 2, 11, "12999", "QuestBalance/HiddenTasks.csv line 2, column 11 (TutorialId): \"12999\" names no tutorial step" },
        { "TutorialBalance/Steps.csv", 3, 1, "1", "TutorialBalance/Steps.csv line 3, column 1 (ID): step 1 appears more than once" },
        { "BattleBalance/PVE.csv", 2, 9, "brown_pig;wolf;ogre", "BattleBalance/PVE.csv line 2, column 7 (UnitHpString): 2 health values for 3 enemies" },
        { "BattleBalance/PVE.csv", 2, 9, "brown_pig;wolfie", "BattleBalance/PVE.csv line 2, column 9 (UnitSkinsString): \"wolfie\" names no enemy skin" },
        { "BattleBalance/EnemiesId.csv", 3, 1, "1", "BattleBalance/EnemiesId.csv line 3, column 1 (LocationId): locations must ascend" },
        { "BattleBalance/PVE.csv", 2, 7, "100;0", "BattleBalance/PVE.csv line 2, column 7 (UnitHpString): every enemy needs hit points above 0" },
        { "BattleBalance/PVE.csv", 2, 8, "0;12", "BattleBalance/PVE.csv line 2, column 8 (UnitDmgString): every enemy needs damage above 0" },
        { "BattleBalance/PVE.csv", 2, 9, "", "BattleBalance/PVE.csv line 2, column 9 (UnitSkinsString): 0 enemies; a point has 1 to 5" },
        { "BattleBalance/PVE.csv", 3, 1, "4", "BattleBalance/PVE.csv: battle point ids run from 1 without gaps; 2 is missing" },
        { "WorkerBalance/AllWorkers.csv", 6, 8, "-100", "WorkerBalance/AllWorkers.csv line 6, column 8 (Attack): the battle worker Dragon has attack -90 and health 700 at level 1" },
        { "GlobalBalance/Talents.csv", 2, 3, "2", "GlobalBalance/Talents.csv line 2, column 3 (Value): the team grows to 7 units at the talent's last level" },
        { "GlobalBalance/Constants.csv", 17, 3, "11", "a fight costs 11 energy but the player starts with 10" },
        { "GlobalBalance/ActsData.csv", 2, 2, "act_x", "GlobalBalance/ActsData.csv line 2, column 2 (Name): the text key \"act_x\" is not in the localization table" },
        { "BuildingBalance/Values.csv", 2, 6, "-10", "BuildingBalance/Values.csv line 2, column 6 (Price): Price is -10: a cost or a quantity cannot be negative" },
        { "BuildingBalance/Values.csv", 2, 8, "-1", "BuildingBalance/Values.csv line 2, column 8 (IncomeValue): IncomeValue is -1: a cost or a quantity cannot be negative" },
        { "LocalizationsContainer/Localization.csv", 3, 1, "BUILD", "LocalizationsContainer/Localization.csv line 3, column 1 (Token): the token \"build\" appears more than once" },
    };

    [Theory]
    [MemberData(nameof(BrokenCells))]
    public void EachBrokenCellFailsWithItsLocation(string sheet, int line, int column, string text, string expected)
    {
        using var log = new LogCapture();
        var root = CopyData();
        try
        {
            // Has to precede Edit, since it replaces whole sheets and would wipe out a cell that
            // was already broken.
            WithEventAndBattle(root);
            Edit(root, sheet, line, column, text);
            var result = BalanceImport.Run(root);
            // Any match is enough, because one broken cell can upset several checks that depend on
            // it. The message lists what was reported, which helps when a wording has changed.
            Assert.True(result.Report.Errors.Any(e => e.Contains(expected, StringComparison.Ordinal)),
                $"expected \"{expected}\" among:\n{string.Join("\n", result.Report.Errors)}");
            // With an error in the report the import hands out no assets at all, not even the
            // container that the broken sheet does not feed.
            Assert.Empty(result.Assets);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    // a fault of the text itself: one error at its sheet and line, and no other
    [InlineData("short row", "BuildingBalance/Values.csv", 3, "BuildingBalance/Values.csv line 3: the row has 9 cells, the header 10")]
    [InlineData("open quote", "GlobalBalance/ActsData.csv", 3, "GlobalBalance/ActsData.csv line 3, column 1: this quote is never closed")]
    public void AFaultOfTheSheetsTextIsOneErrorAtItsLine(string fault, string sheet, int line, string expected)
    {
        using var log = new LogCapture();
        var root = CopyData();
        try
        {
            // The raw lines are changed directly, because Edit parses the sheet and writes it back
            // well formed, so it could not produce either fault.
            var path = Path.Combine(root, BalanceImport.DATA, sheet);
            var lines = File.ReadAllLines(path);
            // The line number is 1-based and the array 0-based. Cutting at the last comma removes
            // exactly one cell as long as the last cell of that line holds no comma itself.
            lines[line - 1] = fault == "short row" ? lines[line - 1][..lines[line - 1].LastIndexOf(',')] : "\"" + lines[line - 1];
            File.WriteAllLines(path, lines);

            var result = BalanceImport.Run(root);

            // Exactly one error may start with the sheet's name: a row that cannot be read must
            // not set off further complaints about the same sheet.
            Assert.Equal(expected, Assert.Single(result.Report.Errors, e => e.StartsWith(sheet, StringComparison.Ordinal)));
            Assert.Empty(result.Assets);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The baseline for the broken cells. If the added rows had errors of their own, a case could
    /// find its text without its edit having caused it, so look here first when many cases fail
    /// together.
    /// </summary>
    [Fact]
    public void TheEventAndBattleRowsOfTheBrokenCellsAreValid()
    {
        using var log = new LogCapture();
        var root = CopyData();
        try
        {
            WithEventAndBattle(root);
            var result = BalanceImport.Run(root);
            Assert.Empty(result.Report.Errors);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Puts two faults into the battle settings and expects both from a single import, so the check
    /// must not stop at the first.
    /// </summary>
    [Fact]
    public void AnEnemyThatDashesOrABattleWorkerWithoutALookFails()
    {
        using var log = new LogCapture();
        var root = CopyData();
        try
        {
            // These settings are JSON in the asset folder and not a sheet, so the file is changed
            // as a node tree and not through Edit.
            var path = Path.Combine(root, Assets.FOLDER, BalanceImport.BATTLE_SETTINGS + Assets.EXTENSION);
            var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
            // The expected error names scarecrow, so that skin has to stay the first enemy record
            // of the shipped settings.
            settings["_enemyUnitConfigs"]![0]!["Dash"] = true;
            var players = settings["_playerUnitConfigs"]!.AsArray();
            // The worker is stored as its enum number, hence the cast. First throws when there is
            // no Dragon record, so the test cannot pass on settings that lacked one from the
            // start.
            players.Remove(players.First(c => c!["Worker"]!.GetValue<int>() == (int)Keepwright.Core.WorkerTypes.Dragon));
            File.WriteAllText(path, settings.ToJsonString());
            var errors = BalanceImport.Run(root).Report.Errors;
            Assert.Contains(errors, e => e.EndsWith("the enemy skin scarecrow dashes; only team units may", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("(IsBattle): the battle worker Dragon has no unit record", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Causes four structural faults at once: a missing sheet, a stray sheet, a stray folder and a
    /// missing folder. One report has to name all four.
    /// </summary>
    [Fact]
    public void MissingAndStrayWorkbooksAndSheets()
    {
        using var log = new LogCapture();
        var root = CopyData();
        try
        {
            File.Delete(Path.Combine(root, "data", "GlobalBalance", "RestartText.csv"));
            // A header alone will do, because the complaint is that no field reads the sheet,
            // whatever it holds.
            File.WriteAllText(Path.Combine(root, "data", "GlobalBalance", "Extra.csv"), "Key\n");
            Directory.CreateDirectory(Path.Combine(root, "data", "Nonsense"));
            Directory.Delete(Path.Combine(root, "data", "BattleBalance"), true);
            var errors = BalanceImport.Run(root).Report.Errors;
            // Contains on a collection compares whole entries, so these four messages have to
            // match to the letter.
            Assert.Contains("GlobalBalance/RestartText.csv: the sheet of GlobalBalance.RestartText is missing (an empty table is a file holding only the header)", errors);
            Assert.Contains("GlobalBalance/Extra.csv: no field of GlobalBalance reads this sheet", errors);
            Assert.Contains("Nonsense/: no balance class reads this workbook", errors);
            Assert.Contains("BattleBalance/: the workbook folder is missing", errors);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// A null problem marks a valid text. The parts are split by underscores: Soft_250 is a kind
    /// and an amount, worker_Baker_3 a kind, a member and a card count. An amount may have a
    /// fraction, but only with a point, so Soft_2.5 passes and Soft_2,5 does not. Building1001_1_5
    /// fails because it does not start with a reward kind.
    /// </summary>
    [Theory]
    [InlineData("Soft_250", null)]
    [InlineData("worker_Baker_3", null)]
    [InlineData("building_Building2_5", null)]
    [InlineData("Soft_2.5", null)]
    [InlineData("Soft_2,5", "needs an amount above 0")]
    [InlineData("Building1001_1_5", "names no reward kind, or has too many parts")]
    [InlineData("worker_None_3", "names no member of WorkerTypes")]
    [InlineData("worker_Baker", "needs a member and a card count")]
    [InlineData("Currency_5", "names no reward kind")]
    [InlineData("", "names no reward kind")]
    public void RewardTexts(string text, string? problem)
    {
        // Null stands for a usable reward, otherwise the text describes the problem. The second
        // result is not needed here.
        var found = BalanceValidator.RewardProblem(text, out _);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void EveryActNeedsADrawnBossIcon()
    {
        var catalogue = FieldJson.FromJson<GameResources>(File.ReadAllText(Path.Combine(Root, BossIconsCheck.CATALOGUE)));
        var report = new ImportReport();
        // Three acts are asked for, and the shipped catalogue has to satisfy them. The report is
        // used again below, which works only because it is still empty after this run.
        BossIconsCheck.Run(catalogue, 3, report);
        Assert.Empty(report.Errors);

        // Act 2 loses its icon entirely. Act 3 gets a wrong entry first and then loses its other
        // ones, so that its key exists but names a picture that nothing draws. Act 1 stays valid.
        catalogue.IconsData.RemoveAll(e => e.Key == "IconBoss2");
        catalogue.IconsData.Add(new TextureDataValues("IconBoss3", "icons/NoSuchFace"));
        catalogue.IconsData.RemoveAll(e => e.Key == "IconBoss3" && e.Value != "icons/NoSuchFace");
        BossIconsCheck.Run(catalogue, 3, report);
        // The whole list is compared, so act 1 must add no error and the acts have to be reported
        // in ascending order.
        Assert.Equal([
            $"{BossIconsCheck.CATALOGUE}: act 2 has no boss icon: the icons need the key \"IconBoss2\"",
            $"{BossIconsCheck.CATALOGUE}: act 3's boss icon \"IconBoss3\" names \"icons/NoSuchFace\", which nothing draws"], report.Errors);
    }

    /// <summary>
    /// Asks for one location more than the 5 of the act map. It goes through the command and not
    /// the bare import, so the exit code and the error output are covered as well.
    /// </summary>
    [Fact]
    public void MoreReachableActsThanTheMapHasLocationsFail()
    {
        var root = CopyData();
        try
        {
            // CopyData brings no such file along, so this one holds the single setting under test.
            // WriteAllText creates no folders and relies on those CopyData has made.
            File.WriteAllText(Path.Combine(root, Assets.FOLDER, BalanceImport.META_SETTINGS + Assets.EXTENSION), "{\"_maxMapLocations\": 6}");
            var errors = new StringWriter();
            Assert.Equal(1, Keepwright.Authoring.Program.Run(root, check: false, new StringWriter(), errors));
            Assert.Contains("MaxMapLocations asks for 6 locations, the act map has 5", errors.ToString());
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Builds a temporary root with the CSV sheets and the battle settings. The balance assets are
    /// left out on purpose: the first check of the command test expects them to be missing. The
    /// folder name is unique for each call, and the caller has to delete the folder.
    /// </summary>
    private static string CopyData()
    {
        var root = Directory.CreateTempSubdirectory("kw-authoring-").FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(Root, BalanceImport.DATA), "*.csv", SearchOption.AllDirectories))
        {
            // The path relative to the repository root keeps the data folder in it, so a workbook
            // lands in the same place below the new root.
            var target = Path.Combine(root, Path.GetRelativePath(Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // the checks of the units' look records read the battle settings
        var settings = BalanceImport.BATTLE_SETTINGS + Assets.EXTENSION;
        // The loop above made folders for the sheets only, and File.Copy does not create the
        // target's folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, Assets.FOLDER, settings))!);
        File.Copy(Path.Combine(Root, Assets.FOLDER, settings), Path.Combine(root, Assets.FOLDER, settings));
        return root;
    }

    // an event and three battle points beside the shipped data, so the checks of those tables have rows to break
    private static void WithEventAndBattle(string root)
    {
        // Write replaces a sheet, so its text has to bring the header. Append adds rows to a sheet
        // that already has one.
        void Write(string sheet, string rows) => File.WriteAllText(Path.Combine(root, BalanceImport.DATA, sheet), rows);
        void Append(string sheet, string rows) => File.AppendAllText(Path.Combine(root, BalanceImport.DATA, sheet), rows);
        Write("GlobalBalance/Events.csv", "EventID,StartDate,EndDate,TutorialStep\n101,01/01/2030 00:00:00,01/08/2030 00:00:00,0\n");
        Write("GlobalBalance/EventRewardItems.csv", "Act,Id,CustomReward,ExtraCustomReward\n101,1,Potion_10,worker_Baker_2\n101,2,Hard_10,\n");
        Write("GlobalBalance/EventRewardCaps.csv", "EventID,Id,Value\n101,1,100\n101,2,250\n");
        var stalls = new StringBuilder("Name,Type,ActId,CurrencyIncome,CurrencyOutcome,CurrencyUpgrade,Income,Upgrade,Outcome,CD,IncomeK1,IncomeK2,IncomeBuildingK,OutcomeK1,OutcomeK2,OutcomeBuildingK,UpgradeK1,UpgradeK2,UpgradeBuildingK\n");
        var places = new StringBuilder();
        // The five stalls form a chain in which each one takes what the stall before it makes. The
        // first has no predecessor, so it takes None in a quantity of 0.
        for (int i = 1; i <= 5; i++)
        {
            var input = i == 1 ? "None" : $"Building1001_{i - 1}";
            // For i = 3 the row starts with Stall
            // 3,Building1001_3,101,Building1001_2,Building1001_3,Soft,2,50,1,7: it takes 2 of the
            // second stall's goods, makes 1 of its own and has a CD of 4 + 3 = 7.
            stalls.Append($"Stall {i},Building1001_{i},101,{input},Building1001_{i},Soft,{(i == 1 ? 0 : 2)},50,1,{4 + i},1.5,1,1,1.5,1,1,2,10,1\n");
            // Each stall needs a placement row as well, with coordinates that grow with i to keep
            // the stalls apart. For i = 2 the row starts with
            // 101,Building1001_2,0,400,600,0,400,720.
            places.Append($"101,Building1001_{i},0,{200 * i},{300 * i},0,{200 * i},{300 * i + 120},{200 * i},{300 * i},0,{200 * i},{300 * i + 80},{200 * i + 60},{300 * i + 80},0,0\n");
        }
        Write("BuildingBalance/EventBuildings.csv", stalls.ToString());
        // the test event replaces the shipped one (whose location it walks): its placements take their lines
        var unlocks = Path.Combine(root, BalanceImport.DATA, "BuildingBalance/BuildingUnlock.csv");
        // ReadAllLines has read and closed the file before WriteAllLines opens it, so the same
        // path can serve both. The written file ends with a line break, so the rows appended next
        // start on a line of their own.
        File.WriteAllLines(unlocks, File.ReadAllLines(unlocks).Where(l => !l.StartsWith("101,", StringComparison.Ordinal)));
        Append("BuildingBalance/BuildingUnlock.csv", places.ToString());
        // Health, damage and skins are matched by position: at point 1 the brown_pig has 100
        // health and 10 damage, the wolf 120 and 12. The three lists therefore need equal lengths.
        // Rewards are quoted because they hold a comma. Point ids have to run from 1 without gaps.
        Write("BattleBalance/PVE.csv", "Id,CustomName,IsActive,IsBoss,CustomReward,Item,UnitHpString,UnitDmgString,UnitSkinsString\n"
            + "1,location,true,false,\"Soft_100,Potion_1\",BattleRewards,100;120,10;12,brown_pig;wolf\n"
            + "2,location,true,false,\"Soft_200,Potion_2\",BattleRewards,200;240,20;24,brown_pig;wolf\n"
            + "3,location,true,true,\"Soft_300,Potion_3\",BattleRewards,300;360,30;36,boss_pig;dark_pig\n");
        // Location ids only have to ascend, so the step from 2 to 5 is valid, unlike a gap in the
        // point ids above.
        Write("BattleBalance/EnemiesId.csv", "LocationId,UnitSkins\n2,\"scarecrow,brown_pig\"\n5,\"wolf,warg,boss_pig\"\n");
    }

    // sets one cell of a sheet, by its line and 1-based column, and writes the sheet back
    private static void Edit(string root, string sheet, int line, int column, string text)
    {
        var path = Path.Combine(root, BalanceImport.DATA, sheet);
        List<DataRow> rows;
        // ToList reads the rows to the end while the reader is open, and the reader is closed
        // before the same path is written below.
        using (var reader = new StreamReader(path)) rows = WorkbookReader.ReadRows(reader).ToList();
        // Looks the row up by its recorded line and not by its index in the list. A line that does
        // not exist throws, so a case cannot pass without having changed anything.
        var row = rows.Single(r => r.Line == line);
        row.Cells[column - 1].RawData = text;
        var csv = new StringBuilder();
        foreach (var r in rows)
            csv.Append(string.Join(",", r.Cells.Select(c => Quote(c.RawData ?? string.Empty)))).Append('\n');
        // The whole sheet is written anew, so untouched rows may change their quoting but not
        // their cell values.
        File.WriteAllText(path, csv.ToString());
    }

    /// <summary>
    /// Puts a cell in quotes and doubles the quotes inside it, so that 3,5s is written as "3,5s"
    /// and read back as one cell. Without this a comma would split the cell and shift the columns
    /// after it. A semicolon also leads to quoting, so lists such as 100;0 are written in quotes.
    /// </summary>
    private static string Quote(string cell)
        => cell.IndexOfAny([',', '"', '\n', ';']) >= 0 ? "\"" + cell.Replace("\"", "\"\"") + "\"" : cell;
}

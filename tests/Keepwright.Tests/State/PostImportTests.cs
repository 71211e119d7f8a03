/*
 * Checks the OnParsed step of each balance section, which turns imported text columns into typed
 * lists, merges row sources and drops unusable rows. Most tests build a section by hand, call
 * OnParsed once and look at the result. Separators and the treatment of empty parts differ between
 * columns, so the inputs contain gaps and bad parts on purpose. The last test works on a complete
 * balance and requires that a repeated run adds nothing.
 */
using Keepwright.Core;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public sealed class PostImportTests
{
    /// <summary>
    /// Empty text gives no rewards at all, whereas a trailing comma gives one more.
    /// </summary>
    [Theory]
    [InlineData("Soft_10,Hard_5", 2)]
    [InlineData("Soft_10,", 2)]   // an empty part still yields a reward, of kind None
    [InlineData("", 0)]
    public void MailRewardsAreReadIntoACopy(string text, int count)
    {
        var g = new GlobalBalance();
        var authored = new MailBoxMessage(3, "label", "desc", "short", text, 1);
        g.MailBoxMessages.Add(authored);
        g.OnParsed();
        var parsed = g.MailBoxMessages.Single();
        // OnParsed puts a new message in the list and leaves the authored one without rewards, so
        // code holding the old reference does not see the parsed ones.
        Assert.NotSame(authored, parsed);
        Assert.Empty(authored.Rewards);
        Assert.Equal((3, "label", "desc", "short", text, 1), (parsed.Id, parsed.Label, parsed.Description, parsed.ShortDescription, parsed.CustomReward, parsed.Act));
        Assert.Equal(count, parsed.Rewards.Count);
        if (count == 2) Assert.Equal(RewardTypes.Currency, parsed.Rewards[0].Type);
    }

    [Fact]
    public void DailyAndEventRewardsKeepTheirPackagedValueWithoutText()
    {
        // One object stands for the packaged reward in both rows, so Same can tell keeping it from
        // building an equal one.
        var kept = new Reward("Potion_3");
        var g = new GlobalBalance();
        g.DailyRewardItems.Add(new DailyRewardItem { Day = 1, CustomReward = "Soft_250" });
        g.DailyRewardItems.Add(new DailyRewardItem { Day = 2, CustomReward = "", Reward = kept });
        // The main and the extra column are handled separately: the first has text and is parsed,
        // the second is empty and keeps its packaged reward.
        g.EventRewardItems.Add(new EventRewardItem { Act = 100, Id = 1, CustomReward = "Hard_2", ExtraCustomReward = "", ExtraReward = kept });
        g.OnParsed();
        Assert.Equal((CurrencyTypes.Soft, 250f), (g.DailyRewardItems[0].Reward.CurrencyType, g.DailyRewardItems[0].Reward.Value));
        Assert.Same(kept, g.DailyRewardItems[1].Reward);
        Assert.Equal(CurrencyTypes.Hard, g.EventRewardItems[0].Reward.CurrencyType);
        Assert.Same(kept, g.EventRewardItems[0].ExtraReward);
    }

    [Fact]
    public void BattlePointLists()
    {
        var point = new PVEValues
        {
            CustomReward = "Soft_100,Potion_2", UnitHpString = "100;;200", UnitDmgString = "5;x;7;",
            UnitSkinsString = "WOLF;;Warg;brown_PIG;dragon",
        };
        var enemies = new EnemyIdValues { UnitSkins = "wolf,,warg" };
        var battle = new BattleBalance { PVE = [point], EnemiesId = [enemies] };
        battle.OnParsed();
        Assert.Equal(2, point.Rewards.Count);
        // Empty parts are dropped here, so "100;;200" gives two values, not three.
        Assert.Equal([100, 200], point.UnitsHp);
        Assert.Equal([5, 0, 7], point.UnitsDmg);   // a part that is no number reads 0
        // Names match in any letter case, the empty part is dropped, and the unknown "dragon"
        // becomes none.
        Assert.Equal([UnitSkin.wolf, UnitSkin.warg, UnitSkin.brown_pig, UnitSkin.none], point.UnitSkins);
        // This column is split at commas and keeps its empty part as none, unlike the battle point
        // column above.
        Assert.Equal([UnitSkin.wolf, UnitSkin.none, UnitSkin.warg], enemies.unitSkins);
    }

    [Fact]
    public void QuestsMergeDropAndReadRewards()
    {
        var quests = new QuestBalance();
        // The two lists are joined in order. Quest 2 is dropped for its action None and quest 5
        // for its type None, which leaves 1, 3, 4 and 6.
        quests.SetImported(
            [Quest(1, QuestAction.BuildBuilding, "Soft_5,Hard_1"), Quest(2, QuestAction.None, "Soft_5"), Quest(3, QuestAction.DefeatBoss, "Soft_1,Hard_2;Potion_3")],
            [Quest(4, QuestAction.AddDweller, ""), Quest(5, QuestAction.AddDweller, "Soft_1", QuestType.None), Quest(6, QuestAction.DefeatBoss, "")]);
        quests.OnParsed();
        Assert.Equal([1, 3, 4, 6], quests.Data.Select(q => q.ID));
        Assert.Equal(2, quests.Get(1)!.Rewards.Count);
        Assert.Empty(quests.Get(1)!.RestartRewards);
        // For a DefeatBoss quest a semicolon separates restart rows and a comma the rewards inside
        // one, so "Soft_1,Hard_2;Potion_3" gives rows of 2 and 1. Its plain Rewards list stays
        // empty.
        Assert.Equal([2, 1], quests.Get(3)!.RestartRewards.Select(r => r.Rewards.Count));
        Assert.Empty(quests.Get(3)!.Rewards);
        Assert.Empty(quests.Get(4)!.Rewards);
        var empty = Assert.Single(quests.Get(6)!.RestartRewards);   // an empty boss text: one row of one empty reward
        Assert.Equal(RewardTypes.None, Assert.Single(empty.Rewards).Type);
        // A dropped id and an id that was never imported both give null.
        Assert.Null(quests.Get(2));
        Assert.Null(quests.Get(42));
    }

    private static QuestData Quest(int id, QuestAction action, string reward, QuestType type = QuestType.Task)
        => new() { ID = id, Act = 1, QuestType = type, QuestAction = action, CustomReward = reward };

    [Fact]
    public void TutorialStepsAreCompletedAndEmptyOnesDropped()
    {
        // This step has a tip and an action, so its ID of -1 is what gets it dropped.
        var dropped = new TutorialStep { ID = -1, Tip = "tip", Target = TutorialElementType.Nameplate };
        dropped.SetImportedActions(TutorialCustomAction.RunTask, "1");
        var empty = new TutorialStep { ID = 2 };
        var actionOnly = new TutorialStep { ID = 3 };
        // Arguments come in pairs of action and parameter. Removing the None action leaves one
        // action, and the parameters are cut to that count from the front, so "p1" stays and "p2"
        // goes.
        actionOnly.SetImportedActions(TutorialCustomAction.None, "p1", TutorialCustomAction.OpenComics, "p2");
        var twoNones = new TutorialStep { ID = 4, Tip = "tip", UIUnlocks = [TutorialElementType.None, TutorialElementType.QuestCard, TutorialElementType.None] };
        twoNones.SetImportedActions(TutorialCustomAction.RunTask, "a", TutorialCustomAction.SetMetaFlag, "b", TutorialCustomAction.None, "c");
        // Once its None is removed this step has no content left and is dropped like the empty
        // one.
        var unlockNoneOnly = new TutorialStep { ID = 5, UIUnlocks = [TutorialElementType.None] };
        var tutorial = new TutorialBalance { Steps = [dropped, empty, actionOnly, twoNones, unlockNoneOnly] };
        tutorial.OnParsed();

        Assert.Equal([3, 4], tutorial.Steps.Select(s => s.ID));
        Assert.Equal([TutorialCustomAction.OpenComics], actionOnly.Actions);
        Assert.Equal(["p1"], actionOnly.ActionParams);   // the parameter goes by position, not by column
        Assert.Equal([TutorialCustomAction.RunTask, TutorialCustomAction.SetMetaFlag], twoNones.Actions);
        Assert.Equal(["a", "b"], twoNones.ActionParams);
        // A pass removes only the first None, so the later one survives.
        Assert.Equal([TutorialElementType.QuestCard, TutorialElementType.None], twoNones.UIUnlocks);
        Assert.Equal("Tutorial step 4", twoNones.ToString());
        Assert.Equal("Tutorial step -1", dropped.ToString());
    }

    [Fact]
    public void SoftStepsJoinBothListsAsOneRecordProcessedTwice()
    {
        var soft = new TutorialStep { ID = 50, Tip = "soft", UIUnlocks = [TutorialElementType.None, TutorialElementType.None, TutorialElementType.EventsButton] };
        var tutorial = new TutorialBalance { Steps = [new TutorialStep { ID = 1, Tip = "a" }], SoftTutorial = [soft], DevSteps = [new TutorialStep { ID = 9, Tip = "d" }] };
        tutorial.OnParsed();
        Assert.Equal([1, 50], tutorial.Steps.Select(s => s.ID));
        // The soft step is appended to the development list as well, after that list's own steps.
        Assert.Equal([9, 50], tutorial.DevSteps.Select(s => s.ID));
        Assert.Same(tutorial.Steps[1], tutorial.DevSteps[1]);
        Assert.Equal([TutorialElementType.EventsButton], soft.UIUnlocks);   // one None removed per pass
    }

    [Fact]
    public void ItemGroupsResolveIdsInTheirOrderAgainstTheirOwnCatalogue()
    {
        var items = new ItemBalance();
        items.ItemSetup.AddRange([new ItemSetupValues { Id = 1 }, new ItemSetupValues { Id = 2 }]);
        // Of the five parts, "x" is no number and 7 is not in ItemSetup, so both are skipped. The
        // repeated 2 is kept, which lets an item occur twice in a group.
        items.ItemRandomSetup.Add(new ItemRandomSetupValues { ItemsId = "2;1;x;7;2" });
        items.OnParsed();
        Assert.Equal([2, 1, 2], items.ItemRandomSetup[0].Items.Select(i => i.Id));
    }

    [Fact]
    public void RunningEveryStepTwiceDuplicatesNothing()
    {
        var once = BalanceFixture.Create();
        GameBalance.ResetCurrent();
        var twice = BalanceFixture.Create();
        // The steps below are reached through static properties of the current balance, so this
        // one has to be current before they run.
        twice.SetAsCurrent();
        IBalanceBase[] steps = [GameBalance.Global, GameBalance.Quests, GameBalance.Tutorial, GameBalance.Items, GameBalance.Battle];
        // This gives the second balance one more round of OnParsed than the first. A step that
        // appended its results again would raise one of the counts.
        foreach (var step in steps) step.OnParsed();
        GameBalance.ResetCurrent();
        Assert.Equal(Counts(once), Counts(twice));
    }

    /// <summary>
    /// Reduces a balance to a line of list sizes, always in the same order, so two balances can be
    /// compared as text. It makes the given balance current while counting and leaves none current
    /// afterwards.
    /// </summary>
    private static string Counts(GameBalance balance)
    {
        balance.SetAsCurrent();
        var g = GameBalance.Global;
        var parts = new List<int>
        {
            g.MailBoxMessages.Sum(m => m.Rewards.Count), g.DailyRewardItems.Count,
            GameBalance.Quests.Data.Count, GameBalance.Quests.Data.Sum(q => q.Rewards.Count + q.RestartRewards.Sum(r => r.Rewards.Count)),
            GameBalance.Tutorial.Steps.Count, GameBalance.Tutorial.DevSteps.Count, GameBalance.Tutorial.Steps.Sum(s => s.Actions.Count + s.ActionParams.Count),
            GameBalance.Items.ItemRandomSetup.Sum(r => r.Items.Count),
            GameBalance.Battle.PVE.Sum(p => p.Rewards.Count + p.UnitsHp.Count + p.UnitsDmg.Count + p.UnitSkins.Count),
            GameBalance.Battle.EnemiesId.Sum(e => e.unitSkins.Count),
        };
        GameBalance.ResetCurrent();
        return string.Join(",", parts);
    }
}

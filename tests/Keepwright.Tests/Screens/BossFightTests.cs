using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Gui;
using BossState = Keepwright.Screens.RestartUI.State;

namespace Keepwright.Tests.Screens;

/// <summary>The boss fight as the town scene builds it, the countdowns stepped by hand, with the chest, sound and video faked.</summary>
public class BossFightTests : DialogLayerFixture
{
    private sealed class RecordingBoss : RestartUI
    {
        public readonly List<string> Sounds = new();
        protected override void PlayMusic(MusicTypes music, bool loop) => Sounds.Add($"music {music} {(loop ? "loop" : "once")}");
        protected override void PlaySound(SoundTypes sound) => Sounds.Add(sound.ToString());
    }

    private sealed class RecordingChest : ReceivingRewardsUI
    {
        public readonly List<(List<Reward> Rewards, ChestType Type, BaseQuestHandler? Quest)> Shown = new();
        public override void Open(List<Reward> rewards, ChestType chestType, BaseQuestHandler? quest) => Shown.Add((rewards, chestType, quest));
    }

    // three acts have their figures; a fourth shows none
    private const int FIGURES = 3;
    private readonly List<Enum> _events = new();

    public BossFightTests() : base(meta =>
    {
        RestartUI.Build<RecordingBoss>(meta, FIGURES);
        ReceivingRewardsUI.Build<RecordingChest>(meta);
    })
    {
        AppEventsProvider.Action += (e, _) => _events.Add(e);
        Data.CurrentAct = 2;
    }

    private static RecordingBoss Boss => (RecordingBoss)GameGUI.Get<RestartUI>()!;
    private static RecordingChest Chest => (RecordingChest)GameGUI.Get<ReceivingRewardsUI>()!;

    // group g pays Soft of 100 x (g + 1)
    private static BaseQuestHandler Quest(int groups)
    {
        var row = new QuestData { ID = 199, QuestAction = QuestAction.DefeatBoss, ActionCount = 1, QuestType = QuestType.Task, Act = 1 };
        for (int g = 0; g < groups; g++)
            row.RestartRewards.Add(new RestartRewards { Rewards = [new Reward($"Soft_{100 * (g + 1)}")] });
        return new BaseQuestHandler(row);
    }

    private static void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f) TweenChannel.Manual.Update(0.05f, 0.05f);
    }

    private void Flag(MetaFlag flag)
    {
        // cleared first, so the tutorial setting it again is a change
        Game.ClearFlag(flag);
        Game.SetFlag(flag);
    }

    // S / F set BossFightStarted / BossFightFinished, T the explanation's button, tN N taps, A a watched video,
    // a a video closed early, C Continue, X a close from outside, a number runs that many seconds
    private void Play(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "S") Flag(MetaFlag.BossFightStarted);
            else if (step == "F") Flag(MetaFlag.BossFightFinished);
            else if (step == "T") Boss.OnPressedTutor();
            else if (step[0] == 't') for (int i = int.Parse(step[1..], CultureInfo.InvariantCulture); i > 0; i--) Boss.OnPressedTap();
            else if (step == "A") { Boss.OnPressedAds(); AdsModel.Reward?.Invoke(); AdsModel.Reward = null; }
            else if (step == "a") { Boss.OnPressedAds(); AdsModel.Reward = null; }
            else if (step == "C") Boss.OnPressedContinue();
            else if (step == "X") Boss.Close();
            else Run(float.Parse(step, CultureInfo.InvariantCulture));
        }
    }

    private int Raised(MetaEvents e) => _events.Count(x => x.Equals(e));

    // a tap deals 1 (no workers), the health starts at 40 and doubles per skull: skulls at 40, 120 and 280 taps
    [Theory]
    // no tap: the fight runs its time, the first row is won anyway and the second shows as the next one
    [InlineData(2, 3, "S 37.1 F 5", BossState.Finished, 40f, 40f, 0, 1, 1, 2)]
    [InlineData(2, 3, "S 4.1 t39", BossState.Fight, 1f, 40f, 0, 0, 0, 0)]
    // the health reaching exactly 0 defeats a skull and refills at the doubled maximum
    [InlineData(2, 3, "S 4.1 t40", BossState.Fight, 80f, 80f, 1, 1, 0, 0)]
    [InlineData(2, 3, "S 4.1 t120", BossState.Fight, 160f, 160f, 2, 2, 0, 0)]
    [InlineData(2, 3, "S 4.1 t280 33.1 F 9", BossState.Finished, 320f, 320f, 3, 3, 3, 3)]
    // a depletion past the last skull refills the health but wins no further row
    [InlineData(2, 3, "S 4.1 t600 33.1 F 9", BossState.Finished, 640f, 640f, 3, 3, 3, 3)]
    // act 1 waits for the explanation's button; act 2 starts on the flag
    [InlineData(1, 3, "S 10", BossState.None, 40f, 40f, 0, 0, 0, 0)]
    [InlineData(1, 3, "S 10 T 4.1", BossState.Fight, 40f, 40f, 0, 0, 0, 0)]
    [InlineData(2, 3, "S 0.1", BossState.Preparing, 40f, 40f, 0, 0, 0, 0)]
    [InlineData(2, 3, "4.1", BossState.None, 40f, 40f, 0, 0, 0, 0)]
    // stray flags: a start mid-fight, an end before the fight is over, and an end again once the rows are played
    [InlineData(2, 3, "S 5 S 1 t40", BossState.Fight, 80f, 80f, 1, 1, 0, 0)]
    [InlineData(2, 3, "S 4.1 F 33.1", BossState.BossDefeated, 40f, 40f, 0, 0, 0, 0)]
    [InlineData(2, 3, "S 4.1 t40 33.1 F 9 F 9", BossState.Finished, 80f, 80f, 1, 1, 1, 2)]
    // a quest without groups still fights, and has nothing to show
    [InlineData(2, 0, "S 4.1 t40 33.1 F 2", BossState.Finished, 80f, 80f, 0, 0, 0, 0)]
    public void TheFightFollowsTheClockTheTapsAndTheFlags(int act, int groups, string script, BossState state,
        float health, float maximum, int skulls, int won, int played, int rowsShown)
    {
        Data.CurrentAct = act;
        Boss.Open(Quest(groups));
        Play(script);
        Assert.Equal(state, Boss.CurrentState);
        Assert.Equal((health, maximum), (Boss.CurrentBossHealth, Boss.MaxBossHealth));
        Assert.Equal((skulls, won, played), (Boss.SkullsDefeated, Boss.RewardCount, Boss.CurrentRow));
        Assert.Equal(rowsShown, Boss.RewardRows.Count(r => r.SceneObject.ActiveSelf));
        Assert.Equal(groups, Boss.Skulls.Count);
        Assert.Equal(health / maximum, Boss._healsBar!.Value, 4);
        Assert.Equal(act == 1 && state == BossState.None && script.Contains('S'), Boss._tutorWindow!.ActiveSelf);
        Assert.Equal(state == BossState.Finished, Boss._btnContinue!.SceneObject.ActiveSelf);
        // the video is offered only while a row is left to add
        Assert.Equal(state == BossState.Finished && won < groups, Boss._btnAds!.SceneObject.ActiveSelf);
        Assert.Equal(state >= BossState.BossDefeated ? 1 : 0, Raised(MetaEvents.BossDefeated));
    }

    [Fact]
    public void TheFightIsPreparedThreeTwoOneAndTheTapsStrikeOnceAtATime()
    {
        Boss.Open(Quest(3));
        var texts = new List<string>();
        Play("S");
        for (int i = 0; i < 4; i++)
        {
            Run(0.5f);
            texts.Add(Boss._prepareText!.Text);
            Run(0.5f);
        }
        var s = Localization.Localized("ss");
        Assert.Equal(["3" + s, "2" + s, "1" + s, Localization.Localized("fight")], texts);
        Play("0.1 t5");
        Assert.Equal(BossState.Fight, Boss.CurrentState);
        Assert.Equal(TimeAndValuesDrawer.GetTimeStr(30f, false), Boss._bossTimerText!.Text);
        // the music once for the fight, one swing for the five taps of one strike
        Assert.Equal(["music Battle once", "SwordSwing"], Boss.Sounds);
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(3, true, true)]
    // past the figures built, no boss stands there; the fight is the same
    [InlineData(4, false, false)]
    public void TheTapHintShowsInTheFirstThreeActsAndAnActWithoutItsFigureStillFights(int act, bool hint, bool figure)
    {
        Data.CurrentAct = act;
        Boss.Open(Quest(3));
        Play(act == 1 ? "S T 4.1 t40" : "S 4.1 t40");
        Assert.Equal(BossState.Fight, Boss.CurrentState);
        Assert.Equal(hint, Boss._tapImage!.SceneObject.ActiveSelf);
        Assert.Equal(figure, Boss.Boss != null);
        Assert.Equal(figure ? 1 : 0, Boss._monsters.Count(m => m.SceneObject.ActiveSelf));
        Assert.Equal(1, Boss.SkullsDefeated);
    }

    [Theory]
    // a watched video adds the next row once, a second press adds nothing; one closed early adds nothing
    [InlineData("A", 2, 300d, false, 1)]
    [InlineData("A A", 2, 300d, false, 1)]
    [InlineData("a", 1, 100d, true, 1)]
    [InlineData("a A", 2, 300d, false, 2)]
    public void AVideoAddsTheNextRowOnce(string ads, int won, double soft, bool interactable, int requests)
    {
        var quest = Quest(3);
        Boss.Open(quest);
        Play("S 37.1 F 5 " + ads + " 2 C");
        Assert.Equal(won, Boss.RewardCount);
        var (rewards, type, owner) = Assert.Single(Chest.Shown);
        Assert.Equal((ChestType.BossChest, quest), (type, owner));
        Assert.Equal(soft, rewards.Sum(r => (double)r.Value));
        Assert.Equal(interactable, Boss._btnAds!.Interactable);
        Assert.Equal(Enumerable.Repeat(AdsTypes.BossSkull, requests), AdsModel.Requests);
    }

    [Fact]
    public void ContinueShowsAfterTheLastWonRowAndHandsTheListToTheBossChestOnce()
    {
        var quest = Quest(3);
        Boss.Open(quest);
        Play("S 4.1 t120 33.1 F");
        // two rows won: the first is played, the second not yet
        Play("1.5");
        Assert.Equal((BossState.PlayRewards, 1), (Boss.CurrentState, Boss.CurrentRow));
        Play("C");
        Assert.Empty(Chest.Shown);
        Play("1.5");
        Assert.Equal(BossState.Finished, Boss.CurrentState);
        Assert.False(Game.HasFlag(MetaFlag.BossFightStarted));
        Play("C C");
        var (rewards, type, owner) = Assert.Single(Chest.Shown);
        Assert.Equal((ChestType.BossChest, quest), (type, owner));
        Assert.Equal([100f, 200f], rewards.Select(r => r.Value));
        Assert.False(Game.HasFlag(MetaFlag.BossFightFinished));
        Assert.Equal("music Meta loop", Boss.Sounds[^1]);
        Assert.False(Boss.IsOpened);
    }

    [Fact]
    public void AQuestWithoutGroupsOpensAnEmptyBossChest()
    {
        Boss.Open(Quest(0));
        Play("S 37.1 F 1 C");
        var (rewards, type, _) = Assert.Single(Chest.Shown);
        Assert.Equal((0, ChestType.BossChest), (rewards.Count, type));
    }

    [Fact]
    public void RowsFarDownMoveTheirContainerByThreeHundredEveryTime()
    {
        Boss.Open(Quest(6));
        Play("S 4.1 t1240 33.1 F 30");
        Assert.Equal((BossState.Finished, 5), (Boss.CurrentState, Boss.CurrentRow));
        float height = Boss._rewardRowParent!.Size.Y;
        int below = Boss.RewardRows.Take(5).Count(r => MathF.Abs(r.StartPos.Y) > height);
        Assert.True(below >= 2, $"{below} rows lie below the {height} high container");
        Assert.Equal(RestartUI.ROW_SCROLL * below, Boss._rewardRowParent.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AScreenClosedMidFightRaisesNothingLaterAndAReopeningListensOnce()
    {
        Boss.Open(Quest(3));
        Play("S 4.1 t40 X 40 F 10");
        Assert.Equal(0, Raised(MetaEvents.BossDefeated));
        Assert.False(Boss.IsOpened);
        Assert.Empty(Boss.RewardRows);

        Game.ClearFlag(MetaFlag.BossFightStarted);
        Boss.Open(Quest(3));
        Boss.Open(Quest(3));
        Assert.Equal(3, Raised(MetaEvents.RestartUIOpen));
        Assert.Equal(3, Boss.Skulls.Count);
        Boss.Sounds.Clear();
        Play("S 37.1 F 5");
        Assert.Equal(["music Battle once"], Boss.Sounds);
        Assert.Equal((BossState.Finished, 1), (Boss.CurrentState, Raised(MetaEvents.BossDefeated)));
    }
}

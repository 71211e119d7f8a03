/*
 * Checks how BadgesModel turns the state of Game, Data and the containers into one count per badge
 * kind, and when it tells the HUD to redraw. Tests arrange the providers, call Start, which
 * computes the counts without redraws, and then change something or call Update for a kind. Counts
 * are read back through Game.GetBadgeCount and redraws through BadgeRedraws, whose text also fixes
 * their order. Before Start, Update has no effect, so the order of arranging, starting and
 * changing matters.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.Tests.State;

/// <summary>
/// The registered models and the current balance are static, so this class must not run beside
/// others that replace them.
/// </summary>
[Collection(EngineStatics.NAME)]
public class BadgesTests : BadgeFixture
{
    private static readonly BadgeNotificationType[] AllKinds = Enum.GetValues<BadgeNotificationType>();

    /// <summary>
    /// Gives the providers something to count, with differing numbers where possible, so that a
    /// badge wired to the wrong provider shows up.
    /// </summary>
    private void MakeEverythingCountable()
    {
        // Sets every flag bit, so no badge is held at 0 by a list or feature that is still closed.
        Data.Flags = (MetaFlag)~0;
        Data.CurrentAct = 3;
        Data.NextDailyRewardDate = Clock.Now.AddMinutes(-1);
        Buildings.PossibleActions = 2;
        Workers.PossibleActions = 3;
        Offers.PossibleActions = 4;
        Talents.All.Add(new FakeTalent(TalentType.DiscountPrice, true));
        Mail.All.Add(new MailBoxModel(Message(1)));
        Events.Possible = 1;
        Events.Rewards = 5;
        Events.ScoreCount = 1;
        Game._scoreChanged = true;
        Game.AddCurrency(CurrencyTypes.Energy, 50);
    }

    [Fact]
    public void BeforeStartEveryCountIsZeroAndARequestStoresNothing()
    {
        MakeEverythingCountable();
        foreach (var kind in AllKinds) Badges.Update(kind);
        Assert.All(AllKinds, k => Assert.Equal(0, Game.GetBadgeCount(k)));
        // BadgeRedraws joins the calls into one string, so empty means that no redraw was sent.
        Assert.Empty(BadgeRedraws());
    }

    [Fact]
    public void StartComputesEveryKindFromTheProviders()
    {
        MakeEverythingCountable();
        ModelManager.Start();

        var counts = AllKinds.ToDictionary(k => k, Game.GetBadgeCount);
        // Events is 2 because the running event and enough energy add 1 each. The offers' 4
        // actions go to Store, while Offer itself stays 0.
        Assert.Equal(new Dictionary<BadgeNotificationType, int>
        {
            [BadgeNotificationType.None] = 0,
            [BadgeNotificationType.DailyReward] = 1,
            [BadgeNotificationType.Store] = 4,
            [BadgeNotificationType.Workers] = 3,
            [BadgeNotificationType.Buildings] = 2,
            [BadgeNotificationType.Events] = 2,
            [BadgeNotificationType.Offer] = 0,
            [BadgeNotificationType.MailBox] = 1,
            [BadgeNotificationType.News] = 0,
            [BadgeNotificationType.Talents] = 1,
            [BadgeNotificationType.MainMenu] = 3,
            [BadgeNotificationType.EventRewards] = 5,
            [BadgeNotificationType.Scores] = 1,
            [BadgeNotificationType.EventScores] = 1,
        }, counts);
        Assert.Empty(BadgeRedraws());
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(MetaFlag.WorkerListIsOpened, BadgeNotificationType.Workers)]
    [InlineData(MetaFlag.BuildingsIsOpened, BadgeNotificationType.Buildings)]
    public void ListBadgesCountOnlyOnceTheirListIsOpened(MetaFlag flag, BadgeNotificationType kind)
    {
        Workers.PossibleActions = Buildings.PossibleActions = 4;
        Badges.Start();
        Assert.Equal(0, Game.GetBadgeCount(kind));

        Game.SetFlag(flag);
        // Setting the worker list flag does not recompute its badge by itself, so the test asks
        // for the update.
        Badges.Update(kind);

        Assert.Equal(4, Game.GetBadgeCount(kind));
        // Only the end is compared, since setting the flag may send redraws of its own first.
        Assert.EndsWith($"badge {kind} 4", BadgeRedraws());
    }

    [Fact]
    public void MainMenuCountsMailAndOneUpgradableTownTalent()
    {
        Mail.All.Add(new MailBoxModel(Message(1)));
        Mail.All.Add(new MailBoxModel(Message(2)));
        // Already received, so it is left out and the mailbox counts 2 of its 3 messages.
        Mail.All.Add(new MailBoxModel(Message(3)) { Received = 1 });
        Talents.All.Add(new FakeTalent(TalentType.IncreaseIncomeValue, true));
        Talents.All.Add(new FakeTalent(TalentType.DecreaseIncomeCD, false));
        // These battle talents can all be upgraded but must not count. Of the nine talents, only
        // IncreaseIncomeValue is both a town talent and upgradable, which gives 1.
        foreach (var battle in new[] { TalentType.Attack, TalentType.Health, TalentType.BattleSlot, TalentType.DamageReduction,
                     TalentType.CriticalAttackChance, TalentType.IdlePotionsChance, TalentType.IdlePotions })
            Talents.All.Add(new FakeTalent(battle, true));

        Badges.Start();

        // The menu's 2 is not the plain sum of the other three, which would be 0 + 2 + 1 = 3.
        Assert.Equal((0, 2, 1, 2), (Game.GetBadgeCount(BadgeNotificationType.DailyReward),
            Game.GetBadgeCount(BadgeNotificationType.MailBox), Game.GetBadgeCount(BadgeNotificationType.Talents),
            Game.GetBadgeCount(BadgeNotificationType.MainMenu)));
    }

    /// <summary>
    /// Below act 3 the count is 0 whatever else holds. From act 3 on, energy adds 1 once it reaches
    /// the price, so 5 counts and 4 does not, and 100 still adds only 1. A running event adds 1 of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData(2, 100, 0, 0)]
    [InlineData(2, 100, 1, 0)]
    [InlineData(3, ENERGY_PRICE, 0, 1)]
    [InlineData(3, ENERGY_PRICE - 1, 0, 0)]
    [InlineData(3, ENERGY_PRICE - 1, 1, 1)]
    [InlineData(3, 100, 1, 2)]
    public void EventsCountEnergyAndTheRunningEventFromAct3(int act, double energy, int running, int expected)
    {
        Data.CurrentAct = act;
        Game.GetCurrencyObj(CurrencyTypes.Energy).CurrentValue = energy;
        Events.Possible = running;
        Badges.Start();
        Assert.Equal(expected, Game.GetBadgeCount(BadgeNotificationType.Events));
    }

    /// <summary>
    /// The due moment itself counts: 0 seconds gives 1, and one second ahead gives 0. With either
    /// flag missing, an overdue reward still gives 0.
    /// </summary>
    [Theory]
    [InlineData(MetaFlag.TutorialFinished | MetaFlag.DailyRewardIsOpened, 0, 1)]
    [InlineData(MetaFlag.TutorialFinished | MetaFlag.DailyRewardIsOpened, -5, 1)]
    [InlineData(MetaFlag.TutorialFinished | MetaFlag.DailyRewardIsOpened, 1, 0)]
    [InlineData(MetaFlag.TutorialFinished, -5, 0)]
    [InlineData(MetaFlag.DailyRewardIsOpened, -5, 0)]
    public void TheDailyRewardIsDueOnceBothFlagsAreSetAndItsTimeHasCome(MetaFlag flags, int dueInSeconds, int expected)
    {
        Data.Flags = flags;
        Data.NextDailyRewardDate = Clock.Now.AddSeconds(dueInSeconds);
        Assert.Equal(expected, Game.GetPossibleDailyReward());
    }

    [Fact]
    public void TheDailyRewardIsDueInRealTimeAcrossAClockChange()
    {
        Clock.SetZone(SaveDatesTests.Summer);
        Clock.SetUtc(new DateTime(2024, 10, 27, 0, 30, 0, DateTimeKind.Utc)); // 02:30 summer time, before the change
        Data.Flags = MetaFlag.TutorialFinished | MetaFlag.DailyRewardIsOpened;
        // On this night 02:45 comes twice, at 00:45 and at 01:45 UTC. The reward is due at the
        // second, so 75 real minutes remain although the wall clock seems to show 15.
        Data.NextDailyRewardDate = new DateTime(2024, 10, 27, 2, 45, 0); // the second, standard-time 02:45
        Assert.Equal(0, Game.GetPossibleDailyReward());
        Clock.SetUtc(new DateTime(2024, 10, 27, 1, 45, 0, DateTimeKind.Utc));
        Assert.Equal(1, Game.GetPossibleDailyReward());
    }

    /// <summary>
    /// The kinds are listed in the order their redraws arrive, so reordering the updates breaks a
    /// row even if the same badges are refreshed.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypes.Soft, "")]
    [InlineData(CurrencyTypes.Hard, "")]
    [InlineData(CurrencyTypes.Potion, "Workers|Buildings|Talents|MainMenu|Events")]
    [InlineData(CurrencyTypes.Energy, "MainMenu")]
    [InlineData(CurrencyTypes.Skull, "MainMenu|Talents")]
    public void CurrencyChangesRecomputeTheirBadges(CurrencyTypes type, string kinds)
    {
        Badges.Start();
        Game.AddCurrency(type, 1);
        // A recorded call reads like "badge MainMenu 1"; the second word is the kind, and the
        // count is ignored here.
        Assert.Equal(kinds, string.Join("|", Hud.Calls.Where(c => c.StartsWith("badge")).Select(c => c.Split(' ')[1])));
    }

    /// <summary>
    /// A redraw is sent even when the count is 0, as the Events row shows. Two flags set in one
    /// call redraw nothing, although each alone does, so the match is on the whole value and not on
    /// its bits.
    /// </summary>
    [Theory]
    [InlineData(MetaFlag.StoreIsOpened, "badge MainMenu 1|badge Store 4")]
    [InlineData(MetaFlag.DailyRewardIsOpened, "badge MainMenu 1|badge DailyReward 0")]
    [InlineData(MetaFlag.EventsIsOpened, "badge Events 0")]
    [InlineData(MetaFlag.StoreIsOpened | MetaFlag.EventsIsOpened, "")]
    [InlineData(MetaFlag.WorkerListIsOpened, "")]
    public void FlagChangesRecomputeTheirBadges(MetaFlag flag, string redraws)
    {
        Offers.PossibleActions = 4;
        Mail.All.Add(new MailBoxModel(Message(1)));
        Badges.Start();
        Game.SetFlag(flag);
        Assert.Equal(redraws, BadgeRedraws());
    }

    [Fact]
    public void ScoresFollowTheChangedMark()
    {
        Badges.Start();
        Game._scoreChanged = true;
        Badges.Update(BadgeNotificationType.Scores);
        Assert.Equal(1, Game.GetBadgeCount(BadgeNotificationType.Scores));
        Game._scoreChanged = false;
        // The count changes only when an update is asked for; clearing the mark alone would leave
        // the badge at 1.
        Badges.Update(BadgeNotificationType.Scores);
        Assert.Equal("badge Scores 1|badge Scores 0", BadgeRedraws());
    }

    [Fact]
    public void WithoutHudOrContainersBadgesStillCount()
    {
        // Drops the fixture's containers and its badge model; only Game, Data and a new
        // BadgesModel are registered again.
        ModelManager.Reset();
        ModelManager.Add(Game, false);
        ModelManager.Add(Data, false);
        var badges = ModelManager.Add(new BadgesModel(), false)!;
        Game.MetaHud = null;
        // The lists are open and the act is high enough, so the zeros come from the missing
        // containers and not from closed features. Their absence must not be logged either.
        Data.Flags = MetaFlag.WorkerListIsOpened | MetaFlag.BuildingsIsOpened | MetaFlag.StoreIsOpened;
        Data.CurrentAct = 3;

        badges.Start();
        foreach (var kind in AllKinds) badges.Update(kind);

        Assert.All(AllKinds, k => Assert.Equal(0, badges.GetCount(k)));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void AThrowingProviderLeavesTheOtherBadgesCounted()
    {
        Offers.PossibleActions = 4;
        Talents.All.Add(new ThrowingTalent());
        Badges.Start();
        // The failure of one kind is logged and leaves that kind at 0, while Start carries on with
        // the others.
        Assert.Equal(4, Game.GetBadgeCount(BadgeNotificationType.Store));
        Assert.Equal(0, Game.GetBadgeCount(BadgeNotificationType.Talents));
        Assert.NotEmpty(Log.Messages(LogLevel.Error));
    }

    private sealed class ThrowingTalent : ITalentModel
    {
        /// <summary>
        /// Has to be a type the talent badge counts; battle talents are left out, so one of those
        /// might never be asked CanUpgrade.
        /// </summary>
        public TalentType Type => TalentType.DiscountPrice;
        public bool CanUpgrade() => throw new InvalidOperationException("talent broke");
    }
}

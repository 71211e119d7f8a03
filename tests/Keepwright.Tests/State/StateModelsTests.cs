/*
 * Checks the state models as a group: the order they are registered in, the mailbox badge after a
 * start, and how GameData moves its reward dates with and without balance data. The fixture
 * supplies the models, the clock and the log.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public class StateModelsTests : BadgeFixture
{
    [Fact]
    public void TheStateModelsStartInTheGamesOrderWithoutErrors()
    {
        Global.MailBoxMessages = [Message(1), Message(2)];

        ModelManager.Start();
        Badges.Update(BadgeNotificationType.None);

        // The comparison is ordered and uses exact types, so adding or moving a model in the
        // fixture breaks it.
        Assert.Equal(
            [typeof(GameModel), typeof(GameData), typeof(FakeBuildings), typeof(FakeWorkers), typeof(FakeOffers),
             typeof(FakeTalents), typeof(BadgesModel), typeof(MailboxContainer), typeof(FakeEvents)],
            ModelManager.All.Select(m => m.GetType()));
        Assert.Equal(2, Mail.All.Count);
        Assert.Equal(2, Game.GetBadgeCount(BadgeNotificationType.MailBox));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void TheRewardDatesReadTheDesignData()
    {
        var now = Clock.Now;
        // Day 31 is followed by day 1, not 32.
        Data.DailyRewardDay = 31;
        Data.IncreaseDailyRewardDate();
        Assert.Equal((1, now.AddDays(1)), (Data.DailyRewardDay, Data.NextDailyRewardDate));

        // The third step brings the counter back to 0 and sets the date a day ahead.
        for (int i = 0; i < 3; i++) Data.IncreaseAdRewardDate();
        Assert.Equal((0, now.AddDays(1)), (Data.AdRewardCounter, Data.NextAdRewardDate));
    }

    [Fact]
    public void WithoutDesignDataTheRewardDatesAreLeftAndAnErrorIsLogged()
    {
        // Must precede both calls; each then logs one error.
        GameBalance.ResetCurrent();
        Data.DailyRewardDay = 4;
        Data.IncreaseDailyRewardDate();
        Data.IncreaseAdRewardDate();
        Assert.Equal((4, 0), (Data.DailyRewardDay, Data.AdRewardCounter));
        Assert.Equal(2, Log.Count(LogLevel.Error));
    }
}

using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State.Balance;

namespace Keepwright.State;

// The played minutes: a report each minute of the first hour, then a day report at most once every
// daily delay, which may also ask the player to rate the game.
public partial class GameModel
{
    /// <summary>Presence flag: the player has rated the game.</summary>
    public const string IS_APP_RATED_KEY = "IsAppRated";

    /// <summary>
    /// One more whole minute played in this launch (lastMinute: 1 to 60). Up to 60 minutes of total play
    /// each minute is reported; beyond that a day report comes at most once every daily delay.
    /// </summary>
    public void IncreaseTimerValue(int lastMinute)
    {
        var data = Data;
        data.Timer++;
        if (data.Timer < 60)
        {
            AppEventsProvider.TriggerEvent(MetaEvents.Timer, data.Timer, data.CurrentSession);
            return;
        }
        int delay = GameBalance.Global?.DailyDelay ?? 0;
        if (data.Timer == 60)
        {
            AppEventsProvider.TriggerEvent(MetaEvents.Timer, data.Timer, data.CurrentSession);
            data.NextDailyTimer = SaveDates.Now.AddMinutes(delay);
            return;
        }
        if (!SaveDates.HasCome(data.NextDailyTimer)) return;
        var now = SaveDates.Now;
        data.NextDailyTimer = now.AddMinutes(delay);
        int days = (int)Math.Floor(SaveDates.SecondsBetween(data.FirstSessionDailyTimer, now) / 86400.0);
        AppEventsProvider.TriggerEvent(MetaEvents.Timer24, days, data.Timer, data.CurrentSession);
        if (lastMinute > 4 && !PreferenceStore.Current.HasKey(IS_APP_RATED_KEY)) SetFlag(MetaFlag.ShowRateWindow);
    }
}

using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.State;

// What greets the player once the town has opened: the return dialog, then the daily reward or a
// reminder tip, then the tutorial at its saved step.
public partial class GameModel
{
    /// <summary>Seconds of the message timer from which a reminder tip may be shown.</summary>
    public const int MAX_INACTION_TIME = 180;

    private bool _tutorialStarted;

    // without the dialog screen the chain goes on at once, so the daily reward and the tutorial still come
    private void OpenReturnDialog()
    {
        var dialog = Gui.Find<IDialogWindowGUI>();
        if (dialog != null) dialog.OpenReturnToGameDialogWindow();
        else OpenDailyReward();
    }

    /// <summary>After the return dialog: the daily reward when it is due and unlocked, else the reminder-tip decision.</summary>
    public void OpenDailyReward()
    {
        if (Clock.UtcNow > SaveDates.ToUtc(Data.NextDailyRewardDate) && HasFlag(MetaFlag.DailyRewardIsOpened))
        {
            var window = Gui.Find<IDailyRewardsGUI>();
            if (window != null)
            {
                window.Open();
                return;
            }
        }
        ShowReminderTip();
    }

    private void ShowReminderTip()
    {
        var data = Data;
        if (data.CurrentAct >= 3)
        {
            MessageType? tip = null;
            if (Events?.HasCurrentEvent == true && Keepwright.Core.Random.Range(1, 3) == 2)
                tip = MessageType.Event;
            else if (GameBalance.Global is { } global && EnoughCurrency(CurrencyTypes.Energy, global.EnergyPrice))
                tip = MessageType.Battle;

            var tutorial = Tutorial;
            if (tip != null && data.MessageTimer >= MAX_INACTION_TIME && tutorial != null)
            {
                tutorial.ShowMessageTip(tip.Value, StarTutorial);
                data.SetMessageTimer(0f);
                _questsUi?.FillQuestList();
                return;
            }
        }
        StarTutorial();
        _questsUi?.FillQuestList();
    }

    /// <summary>Starts the tutorial at the saved step, once per launch; from act 3 on the events are opened first.</summary>
    public virtual void StarTutorial()
    {
        if (_tutorialStarted) return;
        _tutorialStarted = true;
        var data = Data;
        if (data.CurrentAct > 2) SetFlag(MetaFlag.EventsIsOpened);
        Tutorial?.Start(data.TutorialStep);
    }
}

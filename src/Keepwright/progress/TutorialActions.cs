using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>
/// Runs the custom actions of the tutorial's steps. Every action may run again at each launch (the saved
/// step starts afresh), so each one tolerates repetition.
/// </summary>
public class TutorialActions
{
    private const string OPEN_PREFIX = "Open_";

    /// <summary>The screens the actions open; set by the tutorial model.</summary>
    public ITutorialScreens Screens { get; set; } = NoTutorialScreens.Instance;

    /// <summary>The model whose step runs the action (return slot, act raise guard).</summary>
    public TutorialModel? Tutorial { get; set; }

    public virtual void Process(TutorialCustomAction action, string param)
    {
        param ??= string.Empty;
        var game = ModelManager.Get<GameModel>();
        var data = ModelManager.Get<GameData>();
        switch (action)
        {
            case TutorialCustomAction.None:
            case TutorialCustomAction.FocusOnNameplateButton:
            case TutorialCustomAction.FocusOnCollectButton:
            case TutorialCustomAction.StartProductionArrow:
            case TutorialCustomAction.StopProductionArrow:
            case TutorialCustomAction.OpenIdleBattle:
                break;
            case TutorialCustomAction.StartHardTutorial:
                game?.SetFlag(MetaFlag.HardTutorial);
                break;
            case TutorialCustomAction.FinishHardTutorial:
                game?.ClearFlag(MetaFlag.HardTutorial);
                game?.SetFlag(MetaFlag.TutorialFinished);
                break;
            case TutorialCustomAction.RunTask:
                foreach (var part in param.Split(','))
                {
                    if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                    {
                        Log.Warning($"Tutorial: RunTask \"{part}\" is no quest id; skipped");
                        continue;
                    }
                    RunOnce(QuestType.Task, id);
                }
                break;
            case TutorialCustomAction.RunHiddenTask:
                if (int.TryParse(param.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var hidden))
                    RunOnce(QuestType.HiddenTask, hidden);
                else Log.Warning($"Tutorial: RunHiddenTask \"{param}\" is no quest id; skipped");
                break;
            case TutorialCustomAction.UnlockMetaHudButton:
                var name = param.Replace(OPEN_PREFIX, string.Empty, StringComparison.Ordinal);
                game?.MetaHud?.UnlockHudBottomButton(ParseName<MetaHudItem>(name, action));
                break;
            case TutorialCustomAction.SetMetaFlag:
                game?.SetFlag(ParseName<MetaFlag>(param, action));
                break;
            case TutorialCustomAction.ClearMetaFlag:
                game?.ClearFlag(ParseName<MetaFlag>(param, action));
                break;
            case TutorialCustomAction.IncreaseAct:
                if (data != null && Tutorial != null && data.ActRaisedByStep != 0 && data.ActRaisedByStep == Tutorial.CurrentStepId)
                {
                    Log.Info($"Tutorial: step {data.ActRaisedByStep} raised the act already");
                    break;
                }
                if (data != null && Tutorial != null) data.ActRaisedByStep = Tutorial.CurrentStepId;
                game?.IncreaseAct();
                break;
            case TutorialCustomAction.ReturnTutorStep:
                Tutorial?.ReturnTutorStep();
                break;
            case TutorialCustomAction.OpenComics:
                OpenOrRaise(action, param, MetaEvents.ComicsClosed);
                break;
            case TutorialCustomAction.OpenActInfo:
                OpenOrRaise(action, param, MetaEvents.ActInfoClosed);
                break;
            case TutorialCustomAction.OpenUpdateWorkerDialogWindow:
                OpenOrRaise(action, param, MetaEvents.UpdateWorkerDialogWindowClosed);
                break;
            case TutorialCustomAction.OpenOffer:
                OpenOrRaise(action, param, MetaEvents.OfferClosed);
                break;
            case TutorialCustomAction.OpenEventTutor:
                OpenOrRaise(action, param, MetaEvents.EventTutorClosed);
                break;
            default:
                if (!Enum.IsDefined(action)) break;
                if (!Screens.RunScreenAction(action, param)) Log.Info($"Tutorial: {action} found nothing to act on");
                break;
        }
    }

    // a step that waits for its task names it in its RunTask, and the task is often running by then (started
    // with the act, or by this step at an earlier launch): running it again would only duplicate it
    private static void RunOnce(QuestType type, int id)
    {
        var quests = ModelManager.Get<QuestModel>();
        if (quests == null) return;
        foreach (var quest in quests.ActiveQuests)
            if (quest.Type == type && quest.ID == id) return;
        quests.RunQuest(type, id, true);
    }

    // a screen the registry cannot give would leave its step waiting for a close that never comes
    private void OpenOrRaise(TutorialCustomAction action, string param, MetaEvents closed)
    {
        if (Screens.RunScreenAction(action, param)) return;
        Log.Warning($"Tutorial: {action} has no screen to open; {closed} is raised in its place");
        AppEventsProvider.TriggerEvent(closed);
    }

    /// <summary>
    /// A member name of <typeparamref name="T"/>, any case; lists ("A, B") and numbers are refused as None,
    /// so that an authoring slip never sets bits nobody meant.
    /// </summary>
    public static T ParseName<T>(string text, TutorialCustomAction action) where T : struct, Enum
    {
        var name = text.Trim();
        if (name.Length > 0 && name.IndexOf(',') < 0 && !char.IsDigit(name[0]) && name[0] != '-'
            && Enum.TryParse<T>(name, true, out var value) && Enum.IsDefined(value))
            return value;
        if (name.Length > 0) Log.Warning($"Tutorial: {action} \"{text}\" names no single {typeof(T).Name}; nothing changes");
        return default;
    }
}

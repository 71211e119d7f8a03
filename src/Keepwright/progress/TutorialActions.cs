using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>Runs the custom actions of the tutorial's steps.</summary>
public class TutorialActions
{
    private const string OPEN_PREFIX = "Open_";

    /// <summary>The actions this build knows how to run; a step with any other waits for the full tutorial.</summary>
    public virtual bool Knows(TutorialCustomAction action) => action is TutorialCustomAction.StartHardTutorial
        or TutorialCustomAction.FinishHardTutorial or TutorialCustomAction.SetMetaFlag or TutorialCustomAction.ClearMetaFlag
        or TutorialCustomAction.UnlockMetaHudButton or TutorialCustomAction.IncreaseAct;

    public virtual void Process(TutorialCustomAction action, string param)
    {
        var game = ModelManager.Get<GameModel>();
        if (game == null) return;
        switch (action)
        {
            case TutorialCustomAction.StartHardTutorial:
                game.SetFlag(MetaFlag.HardTutorial);
                break;
            case TutorialCustomAction.FinishHardTutorial:
                game.ClearFlag(MetaFlag.HardTutorial);
                game.SetFlag(MetaFlag.TutorialFinished);
                break;
            case TutorialCustomAction.SetMetaFlag:
                game.SetFlag(ParseFlag(param));
                break;
            case TutorialCustomAction.ClearMetaFlag:
                game.ClearFlag(ParseFlag(param));
                break;
            case TutorialCustomAction.IncreaseAct:
                game.IncreaseAct();
                break;
            case TutorialCustomAction.UnlockMetaHudButton:
                var name = param.StartsWith(OPEN_PREFIX, StringComparison.Ordinal) ? param[OPEN_PREFIX.Length..] : param;
                if (Enum.TryParse<MetaHudItem>(name, true, out var item) && Enum.IsDefined(item))
                    game.MetaHud?.UnlockHudBottomButton(item);
                else Log.Warning($"Tutorial: \"{param}\" names no HUD button");
                break;
        }
    }

    // a name that is no member means None, which changes nothing
    private static MetaFlag ParseFlag(string name) =>
        Enum.TryParse<MetaFlag>(name, true, out var flag) && Enum.IsDefined(flag) && !int.TryParse(name, out _) ? flag : MetaFlag.None;
}

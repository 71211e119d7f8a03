using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The leaderboards.</summary>
public class ScoresUI : ScreenSpaceGUI
{
    public ScoresType ScoresType { get; protected set; }

    /// <summary>Showing the player rating clears its badge.</summary>
    public virtual BaseGUI Open(ScoresType scoresType)
    {
        ScoresType = scoresType;
        if (scoresType == ScoresType.PlayerRating) ModelManager.Get<GameModel>()?.SetBadgeScoresFlag(false);
        return Open();
    }
}

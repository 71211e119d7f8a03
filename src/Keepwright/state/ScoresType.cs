namespace Keepwright.State;

/// <summary>Which leaderboard a score goes to.</summary>
public enum ScoresType
{
    Test = 0,
    PlayerRating = 1,
    EventRating = 2,
}

namespace Keepwright.State;

/// <summary>Which leaderboard a score goes to.</summary>
public enum ScoresType
{
    None = 0,
    PlayerRating = 1,
}

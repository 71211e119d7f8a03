namespace Keepwright.Services;

/// <summary>Which leaderboard a score goes to.</summary>
public enum ScoresType
{
    None = 0,
    PlayerRating = 1,
}

public enum GameServicesError
{
    None = 0,
    GameServicesAreNotInitialized = 1,
}

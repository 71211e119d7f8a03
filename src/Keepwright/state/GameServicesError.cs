namespace Keepwright.State;

/// <summary>The outcome of a leaderboard call.</summary>
public enum GameServicesError
{
    None = 0,
    GameServicesAreNotInitialized = 1,
    ScoreIsNotReported = 2,
    UserScoreIsNotLoaded = 3,
    ScoresAreNotLoaded = 4,
}

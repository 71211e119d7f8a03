namespace Keepwright.Services;

/// <summary>One score of a leaderboard, as the kit answers it.</summary>
public sealed record ScoreRecord(int Rank, string UserId, long Value, string FormattedValue, DateTime Date, string LeaderboardId);

/// <summary>The result of loading the player's score and the top scores together.</summary>
public sealed class LoadedScores
{
    public State.GameServicesError Error = State.GameServicesError.None;
    public ScoreRecord? User;
    public ScoreRecord[]? Top;
}

public enum LeaderboardTimeScope
{
    AllTime = 0,
    Week = 1,
    Today = 2,
}

public enum LeaderboardUserScope
{
    Global = 0,
    FriendsOnly = 1,
}

/// <summary>
/// The game-services kit behind the leaderboards. Callbacks carry the board they answer for; a kit may
/// answer at once, later or never.
/// </summary>
public interface IGameServicesKit
{
    bool IsRuntimeInitialized { get; }
    void InitializeRuntime();
    bool AreGameServicesInitialized { get; }
    void ReportScore(long score, string leaderboard, Action<bool> callback);
    void LoadLocalUserScore(string leaderboard, Action<string, ScoreRecord?> callback);
    void LoadScores(string leaderboard, int fromRank, int count, LeaderboardTimeScope timeScope, LeaderboardUserScope userScope,
        Action<string, ScoreRecord[]?> callback);
}

/*
 * Checks how GameServicesModel turns score submits and loads into kit requests, and how
 * LocalLeaderboardStore keeps the best value of a board in a file. The model tests pass in a
 * ScriptedKit, whose fields set the answers and whose Calls list records the requests in order.
 * The store tests point the application's data directory at a fresh temp folder, and open a second
 * store on the same file to act as a restart. The last test joins the two: a model built without a
 * kit, writing to that file.
 */
using Keepwright.Engine.Platform;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Services;

/// <summary>A kit told what to answer; with <see cref="Defer"/> its answers wait until the test releases them.</summary>
public sealed class ScriptedKit : IGameServicesKit
{
    public bool IsRuntimeInitialized { get; set; }
    public bool AreGameServicesInitialized { get; set; } = true;
    public bool ReportAnswer = true;
    public ScoreRecord? User = Score(1, 500);
    public ScoreRecord[]? Top = [Score(1, 500)];
    public bool Defer;
    /// <summary>
    /// Deferred answers in request order. The kit only adds to this list; the test runs and removes
    /// them.
    /// </summary>
    public readonly List<Action> Pending = new();
    public readonly List<string> Calls = new();
    public int RuntimeStarts;

    /// <summary>
    /// The record names "playerrating" unless told otherwise, even when it is served for another
    /// board. The board a request asked for is the callback's first argument.
    /// </summary>
    public static ScoreRecord Score(int rank, long value, string board = "playerrating") =>
        new(rank, "local", value, value.ToString(), DateTime.UnixEpoch, board);

    public void InitializeRuntime()
    {
        RuntimeStarts++;
        IsRuntimeInitialized = true;
    }

    public void ReportScore(long score, string leaderboard, Action<bool> callback)
    {
        Calls.Add($"report {leaderboard} {score}");
        // ReportAnswer is read when the answer runs, so under Defer a later change still counts.
        // The two loads capture their record at the request instead.
        Answer(() => callback(ReportAnswer));
    }

    public void LoadLocalUserScore(string leaderboard, Action<string, ScoreRecord?> callback)
    {
        Calls.Add($"user {leaderboard}");
        // Captured now, so that changing User while the answer is pending does not alter it.
        var user = User;
        Answer(() => callback(leaderboard, user));
    }

    public void LoadScores(string leaderboard, int fromRank, int count, LeaderboardTimeScope timeScope, LeaderboardUserScope userScope,
        Action<string, ScoreRecord[]?> callback)
    {
        Calls.Add($"top {leaderboard} {fromRank} {count} {timeScope} {userScope}");
        var top = Top;
        Answer(() => callback(leaderboard, top));
    }

    /// <summary>
    /// Without Defer the callback runs inside the request itself, so the model gets its answer
    /// before its own call to the kit returns.
    /// </summary>
    private void Answer(Action answer)
    {
        if (Defer) Pending.Add(answer);
        else answer();
    }
}

/// <summary>
/// xUnit builds a new instance for each test case, so the kit, the model and the outcomes start
/// empty every time.
/// </summary>
public sealed class LeaderboardTests : IDisposable
{
    private readonly ScriptedKit _kit = new();
    private readonly GameServicesModel _model;
    private readonly List<string> _outcomes = new();

    public LeaderboardTests() => _model = new GameServicesModel(_kit);

    public void Dispose() { }

    /// <summary>
    /// Both callbacks write to one list, so a single entry proves that exactly one of them ran, and
    /// once.
    /// </summary>
    private void Submit(long score, ScoresType type) =>
        _model.SubmitScore(score, type, () => _outcomes.Add("ok"), e => _outcomes.Add(e.ToString()));

    /// <summary>
    /// The continuation has run although the state is still InitializingGameServices, so a caller
    /// must not take it as a sign that the services are ready. A second Start neither continues nor
    /// starts the runtime again.
    /// </summary>
    [Fact]
    public void TheLoadersContinuationRunsBeforeTheStartReturnsAndOnlyOnce()
    {
        int continued = 0;
        _model.Start(() => continued++);
        Assert.Equal(1, continued);
        Assert.Equal(GameServicesModel.State.InitializingGameServices, _model.CurrentState);
        _model.Start(() => continued++);
        Assert.Equal(1, continued);
        Assert.Equal(1, _kit.RuntimeStarts);
    }

    /// <summary>
    /// With the services down the submit fails before the kit is asked, hence the empty call. A kit
    /// that answers false has been asked, so its call is recorded.
    /// </summary>
    [Theory]
    [InlineData(false, true, "GameServicesAreNotInitialized", "")]
    [InlineData(true, false, "ScoreIsNotReported", "report eventrating 7")]
    [InlineData(true, true, "ok", "report eventrating 7")]
    public void ASubmitAnswersThroughItsCallbacks(bool servicesUp, bool kitAnswer, string outcome, string calls)
    {
        _kit.AreGameServicesInitialized = servicesUp;
        _kit.ReportAnswer = kitAnswer;
        Submit(7, ScoresType.EventRating);
        // without callbacks a failure is silent
        _model.SubmitScore(7, ScoresType.EventRating);

        Assert.Equal(outcome, Assert.Single(_outcomes));
        Assert.Equal(calls, _kit.Calls.FirstOrDefault() ?? "");
        // Counts the submit without callbacks too: both reach the kit when the services are up,
        // whatever it answers.
        Assert.Equal(servicesUp ? 2 : 0, _kit.Calls.Count);
    }

    /// <summary>
    /// The user's score is asked for first, and the top only once a user record has come. A missing
    /// user therefore ends after one request with both parts null, while a missing top keeps the
    /// user that was already loaded.
    /// </summary>
    [Theory]
    [InlineData(false, true, "UserScoreIsNotLoaded", false, false, 1)]
    [InlineData(true, false, "ScoresAreNotLoaded", true, false, 2)]
    [InlineData(true, true, "None", true, true, 2)]
    public void ALoadStopsAtTheFirstMissingAnswer(bool hasUser, bool hasTop, string error, bool user, bool top, int requests)
    {
        if (!hasUser) _kit.User = null;
        // An empty array, not just null, has to count as a missing top.
        if (!hasTop) _kit.Top = [];
        var results = new List<LoadedScores>();
        _model.LoadUserAndTopScores(ScoresType.PlayerRating, results.Add);

        var result = Assert.Single(results);
        Assert.Equal(error, result.Error.ToString());
        Assert.Equal(user, result.User != null);
        Assert.Equal(top, result.Top != null);
        Assert.Equal(requests, _kit.Calls.Count);
        if (requests == 2) Assert.Equal("top playerrating 1 20 AllTime Global", _kit.Calls[1]);
    }

    [Fact]
    public void ALoadAfterASubmitToAnotherBoardReadsItsOwnBoard()
    {
        _model.SubmitScore(5, ScoresType.EventRating);
        _model.LoadUserAndTopScores(ScoresType.PlayerRating, _ => { });
        Assert.Equal(new[] { "report eventrating 5", "user playerrating", "top playerrating 1 20 AllTime Global" }, _kit.Calls);
        // The shared field holds the board of the latest call, here the load and no longer the
        // submit.
        Assert.Equal("playerrating", _model._currentScoresType);
    }

    /// <summary>
    /// By the time the player load's user answer arrives, the shared _currentScoresType already
    /// says "eventrating". Its top request must still go to "playerrating", so each load has to
    /// carry its own board through its callbacks.
    /// </summary>
    [Fact]
    public void OverlappingLoadsAnsweredInReverseOrderEachReadTheirBoard()
    {
        _kit.Defer = true;
        var answers = new List<string>();
        _model.LoadUserAndTopScores(ScoresType.PlayerRating, r => answers.Add($"player {r.Error}"));
        _model.LoadUserAndTopScores(ScoresType.EventRating, r => answers.Add($"event {r.Error}"));
        Assert.Equal("eventrating", _model._currentScoresType);

        // the user answers come back last call first, and so do the top requests they make
        while (_kit.Pending.Count > 0)
        {
            // Taken off the list before it runs, because a user answer appends its top request.
            // Pending goes from [player user, event user] to [player user, event top], so the
            // event load finishes first.
            var last = _kit.Pending[^1];
            _kit.Pending.RemoveAt(_kit.Pending.Count - 1);
            last();
        }

        Assert.Equal(new[] { "event None", "player None" }, answers);
        Assert.Equal(new[] { "user playerrating", "user eventrating", "top eventrating 1 20 AllTime Global", "top playerrating 1 20 AllTime Global" },
            _kit.Calls);
    }
}

/// <summary>
/// The data directory is static state, so this class shares a collection with other users of the
/// engine's statics; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(EngineStatics.NAME)]
public sealed class LocalLeaderboardStoreTests : IDisposable
{
    private readonly LogCapture _logs = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kw-scores-" + Guid.NewGuid().ToString("N"));

    public LocalLeaderboardStoreTests()
    {
        Directory.CreateDirectory(_dir);
        Application.SetDataDir(_dir);
    }

    public void Dispose()
    {
        // Reset before the folder is deleted, so that the static path does not outlive it.
        Application.SetDataDir(null);
        _logs.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, LocalLeaderboardStore.FILE_NAME);

    /// <summary>
    /// Relies on the store answering before ReportScore returns. A callback that never ran throws
    /// here and is not mistaken for a refusal.
    /// </summary>
    private static bool Report(LocalLeaderboardStore store, long score, string board = "playerrating")
    {
        bool? answer = null;
        store.ReportScore(score, board, ok => answer = ok);
        return answer ?? throw new InvalidOperationException("no synchronous answer");
    }

    private static ScoreRecord? User(LocalLeaderboardStore store, string board)
    {
        ScoreRecord? user = null;
        store.LoadLocalUserScore(board, (_, r) => user = r);
        return user;
    }

    private static ScoreRecord[] Top(LocalLeaderboardStore store, string board, int from, int count)
    {
        ScoreRecord[]? top = null;
        store.LoadScores(board, from, count, LeaderboardTimeScope.AllTime, LeaderboardUserScope.Global, (_, r) => top = r);
        return top!;
    }

    [Fact]
    public void TheBestValueIsKeptAndReadBackAfterARestart()
    {
        var store = LocalLeaderboardStore.OpenDefault();
        Assert.True(Report(store, 300));
        var written = File.GetLastWriteTimeUtc(FilePath);
        // The file is dated an hour back, so even a rewrite within the same clock tick would show
        // as a changed time.
        File.SetLastWriteTimeUtc(FilePath, written.AddHours(-1));
        // A lower score is still answered with true: the report succeeded, though 300 stays the
        // best.
        Assert.True(Report(store, 200));
        // a lower value changes nothing on disk
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));
        Assert.True(Report(store, 50, "eventrating"));

        // A new store knows only what the first one wrote to disk.
        var again = LocalLeaderboardStore.OpenDefault();
        var user = User(again, "playerrating");
        Assert.NotNull(user);
        Assert.Equal((1, "local", 300L, "300", "playerrating"), (user!.Rank, user.UserId, user.Value, user.FormattedValue, user.LeaderboardId));
        Assert.Equal(50, again.BestValues["eventrating"]);
        // A board without a score gives a null user but an empty top array, not a null one.
        Assert.Null(User(again, "testleaderboard"));
        Assert.Empty(Top(again, "testleaderboard", 1, 20));
    }

    /// <summary>
    /// One score is stored, so only rank 1 exists: a count of 0 asks for nothing, and a range from
    /// rank 2 begins past the end.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 20, 0)]
    public void TheTopIsRankedFromOneAndCutToTheRange(int from, int count, int expected)
    {
        var store = LocalLeaderboardStore.OpenDefault();
        // Larger than an int can hold, so it would show a value narrowed on the way to the file or
        // back.
        Report(store, 1234567890123);
        var top = Top(store, "playerrating", from, count);
        Assert.Equal(expected, top.Length);
        if (expected > 0) Assert.Equal((1, 1234567890123L, "1234567890123"), (top[0].Rank, top[0].Value, top[0].FormattedValue));
    }

    /// <summary>
    /// Three ways to be unreadable: broken JSON, valid JSON of the wrong shape, and an entry whose
    /// value is not a number.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"playerrating\":{\"value\":\"many\",\"date\":\"2024-03-07T17:05:09Z\"}}")]
    public void AnUnreadableFileIsKeptAsideAcrossStartsAndTheBoardsStartEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = LocalLeaderboardStore.OpenDefault();
        Assert.Null(User(store, "playerrating"));
        Assert.Single(_logs.Messages(LogLevel.Error));
        Assert.True(Report(store, 10));

        // The report above wrote a valid file, so this start reads it without a second error or a
        // second copy set aside.
        var again = LocalLeaderboardStore.OpenDefault();
        Assert.Equal(10, User(again, "playerrating")!.Value);
        var aside = Assert.Single(Directory.GetFiles(_dir, "*.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void AFileThatCannotBeWrittenAnswersFalseAndKeepsTheOldBest()
    {
        // An ordinary file stands where the store's folder would have to be, so the write cannot
        // succeed.
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "");
        var store = new LocalLeaderboardStore(Path.Combine(blocker, LocalLeaderboardStore.FILE_NAME));
        Assert.False(Report(store, 10));
        // The value must not stay in memory when it did not reach the disk.
        Assert.Null(User(store, "playerrating"));
        Assert.Single(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheModelSubmitsToTheStoreAndReadsItBack()
    {
        var model = new GameServicesModel();
        GameServicesError? failed = null;
        model.SubmitScore(99, ScoresType.PlayerRating, failCallback: e => failed = e);
        Assert.Equal(GameServicesError.GameServicesAreNotInitialized, failed);
        // A submit before Start is refused and leaves no file behind.
        Assert.False(File.Exists(FilePath));
        model.Start(() => { });
        model.SubmitScore(99, ScoresType.PlayerRating);
        LoadedScores? loaded = null;
        model.LoadUserAndTopScores(ScoresType.PlayerRating, r => loaded = r);
        Assert.Equal(GameServicesError.None, loaded!.Error);
        Assert.Equal(99, loaded.User!.Value);
        Assert.Contains("\"playerrating\"", File.ReadAllText(FilePath));
    }
}

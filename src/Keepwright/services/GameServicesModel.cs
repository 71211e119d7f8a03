using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Services;

/// <summary>
/// The door to the leaderboards. The start brings the kit's runtime up and hands back to the loader
/// within its own call; no sign-in is asked for. Every failure reaches the caller's callback.
/// </summary>
public class GameServicesModel : BaseModel, IGameServicesModel
{
    public enum State
    {
        WaitingForInit = 0,
        InitializingServicesRuntime = 1,
        InitializingGameServices = 2,
        OpeningSave = 3,
        ReadingSave = 4,
        SelectingSave = 5,
        Done = 6,
        OpeningSaveForWrite = 7,
        WritingSave = 8,
    }

    public const int TOP_SCORES_COUNT = 20;

    public State _state = State.WaitingForInit;
    /// <summary>Run once when the services are up, then cleared.</summary>
    public Action? _onInitialized;
    /// <summary>The board of the latest call.</summary>
    public string _currentScoresType = string.Empty;

    private readonly Func<IGameServicesKit> _createKit;
    private IGameServicesKit? _kit;

    /// <summary>The game's own kit: the local score file of the data folder.</summary>
    public GameServicesModel() : this(LocalLeaderboardStore.OpenDefault) { }

    public GameServicesModel(IGameServicesKit kit) : this(() => kit) { }

    public GameServicesModel(Func<IGameServicesKit> kit) => _createKit = kit;

    public State CurrentState => _state;
    public bool IsInitialized => _state is State.InitializingGameServices or State.Done;

    // opened on first need, so that a model made and never started touches no file
    protected IGameServicesKit Kit => _kit ??= _createKit();

    /// <summary>The local boards and their best values (empty for another kit, or before the kit is opened).</summary>
    public IReadOnlyDictionary<string, long> LocalBestValues() =>
        _kit is LocalLeaderboardStore store ? store.BestValues : new Dictionary<string, long>();

    /// <summary>The loader's start: only from the initial state; the continuation runs before this returns.</summary>
    public void Start(Action onInitialized)
    {
        if (_state != State.WaitingForInit) return;
        _onInitialized = onInitialized;
        ChangeStateTo(State.InitializingServicesRuntime);
    }

    public virtual void ChangeStateTo(State state)
    {
        _state = state;
        switch (state)
        {
            case State.InitializingServicesRuntime:
                Init();
                ChangeStateTo(State.InitializingGameServices);
                break;
            case State.InitializingGameServices:
            case State.Done:
                var callback = _onInitialized;
                _onInitialized = null;
                callback?.Invoke();
                break;
        }
    }

    protected void Init()
    {
        if (!Kit.IsRuntimeInitialized) Kit.InitializeRuntime();
    }

    public void SetCurrentScoresType(ScoresType type)
    {
        var board = BoardName(type);
        if (board != null) _currentScoresType = board;
    }

    public static string? BoardName(ScoresType type) => type switch
    {
        ScoresType.Test => "testleaderboard",
        ScoresType.PlayerRating => "playerrating",
        ScoresType.EventRating => "eventrating",
        _ => null,
    };

    /// <summary>Reports the score to the board of its type; before initialisation the fail callback gets the reason.</summary>
    public virtual void SubmitScore(long score, ScoresType type, Action? successCallback = null, Action<GameServicesError>? failCallback = null)
    {
        SetCurrentScoresType(type);
        if (!Kit.AreGameServicesInitialized)
        {
            failCallback?.Invoke(GameServicesError.GameServicesAreNotInitialized);
            return;
        }
        Kit.ReportScore(score, _currentScoresType, ok =>
        {
            if (ok) successCallback?.Invoke();
            else failCallback?.Invoke(GameServicesError.ScoreIsNotReported);
        });
    }

    /// <summary>
    /// The player's score, then the top scores of the same board; <paramref name="loadedCallback"/> runs once,
    /// after the first failure or after both answers.
    /// </summary>
    public void LoadUserAndTopScores(ScoresType type, Action<LoadedScores> loadedCallback)
    {
        SetCurrentScoresType(type);
        // a later call moves the current board on; this call's two requests stay on its own
        var board = _currentScoresType;
        var result = new LoadedScores();
        bool answered = false;
        void Answer(GameServicesError error)
        {
            // a kit that answers twice still gets the caller one answer
            if (answered) return;
            answered = true;
            result.Error = error;
            loadedCallback(result);
        }
        LoadUserScore(board, user =>
        {
            if (answered) return;
            result.User = user;
            LoadTopScores(board, top =>
            {
                if (answered) return;
                result.Top = top;
                Answer(GameServicesError.None);
            }, Answer);
        }, Answer);
    }

    public void LoadUserScore(string board, Action<ScoreRecord> loadCallback, Action<GameServicesError> errorCallback) =>
        Kit.LoadLocalUserScore(board, (_, record) =>
        {
            if (record != null) loadCallback(record);
            else errorCallback(GameServicesError.UserScoreIsNotLoaded);
        });

    public void LoadTopScores(string board, Action<ScoreRecord[]> loadCallback, Action<GameServicesError> errorCallback) =>
        Kit.LoadScores(board, 1, TOP_SCORES_COUNT, LeaderboardTimeScope.AllTime, LeaderboardUserScope.Global, (_, records) =>
        {
            if (records is { Length: > 0 }) loadCallback(records);
            else errorCallback(GameServicesError.ScoresAreNotLoaded);
        });
}

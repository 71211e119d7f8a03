using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Services;

/// <summary>
/// The leaderboard services. There is no outside service: the runtime is up as soon as it is asked for,
/// and the loader's callback runs within its own call.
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

    public State _state = State.WaitingForInit;
    /// <summary>Run once when the services are up, then cleared.</summary>
    public Action? _onInitialized;
    private bool _runtimeInitialized;

    public State CurrentState => _state;
    public bool IsInitialized => _state is State.InitializingGameServices or State.Done;

    public virtual void ChangeStateTo(State state)
    {
        _state = state;
        switch (state)
        {
            case State.InitializingServicesRuntime:
                _runtimeInitialized = true;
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

    /// <summary>Reports the score to the board of its type; before initialisation the fail callback gets the reason.</summary>
    public virtual void SubmitScore(long score, ScoresType type, Action? successCallback = null, Action<GameServicesError>? failCallback = null)
    {
        if (!_runtimeInitialized || !IsInitialized)
        {
            failCallback?.Invoke(GameServicesError.GameServicesAreNotInitialized);
            return;
        }
        successCallback?.Invoke();
    }
}

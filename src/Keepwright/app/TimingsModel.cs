using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.App;

/// <summary>
/// Counts the minutes played in this run (up to the 60th), feeds the player record's message timer
/// and writes the first-session marker once the first session has lasted long enough.
/// </summary>
public class TimingsModel : BaseModel
{
    public const int MAX_MINUTE = 60;

    private float _playTime;
    private float _firstSessionFlagDelay = -1f;
    private int _lastMinute;
    private GameModel? _gameModel;
    private GameData? _gameData;

    public override void Start()
    {
        base.Start();
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        _playTime = 0f;
        if (GameSave.IsFirstSession)
            _firstSessionFlagDelay = (float)Time.RealtimeSinceStartup + (GameSettings.Meta?.MinFirstSessionDuration ?? 0);
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        CheckPlayTime();
        _gameData?.IncMessageTimer(deltaTime);
        if (_firstSessionFlagDelay > 0f && _firstSessionFlagDelay < Time.RealtimeSinceStartup)
        {
            _firstSessionFlagDelay = -1f;
            GameSave.SetFirstSessionFlag();
        }
    }

    // on the unscaled frame delta: time in the game counts, not game speed
    private void CheckPlayTime()
    {
        if (_lastMinute >= MAX_MINUTE) return;
        _playTime += Time.UnscaledDeltaTime;
        int minute = (int)(_playTime / 60f);
        if (minute == _lastMinute) return;
        _lastMinute = minute;
        _gameModel?.IncreaseTimerValue(minute);
        AppEventsProvider.TriggerEvent(MetaEvents.PlayTime, minute, _gameData?.CurrentSession ?? 0);
        Log.Info(string.Format("Playing {0} minutes", minute));
    }
}

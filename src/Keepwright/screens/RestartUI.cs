/*
 * Runs the act's boss fight as a chain of states moved on by countdowns, game flags and buttons.
 * Open resets the view, builds a skull and a row for each reward group and raises RestartUIOpen;
 * the BossFightStarted flag, or in act 1 the tutorial button after it, then starts the preparation
 * countdown. Next comes the timed fight, where taps wear down health and raise _rewardCount until
 * the clock runs out. After a pause BossDefeated is raised, and the BossFightFinished flag starts
 * the play of the won rows, which gathers their rewards in _rewards. Continue passes those to the
 * chest screen and closes.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Color = Keepwright.Engine.Color;

namespace Keepwright.Screens;

/// <summary>
/// The act's boss fight: a timed tapping fight whose every depleted health bar defeats a skull and wins a reward
/// row. The tutorial's flags start it and play its rows; Continue hands the won rewards to the boss chest.
/// </summary>
public class RestartUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 50;
    public const float PREPARE_TIME = 4f;
    public const float FINISH_FIGHT_DELAY = 3f;
    public const float ROW_HEIGHT = 250f;
    public const float ROW_SCROLL = 300f;
    /// <summary>The acts whose fight shows the tapping hint.</summary>
    public const int LAST_HINT_ACT = 3;

    /// <summary>
    /// The numeric order is the order of the fight: GoToNextStep adds one to reach the next state,
    /// so a new state has to be put at its place in the sequence and the later ones renumbered.
    /// </summary>
    public new enum State
    {
        None = 0,
        Started = 1,
        Preparing = 2,
        Fight = 3,
        BossDefeated = 4,
        PlayRewards = 5,
        Finished = 6,
    }

    public BaseButton? _btnTap;
    public BaseButton? _btnContinue;
    public BaseButton? _btnTutor;
    public BaseButton? _btnAds;
    public Slider? _healsBar;
    public Image? _bossAvatar;
    public Image? _tapImage;
    public Image? _skullImage;
    public SceneObject? _rewardsWindow;
    public SceneObject? _tutorWindow;
    public SceneObject? _skullPuffVfx;
    public RestartRewardUI? _rewardTemplate;
    public RestartRowReward? _rewardsRow;
    public RectTransform? _rewardRowParent;
    public Label? _bossTimerText;
    public Label? _prepareText;
    public Label? _powerText;
    public List<RestartNPC> _characters = new();
    public List<RestartNPC> _monsters = new();

    protected State _state;
    protected BaseQuestHandler? _quest;
    protected RestartNPC? _boss;
    protected Sprite? _skull, _skullDefeated;
    /// <summary>
    /// These three are full lengths in seconds, filled by Init, and do not run down. The time spent
    /// in the current countdown is in _timerTweenProgress.
    /// </summary>
    protected float _fightTime;
    protected float _prepareTimer;
    protected float _finishFightDelay;
    protected float _currentBossHealth, _maxBossHealth;
    protected float _bossHealthCoef;
    protected float _power;
    /// <summary>
    /// Also the index of the next skull to beat and of the next row to win: with 2 won, skull 2 and
    /// row 2 are next, counting from zero.
    /// </summary>
    protected int _rewardCount;
    /// <summary>
    /// Index of the row being played; it climbs from zero until it reaches _rewardCount.
    /// </summary>
    protected int _currentRow;
    protected readonly List<RestartRowReward> _rewardRows = new();
    protected readonly List<Image> _skulls = new();
    /// <summary>
    /// Filled group by group as the rows are played, not when a skull falls, so it is complete only
    /// in the Finished state.
    /// </summary>
    protected readonly List<Reward> _rewards = new();
    protected Tween? _timerTween;
    protected float _timerTweenProgress;
    /// <summary>
    /// The scroll and pulse tweens of the rows, kept so that Free and Continue can stop them before
    /// their callbacks touch rows that are gone.
    /// </summary>
    protected readonly List<Tween> _activeTweens = new();
    protected bool _playAttackAnimation;

    private AdsModel? _adsModel;
    private GameData? _data;
    private GameModel? _gameModel;
    private GameModel? _listenedModel;
    private bool _continued;
    // from the opening's first step to its close: the tutorial answers the opening's event before the window shows
    private bool _showing;
    /// <summary>
    /// Set when a video has paid for a row and lowered only by Open, which limits the screen to one
    /// such row per opening.
    /// </summary>
    private bool _adRowPending;
    // the labels are written only when their shown number changes
    private int _shownPrepare = int.MinValue, _shownTimer = int.MinValue;

    public State CurrentState => _state;
    public BaseQuestHandler? Quest => _quest;
    public float CurrentBossHealth => _currentBossHealth;
    public float MaxBossHealth => _maxBossHealth;
    /// <summary>Rows won: skulls defeated, the free first row and a row paid by a video.</summary>
    public int RewardCount => _rewardCount;
    public int CurrentRow => _currentRow;
    public float Power => _power;
    public IReadOnlyList<RestartRowReward> RewardRows => _rewardRows;
    public IReadOnlyList<Image> Skulls => _skulls;
    public IReadOnlyList<Reward> Rewards => _rewards;
    public RestartNPC? Boss => _boss;
    /// <summary>
    /// Counts by the sprite shown, so the free first row and a row paid by a video, which raise
    /// _rewardCount alone, do not count here. Without a defeated sprite the result is 0.
    /// </summary>
    public int SkullsDefeated => _skulls.Count(s => s.IsAlive && s.Sprite == _skullDefeated && _skullDefeated != null);

    public override void Init()
    {
        // Guards the set-up so that it is done once; the fight length and health factor are
        // therefore read from the settings here and not again at each Open.
        if (IsNotInitialized)
        {
            _btnTap?.SetListener(OnPressedTap);
            _btnContinue?.SetListener(OnPressedContinue);
            _btnTutor?.SetListener(OnPressedTutor);
            _btnAds?.SetListener(OnPressedAds);
            _fightTime = GameSettings.Meta?.BossFightTime ?? 0;
            _bossHealthCoef = GameSettings.Meta?.BossFightBaseHealthCoef ?? 1;
            _prepareTimer = PREPARE_TIME;
            _finishFightDelay = FINISH_FIGHT_DELAY;
            _rewardTemplate?.SceneObject.SetActive(false);
            _rewardsRow?.SceneObject.SetActive(false);
            _skullImage?.SceneObject.SetActive(false);
            _skullPuffVfx?.SetActive(false);
        }
        base.Init();
    }

    public override void Close()
    {
        // Once lowered, late flag changes and a video that ends after the closing are ignored.
        if (IsOpened) _showing = false;
        base.Close();
    }

    // a game model that outlives the scene must not keep the destroyed screen alive through its listener
    protected override void OnDestroyed()
    {
        if (_listenedModel != null) _listenedModel.FlagChanged -= OnMetaFlagChanged;
        _listenedModel = null;
        base.OnDestroyed();
    }

    /// <summary>Frees the rows and skulls of the last fight and stops what was still counting.</summary>
    public override void Free()
    {
        // The tweens are stopped before the rows are destroyed, because their callbacks still
        // refer to those rows.
        KillTimer();
        KillActiveTweens();
        foreach (var row in _rewardRows)
        {
            row.Free();
            row.SceneObject.Destroy();
        }
        foreach (var skull in _skulls) skull.SceneObject.Destroy();
        _rewardRows.Clear();
        _skulls.Clear();
        base.Free();
    }

    /// <summary>
    /// Starts a fresh fight each time, even if the screen is already open. The state stays None
    /// until a flag starts the fight, and a null quest gives a fight with no skulls, rows or
    /// rewards.
    /// </summary>
    public virtual RestartUI Open(BaseQuestHandler? quest)
    {
        if (IsNotInitialized) Init();
        Free();
        _adsModel = ModelManager.Get<AdsModel>();
        _data = ModelManager.Get<GameData>();
        _gameModel = ModelManager.Get<GameModel>();
        // Subscribes only when the model has changed. Subscribing again at each opening would call
        // the handler several times for one flag.
        if (_gameModel != null && _listenedModel != _gameModel)
        {
            if (_listenedModel != null) _listenedModel.FlagChanged -= OnMetaFlagChanged;
            _gameModel.FlagChanged += OnMetaFlagChanged;
            _listenedModel = _gameModel;
        }

        _state = State.None;
        _quest = quest;
        _continued = false;
        _adRowPending = false;
        _playAttackAnimation = false;
        ResetView();
        DrawRewards();

        // Everything must be reset and drawn by now: a listener may set BossFightStarted while the
        // event is being raised, and OnMetaFlagChanged then acts on this state at once.
        _showing = true;
        AppEventsProvider.TriggerEvent(MetaEvents.RestartUIOpen);
        if (!IsOpened) Open();
        return this;
    }

    private int Act => _data?.CurrentAct ?? 1;

    private void ResetView()
    {
        _skull = GameResourcesTools.GetIconSprite("IconSkull");
        _skullDefeated = GameResourcesTools.GetIconSprite("IconSkullDefeated");
        int act = Act;
        if (_bossAvatar != null) _bossAvatar.Sprite = GameResourcesTools.GetIconSprite("IconBoss" + act.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _power = ModelManager.Get<WorkerContainer>()?.GetWorkerBoostValue(BoostTypes.BossFightPower) ?? 1f;
        if (_powerText != null) _powerText.Text = "x" + _power.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_bossTimerText != null) _bossTimerText.Text = TimeAndValuesDrawer.GetTimeStr(_fightTime, false);
        // No real count equals this value, so the first write of each countdown always reaches its
        // label, even if the last fight ended on the same number.
        _shownPrepare = _shownTimer = int.MinValue;
        _btnTap?.SceneObject.SetActive(false);
        _btnContinue?.SceneObject.SetActive(false);
        _btnAds?.SceneObject.SetActive(false);
        _bossTimerText?.SceneObject.SetActive(false);
        _prepareText?.SceneObject.SetActive(false);
        _tapImage?.SceneObject.SetActive(false);
        _rewardsWindow?.SetActive(false);
        _tutorWindow?.SetActive(false);
        _btnAds?.SetInteractable(true);
        // Both start at the base health, so the bar starts full; without settings the boss has 1
        // health.
        _maxBossHealth = _currentBossHealth = GameSettings.Meta?.BossFightBaseHealth ?? 1;
        if (_healsBar != null) _healsBar.Value = 1f;
        _rewardCount = 0;
        _currentRow = 0;
        // Undoes the scrolling of the last fight's rows.
        if (_rewardRowParent != null) _rewardRowParent.AnchoredPosition = Vector2.Zero;
        foreach (var monster in _monsters) monster.SceneObject.SetActive(false);
        _boss = null;
        // Monsters are stored in act order, so act 1 uses index 0. For an act outside the list
        // there is no boss figure, and the fight runs without one, which is why each use of _boss
        // checks for null.
        if (_monsters.Count >= act && act >= 1)
        {
            _boss = _monsters[act - 1];
            _boss.SceneObject.SetActive(true);
        }
        Play(_characters, FigureArt.IDLE, true);
        if (_boss != null) Play(_boss, FigureArt.IDLE, true);
    }

    private void DrawRewards()
    {
        _rewards.Clear();
        if (_quest == null) return;
        var groups = _quest.RestartRewards;
        // Skull, row and group share the index g; taps, row play and AddGroup all rely on that
        // match.
        for (int g = 0; g < groups.Count; g++)
        {
            // The template skull only tells where the skulls belong; each one is built anew under
            // the same parent.
            if (_skullImage != null && _skullImage.SceneObject.Parent is { } skullParent)
            {
                var skull = BuildSkull(skullParent);
                skull.Sprite = _skull;
                skull.SceneObject.SetActive(true);
                _skulls.Add(skull);
            }
            if (_rewardsRow == null || _rewardRowParent == null) continue;
            var row = RestartRowReward.Build(_rewardRowParent.SceneObject);
            // placed before anything reads its start position, which the scroll compares with the parent
            if (row.SceneObject.Transform is RectTransform rect)
            {
                // Rows hang from the top edge, each centred in its slot of 250: the first at -125,
                // the second at -375, the third at -625.
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = new Vector2(1f, 1f);
                rect.AnchoredPosition = new Vector2(0f, -ROW_HEIGHT * (g + 0.5f));
            }
            var cells = new List<RestartRewardUI>();
            foreach (var reward in groups[g].Rewards)
            {
                var cell = RestartRewardUI.Build(row.SceneObject);
                // A reward of another type leaves its cell blank, but the cell still joins the
                // row.
                switch (reward.Type)
                {
                    case RewardTypes.Currency:
                        cell.Show(RestartRewardType.Currency, reward.Value, reward.CurrencyType, WorkerTypes.None, BuildingTypes.None);
                        break;
                    case RewardTypes.Worker:
                        cell.Show(RestartRewardType.WorkerCard, reward.Value, CurrencyTypes.None, reward.WorkerType, BuildingTypes.None);
                        break;
                    case RewardTypes.Building:
                        cell.Show(RestartRewardType.BuildingCard, reward.Value, CurrencyTypes.None, WorkerTypes.None, reward.BuildingType);
                        break;
                }
                cells.Add(cell);
            }
            if (_skull != null) row.Redraw(cells, _skull);
            // Rows stay hidden until StartPlayRewards shows the won ones and the next.
            row.SceneObject.SetActive(false);
            _rewardRows.Add(row);
        }
    }

    /// <summary>Advances the fight by one state and runs the new state's entry; None and Finished stay.</summary>
    public void GoToNextStep(State nextState)
    {
        // From None nothing moves, so whoever starts the fight has to set Started first.
        if (_state == State.None || _state == State.Finished) return;
        // A named state is stored as the one before it, and the increment below lands on it:
        // asking for Fight (3) stores 2, then steps to 3. Passing None simply means the next state
        // in order.
        if (nextState != State.None) _state = nextState - 1;
        _state++;
        switch (_state)
        {
            case State.Started: GoToNextStep(State.None); break;
            case State.Preparing: StartPreparing(); break;
            case State.Fight: StartFight(); break;
            case State.BossDefeated: StartBossDefeated(); break;
            case State.PlayRewards: StartPlayRewards(); break;
            case State.Finished: StartFinished(); break;
        }
    }

    private void StartPreparing()
    {
        // The countdown runs only while the flag is set; without it the state remains Preparing
        // and no timer is started.
        if (_gameModel?.HasFlag(MetaFlag.BossFightStarted) != true) return;
        KillTimer();
        _prepareText?.SceneObject.SetActive(true);
        Play(_characters, FigureArt.IDLE, true);
        if (_boss != null) Play(_boss, FigureArt.IDLE, true);
        PlayMusic(MusicTypes.Battle, false);
        // With no completion given, the end of this countdown moves on to Fight.
        StartCountdown(_prepareTimer, WritePrepareText);
        WritePrepareText();
    }

    private void StartFight()
    {
        KillTimer();
        _prepareText?.SceneObject.SetActive(false);
        _btnTap?.SceneObject.SetActive(true);
        _bossTimerText?.SceneObject.SetActive(true);
        int act = Act;
        _tapImage?.SceneObject.SetActive(act >= 1 && act <= LAST_HINT_ACT);
        if (_boss != null) Play(_boss, FigureArt.ATTACK, true);
        // Only this clock ends the fight: beating every skull does not stop it early, and running
        // out of time leads to BossDefeated however many skulls fell.
        StartCountdown(_fightTime, WriteTimerText);
        WriteTimerText();
    }

    private void StartBossDefeated()
    {
        Play(_characters, FigureArt.IDLE, true);
        // Lowered here so that a swing still in progress at the bell is ignored by OnAttackPlayed.
        _playAttackAnimation = false;
        if (_boss != null) Play(_boss, FigureArt.IDLE, true);
        _tapImage?.SceneObject.SetActive(false);
        if (_prepareText != null)
        {
            _prepareText.Text = Localization.Localized("boss_defeated");
            _prepareText.SceneObject.SetActive(true);
        }
        _bossTimerText?.SceneObject.SetActive(false);
        // The tap button stays visible during this pause, but OnPressedTap ignores it outside the
        // Fight state.
        StartCountdown(_finishFightDelay, null, () =>
        {
            // Must come before the event: OnMetaFlagChanged accepts BossFightFinished only while
            // there is no timer, and a listener may set that flag during the event itself.
            _timerTween = null;
            AppEventsProvider.TriggerEvent(MetaEvents.BossDefeated);
            _btnTap?.SceneObject.SetActive(false);
            _bossTimerText?.SceneObject.SetActive(false);
            _prepareText?.SceneObject.SetActive(false);
        });
    }

    private void StartPlayRewards()
    {
        // the first row is won without a single tap
        if (_rewardCount == 0 && _rewardRows.Count > 0) _rewardCount = 1;
        // The bound is inclusive on purpose, to show one row beyond the won ones: with 2 won out
        // of 4, rows 0, 1 and 2 appear, and row 2 stays dimmed as the one a video can add.
        for (int i = 0; i <= _rewardCount && i < _rewardRows.Count; i++) _rewardRows[i].SceneObject.SetActive(true);
        _bossTimerText?.SceneObject.SetActive(false);
        _rewardsWindow?.SetActive(true);
        PlayNextRow();
    }

    private void StartFinished()
    {
        _btnContinue?.SceneObject.SetActive(true);
        // a video adds the next row: without one left there is nothing to offer
        _btnAds?.SceneObject.SetActive(_rewardCount < _rewardRows.Count);
        // Cleared only now, since StartPreparing needs it; the handler ignores the change because
        // the flag is no longer set.
        _gameModel?.ClearFlag(MetaFlag.BossFightStarted);
    }

    /// <summary>
    /// Plays one row and is called again by OnRowPlayed when its pulse ends, so the rows run one
    /// after another. When none is left, or there were none at all, it steps on to Finished.
    /// </summary>
    private void PlayNextRow()
    {
        if (_currentRow >= _rewardCount || _currentRow >= _rewardRows.Count)
        {
            GoToNextStep(State.None);
            return;
        }
        AddGroup(_currentRow);
        var row = _rewardRows[_currentRow];
        row.SceneObject.SetActive(true);
        var parent = _rewardRowParent;
        // A row whose start lies deeper than the visible height has to be scrolled into view
        // first. With a start Y of -625 and a view 600 high, the list moves up by 300 and the row
        // pulses after that; a row at -375 pulses at once.
        if (parent != null && MathF.Abs(row.StartPos.Y) > parent.Size.Y)
        {
            var scroll = parent.TweenAnchoredPositionY(parent.AnchoredPosition.Y + ROW_SCROLL, 0.5f)
                .SetUpdate(TweenChannel.Manual).OnComplete(() => PulseRow(row, OnRowPlayed));
            _activeTweens.Add(scroll);
        }
        else PulseRow(row, OnRowPlayed);
    }

    private void OnRowPlayed()
    {
        _currentRow++;
        PlayNextRow();
    }

    /// <summary>
    /// Waits 1 second, shrinks the row to 0.8 in 0.2 seconds and grows it back in another 0.2. The
    /// row turns to its won look at about 1.4 seconds, and only then is the next step called.
    /// </summary>
    private void PulseRow(RestartRowReward row, Action? then)
    {
        var rect = row.SceneObject.Transform;
        _activeTweens.Add(rect.TweenScale(0.8f, 0.2f).SetDelay(1f).SetUpdate(TweenChannel.Manual));
        _activeTweens.Add(rect.TweenScale(1f, 0.2f).SetDelay(1.2f).SetUpdate(TweenChannel.Manual).OnComplete(() =>
        {
            if (_skullDefeated != null) row.ActivateRow(_skullDefeated);
            then?.Invoke();
        }));
    }

    private void AddGroup(int index)
    {
        if (_quest == null || index < 0 || index >= _quest.RestartRewards.Count) return;
        _rewards.AddRange(_quest.RestartRewards[index].Rewards);
    }

    // ---- the countdowns ----

    private void StartCountdown(float length, Action? onUpdate, Action? onComplete = null)
    {
        // There is one countdown at a time; a new one replaces the old without running its
        // completion.
        KillTimer();
        _timerTweenProgress = 0f;
        // The target and the duration are both the length, and the ease is linear, so the progress
        // equals the seconds passed: 1.5 seconds into a countdown of 4 it reads 1.5. A caller that
        // gives its own completion must clear _timerTween itself.
        _timerTween = Tween.Float(() => _timerTweenProgress, v => _timerTweenProgress = v, length, length)
            .SetEase(Ease.Linear).SetTarget(this).SetUpdate(TweenChannel.Manual)
            .OnUpdate(onUpdate).OnComplete(onComplete ?? (() => { _timerTween = null; GoToNextStep(State.None); }));
    }

    private void KillTimer()
    {
        _timerTween?.Kill();
        _timerTween = null;
    }

    private void KillActiveTweens()
    {
        foreach (var tween in _activeTweens) tween.Kill();
        _activeTweens.Clear();
    }

    private void WritePrepareText()
    {
        if (_prepareText == null) return;
        // With a length of 4 the label reads 3 at first, as 4 is capped to 3.999 and rounded down.
        // It shows 2 from just under 3 seconds left, 1 from just under 2, and the fight word
        // through the last second.
        float left = _prepareTimer - _timerTweenProgress;
        // the very start reads as the count's first second, not one more
        int shown = left > 1f ? (int)MathF.Floor(MathF.Min(left, _prepareTimer - 1e-3f)) : 0;
        if (shown == _shownPrepare) return;
        _shownPrepare = shown;
        _prepareText.Text = shown > 0 ? shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + Localization.Localized("ss")
            : Localization.Localized("fight");
    }

    private void WriteTimerText()
    {
        if (_bossTimerText == null) return;
        float left = MathF.Max(0f, _fightTime - _timerTweenProgress);
        // Rounded up, so the number changes as each whole second is used up and reaches 0 only
        // when no time is left.
        int shown = (int)MathF.Ceiling(left);
        if (shown == _shownTimer) return;
        _shownTimer = shown;
        _bossTimerText.Text = TimeAndValuesDrawer.GetTimeStr(left, false);
    }

    // ---- the flags and the buttons ----

    public void OnMetaFlagChanged(MetaFlag flag, bool active)
    {
        // Flags count only while the screen is showing; the model stays subscribed after a close.
        if (!_showing || _gameModel == null) return;
        if (flag == MetaFlag.BossFightFinished)
        {
            // only once the fight is over and its end was told: a stray flag would pay the rows twice
            if (_gameModel.HasFlag(MetaFlag.BossFightFinished) && _state == State.BossDefeated && _timerTween == null)
                GoToNextStep(State.None);
        }
        else if (flag == MetaFlag.BossFightStarted)
        {
            // a stray flag mid-fight would start it again
            if (!_gameModel.HasFlag(MetaFlag.BossFightStarted) || _state != State.None) return;
            // Act 1 waits in None for the tutorial button, which starts the fight in the same way
            // as the branch below.
            if (Act == 1) _tutorWindow?.SetActive(true);
            else
            {
                // GoToNextStep refuses to leave None, so Started is set by hand and the call moves
                // straight on to Preparing.
                _state = State.Started;
                GoToNextStep(State.None);
            }
        }
    }

    public virtual void OnPressedTutor()
    {
        // The state check makes a second press harmless, since the first has already left None.
        if (!_showing || _state != State.None) return;
        _state = State.Started;
        GoToNextStep(State.None);
        _tutorWindow?.SetActive(false);
    }

    public virtual void OnPressedTap()
    {
        if (_state != State.Fight) return;
        // Each tap takes off the power, with no limit on how fast taps may come.
        _currentBossHealth -= _power;
        if (_currentBossHealth <= 0f)
        {
            // Each new bar is larger by the factor, and damage beyond zero is not carried over.
            // With a base of 100, a factor of 1.5 and a power of 30, the fourth tap brings health
            // to -20, and the next bar starts full at 150.
            _maxBossHealth *= _bossHealthCoef;
            _currentBossHealth = _maxBossHealth;
            // once every skull is down the health still refills, but there is no further row to win
            if (_rewardCount < _skulls.Count)
            {
                var skull = _skulls[_rewardCount];
                skull.Sprite = _skullDefeated;
                if (_skullPuffVfx != null)
                {
                    var puff = BuildPuff(skull.SceneObject);
                    puff.Transform.LocalPosition = Vector3.Zero;
                    puff.SetActive(true);
                    // the burst is brief: it shrinks away and leaves the beaten skull to be seen
                    puff.Transform.TweenScale(0f, 0.6f).SetDelay(0.15f).SetUpdate(TweenChannel.Manual).OnComplete(() => puff.Destroy());
                }
                _rewardCount++;
            }
        }
        if (_healsBar != null) _healsBar.Value = _maxBossHealth > 0f ? _currentBossHealth / _maxBossHealth : 0f;
        // A tap during a swing has already done its damage above; it just does not restart the
        // clip or the sound.
        if (_playAttackAnimation) return;
        _playAttackAnimation = true;
        TrackEntry? first = null;
        foreach (var character in _characters)
        {
            var entry = character.Skeleton?.SetAnimation(0, FigureArt.ATTACK, false);
            first ??= entry;
        }
        // One figure's clip stands for the whole group: when it completes, all return to idle and
        // the next tap may swing again. If no figure has a skeleton, the flag is lowered at once,
        // or it would stay up with nothing to lower it.
        if (first != null) first.Complete += _ => OnAttackPlayed();
        else _playAttackAnimation = false;
        PlaySound(SoundTypes.SwordSwing);
    }

    private void OnAttackPlayed()
    {
        if (!_playAttackAnimation) return;
        _playAttackAnimation = false;
        Play(_characters, FigureArt.IDLE, true);
    }

    public virtual void OnPressedAds()
    {
        if (_state != State.Finished || _adRowPending || _rewardCount >= _rewardRows.Count) return;
        if (_adsModel == null)
        {
            Log.Warning("RestartUI: there is no ads model to show the video");
            return;
        }
        _adsModel.ShowAd(AdsTypes.BossSkull, OnAdWatched);
    }

    private void OnAdWatched()
    {
        // Checked again because the video takes time, and the player may have closed the screen or
        // pressed Continue meanwhile.
        if (!_showing || _continued || _adRowPending || _rewardCount >= _rewardRows.Count) return;
        _adRowPending = true;
        int index = _rewardCount;
        var row = _rewardRows[index];
        row.SceneObject.SetActive(true);
        PulseRow(row, null);
        // The rewards are added at once, not at the end of the pulse, so pressing Continue during
        // the animation still hands them over.
        AddGroup(index);
        _rewardCount++;
        _btnAds?.SetInteractable(false);
    }

    public virtual void OnPressedContinue()
    {
        if (!IsOpened || _continued || _state != State.Finished) return;
        // Blocks a second press, which would open the chest with the same rewards again.
        _continued = true;
        _gameModel?.ClearFlag(MetaFlag.BossFightFinished);
        KillActiveTweens();
        var chest = GameGUI.Get<ReceivingRewardsUI>();
        // Passes a copy, because DrawRewards empties _rewards at the next opening.
        if (chest != null) chest.Open(new List<Reward>(_rewards), ChestType.BossChest, _quest);
        else Log.Warning("RestartUI: there is no reward chest to open");
        PlayMusic(MusicTypes.Meta, true);
        Close();
    }

    // ---- sound and figures ----

    protected virtual void PlayMusic(MusicTypes music, bool loop) =>
        SoundManager.Instance?.PlayMusic(GameResources.GetAudioClip(music), loop, 0f);

    protected virtual void PlaySound(SoundTypes sound) =>
        SoundManager.Instance?.PlaySound(GameResources.GetAudioClip(sound));

    private static void Play(List<RestartNPC> figures, string clip, bool loop)
    {
        foreach (var figure in figures) Play(figure, clip, loop);
    }

    private static void Play(RestartNPC figure, string clip, bool loop) => figure.Skeleton?.SetAnimation(0, clip, loop);

    // ---- the layout ----

    private Image BuildSkull(SceneObject parent)
    {
        var node = UiBuilder.Node("Skull", parent).Size(110f, 110f).LayoutElement(110f, 110f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        return node.Object.GetComponent<Image>()!;
    }

    private static SceneObject BuildPuff(SceneObject parent) =>
        UiBuilder.Node("SkullPuff", parent).Anchor(0.5f, 0.5f).Size(170f, 170f)
            .Image(Color.White, ScreenParts.Ui(BossArt.SKULL_PUFF), configure: i => i.RaycastTarget = false).Object;

    public static RestartUI Build(SceneObject? parent) => Build<RestartUI>(parent);

    /// <summary>
    /// Builds the whole window for T and leaves it inactive until it is opened. Without a count of
    /// acts it takes the number from the settings, or 3, and makes a monster for each, at least
    /// one.
    /// </summary>
    public static T Build<T>(SceneObject? parent, int acts = 0) where T : RestartUI, new()
    {
        if (acts <= 0) acts = Math.Max(1, GameSettings.Meta?.MaxMapLocations ?? 3);
        var window = WindowBuilder<T>.Create(nameof(RestartUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true)
            .Content((panel, w) =>
            {
                panel.AddChild("Arena").Stretch().Image(Color.White, ScreenParts.Ui(BossArt.ARENA), configure: i => i.RaycastTarget = true);

                // the tap area covers the arena; the bands and windows above it take their own taps
                var tap = panel.AddChild("Tap").Anchors(new(0f, 0.3f), new(1f, 0.8f)).Offsets(default, default).Image(new Color(0f, 0f, 0f, 0f)).Button();
                w._btnTap = ScreenParts.Wrap(tap, null);
                // The button itself is silent, as OnPressedTap plays the sword swing.
                w._btnTap._soundType = SoundTypes.None;

                var stage = panel.AddChild("Stage").Anchors(new(0f, 0.3f), new(1f, 0.8f)).Offsets(default, default);
                var king = RestartNPC.Build(stage.Object, RestartNPCTypes.King);
                Place(king, 0.14f, 0.02f);
                var buffoon = RestartNPC.Build(stage.Object, RestartNPCTypes.Buffoon);
                Place(buffoon, 0.34f, -0.04f);
                w._characters.Add(king);
                w._characters.Add(buffoon);
                // Built in rising act order, which ResetView relies on when it looks up act - 1.
                for (int act = 1; act <= acts; act++)
                {
                    var monster = RestartNPC.Build(stage.Object, RestartNPCTypes.Monster, act);
                    Place(monster, 0.72f, 0f);
                    monster.SceneObject.SetActive(false);
                    w._monsters.Add(monster);
                }
                // Placed at the monster's x of 0.72; it takes no touches, so a tap on the hint
                // reaches the tap area beneath.
                w._tapImage = stage.AddChild("TapHint").Anchor(0.72f, 0.45f).Size(240f, 240f)
                    .Image(Color.White, ScreenParts.Ui(BossArt.TAP_HINT), configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; })
                    .Object.GetComponent<Image>();

                // the top band: the boss's face, its health, the skulls and the fight's clock
                var band = panel.AddChild("Band").Anchors(new(0f, 0.8f), new(1f, 1f)).Offsets(default, default)
                    .Image(new Color(0.12f, 0.07f, 0.16f, 0.82f), configure: i => i.RaycastTarget = true);
                var avatar = band.AddChild("Avatar").Anchor(0f, 1f).Pivot(0f, 1f).Position(40f, -40f).Size(230f, 230f)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.AvatarFrame));
                w._bossAvatar = avatar.AddChild("Face").Stretch(14f)
                    .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
                var bar = band.AddChild("Health").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Offsets(new(300f, -130f), new(-40f, -60f))
                    .Slider(1f, Color.White, new Color(0.2f, 0.16f, 0.22f, 1f), SliderDirection.LeftToRight, ScreenParts.Ui(UiSprites.BarFillDanger));
                w._healsBar = bar.Object.GetComponent<Slider>();
                w._powerText = band.AddChild("Power").Anchors(new(0f, 1f), new(0.6f, 1f)).Pivot(0f, 1f).Offsets(new(400f, -230f), new(0f, -140f))
                    .Label("", 64f, Color.White, Alignment.MiddleLeft, l => { l.WordWrap = false; l.AutoSize = true; }).Object.GetComponent<Label>();
                band.AddChild("PowerIcon").Anchor(0f, 1f).Pivot(0f, 1f).Position(300f, -140f).Size(90f, 90f)
                    .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetIconSprite("BossFightPower"); i.PreserveAspect = true; i.RaycastTarget = false; });
                w._bossTimerText = band.AddChild("Timer").Anchors(new(0.6f, 1f), new(1f, 1f)).Pivot(1f, 1f).Offsets(new(0f, -230f), new(-40f, -140f))
                    .Label("", 72f, Color.White, Alignment.MiddleRight, l => { l.WordWrap = false; l.AutoSize = true; }).Object.GetComponent<Label>();
                var skulls = band.AddChild("Skulls").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Offsets(new(300f, 20f), new(-40f, 150f))
                    .HorizontalLayout(16f, controlHeight: false);
                // Stays in the band as the marker of where skulls go; Init hides it and
                // DrawRewards reads its parent.
                w._skullImage = w.BuildSkull(skulls.Object);
                w._skullPuffVfx = BuildPuff(skulls.Object);

                w._prepareText = panel.AddChild("Prepare").Anchors(new(0f, 0.55f), new(1f, 0.7f)).Offsets(default, default)
                    .Label("", 160f, new Color(1f, 0.92f, 0.6f), Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; })
                    .Object.GetComponent<Label>();

                // the rewards: a framed window of rows that scrolls up as rows further down are won
                var rewards = panel.AddChild("Rewards").Anchors(new(0.04f, 0.02f), new(0.96f, 0.4f)).Offsets(default, default);
                ScreenParts.Framed(rewards);
                w._rewardsWindow = rewards.Object;
                var view = rewards.AddChild("View").Anchors(new(0f, 0.22f), new(1f, 1f)).Offsets(new(30f, 0f), new(-30f, -30f)).Image(Color.White).Mask(false);
                // Fills the masked view, so its height is the visible height that PlayNextRow
                // compares the rows with.
                w._rewardRowParent = view.AddChild("Rows").Stretch().Rect;
                var templates = rewards.AddChild("Templates").Anchor(0.5f, 0.5f).Size(0f, 0f);
                w._rewardsRow = RestartRowReward.Build(templates.Object);
                w._rewardTemplate = RestartRewardUI.Build(templates.Object);
                w._btnAds = ScreenParts.Button(rewards, "Ads", new(0.06f, 0.04f), new(0.46f, 0.18f), UiSprites.ButtonSecondary, 56f);
                DialogTexts.Localized(w._btnAds, "watch");
                w._btnContinue = ScreenParts.Button(rewards, "Continue", new(0.54f, 0.04f), new(0.94f, 0.18f), UiSprites.ButtonPrimary, 56f);
                DialogTexts.Localized(w._btnContinue, "continue");

                // act 1 explains the fight before it starts
                var tutor = panel.AddChild("Tutor").Anchors(new(0.08f, 0.36f), new(0.92f, 0.62f)).Offsets(default, default);
                ScreenParts.Framed(tutor);
                w._tutorWindow = tutor.Object;
                DialogTexts.Localized(ScreenParts.Text(tutor, "Title", new(0f, 0.76f), new(1f, 0.95f), 76f, ScreenParts.TITLE, 60f, wrap: false), "boss_tutor_title");
                DialogTexts.Localized(ScreenParts.Text(tutor, "Text", new(0f, 0.34f), new(1f, 0.76f), 50f, margin: 70f), "boss_tutor_text");
                w._btnTutor = ScreenParts.Button(tutor, "Fight", new(0.28f, 0.07f), new(0.72f, 0.29f), UiSprites.ButtonPrimary, 56f);
                DialogTexts.Localized(w._btnTutor, "fight");
            })
            .Build();
        window.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>
    /// Anchors the figure to a single point given as fractions of the stage, so it keeps its place
    /// at any screen size. Its pivot is at the bottom centre, so the point is where the feet stand;
    /// a y of -0.04 puts them slightly below the stage's lower edge.
    /// </summary>
    private static void Place(RestartNPC figure, float x, float y)
    {
        var rect = figure.SceneObject.Transform as RectTransform;
        if (rect == null) return;
        rect.AnchorMin = rect.AnchorMax = new Vector2(x, y);
        rect.AnchoredPosition = Vector2.Zero;
    }
}

/*
 * Presents a list of rewards as a chest animation and settles it with the game model, one showing
 * at a time. Open either calls Show or queues the request in _waiting while the current showing is
 * unsettled. Show resets the window, builds the cards and starts the step machine, which
 * GoToNextStep drives from tween callbacks and from OnPressedTap. OnPressedContinue pays, finishes
 * the quest, closes and shows the next queued chest; Close and PayPending cover a window shut
 * early and a save before Continue. The flags _paid and _paidEarly, shared by these paths, keep a
 * list from being paid twice. RewardCard draws a single currency or building reward.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using Color = Keepwright.Engine.Color;
using SysRandom = System.Random;

namespace Keepwright.Screens;

/// <summary>
/// The reward chest: the closed chest shakes, waits for a tap, rises and opens; each reward flies out as a
/// card and is parked; at the end the cards are laid out with Continue, which pays the list once.
/// </summary>
public class ReceivingRewardsUI : ScreenSpaceGUI, IReceivingRewardsUI
{
    public const int SORTING_ORDER = 55;

    /// <summary>
    /// The numeric order is the play order: GoToNextStep adds and subtracts one on these values, so
    /// a new step must be numbered in its place. None is both the state in which nothing advances
    /// and the argument that means "just go on".
    /// </summary>
    public new enum State
    {
        None = 0,
        Started = 1,
        ShakingChest = 2,
        OnTap = 3,
        MovingChest = 4,
        PlayingRewards = 5,
        ShowRewards = 6,
    }

    public BaseButton? _btnTap;
    public BaseButton? _btnContinue;
    public Image? _chestImage;
    public RectTransform? _chestTransform;
    public RectTransform? _tapText;
    public SceneObject? _lights;
    public SceneObject? _chestFlash;
    public SceneObject? _cardFlash;
    public Image? _label;
    public RewardCard? _rewardTemplate;
    public WorkerCardGUI? _rewardWorkerCard;
    public RectTransform? _cardContainer;
    public float _durationMove = 0.5f;
    public float _durationRotate = 0.5f;
    public float _durationScale = 0.5f;
    public Curve _curveShowCard = Curve.SmoothStep();
    public Curve _curveScaleCard = Curve.SmoothStep();
    public Curve _curveRotateCard = Curve.SmoothStep();
    public Vector2 _outCardPosition;
    public float _shackingAnimDuration = 1f;
    public float _shakePosRange = 10f;
    /// <summary>
    /// Scale at the start of the shake; it grows to 1 by the end.
    /// </summary>
    public float _starBoxScale = 0.9f;
    /// <summary>
    /// Only the Y the chest rises to; its X is not tweened.
    /// </summary>
    public float _openChestPos;
    public float _openChestDuration = 1f;
    public List<SceneObject> _fireworks = new();

    protected ChestType _chestType;
    protected List<Reward> _rewards = new();
    protected BaseQuestHandler? _quest;
    /// <summary>
    /// Built by DrawRewards in list order and inactive until played; a reward without a card is
    /// still in _rewards and still paid.
    /// </summary>
    protected readonly List<SceneObject> _rewardCards = new();
    /// <summary>
    /// Number of cards whose flight has begun, and so the index of the next one to play.
    /// </summary>
    protected int _showedReward;
    protected float _chestTweenProgress;
    /// <summary>
    /// The first slot serves the shake, the rise and each card's move in turn, so the previous
    /// tween is killed before a new one is stored. The other two belong to the cards only.
    /// </summary>
    protected Tween? _chestAnimTween, _chestScaleAnimTween, _chestRotateAnimTween;
    protected Sprite? _openedChest, _closedChest;
    protected State _state;
    protected GameModel? _gameModel;

    // the shake's jitter is only for the eye: the game's own random source stays untouched
    private readonly SysRandom _visualRandom = new();
    private Vector2 _chestRestPosition;
    /// <summary>
    /// Means settled rather than literally paid: it also turns true for a quest's chest that was
    /// closed unpaid or whose quest was not Completed. It starts true so that the first Open shows
    /// at once.
    /// </summary>
    private bool _paid = true;
    // paid by a save before Continue: Continue then only closes
    private bool _paidEarly;
    /// <summary>
    /// Requests that arrived while a showing was unsettled, first in, first out; each Continue
    /// takes one.
    /// </summary>
    private readonly Queue<(List<Reward> Rewards, ChestType Type, BaseQuestHandler? Quest, bool PaidEarly)> _waiting = new();

    /// <summary>
    /// The very list that will be paid, not a copy, so changing it changes the payment.
    /// </summary>
    public List<Reward> Rewards => _rewards;
    public ChestType ChestType => _chestType;
    public BaseQuestHandler? Quest => _quest;
    /// <summary>The step counter; 7 (no name) once the layout is shown.</summary>
    public State CurrentState => _state;
    /// <summary>False from an opening until its Continue (or a save before it) has paid the list.</summary>
    public bool IsPaid => _paid || _paidEarly;
    public IReadOnlyList<SceneObject> RewardCards => _rewardCards;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnTap?.SetListener(OnPressedTap);
            _btnContinue?.SetListener(OnPressedContinue);
            _rewardTemplate?.SceneObject.SetActive(false);
            _rewardWorkerCard?.SceneObject.SetActive(false);
            // Taken once, while the chest still stands where the layout put it; the shake jitters
            // around this point and Show returns the chest to it.
            if (_chestTransform != null) _chestRestPosition = _chestTransform.AnchoredPosition;
        }
        base.Init();
    }

    /// <summary>
    /// An object that is not a BaseQuestHandler becomes null here, and the chest is then treated as
    /// one of no quest.
    /// </summary>
    void IReceivingRewardsUI.Open(List<Reward> rewards, ChestType chestType, object? quest) =>
        Open(rewards, chestType, quest as BaseQuestHandler);

    /// <summary>
    /// Starts a showing of a copy of <paramref name="rewards"/>. While an earlier showing is unpaid the new one
    /// waits for its Continue; a quest already shown or waiting is not shown twice.
    /// </summary>
    public virtual void Open(List<Reward> rewards, ChestType chestType, BaseQuestHandler? quest)
    {
        // The copy keeps later changes to the caller's list out of the payment, which may come
        // much later; null becomes an empty list.
        var copy = rewards == null ? new List<Reward>() : new List<Reward>(rewards);
        // Settles an unpaid showing whose window is no longer open. That sets _paid, so the new
        // chest is shown below instead of waiting for a Continue that cannot be pressed.
        if (!_paid && !IsOpened) AbandonClosedShowing();
        if (!_paid)
        {
            // Only chests with a quest are checked for duplicates; two chests without one are
            // separate rewards and both wait.
            if (quest != null && (quest == _quest || _waiting.Any(w => w.Quest == quest)))
            {
                Log.Warning($"ReceivingRewardsUI: the chest of quest {quest.ID} is already shown");
                return;
            }
            _waiting.Enqueue((copy, chestType, quest, false));
            return;
        }
        Show(copy, chestType, quest, false);
    }

    /// <summary>
    /// Closed before its Continue (a window opened above it, the stack closed) the showing is settled at once:
    /// a fight chest left to its next opening would keep its battle on the field for good.
    /// </summary>
    public override void Close()
    {
        // Read before base.Close, which ends the opened state. OnPressedContinue sets _paid before
        // it closes, so a normal end does not count as abandoned.
        bool abandoned = IsOpened && !_paid;
        base.Close();
        if (!abandoned) return;
        AbandonClosedShowing();
        if (_chestType == ChestType.FightChest) ModelManager.Get<BattleModel>()?.Close();
    }

    // closed from outside before its Continue (another window closing the stack): a chest of no quest is paid
    // now so nothing is lost; a quest's chest stays with its completed quest, to be offered again
    private void AbandonClosedShowing()
    {
        // Set for a quest's chest too, although nothing is paid for it: the showing is over, and
        // the next Open must not queue behind it.
        _paid = true;
        KillTweens();
        if (!_paidEarly && _quest == null) (_gameModel ?? ModelManager.Get<GameModel>())?.ReceiveRewards(_rewards, false, Vector2.Zero);
        Log.Warning("ReceivingRewardsUI: the chest was closed before its Continue");
    }

    /// <summary>
    /// Pays the showing and the waiting chests that belong to no quest (an offer, a fight), before a save that
    /// may be the run's last; their Continue then only closes. A quest's chest is offered again instead.
    /// </summary>
    public void PayPending()
    {
        // Only _paidEarly is set, not _paid, so the showing stays pending and its Continue still
        // closes the window and the battle. A second call finds the flag and pays nothing.
        if (!_paid && !_paidEarly && _quest == null)
        {
            _paidEarly = true;
            (_gameModel ?? ModelManager.Get<GameModel>())?.ReceiveRewards(_rewards, false, Vector2.Zero);
        }
        int count = _waiting.Count;
        // One full turn of the queue: each entry is taken from the front and put back at the end,
        // so the order is kept, for example A B, then B A, then A B. The entries are value tuples,
        // so a changed PaidEarly is lost unless the entry is queued again.
        for (int i = 0; i < count; i++)
        {
            var w = _waiting.Dequeue();
            if (w.Quest == null && !w.PaidEarly)
            {
                ModelManager.Get<GameModel>()?.ReceiveRewards(w.Rewards, false, Vector2.Zero);
                w.PaidEarly = true;
            }
            _waiting.Enqueue(w);
        }
    }

    /// <summary>
    /// Puts the window back to its starting look and begins the steps. The caller must have settled
    /// the earlier showing and stopped its tweens, because the fields of that showing are
    /// overwritten here.
    /// </summary>
    private void Show(List<Reward> rewards, ChestType chestType, BaseQuestHandler? quest, bool paidEarly)
    {
        if (IsNotInitialized) Init();
        // Removes the cards of the previous showing before DrawRewards adds new ones to the same
        // list.
        Free();
        _chestType = chestType;
        _rewards = rewards;
        _quest = quest;
        _paid = false;
        _paidEarly = paidEarly;
        _gameModel = ModelManager.Get<GameModel>();

        _cardContainer?.SceneObject.SetActive(false);
        _btnContinue?.SceneObject.SetActive(false);
        _lights?.SetActive(false);
        _chestFlash?.SetActive(false);
        _cardFlash?.SetActive(false);
        _label?.SceneObject.SetActive(false);
        _tapText?.SceneObject.SetActive(false);
        if (_chestTransform != null)
        {
            _chestTransform.AnchoredPosition = _chestRestPosition;
            _chestTransform.LocalScale = Vector3.One;
        }

        UpdateVisualAndLeftCount();
        DrawRewards();
        foreach (var firework in _fireworks) firework.SetActive(true);

        // GoToNextStep ignores a call while the state is None, so Started has to be set first; the
        // call then moves on to ShakingChest at once.
        _state = State.Started;
        _showedReward = 0;
        GoToNextStep(State.None);
        if (!IsOpened) base.Open();
    }

    /// <summary>Destroys the cards of the showing.</summary>
    public override void Free()
    {
        // The flash may still be a child of a card and would be destroyed along with it, so it is
        // taken back first.
        ReturnCardFlash();
        foreach (var card in _rewardCards) card.Destroy();
        _rewardCards.Clear();
    }

    private void UpdateVisualAndLeftCount()
    {
        // The sprite names are the enum name plus a suffix: FightChest gives "FightChestOpened"
        // and "FightChestClosed".
        _openedChest = GameResourcesTools.GetSprite(_chestType + "Opened");
        _closedChest = GameResourcesTools.GetSprite(_chestType + "Closed");
        if (_chestImage == null) return;
        _chestImage.Sprite = _closedChest;
        _chestImage.SceneObject.SetActive(true);
    }

    private void DrawRewards()
    {
        foreach (var reward in _rewards)
        {
            SceneObject? card;
            switch (reward.Type)
            {
                case RewardTypes.Currency:
                case RewardTypes.Building:
                    if (_rewardTemplate == null) return;
                    // The template gives only the parent; the card itself is built anew. It stays
                    // under that parent while it flies and moves to the grid in ShowRewards.
                    var rewardCard = RewardCard.Build(_rewardTemplate.SceneObject.Parent);
                    rewardCard.Show(reward);
                    card = rewardCard.SceneObject;
                    break;
                case RewardTypes.Worker:
                    if (_rewardWorkerCard == null) return;
                    var worker = ModelManager.Get<WorkerContainer>()?.All.FirstOrDefault(w => w.Type == reward.WorkerType);
                    if (worker == null)
                    {
                        // it is still paid on Continue; only its card is missing
                        LogOnce.Warning($"chest worker {reward.WorkerType}", $"ReceivingRewardsUI: there is no worker {reward.WorkerType} to draw");
                        continue;
                    }
                    var workerCard = WorkerCardGUI.Build(_rewardWorkerCard.SceneObject.Parent);
                    workerCard.Show(worker, true);
                    card = workerCard.SceneObject;
                    break;
                default:
                    return;
            }
            card.SetActive(false);
            _rewardCards.Add(card);
        }
    }

    /// <summary>
    /// Advances by one step, or jumps to nextState when it is not None, and starts that step. A
    /// jump stores the value before the target and lets the increment reach it: ShowRewards (6)
    /// stores 5, then becomes 6.
    /// </summary>
    protected void GoToNextStep(State nextState)
    {
        if (_state == State.None) return;
        if (nextState != State.None) _state = nextState - 1;
        _state++;
        switch (_state)
        {
            case State.ShakingChest: PlayBoxShake(); break;
            case State.OnTap:
                foreach (var firework in _fireworks) firework.SetActive(false);
                _tapText?.SceneObject.SetActive(true);
                break;
            case State.MovingChest: PlayMoveChest(); break;
            case State.PlayingRewards: PlayingReward(); break;
            case State.ShowRewards: ShowRewards(); break;
        }
    }

    private void PlayBoxShake()
    {
        _chestAnimTween?.Kill();
        if (_chestImage != null) _chestImage.Sprite = _closedChest;
        _lights?.SetActive(true);
        _chestTweenProgress = 0f;
        _state = State.ShakingChest;
        _chestAnimTween = Tween.Float(() => _chestTweenProgress, p => _chestTweenProgress = p, 1f, _shackingAnimDuration)
            .SetTarget(this).SetUpdate(TweenChannel.Manual)
            .OnUpdate(UpdateBoxScaleAndShake).OnComplete(() => GoToNextStep(State.None));
        // Applies progress 0 at once, so the chest does not stand at full size until the first
        // tween update.
        UpdateBoxScaleAndShake();
    }

    private void UpdateBoxScaleAndShake()
    {
        if (_chestTransform == null) return;
        float p = _chestTweenProgress;
        // With the default fields, progress 0.5 gives a scale of 0.9 + 0.1 * 0.5 = 0.95 and a
        // jitter of at most 10 * 0.5 = 5 units, so the shake grows stronger towards its end.
        _chestTransform.LocalScale = new Vector3(_starBoxScale + (1f - _starBoxScale) * p);
        _chestTransform.AnchoredPosition = _chestRestPosition + InsideUnitCircle() * (_shakePosRange * p);
    }

    private Vector2 InsideUnitCircle()
    {
        float angle = (float)(_visualRandom.NextDouble() * Math.PI * 2);
        // The square root spreads the points evenly over the disc; a plain random radius would
        // crowd them at the centre. A sample of 0.25 gives radius 0.5, and the disc of that radius
        // holds a quarter of the area.
        float radius = MathF.Sqrt((float)_visualRandom.NextDouble());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private void PlayMoveChest()
    {
        _lights?.SetActive(false);
        _btnContinue?.SceneObject.SetActive(false);
        _tapText?.SceneObject.SetActive(false);
        _state = State.MovingChest;
        _chestAnimTween?.Kill();
        // With no chest to move there is no tween to call back, so the step is advanced by hand.
        if (_chestTransform == null)
        {
            GoToNextStep(State.None);
            return;
        }
        _chestAnimTween = _chestTransform.TweenAnchoredPositionY(_openChestPos, _openChestDuration)
            .SetUpdate(TweenChannel.Manual).OnComplete(() => GoToNextStep(State.None));
    }

    /// <summary>
    /// Plays one card per call; HideCard calls it again for the next. With the default durations a
    /// card takes 0.5 s to come out, waits 1 s and takes 0.5 s to be parked, about 2 s in all.
    /// </summary>
    private void PlayingReward()
    {
        // The card stops 100 units above the chest: with the chest risen to Y 150, at Y 250.
        var target = (_chestTransform?.AnchoredPosition ?? Vector2.Zero) + new Vector2(0f, 100f);
        if (_chestImage != null) _chestImage.Sprite = _openedChest;
        if (_showedReward < _rewardCards.Count)
        {
            var card = _rewardCards[_showedReward];
            if (_showedReward == 0) _chestFlash?.SetActive(true);
            var rect = (RectTransform)card.Transform;
            rect.LocalScale = Vector3.Zero;
            rect.LocalEulerAngles = Vector3.Zero;
            rect.AnchoredPosition = _chestTransform?.AnchoredPosition ?? Vector2.Zero;
            card.SetActive(true);
            KillTweens();
            _chestAnimTween = rect.TweenAnchoredPosition(target, _durationMove).SetEase(_curveShowCard)
                .SetUpdate(TweenChannel.Manual).OnComplete(() => MoveCardOnPosition(card));
            _chestScaleAnimTween = rect.TweenScale(1.3f, _durationScale).SetEase(_curveScaleCard).SetUpdate(TweenChannel.Manual);
            _chestRotateAnimTween = rect.TweenRotation(360f, _durationRotate, RotateMode.Beyond360).SetEase(_curveRotateCard)
                .SetUpdate(TweenChannel.Manual);
        }
        _showedReward++;
    }

    /// <summary>
    /// Second half of a card's flight: it gets the flash behind it in the child order, rests for
    /// the one-second delay, then shrinks on its way to _outCardPosition.
    /// </summary>
    private void MoveCardOnPosition(SceneObject card)
    {
        if (_cardFlash != null)
        {
            _cardFlash.SetParent(card, false);
            _cardFlash.Transform.LocalPosition = Vector3.Zero;
            _cardFlash.Transform.LocalScale = Vector3.One;
            _cardFlash.SetAsFirstSibling();
            _cardFlash.SetActive(true);
        }
        _chestFlash?.SetActive(false);
        // The scale and rotation tweens have durations of their own and may outlast the move; left
        // running they would work against the new ones. The angle is then reset so the second full
        // turn starts upright.
        KillTweens();
        var rect = (RectTransform)card.Transform;
        rect.LocalEulerAngles = Vector3.Zero;
        _chestAnimTween = rect.TweenAnchoredPosition(_outCardPosition, _durationMove).SetEase(_curveShowCard).SetDelay(1f)
            .SetUpdate(TweenChannel.Manual).OnComplete(() => HideCard(card));
        _chestScaleAnimTween = rect.TweenScale(0.5f, _durationScale).SetEase(_curveScaleCard).SetDelay(1f).SetUpdate(TweenChannel.Manual);
        _chestRotateAnimTween = rect.TweenRotation(360f, _durationRotate, RotateMode.Beyond360).SetEase(_curveRotateCard).SetDelay(1f)
            .SetUpdate(TweenChannel.Manual);
    }

    /// <summary>
    /// Runs when a card has reached its parking place. The card stays active there; only the flash
    /// is taken away before the next card starts or the layout begins.
    /// </summary>
    private void HideCard(SceneObject card)
    {
        ReturnCardFlash();
        if (_rewardCards.IndexOf(card) >= _rewards.Count - 1) GoToNextStep(State.None);
        else
        {
            _cardFlash?.SetActive(false);
            PlayingReward();
        }
    }

    private void ShowRewards()
    {
        ReturnCardFlash();
        // A tap can lead here in mid-flight. A tween left running would go on moving a card
        // already in the grid, and its callback would carry on the card sequence.
        KillTweens();
        _chestImage?.SceneObject.SetActive(false);
        _btnContinue?.SceneObject.SetActive(true);
        _lights?.SetActive(false);
        _chestFlash?.SetActive(false);
        _cardFlash?.SetActive(false);
        _label?.SceneObject.SetActive(true);
        _cardContainer?.SceneObject.SetActive(true);
        // Covers cards that a tap skipped as well: they were still inactive, and those in flight
        // may have any scale or angle.
        foreach (var card in _rewardCards)
        {
            if (_cardContainer != null) card.SetParent(_cardContainer.SceneObject, false);
            card.SetActive(true);
            card.Transform.LocalEulerAngles = Vector3.Zero;
            card.Transform.LocalScale = Vector3.One;
        }
        SoundManager.Instance?.PlaySound(GameResources.GetAudioClip(SoundTypes.Reward));
        // Moves the state from 6 to 7, which no switch handles, so later taps neither repeat the
        // layout nor the sound.
        GoToNextStep(State.None);
    }

    private void ReturnCardFlash()
    {
        // The flash goes to the window's root object, which outlives the cards. The IsAlive test
        // leaves a flash alone that has already been destroyed.
        if (_cardFlash != null && _cardFlash.IsAlive && _cardFlash.Parent != SceneObject) _cardFlash.SetParent(SceneObject, false);
    }

    private void KillTweens()
    {
        _chestAnimTween?.Kill();
        _chestScaleAnimTween?.Kill();
        _chestRotateAnimTween?.Kill();
        _chestAnimTween = _chestScaleAnimTween = _chestRotateAnimTween = null;
    }

    public virtual void OnPressedTap()
    {
        if (!IsOpened) return;
        // The first tap cuts the shake short, the next one opens the chest, and one during the
        // rise or the flights jumps straight to the layout.
        switch (_state)
        {
            case State.MovingChest:
            case State.PlayingRewards:
            case State.ShowRewards:
                GoToNextStep(State.ShowRewards);
                break;
            case State.Started:
            case State.ShakingChest:
                // Left running, the shake would complete later and advance once more, opening the
                // chest without a tap.
                _chestAnimTween?.Kill();
                GoToNextStep(State.OnTap);
                break;
            case State.OnTap:
                GoToNextStep(State.None);
                break;
        }
    }

    /// <summary>Pays the list once, finishes the quest or winds up the fight, then closes.</summary>
    public virtual void OnPressedContinue()
    {
        if (!IsOpened || _paid) return;
        // Set before the payment: a second press returns above, and the Close below does not take
        // this showing for an abandoned one.
        _paid = true;
        KillTweens();
        var quest = _quest;
        // a chest paid at a save before its Continue only closes now
        if (!_paidEarly)
        {
            if (quest != null && quest.State != QuestState.Completed)
            {
                // paying again for a quest already taken would double its rewards
                Log.Warning($"ReceivingRewardsUI: quest {quest.ID} is {quest.State}, not Completed; nothing is paid");
            }
            else
            {
                (_gameModel ?? ModelManager.Get<GameModel>())?.ReceiveRewards(_rewards, false, Vector2.Zero);
                if (quest != null)
                {
                    quest.Finish();
                    // The boss quest ends the act, so it raises ActFinished in place of
                    // QuestFinished, not in addition to it.
                    if (quest.ActionType == QuestAction.DefeatBoss)
                    {
                        (_gameModel ?? ModelManager.Get<GameModel>())?.SendMetaScores(ScoreType.ActFinished);
                        GameGUI.Get<RestartUI>()?.Close();
                        AppEventsProvider.TriggerEvent(MetaEvents.ActFinished);
                    }
                    else AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, quest.Type, quest.ID);
                }
            }
        }
        // Outside the payment branch on purpose of the battle: a fight chest paid early has to
        // release it as well.
        if (_chestType == ChestType.FightChest) ModelManager.Get<BattleModel>()?.Close();
        Close();
        // Comes after Close, so that Show finds the window closed and opens it afresh for the next
        // chest, with the PaidEarly flag it got while waiting.
        if (_waiting.Count > 0)
        {
            var (rewards, type, next, paidEarly) = _waiting.Dequeue();
            Show(rewards, type, next, paidEarly);
        }
    }

    public static ReceivingRewardsUI Build(SceneObject? parent) => Build<ReceivingRewardsUI>(parent);

    /// <summary>
    /// Builds the layout into the fields of T, so a subclass gets the same window.
    /// </summary>
    public static T Build<T>(SceneObject? parent) where T : ReceivingRewardsUI, new()
    {
        var window = WindowBuilder<T>.Create(nameof(ReceivingRewardsUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true)
            .Backdrop(new Color(0.08f, 0.05f, 0.12f, 0.88f))
            .Content((panel, w) =>
            {
                // the whole screen is the tap area; Continue sits above it
                var tap = panel.AddChild("Tap").Stretch().Image(new Color(0f, 0f, 0f, 0f)).Button();
                w._btnTap = ScreenParts.Wrap(tap, null);
                w._btnTap._soundType = SoundTypes.None;

                // RaycastTarget is off here and on the chest's pictures, so a touch on them
                // reaches the tap button underneath.
                w._label = panel.AddChild("Title").Anchor(0.5f, 1f).Pivot(0.5f, 1f).Position(0f, -260f).Size(900f, 260f)
                    .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetSprite("ChestTitle"); i.PreserveAspect = true; i.RaycastTarget = false; })
                    .Object.GetComponent<Image>();

                var chest = panel.AddChild("Chest").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Position(0f, -350f).Size(620f, 620f);
                w._chestTransform = chest.Rect;
                // The lights, the flash and the fireworks are children of the chest and so shake,
                // scale and rise with it.
                w._lights = chest.AddChild("Lights").Anchor(0.5f, 0.5f).Size(1300f, 1300f)
                    .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetSprite("ChestLights"); i.RaycastTarget = false; }).Object;
                w._chestImage = chest.AddChild("Image").Stretch()
                    .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
                w._chestFlash = chest.AddChild("Flash").Anchor(0.5f, 0.6f).Size(800f, 800f)
                    .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetSprite("ChestFlash"); i.RaycastTarget = false; }).Object;
                for (int i = 0; i < 3; i++)
                {
                    // Gives the points (-360, 320), (0, 460) and (360, 320): a row with the middle
                    // one raised.
                    float x = (i - 1) * 360f, y = 320f + (i % 2) * 140f;
                    w._fireworks.Add(chest.AddChild("Firework" + i).Anchor(0.5f, 0.5f).Position(x, y).Size(300f, 300f)
                        .Image(Color.White, configure: im => { im.Sprite = GameResourcesTools.GetSprite("Fireworks"); im.RaycastTarget = false; }).Object);
                }
                w._openChestPos = 150f;

                var tapText = DialogTexts.Localized(ScreenParts.Text(panel, "TapText", new(0f, 0.06f), new(1f, 0.12f), 64f, Color.White), "tap_to_continue");
                w._tapText = tapText.RectTransform;

                w._cardContainer = panel.AddChild("Cards").Anchors(new(0.05f, 0.3f), new(0.95f, 0.78f)).Offsets(default, default)
                    .Grid(new(RewardCard.WIDTH, RewardCard.HEIGHT), 3, new(40f, 40f), childAlignment: Alignment.MiddleCenter).Rect;

                // A point of no size at the panel's centre, the same spot the chest is anchored
                // to. This lets PlayingReward use the chest's anchored position for a reward card
                // without converting it; moving this node would shift the flights.
                var templates = panel.AddChild("Templates").Anchor(0.5f, 0.5f).Size(0f, 0f);
                w._rewardTemplate = RewardCard.Build(templates.Object);
                w._rewardWorkerCard = WorkerCardGUI.Build(templates.Object);
                w._outCardPosition = new Vector2(0f, 700f);

                w._cardFlash = panel.AddChild("CardFlash").Anchor(0.5f, 0.5f).Size(560f, 560f)
                    .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetSprite("CardFlash"); i.RaycastTarget = false; }).Object;

                w._btnContinue = ScreenParts.Button(panel, "Continue", new(0.3f, 0.12f), new(0.7f, 0.19f), UiSprites.ButtonPrimary, 64f);
                DialogTexts.Localized(w._btnContinue, "continue");
            })
            .Build();
        window.SceneObject.SetActive(false);
        return window;
    }
}

/// <summary>One currency or building-card reward in the chest.</summary>
public class RewardCard : BaseGUIBehaviour
{
    /// <summary>
    /// Also the cell size of the chest's card grid, so a change here alters the final layout too.
    /// </summary>
    public const float WIDTH = 300f, HEIGHT = 380f;

    public Label? _label;
    public Label? _value;
    public Image? _image;

    public void Show(Reward reward)
    {
        // The building type decides, not reward.Type: a reward that names a building is drawn as
        // one, and the others are drawn by their currency.
        if (reward.BuildingType != BuildingTypes.None)
        {
            if (_image != null) _image.Sprite = GameResourcesTools.GetBuildingSprite(reward.BuildingType);
            if (_label != null) _label.Text = Localization.Localized(reward.BuildingType.ToString());
            // A count, written in full: 3 reads "x3". Currency amounts below go through the
            // rounding formatter instead.
            if (_value != null) _value.Text = "x" + reward.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        if (_image != null) _image.Sprite = GameResourcesTools.GetSprite(reward.CurrencyType);
        if (_label != null) _label.Text = Localization.Localized(reward.CurrencyType.ToString());
        if (_value != null) _value.Text = TimeAndValuesDrawer.GetRoundedValueStr(reward.Value);
    }

    /// <summary>
    /// Leaves the texts and the icon empty; Show must be called before the card is seen.
    /// </summary>
    public static RewardCard Build(SceneObject? parent)
    {
        var root = UiBuilder.Node("RewardCard", parent).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(WIDTH, HEIGHT)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelWindow), ImageType.Sliced);
        var card = root.Object.AddComponent<RewardCard>();
        card._label = ScreenParts.Text(root, "Name", new(0f, 0.78f), new(1f, 0.96f), 40f, ScreenParts.TITLE, 14f, wrap: false);
        card._image = root.AddChild("Icon").Anchors(new(0.15f, 0.26f), new(0.85f, 0.78f)).Offsets(default, default)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        card._value = ScreenParts.Text(root, "Value", new(0f, 0.04f), new(1f, 0.26f), 60f, ScreenParts.TITLE, 14f, wrap: false);
        return card;
    }
}

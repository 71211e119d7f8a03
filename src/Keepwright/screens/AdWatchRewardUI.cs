/*
 * Drives a small reward panel that moves between a hidden spot above the screen's top edge and a
 * spot below it. Open fills the panel for a view count and slides it in; an unfinished cycle then
 * starts a timer that ends in Hide, while a finished one waits for either button, which also calls
 * Hide. Hide pays if a reward is due, slides the panel out and ends in Close. The _completed flag
 * carries the unpaid reward between these calls, and PayNow clears it before paying.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// Slides in below the HUD's top bar after each counted ad view: the views of the cycle done so far, and at
/// the cycle's last view the hard-currency reward to collect. Out of the window queue; the HUD stays.
/// </summary>
public class AdWatchRewardUI : ScreenSpaceGUI, IAdWatchRewardPanel
{
    public const int SORTING_ORDER = 45;

    public BaseButton? _btnReceive;
    public BaseButton? _btnHide;
    public Label? _text;
    public Label? _potionValue;
    public Slider? _slider;
    public RectTransform? _panel;
    public Image? _icon;
    /// <summary>
    /// The panel hangs from its top edge and is 330 high, so at y 420 its lower edge sits 90 above
    /// the parent's top and nothing of it shows.
    /// </summary>
    public Vector2 _startPosition = new(0f, 420f);
    public Vector2 _targetPosition = new(0f, -330f);
    public float _displayDelay = 3f;
    public float _displaySpeed;
    public int _currentCount;
    public Tween? _timerTween;
    public float _timerTweenProgress;
    /// <summary>
    /// True while a finished cycle's reward is still unpaid; Open sets it and PayNow clears it.
    /// </summary>
    public bool _completed;
    private Tween? _slideTween;
    private GameModel? _gameModel;

    public bool IsCompleted => _completed;

    public AdWatchRewardUI()
    {
        _displaySpeed = 0.7f;
        _addToOpenedStack = false;
        _aboveWindowOpened = false;
        _metaHUDWindow = false;
        _cameraLock = false;
    }

    public override void Init()
    {
        _btnReceive?.SetListener(Hide);
        _btnReceive?.SetText(Localization.Localized(nameof(Tokens.get_rewards)));
        _btnHide?.SetListener(Hide);
        base.Init();
    }

    public void Open(int count)
    {
        if (GameGUI.Find<TargetFrame>() is { IsOpened: true })
        {
            // the focus frame owns the screen: the view stays counted and a completed cycle pays at once
            if (count >= Max) PayNow(null);
            return;
        }
        // a completed panel that was never collected pays before it is replaced
        if (_completed) PayNow(_potionValue);
        _gameModel = ModelManager.Get<GameModel>();
        _currentCount = count;
        // A slide or timer left from an earlier opening would move or hide the refilled panel, so
        // both stop before it jumps back to the start.
        KillTweens();
        if (_panel != null) _panel.AnchoredPosition = _startPosition;
        int max = Max;
        _completed = count >= max;
        if (_icon != null) _icon.Sprite = GameResourcesTools.GetIconSprite(CurrencyTypes.Hard);
        if (_potionValue != null) _potionValue.Text = Reward.ToString(CultureInfo.InvariantCulture);
        if (_text != null)
            _text.Text = Localization.Localized("watch_ad_reward")
                .Replace("$1", max.ToString(CultureInfo.InvariantCulture))
                .Replace("$2", count.ToString(CultureInfo.InvariantCulture));
        if (_slider != null)
        {
            // The cast keeps the fraction: 2 views of 5 give 0.4, where integer division would
            // give 0. A maximum of 0 is caught before the division.
            _slider.Value = max > 0 ? (float)count / max : 1f;
            _slider.SceneObject.SetActive(!_completed);
        }
        _btnReceive?.SceneObject.SetActive(_completed);
        // The timer is handed on as the slide's completion step, so the display delay counts from
        // the panel's arrival and not from this call.
        Slide(_targetPosition, SetDisplayDelay);
        if (!IsOpened) Open();
    }

    /// <summary>An incomplete panel stays for the display delay, then hides; a complete one waits for a button.</summary>
    public void SetDisplayDelay()
    {
        if (_completed) return;
        _timerTween?.Kill();
        _timerTweenProgress = 0f;
        // Runs the progress value from 0 to the delay over the same number of seconds, so with
        // linear easing it equals the elapsed time; only its completion matters here.
        _timerTween = Tween.Float(() => _timerTweenProgress, v => _timerTweenProgress = v, _displayDelay, _displayDelay)
            .SetEase(Ease.Linear).SetUpdate(TweenChannel.Manual, true).OnComplete(Hide);
    }

    /// <summary>Pays a completed cycle once, then slides away and closes.</summary>
    public void Hide()
    {
        // PayNow resets the flag, so pressing again during the slide out restarts the slide but
        // does not pay twice.
        if (_completed) PayNow(_potionValue);
        _timerTween?.Kill();
        Slide(_startPosition, Close);
    }

    public override void Close()
    {
        // Without this a running timer could still call Hide on a closed panel.
        KillTweens();
        base.Close();
    }

    /// <summary>
    /// With a null label the currency is added without the flying bubbles, as there is no visible
    /// spot for them to start from.
    /// </summary>
    private void PayNow(Label? from)
    {
        _completed = false;
        _currentCount = 0;
        int reward = Reward;
        var game = _gameModel ?? ModelManager.Get<GameModel>();
        if (game == null) return;
        game.AddCurrency(CurrencyTypes.Hard, reward);
        if (from != null) GameGUI.Find<IResourceBubblesContainer>()?.Show(BubbleTypes.Hard, reward, from.RectTransform?.WorldPosition ?? default);
    }

    /// <summary>
    /// Replaces any slide in progress. With no panel to move, the completion step runs at once, so
    /// the timer or the close still follows.
    /// </summary>
    private void Slide(Vector2 to, Action done)
    {
        _slideTween?.Kill();
        if (_panel == null)
        {
            done();
            return;
        }
        _slideTween = _panel.TweenAnchoredPosition(to, _displaySpeed).SetEase(Ease.OutQuad)
            .SetUpdate(TweenChannel.Manual, true).OnComplete(done);
    }

    private void KillTweens()
    {
        _slideTween?.Kill();
        _slideTween = null;
        _timerTween?.Kill();
        _timerTween = null;
    }

    /// <summary>
    /// Missing balance data counts as 0, which makes a count of 0 or more complete, with a reward
    /// of 0.
    /// </summary>
    private static int Max => GameBalance.Global?.MaxRewardAdViewPerDay ?? 0;
    private static int Reward => GameBalance.Global?.RewardValueAdViewPerDay ?? 0;

    public static AdWatchRewardUI Build(SceneObject? parent)
    {
        var builder = WindowBuilder<AdWatchRewardUI>.Create(nameof(AdWatchRewardUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, cameraLock: false, updatable: true)
            .PlacePanel(p => ScreenParts.Framed(p.Anchor(0.5f, 1f).Pivot(0.5f, 1f).Size(980f, 330f).Position(0f, 420f)))
            .Content((panel, w) =>
            {
                w._panel = panel.Rect;
                w._text = ScreenParts.Text(panel, "Text", new(0f, 0.62f), new(0.84f, 0.92f), 46f, margin: 40f);
                panel.AddChild("Slider").Anchors(new(0.06f, 0.36f), new(0.62f, 0.52f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced)
                    .Slider(0f, Color.White, fillSprite: ScreenParts.Ui(UiSprites.BarFill)).Out(out var slider);
                w._slider = slider.Object.GetComponent<Slider>();
                var reward = panel.AddChild("Reward").Anchors(new(0.64f, 0.3f), new(0.94f, 0.58f)).Offsets(default, default);
                w._icon = reward.AddChild("Icon").Anchors(new(0f, 0f), new(0.4f, 1f)).Offsets(default, default)
                    .Image(Color.White, configure: i => i.PreserveAspect = true).Object.GetComponent<Image>();
                w._potionValue = ScreenParts.Text(reward, "Value", new(0.4f, 0f), new(1f, 1f), 60f, ScreenParts.TITLE, 8f, wrap: false);
                w._btnReceive = ScreenParts.Button(panel, "Receive", new(0.3f, 0.06f), new(0.7f, 0.3f), UiSprites.ButtonPrimary, 48f);
                var hide = panel.AddChild("Hide").Anchor(1f, 1f).Pivot(1f, 1f).Position(-16f, -16f).Size(110f, 110f)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.ButtonClose)).Button();
                w._btnHide = ScreenParts.Wrap(hide, null);
            });
        var window = builder.Build();
        return window;
    }
}

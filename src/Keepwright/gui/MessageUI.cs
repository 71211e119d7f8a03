using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// One toast: slides in from below, holds for <see cref="_duration"/> seconds, then rises by 40 and fades
/// out in half a second. Its height is the stack slot plus the rise, so a re-stack during the exit moves
/// it without undoing the rise.
/// </summary>
public class MessageUI : BaseGUIBehaviour
{
    public const float WIDTH = 900f;
    // the toasts stack 100 apart: a pill of 90 leaves the gap between them, and still holds two lines at the
    // smallest legible size
    public const float HEIGHT = 90f;
    public const float START_Y = -100f;
    public const float SLIDE_DURATION = 0.5f;
    public const float MOVE_DURATION = 0.2f;
    public const float RISE = 40f;
    public const float EXIT_DURATION = 0.5f;
    public const float BACK_ALPHA = 0.5f;
    public const string PILL_SPRITE = "ToastPill";

    public Label? _text;
    public Image? _back;
    public float _progress;
    public float _duration = 3f;
    public Action? _callback;
    public Tween? _visibleTween;
    public Tween? _moveTween;

    private float _slot;
    private float _rise;

    /// <summary>The height the toast stands at: its stack slot plus the exit's rise.</summary>
    public float Height => _slot + _rise;

    public MessageUI SetParams(string text, Engine.Ui.RectTransform? rect)
    {
        if (_text != null) _text.Text = text ?? string.Empty;
        var own = RectTransform;
        if (own != null)
        {
            if (rect != null)
            {
                own.LocalScale = rect.LocalScale;
                own.OffsetMin = rect.OffsetMin;
                own.OffsetMax = rect.OffsetMax;
                own.SizeDelta = rect.SizeDelta;
            }
            _slot = START_Y;
            _rise = 0f;
            own.AnchoredPosition = new Vector2(0f, START_Y);
        }
        if (_back != null) _back.Color = Color.White.WithAlpha(BACK_ALPHA);
        if (_text != null) _text.Color = Color.White;
        return this;
    }

    public MessageUI AddCallback(Action? callback)
    {
        _callback += callback;
        return this;
    }

    public MessageUI Play()
    {
        _moveTween?.Kill();
        _moveTween = SlotTween(0f, SLIDE_DURATION);
        _visibleTween?.Kill();
        _progress = 0f;
        _visibleTween = Tween.Float(() => _progress, v => _progress = v, 1f, _duration)
            .SetTarget(this, TweenProperty.Value)
            .OnStart(() => SceneObject.SetActive(true))
            .OnComplete(() => OnTweenPlayed(false));
        return this;
    }

    /// <summary>Moves the toast's slot to a new height in 0.2 s, replacing a running slide or re-stack.</summary>
    public void Move(float newPos)
    {
        _moveTween?.Kill();
        _moveTween = SlotTween(newPos, MOVE_DURATION);
    }

    /// <summary>Stops every tween of the toast (the rise too), drops its callback and hides it.</summary>
    public void Free()
    {
        _callback = null;
        _visibleTween?.Kill();
        _moveTween?.Kill();
        _visibleTween = _moveTween = null;
        Tweens.Kill(this);
        SceneObject.SetActive(false);
    }

    private void OnTweenPlayed(bool finished)
    {
        if (finished)
        {
            var callback = _callback;
            callback?.Invoke();
            return;
        }
        // the rise is not kept in a field; Free finds it by its target
        Tween.Float(() => _rise, v =>
            {
                _rise = v;
                ApplyHeight();
            }, _rise + RISE, EXIT_DURATION)
            .SetTarget(this, TweenProperty.AnchoredPosition);
        _progress = 0f;
        _visibleTween = Tween.Float(() => _progress, v => _progress = v, 1f, EXIT_DURATION)
            .From(0f)
            .SetEase(Ease.OutCubic)
            .SetUpdate(TweenChannel.Manual)
            .SetTarget(this, TweenProperty.Value)
            .OnStart(() => SceneObject.SetActive(true))
            .OnUpdate(ApplyFade)
            .OnComplete(() => OnTweenPlayed(true));
    }

    // both lose their alpha with the fade's progress and reach 0 at its end
    private void ApplyFade()
    {
        float k = 1f - _progress;
        if (_back != null) _back.Alpha = BACK_ALPHA * k;
        if (_text != null) _text.Alpha = k;
    }

    private Tween SlotTween(float to, float duration) =>
        Tween.Float(() => _slot, v =>
            {
                _slot = v;
                ApplyHeight();
            }, to, duration)
            .SetTarget(this, TweenProperty.AnchoredPosition);

    private void ApplyHeight()
    {
        var rect = RectTransform;
        if (rect != null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, _slot + _rise);
    }

    /// <summary>The toast's look: a dark rounded pill, white text in one line that shrinks to fit.</summary>
    public static MessageUI Build()
    {
        EnsurePill();
        var node = UiBuilder.Node("Message").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(WIDTH, HEIGHT);
        node.Image(Color.White.WithAlpha(BACK_ALPHA), PILL_SPRITE, ImageType.Sliced, i => i.RaycastTarget = false);
        node.Child("Text", t => t.Stretch().Offsets(new(40f, 6f), new(-40f, -6f))
            .Label(string.Empty, 48f, Color.White, Alignment.MiddleCenter, l =>
            {
                l.WordWrap = true;
                l.AutoSize = true;
                l.MinFontSize = TownLayout.MIN_LEGIBLE;
            }));
        var toast = node.Object.AddComponent<MessageUI>();
        toast._back = node.Object.GetComponent<Image>();
        toast._text = node.Object.Children[0].GetComponent<Label>();
        return toast;
    }

    public static readonly Color PILL_COLOR = new(0.10f, 0.09f, 0.12f);

    // the pill is drawn here until the game's art defines one of the same name
    private static void EnsurePill()
    {
        var atlas = SpriteAtlas.Shared;
        if (atlas.Contains(PILL_SPRITE)) return;
        const int size = 96, radius = 44;
        // its rounded ends are drawn at a quarter of their pixels
        atlas.Define(PILL_SPRITE, size, size, img => img.FillRect(new Rect(0, 0, size, size), PILL_COLOR, radius),
            border: new Vector4(radius, radius, radius, radius)).DrawnSmall = true;
    }
}

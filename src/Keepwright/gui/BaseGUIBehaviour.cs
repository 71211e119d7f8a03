using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// Base of every GUI element: caches its rectangle and start position, and plays the open and
/// close animations of the animation components placed on it or below it.
/// </summary>
public abstract class BaseGUIBehaviour : BaseBehaviour
{
    protected bool _cached;
    protected RectTransform? _cachedRectTransform;
    protected Vector2 _startPos;
    protected Tween? _posTween, _scaleTween, _rotationTween;
    private readonly List<CustomGuiAnim> _customAnims = new();

    /// <summary>The element's own rectangle (none when it has none); caches on first use.</summary>
    public RectTransform? RectTransform => CacheInfo();

    public Vector2 StartPos
    {
        get
        {
            CacheInfo();
            return _startPos;
        }
    }

    public Vector2 LocalPosition
    {
        get
        {
            var p = transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The animation components, collected once at the first cache.</summary>
    public List<CustomGuiAnim> CustomAnims => _customAnims;

    /// <summary>
    /// Collects the rectangle, its anchored position and the animation components of the element and
    /// its active descendants, once: components added or activated later are not picked up.
    /// </summary>
    public RectTransform? CacheInfo()
    {
        if (_cached) return _cachedRectTransform;
        _cachedRectTransform = SceneObject.Transform as RectTransform;
        if (_cachedRectTransform != null) _startPos = _cachedRectTransform.AnchoredPosition;
        _customAnims.AddRange(SceneObject.GetComponentsInChildren<CustomGuiAnim>(includeInactive: false));
        _cached = true;
        return _cachedRectTransform;
    }

    /// <summary>
    /// Joins <paramref name="onClick"/> to the button (looked up on this object when none is given) and
    /// gives the button back. Removing first keeps a renewed binding from joining the click twice.
    /// </summary>
    protected Button? BindClick(Button? button, Action onClick)
    {
        button ??= SceneObject.GetComponent<Button>();
        if (button == null) return null;
        button.Clicked -= onClick;
        button.Clicked += onClick;
        return button;
    }

    public virtual void PlayAnim(GuiAnimType animType, Action? callback, float delay)
    {
        if (_customAnims.Count == 0 && !_cached) CacheInfo();
        if (_customAnims.Count == 0)
        {
            SceneObject.SetActive(animType == GuiAnimType.Open);
            callback?.Invoke();
            OnAnimPlayed(animType);
            return;
        }
        if (animType == GuiAnimType.Open) SceneObject.SetActive(true);

        void Done()
        {
            if (animType == GuiAnimType.Close) SceneObject.SetActive(false);
            callback?.Invoke();
            OnAnimPlayed(animType);
        }

        // the element completes with its first component, whatever the others still do
        for (int i = 0; i < _customAnims.Count; i++)
            _customAnims[i].PlayAnim(animType, i == 0 ? Done : null).SetDelay(delay);
    }

    public virtual void PlayShow(Action? callback = null, float delay = 0f) => PlayAnim(GuiAnimType.Open, callback, delay);
    public virtual void PlayHide(Action? callback = null, float delay = 0f) => PlayAnim(GuiAnimType.Close, callback, delay);

    /// <summary>Runs after an open or close animation has finished.</summary>
    public virtual void OnAnimPlayed(GuiAnimType anim) { }

    /// <summary>Jumps to the end state without animating; the callback runs first.</summary>
    public virtual void ForceAnim(GuiAnimType animType, Action? callback)
    {
        callback?.Invoke();
        SceneObject.SetActive(animType == GuiAnimType.Open);
        CacheInfo();
        foreach (var anim in _customAnims) anim.Force(animType);
    }

    // ---- helpers for subclasses: these run on the manual channel ----

    public Tween? AnimateScale(float value, float duration, Ease? ease = null, float? delay = null, Action? onComplete = null)
    {
        _scaleTween?.Kill();
        _scaleTween = CustomizeTween(transform.TweenScale(value, duration), ease, delay, onComplete);
        return _scaleTween;
    }

    /// <summary>None, with <paramref name="onComplete"/> run at once, when the rectangle is already there.</summary>
    public Tween? AnimatePosition(Vector2 targetPos, float duration, Ease? ease = null, Action? onComplete = null)
    {
        var rect = RectTransform;
        if (rect == null || Vector2.Distance(rect.AnchoredPosition, targetPos) <= 1e-6f)
        {
            onComplete?.Invoke();
            return null;
        }
        _posTween?.Kill();
        _posTween = CustomizeTween(rect.TweenAnchoredPosition(targetPos, duration), ease, null, onComplete);
        return _posTween;
    }

    /// <summary>Turns about the axis facing the viewer, the shortest way round.</summary>
    public Tween? AnimateRotation(float value, float duration, Ease? ease = null, float? delay = null, Action? onComplete = null)
    {
        _rotationTween?.Kill();
        _rotationTween = CustomizeTween(transform.TweenRotation(value, duration), ease, delay, onComplete);
        return _rotationTween;
    }

    public Tween CustomizeTween(Tween tween, Ease? ease = null, float? delay = null, Action? onComplete = null)
    {
        tween.SetUpdate(TweenChannel.Manual);
        if (delay.HasValue) tween.SetDelay(delay.Value);
        if (ease.HasValue) tween.SetEase(ease.Value);
        tween.OnComplete(() =>
        {
            onComplete?.Invoke();
            if (_posTween == tween) _posTween = null;
            if (_scaleTween == tween) _scaleTween = null;
            if (_rotationTween == tween) _rotationTween = null;
        });
        return tween;
    }

    public BaseGUIBehaviour SetSize(float x, float y, float scale)
    {
        var rect = RectTransform;
        if (rect == null) return this;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, x * scale);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, y * scale);
        return this;
    }

    public BaseGUIBehaviour SetSize(Vector2 size, float scale) => SetSize(size.X, size.Y, scale);

    /// <summary>The rectangle's size delta.</summary>
    public Vector2 GetSize() => RectTransform?.SizeDelta ?? Vector2.Zero;

    public BaseGUIBehaviour SetScale(float scale) => SetSize(GetSize(), scale);
}

using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// One bubble of a burst: bursts out from the start to a random point near it, rests, then flies to the
/// target and goes back to the pool. All motion is one tweened progress applied to its position.
/// </summary>
public class ResourceBubbleUI : BaseGUIBehaviour
{
    public enum Phase
    {
        First = 0,
        Second = 1,
    }

    public const float SIZE = 72f;
    public const string GLOW_SPRITE = "BubbleGlow";

    /// <summary>Raised each time a bubble arrives.</summary>
    public static event Action? AnimPlayed;

    public Image? _currencyImage;
    public Image? _workerImage;
    public Image? _buildingImage;
    public Label? _workerCardValue;
    public Label? _buildingCardValue;
    public SceneObject? _currencyContainer;
    public SceneObject? _workerContainer;
    public SceneObject? _buildingContainer;

    // the start of the current phase (the element's own start position stays in the base)
    [NonSerialized] public new Vector2 _startPos;
    [NonSerialized] public Vector2 _middlePos;
    [NonSerialized] public Vector2 _targetPos;
    public Vector2 _delta;
    public Action? _callback;
    public Phase _phase;
    public float _progress;
    public float _firstPhaseDuration;
    public float _secondPhaseDelay;
    public float _secondPhaseDuration;
    public Tween? _tween;

    // made once per bubble: a burst starts two tweens per bubble
    private Action? _apply;
    private Action? _endPhase;
    private Action? _show;
    private Tween<float>? _ownTween;
    private Func<float>? _getProgress;
    private Action<float>? _setProgress;

    public ResourceBubbleUI SetPositions(Vector2 startPos, Vector2 targetPos)
    {
        _startPos = startPos;
        _middlePos = startPos;
        _targetPos = targetPos;
        _delta = Vector2.Zero;
        var rect = RectTransform;
        if (rect != null) rect.WorldPosition = startPos;
        transform.LocalScale = Vector3.One;
        // shown when its tween starts, after the stagger
        SceneObject.SetActive(false);
        return this;
    }

    public ResourceBubbleUI SetTimings(float firstPhaseDuration, float secondPhaseDuration, float secondPhaseDelay)
    {
        _firstPhaseDuration = firstPhaseDuration;
        _secondPhaseDuration = secondPhaseDuration;
        _secondPhaseDelay = secondPhaseDelay;
        return this;
    }

    public ResourceBubbleUI AddCallback(Action? callback)
    {
        _callback += callback;
        return this;
    }

    /// <summary>Starts the burst phase at once.</summary>
    public ResourceBubbleUI Play()
    {
        _phase = Phase.First;
        StartTween(_firstPhaseDuration, 0f);
        return this;
    }

    /// <summary>
    /// Currencies show their icon; worker and building cards their picture and "x" + the burst's whole amount.
    /// A Medal bubble takes the currency look with the medal icon.
    /// </summary>
    public ResourceBubbleUI Redraw(BubbleTypes type, float value, WorkerTypes workerType, BuildingTypes buildingType)
    {
        switch (type)
        {
            case BubbleTypes.Soft:
            case BubbleTypes.Potion:
            case BubbleTypes.Hard:
            case BubbleTypes.Energy:
            case BubbleTypes.Medal:
                ShowOnly(_currencyContainer);
                if (_currencyImage != null) _currencyImage.Sprite = GameResourcesTools.GetIconSprite(IconKey(type));
                break;
            case BubbleTypes.WorkerCard:
                ShowOnly(_workerContainer);
                if (_workerImage != null) _workerImage.Sprite = GameResourcesTools.GetIconSprite(IconKey(workerType));
                if (_workerCardValue != null) _workerCardValue.Text = CardValue(value);
                break;
            case BubbleTypes.BuildingCard:
                ShowOnly(_buildingContainer);
                if (_buildingImage != null) _buildingImage.Sprite = GameResourcesTools.GetIconSprite(IconKey(buildingType));
                if (_buildingCardValue != null) _buildingCardValue.Text = CardValue(value);
                break;
        }
        return this;
    }

    /// <summary>The burst point: the start plus a random point of the unit circle scaled by <paramref name="range"/>.</summary>
    public ResourceBubbleUI SetRange(int range)
    {
        _middlePos = _startPos + InsideUnitCircle() * range;
        _delta = _middlePos - _startPos;
        return this;
    }

    /// <summary>Delays the tween that was just started, before it moves.</summary>
    public ResourceBubbleUI SetDelay(float delay)
    {
        _tween?.SetDelay(delay);
        return this;
    }

    public void Free()
    {
        _callback = null;
        _tween?.Kill();
        _tween = null;
        SceneObject.SetActive(false);
    }

    public void Init() { }

    private void StartTween(float duration, float delay)
    {
        _progress = 0f;
        _tween?.Kill();
        _apply ??= ApplyPosition;
        _endPhase ??= EndPhase;
        _getProgress ??= GetProgress;
        _setProgress ??= SetProgress;
        _show ??= ShowSelf;
        // the bubble's own tween, played again for each phase and flight
        _ownTween = _ownTween == null ? Tween.Float(_getProgress, _setProgress, 1f, duration) : _ownTween.Restart(1f, duration);
        _tween = _ownTween
            .From(0f)
            .SetDelay(delay)
            .SetEase(_phase == Phase.First ? Ease.OutCubic : Ease.InCubic)
            .SetUpdate(TweenChannel.Manual)
            .SetTarget(this, TweenProperty.Position)
            .OnStart(_show)
            .OnUpdate(_apply)
            .OnComplete(_endPhase);
    }

    private float GetProgress() => _progress;
    private void SetProgress(float v) => _progress = v;
    private void ShowSelf() => SceneObject.SetActive(true);

    private void ApplyPosition()
    {
        var rect = RectTransform;
        if (rect != null) rect.WorldPosition = _startPos + _progress * _delta;
    }

    private void EndPhase()
    {
        if (_phase == Phase.First)
        {
            _phase = Phase.Second;
            _startPos = _middlePos;
            _delta = _targetPos - _middlePos;
            StartTween(_secondPhaseDuration, _secondPhaseDelay);
            return;
        }
        AnimPlayed?.Invoke();
        _callback?.Invoke();
        Free();
    }

    private void ShowOnly(SceneObject? shown)
    {
        _currencyContainer?.SetActive(_currencyContainer == shown);
        _workerContainer?.SetActive(_workerContainer == shown);
        _buildingContainer?.SetActive(_buildingContainer == shown);
    }

    // a uniform point in the unit disc, from the game's random source
    private static Vector2 InsideUnitCircle()
    {
        float angle = Core.Random.value * MathF.PI * 2f;
        float radius = MathF.Sqrt(Core.Random.value);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    private static string CardValue(float value) => string.Format(System.Globalization.CultureInfo.CurrentCulture, "x{0}", value);

    private static string IconKey<T>(T type) where T : struct, Enum => IconKeys<T>.Of(type);

    // a burst redraws every bubble: the key of each kind is made once
    private static class IconKeys<T> where T : struct, Enum
    {
        private static readonly Dictionary<T, string> _keys = new();

        public static string Of(T type)
        {
            if (!_keys.TryGetValue(type, out var key))
            {
                key = "Icon" + type;
                _keys[type] = key;
            }
            return key;
        }
    }

    internal static void ResetStatics() => AnimPlayed = null;

    public static readonly Color GLOW_COLOR = new(1f, 0.96f, 0.75f, 0.08f);

    /// <summary>The bubble's look: an icon on a soft round glow; cards show their picture and count.</summary>
    public static ResourceBubbleUI Build()
    {
        EnsureGlow();
        var node = UiBuilder.Node("ResourceBubble").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(SIZE, SIZE);
        node.Image(Color.White, GLOW_SPRITE, configure: i => i.RaycastTarget = false);
        UiNode Container(string name) => node.AddChild(name).Stretch();
        var currency = Container("Currency");
        currency.Child("Icon", i => i.Stretch(8f).Image(Color.White, configure: img =>
        {
            img.PreserveAspect = true;
            img.RaycastTarget = false;
        }));
        var worker = Container("Worker");
        var building = Container("Building");
        foreach (var card in new[] { worker, building })
        {
            card.Child("Icon", i => i.Stretch(6f).Image(Color.White, configure: img =>
            {
                img.PreserveAspect = true;
                img.RaycastTarget = false;
            }));
            card.Child("Value", v => v.Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 1f).Size(0f, 40f)
                .Label(string.Empty, 36f, Color.White, Alignment.MiddleCenter, l => l.WordWrap = false));
        }
        var bubble = node.Object.AddComponent<ResourceBubbleUI>();
        bubble._currencyContainer = currency.Object;
        bubble._workerContainer = worker.Object;
        bubble._buildingContainer = building.Object;
        bubble._currencyImage = currency.Object.Children[0].GetComponent<Image>();
        bubble._workerImage = worker.Object.Children[0].GetComponent<Image>();
        bubble._buildingImage = building.Object.Children[0].GetComponent<Image>();
        bubble._workerCardValue = worker.Object.Children[1].GetComponent<Label>();
        bubble._buildingCardValue = building.Object.Children[1].GetComponent<Label>();
        worker.Object.SetActive(false);
        building.Object.SetActive(false);
        return bubble;
    }

    // a soft glow drawn here until the game's art defines one of the same name
    private static void EnsureGlow()
    {
        var atlas = SpriteAtlas.Shared;
        if (atlas.Contains(GLOW_SPRITE)) return;
        const int size = 72;
        atlas.Define(GLOW_SPRITE, size, size, img =>
        {
            var c = new Vector2(size / 2f, size / 2f);
            for (int r = size / 2; r > 0; r -= 2)
                img.FillCircle(c, r, GLOW_COLOR); // rings pile up toward the middle
        });
    }
}

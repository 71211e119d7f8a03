using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.State;

namespace Keepwright.Gui;

/// <summary>
/// The layer of resource bubbles: a burst springs from a point and flies to the HUD element of its kind.
/// Points are window pixels, the space screen canvases share with the pointer. Decoration only: the
/// wallet has changed before a burst starts.
/// </summary>
public class ResourceBubblesContainer : ScreenSpaceGUI, IResourceBubblesContainer
{
    public const int SORTING_ORDER = 70;
    public const int POOL_SIZE = 30;

    public float _firstPhaseDuration;
    public float _secondPhaseDelay;
    public float _secondPhaseDuration;
    public float _animDelay;
    public int _range;
    public List<ResourceBubbleSetup> _setups = new();
    public readonly List<ResourceBubbleUI> _bubbles = new();

    public ResourceBubblesContainer()
    {
        _firstPhaseDuration = 0.2f;
        _secondPhaseDelay = 0.2f;
        _secondPhaseDuration = 0.4f;
        _animDelay = 0.08f;
        _range = 20;
        _addToOpenedStack = false;
        _metaHUDWindow = false;
    }

    /// <summary>The bubbles in flight.</summary>
    public IReadOnlyList<ResourceBubbleUI> Bubbles => _bubbles;

    public override void Init()
    {
        if (!IsNotInitialized) return;
        Pool.Spawn<ResourceBubbleUI>(POOL_SIZE);
        base.Init();
        SceneObject.SetActive(true);
    }

    /// <summary>Where bubbles of a kind fly; a kind without a setup gets one with the default conversion and cap.</summary>
    public void SetTarget(BubbleTypes type, RectTransform? target)
    {
        var setup = FindSetup(type);
        if (setup == null)
        {
            setup = new ResourceBubbleSetup { Type = type };
            _setups.Add(setup);
        }
        setup.Target = target;
    }

    public void Show(BubbleTypes type, float count, Vector2 pos)
    {
        if (count == 0f) return;
        Burst(pos, type, count, WorkerTypes.None, BuildingTypes.None);
    }

    public void Show(BubbleTypes type, float count, Vector2 pos, WorkerTypes workerType)
    {
        if (count == 0f) return;
        Burst(pos, type, count, workerType, BuildingTypes.None);
    }

    public void Show(BubbleTypes type, float count, Vector2 pos, BuildingTypes buildingType)
    {
        if (count == 0f) return;
        Burst(pos, type, count, WorkerTypes.None, buildingType);
    }

    /// <summary>From the first button under the pointer, else from the centre of the window.</summary>
    public void Show(BubbleTypes type, float count)
    {
        if (count == 0f) return;
        Burst(PointerStart(), type, count, WorkerTypes.None, BuildingTypes.None);
    }

    public void Show(BubbleTypes type, int count)
    {
        if (count == 0) return;
        Burst(PointerStart(), type, count, WorkerTypes.None, BuildingTypes.None);
    }

    private static Vector2 PointerStart()
    {
        var button = UiRaycaster.FirstUnder<Button>(GameInput.GetDirection());
        if (button != null && button.SceneObject.Transform is RectTransform rect) return rect.WorldPosition;
        return new Vector2(Screen.Width / 2f, Screen.Height / 2f);
    }

    private void Burst(Vector2 startPos, BubbleTypes type, float count, WorkerTypes workerType, BuildingTypes buildingType)
    {
        // NaN and infinite counts would start nothing and leave the layer shown
        if (count < 0f || !float.IsFinite(count)) return;
        var setup = FindSetup(type);
        if (setup == null || setup.Target == null || !setup.Target.SceneObject.IsAlive) return;
        SceneObject.SetActive(true);
        // a Conversion of 0 makes n infinite: a full burst; a Max below 1 still gives one bubble
        float n = MathF.Min(MathF.Max(count / setup.Conversion, 1f), MathF.Max(setup.Max, 1));
        var target = setup.Target.WorldPosition;
        // the counter the bubbles fill counts from the first one's arrival, not from the tap
        setup.Target.SceneObject.GetComponent<AnimatedValueTextUI>()?.DelayCount(_firstPhaseDuration + _secondPhaseDelay + _secondPhaseDuration);
        if (type is BubbleTypes.WorkerCard or BubbleTypes.BuildingCard) SoundManager.PlayEffect(GameAudio.CARD);
        float delay = 0f;
        while (n > 0f)
        {
            ShowBubble(startPos, target)
                .Redraw(type, count, workerType, buildingType)
                .SetRange(_range)
                .SetDelay(delay);
            n -= 1f;
            delay += _animDelay;
        }
    }

    private ResourceBubbleUI ShowBubble(Vector2 startPos, Vector2 targetPos)
    {
        var bubble = Pool.Pop<ResourceBubbleUI>(transform, true)!;
        bubble.SetPositions(startPos, targetPos)
            .SetTimings(_firstPhaseDuration, _secondPhaseDuration, _secondPhaseDelay)
            .AddCallback(Remover(bubble))
            .Play();
        _bubbles.Add(bubble);
        return bubble;
    }

    // one remove callback per pooled bubble, made at its first flight
    private readonly Dictionary<ResourceBubbleUI, Action> _removers = new();

    private Action Remover(ResourceBubbleUI bubble)
    {
        if (!_removers.TryGetValue(bubble, out var remove))
        {
            remove = MakeRemover(bubble);
            _removers[bubble] = remove;
        }
        return remove;
    }

    // apart: a captured parameter would make the closure on every call, found or not
    private Action MakeRemover(ResourceBubbleUI bubble) => () => RemoveBubble(bubble);

    private void RemoveBubble(ResourceBubbleUI bubble)
    {
        bubble.Free();
        _bubbles.Remove(bubble);
        Pool.PushToPool(bubble);
        if (_bubbles.Count == 0) SceneObject.SetActive(false);
    }

    private ResourceBubbleSetup? FindSetup(BubbleTypes type)
    {
        for (int i = 0; i < _setups.Count; i++)
            if (_setups[i] != null && _setups[i].Type == type) return _setups[i];
        return null;
    }

    /// <summary>The layer: a stretched window over everything but the loading screens, passing taps through.</summary>
    public static ResourceBubblesContainer Build(SceneObject? parent = null)
    {
        var window = WindowBuilder<ResourceBubblesContainer>.Create("ResourceBubblesContainer", SORTING_ORDER, parent).Build();
        window.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        return window;
    }
}

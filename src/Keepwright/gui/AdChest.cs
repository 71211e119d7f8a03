using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Services;

namespace Keepwright.Gui;

/// <summary>
/// The ad chest on the town map: a world sprite that pulses where the model puts it, with a tap area on a
/// small world canvas. Drawn over the buildings and under the couriers.
/// </summary>
public class AdChest : BaseGUIBehaviour, IAdChestView
{
    public const string SPRITE = "icons/AdChest";
    public const string ANIMATOR_STATE = "AdChest";
    /// <summary>Over every building sprite (10 to 38, later in the tree), under the couriers (39).</summary>
    public const int SORTING_ORDER = BuildingView.BUILDING_ORDER + 2 * BuildingView.MAX_RANK;
    public const float SIZE = 190f;

    public BaseButton? _button;
    public Animator? _animator;
    public AdChestModel? _model;
    public SpriteRenderer? _renderer;

    public bool IsShown => SceneObject.ActiveInHierarchy;
    public BaseButton? Button => _button;
    public SpriteRenderer? Renderer => _renderer;
    public AdChestModel? Model => _model;

    public void SetModel(AdChestModel model)
    {
        _model = model;
        _button?.SetListener(OnPressedCrown);
    }

    public void Spawn(Vector2 position)
    {
        _animator?.Play(ANIMATOR_STATE);
        transform.Position = new Vector3(position, transform.Position.Z);
    }

    public void OnPressedCrown() => _model?.OnPressedCrown();

    public void SetActive(bool active) => SceneObject.SetActive(active);

    /// <summary>The chest under the town's root, hidden until its model shows it.</summary>
    public static AdChest Build(SceneObject parent)
    {
        var root = new SceneObject("AdChest", parent: parent);
        var chest = root.AddComponent<AdChest>();
        chest._animator = root.AddComponent<Animator>();
        chest._animator.AddState(ANIMATOR_STATE, AnimatorClip.Pulse(1.2f, 1.08f));

        var sprite = new SceneObject("Sprite", parent: root);
        chest._renderer = sprite.AddComponent<SpriteRenderer>();
        chest._renderer.Sprite = TownLayout.Art(SPRITE);
        chest._renderer.SortingOrder = SORTING_ORDER;
        float scale = SIZE / MathF.Max(1f, chest._renderer.Sprite.WorldSize.X);
        sprite.Transform.LocalScale = new Vector3(scale, scale, 1f);

        var canvas = TownLayout.WorldCanvas(root);
        canvas.Object.GetComponent<Canvas>()!.SortingOrder = SORTING_ORDER;
        var tap = canvas.AddChild("Tap").Anchor(0.5f, 0.5f).Size(SIZE, SIZE).Image(new Color(1f, 1f, 1f, 0f)).Button();
        var button = tap.Object.AddComponent<BaseButton>();
        button._button = tap.Object.GetComponent<Button>();
        button._image = tap.Object.GetComponent<Image>();
        chest._button = button;
        root.SetActive(false);
        return chest;
    }
}

using System.Numerics;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Services;
using Random = Keepwright.Core.Random;

namespace Keepwright.Gui;

/// <summary>
/// The town's flying crown on the HUD: it starts at one of its spawn positions and crosses to the mirrored
/// side at a fixed height, a step per frame; a tap leaves a puff, pays through the model and speeds it off.
/// </summary>
public class Crown : BaseGUIBehaviour, ICrownView
{
    /// <summary>The fixed height the crown flies to, in anchored units.</summary>
    public const float TARGET_Y = 150f;
    public const float TAP_SPEED_FACTOR = 5f;

    public List<Vector2> _spawnPositions = new();
    /// <summary>Anchored units a frame.</summary>
    public float _speed = 6f;
    public BaseButton? _button;
    public SceneObject? _puf;
    public RectTransform? _crown;
    public CrownModel? _model;
    public Vector2 _target;
    public float _currentSpeed;
    public bool _onTap;
    private Action? _onPressed;

    public bool IsShown => SceneObject.ActiveInHierarchy;
    public bool IsMirrored => _crown != null && MathF.Abs(_crown.LocalEulerAngles.Y - 180f) < 0.01f;
    public Vector2 Target => _target;
    public float CurrentSpeed => _currentSpeed;
    public BaseButton? Button => _button;

    public void SetModel(CrownModel model)
    {
        _model = model;
        _puf?.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void ResetView()
    {
        _onTap = false;
        _currentSpeed = _speed;
        _puf?.SetActive(false);
    }

    public void Spawn()
    {
        _button?.SetListener(_onPressed ??= OnPressedCrown);
        ResetView();
        var start = _spawnPositions.Count > 0 ? Random.RandomValue(_spawnPositions) : Vector2.Zero;
        var rt = RectTransform;
        if (rt != null) rt.AnchoredPosition = start;
        // it faces where it flies: drawn as painted from the left, mirrored from the right
        if (_crown != null) _crown.LocalEulerAngles = new Vector3(0f, start.X < 0f ? 0f : 180f, 0f);
        _target = new Vector2(-start.X, TARGET_Y);
    }

    // a fixed step per frame, never past the target
    public override void UpdateMe(float deltaTime)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var position = rt.AnchoredPosition;
        var toTarget = _target - position;
        float distance = toTarget.Length();
        rt.AnchoredPosition = distance <= _currentSpeed ? _target : position + toTarget * (_currentSpeed / distance);
    }

    /// <summary>Once per crown: the puff, the model's payment from the button, and five times the speed.</summary>
    public void OnPressedCrown()
    {
        if (_onTap) return;
        _onTap = true;
        _puf?.SetActive(true);
        var from = _button?.RectTransform?.WorldPosition ?? RectTransform?.WorldPosition ?? Vector2.Zero;
        _model?.OnPressedCrown(from);
        _currentSpeed = _speed * TAP_SPEED_FACTOR;
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);
}

/// <summary>The event crown on the HUD inside an event map; it stays where it is placed.</summary>
public class EventCrown : BaseGUIBehaviour, IEventCrownView
{
    public BaseButton? _button;
    public SceneObject? _puf;
    public EventCrownModel? _model;

    public bool IsShown => SceneObject.ActiveInHierarchy;
    public BaseButton? Button => _button;

    public void SetModel(EventCrownModel model)
    {
        _model = model;
        _button?.SetListener(OnPressedCrown);
        _puf?.SetActive(false);
    }

    public void HidePuff() => _puf?.SetActive(false);

    public void OnPressedCrown()
    {
        _puf?.SetActive(true);
        _model?.OnPressedCrown();
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);
}

using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// Keeps a panel inside the usable part of the screen: when the safe rectangle changes, the panel's
/// anchors move onto it, edge by edge as the flags say. The driver refreshes every live component
/// once a frame (<see cref="RefreshAll"/>); an unchanged rectangle writes nothing.
/// </summary>
public class SafeArea : BaseGUIBehaviour
{
    /// <summary>The device to simulate; None is the real screen.</summary>
    public static DeviceType Sim = DeviceType.None;

    private static readonly List<SafeArea> _all = new();
    private static readonly HashSet<int> _warnedSims = new();

    public RectTransform? _panel;
    public Rect _lastSafeArea;
    public bool _x = true;
    public bool _y = true;
    public bool _left;
    public bool _right;
    /// <summary>Moves the upper anchor.</summary>
    public bool _bottom;
    /// <summary>Moves the lower anchor.</summary>
    public bool _top;

    public static IReadOnlyList<SafeArea> All => _all;

    /// <summary>All four edges follow the safe area.</summary>
    public SafeArea AllEdges()
    {
        _left = _right = _bottom = _top = true;
        return this;
    }

    protected override void OnCreated()
    {
        _panel = SceneObject.Transform as RectTransform;
        if (_panel == null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + SceneObject.Name);
            SceneObject.Destroy(SceneObject);
            return;
        }
        _all.Add(this);
    }

    protected override void OnDestroyed() => _all.Remove(this);

    /// <summary>Refreshes every live component; the driver's once-a-frame step, also while loading.</summary>
    public static void RefreshAll()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var area = _all[i];
            if (area.IsAlive) area.Refresh();
        }
    }

    public void Refresh()
    {
        var r = GetSafeArea();
        if (r != _lastSafeArea) ApplySafeArea(r);
    }

    /// <summary>The simulated device's rectangle; an unknown device falls back to the platform's, with one warning.</summary>
    public Rect GetSafeArea()
    {
        if (!Enum.IsDefined(Sim))
        {
            if (_warnedSims.Add((int)Sim)) Log.Warning($"Unknown simulated device {(int)Sim}: the platform's safe area is used");
            return Screen.SafeArea;
        }
        return SafeAreaData.Get(Sim);
    }

    public void ApplySafeArea(Rect r)
    {
        if (_panel == null) return;
        var anchorMin = _panel.AnchorMin;
        var anchorMax = _panel.AnchorMax;
        _lastSafeArea = r;
        float w = Screen.Width, h = Screen.Height;
        if (!_x) r = r with { X = 0f, Width = w };
        if (!_y) r = r with { Y = 0f, Height = h };
        var min = new Vector2(r.X, r.Y);
        var max = new Vector2(r.X + r.Width, r.Y + r.Height);
        if (_left) anchorMin.X = min.X / w;
        if (_top) anchorMin.Y = min.Y / h;
        if (_right) anchorMax.X = max.X / w;
        if (_bottom) anchorMax.Y = max.Y / h;
        _panel.AnchorMin = anchorMin;
        _panel.AnchorMax = anchorMax;
    }

    internal static void ResetStatics()
    {
        _all.Clear();
        _warnedSims.Clear();
        Sim = DeviceType.None;
    }
}

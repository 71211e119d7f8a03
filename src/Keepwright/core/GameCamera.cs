using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;

namespace Keepwright.Core;

/// <summary>
/// The town camera: its start position, the view fitted to the window against the reference
/// resolution, the drag lock of windows and the tutorial's focus moves. All state is static.
/// </summary>
public class GameCamera : BaseBehaviour, ICameraDrag
{
    public static readonly Vector2 DefaultResolution = new(1242f, 2688f);

    private static bool _cameraFocus;
    private static bool _cameraDrag;
    private static float _initialSize;
    private static float _targetAspect;

    public static GameCamera? Instance { get; private set; }
    public static Camera2D? ViewCamera { get; private set; }

    /// <summary>A world point in screen pixels through the view camera; the point itself without one.</summary>
    public static Vector2 WorldToScreen(Vector3 world)
    {
        var camera = ViewCamera;
        return camera != null ? camera.WorldToScreen(world) : new Vector2(world.X, world.Y);
    }
    /// <summary>The camera's transform, read statically by the game.</summary>
    public static new Transform? Transform { get; private set; }
    /// <summary>The camera's own transform; nothing else uses it.</summary>
    public static Transform? Target { get; private set; }

    /// <summary>True while the focus frame controls the camera.</summary>
    public static bool CameraFocus => _cameraFocus;
    /// <summary>Whether dragging may move the camera.</summary>
    public static bool CameraDrag => _cameraDrag;

    protected override void OnCreated()
    {
        Instance = this;
        ViewCamera = GetComponent<Camera2D>();
        Transform = transform;
        Target = transform;
        ICameraDrag.Current = this;
    }

    // windows that lock the camera reach the drag through the seam
    void ICameraDrag.SetCameraDrag(bool drag) => SetCameraDrag(drag);

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Screen.Resized -= FitSize;
        if (ICameraDrag.Current == this) ICameraDrag.Current = NoCameraDrag.Instance;
        Instance = null;
        ViewCamera = null;
        Transform = null;
        Target = null;
    }

    /// <summary>Activates the camera, moves it to its start and fits the view; refits on every window resize.</summary>
    public static void Init()
    {
        var instance = Instance;
        if (instance.IsNull())
        {
            Log.Error("GameCamera.Init: there is no town camera");
            return;
        }
        ViewCamera ??= instance.GetComponent<Camera2D>();
        instance.SceneObject.SetActive(true);
        var meta = GameSettings.Meta;
        if (meta != null) SetPosition(meta.StartCameraPosition);
        _initialSize = ViewCamera?.OrthographicSize ?? 0f;
        _targetAspect = DefaultResolution.X / DefaultResolution.Y;
        _cameraDrag = true;
        FitSize();
        Screen.Resized -= FitSize;
        Screen.Resized += FitSize;
    }

    // always from the authored size, so any number of resizes gives what one would. The reference area
    // fits inside the window whatever its aspect, as the interface does: a window wider than the
    // reference shows more ground at the sides rather than a larger world
    private static void FitSize()
    {
        var camera = ViewCamera;
        if (camera == null || !camera.IsAlive || _initialSize <= 0f) return;
        float aspect = camera.Aspect;
        if (aspect <= 0f) return;
        camera.OrthographicSize = _initialSize * MathF.Max(1f, _targetAspect / aspect);
    }

    /// <summary>
    /// Moves the camera up or down as little as shows the world rectangle clear of the bands the
    /// interface covers at the top and the bottom of the view (world units); the bottom wins when both
    /// cannot hold.
    /// </summary>
    public static void ShowClear(Engine.Rect area, float coveredTop, float coveredBottom)
    {
        var camera = ViewCamera;
        if (camera == null || !camera.IsAlive || Transform == null) return;
        float size = camera.OrthographicSize;
        var position = Transform.Position;
        float y = position.Y;
        if (area.YMax > y + size - coveredTop) y = area.YMax - size + coveredTop;
        if (area.YMin < y - size + coveredBottom) y = area.YMin + size - coveredBottom;
        SetPosition(position with { Y = y });
    }

    public static void SetPosition(Vector3 position)
    {
        if (Transform != null) Transform.Position = position;
    }

    public static void SetCameraDrag(bool flag) => _cameraDrag = flag;

    /// <summary>Moves the camera to the height on the manual channel; the focus stays on until <see cref="FocusOnRectComplete"/>.</summary>
    public static void FocusOnRect(float posY, float duration, Action? onComplete)
    {
        _cameraFocus = true;
        if (Transform == null)
        {
            onComplete?.Invoke();
            return;
        }
        Transform.TweenPositionY(posY, duration).SetUpdate(TweenChannel.Manual).OnComplete(onComplete);
    }

    public static void FocusOnRectComplete() => _cameraFocus = false;

    internal static void ResetForTests()
    {
        Screen.Resized -= FitSize;
        if (ICameraDrag.Current is GameCamera) ICameraDrag.ResetForTests();
        Instance = null;
        ViewCamera = null;
        Transform = null;
        Target = null;
        _cameraFocus = false;
        _cameraDrag = false;
        _initialSize = 0f;
        _targetAspect = 0f;
    }
}

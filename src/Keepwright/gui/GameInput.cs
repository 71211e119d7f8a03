using Keepwright.Core;
using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Ui;
using Keepwright.State;

namespace Keepwright.Gui;

/// <summary>
/// Turns the primary pointer into a vertical drag of the town camera: the pressed point of the map
/// stays under the finger, and the camera glides toward the target inside the act's bounds. A press that
/// drags the camera farther than a scroll view's drag threshold is no longer a tap on what lies under it.
/// </summary>
public static class GameInput
{
    internal const float MIN_TARGET = -100f;
    internal const float MAX_TARGET = 2000f;
    private const float NO_TARGET = 0.1f;
    private const float GLIDE_SPEED = 4f;

    private static Vector2 _previewPosition;
    private static Vector2 _pressScreen;
    private static bool _pressIsDrag;
    private static float _targetPosition;
    private static GameModel? _gameModel;

    internal static float TargetPosition => _targetPosition;

    public static void Init() { }

    public static void Start() => _gameModel = ModelManager.Get<GameModel>();

    public static void Update(float deltaTime)
    {
        var camera = GameCamera.ViewCamera;
        var transform = GameCamera.Transform;
        if (camera == null || transform == null) return;
        if (Input.PrimaryDown)
        {
            _previewPosition = camera.ScreenToWorld(Input.PointerPosition);
            _pressScreen = Input.PointerPosition;
            _pressIsDrag = false;
            return;
        }
        var position = transform.Position;
        if (Input.PrimaryHeld)
        {
            float pointer = camera.ScreenToWorld(Input.PointerPosition).Y;
            _targetPosition = Math.Clamp(position.Y - (pointer - _previewPosition.Y), MIN_TARGET, MAX_TARGET);
            // only a drag that can move the camera takes the press from the button under it
            if (!_pressIsDrag && !GameCamera.CameraFocus && GameCamera.CameraDrag
                && MathF.Abs(pointer - camera.ScreenToWorld(_pressScreen).Y) > ScrollView.DRAG_THRESHOLD)
            {
                _pressIsDrag = true;
                UiEventSystem.CancelPress();
            }
        }
        if (GameCamera.CameraFocus || !GameCamera.CameraDrag)
        {
            _targetPosition = 0f;
            return;
        }
        if (MathF.Abs(_targetPosition) < NO_TARGET) return;
        float y = position.Y + (_targetPosition - position.Y) * Math.Clamp(deltaTime * GLIDE_SPEED, 0f, 1f);
        // without a game model nothing bounds the camera
        if (_gameModel != null && y >= _gameModel.MaxCameraPosition.Y) return;
        GameCamera.SetPosition(position with { Y = y });
    }

    /// <summary>The pointer's screen position in pixels, origin at the lower left.</summary>
    public static Vector2 GetDirection() => Input.PointerPosition;

    internal static void ResetForTests()
    {
        _previewPosition = Vector2.Zero;
        _pressScreen = Vector2.Zero;
        _pressIsDrag = false;
        _targetPosition = 0f;
        _gameModel = null;
    }
}

using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// The tutorial's focus frame: a large ring that shrinks onto a target, after the camera has moved
/// to it when the target's kind asks for that. Requests play one after another; while one is shown
/// the town HUD's bottom menu is locked.
/// </summary>
public class TargetFrame : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 50;
    public const float CAMERA_MOVE = 0.5f;
    public const float FRAME_SIZE = 240f;

    public RectTransform? _targetFrame;
    public List<TargetElementConfig> _targetConfigs = DefaultConfigs();
    public float _startScale = 10f;
    private float _duration;
    private float _delay;
    private float _minSize;
    private bool _focusCam;
    public readonly List<TargetElement> _targets = new();
    private bool _isPlayed;
    private float _progress;
    private Tween? _tween;
    // each Play takes a number; a camera move that ends after a Close finds a newer one and does nothing
    private int _request;

    public bool IsPlayed => _isPlayed;
    public float Delay => _delay;
    public float MinSize => _minSize;
    public float Scale => _targetFrame?.LocalScale.X ?? 0f;

    public TargetFrame()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
        _cameraLock = false;
        _updatable = true;
    }

    /// <summary>One config per target kind: the frame shrinks to about the target's size and stays 2.5 s.</summary>
    public static List<TargetElementConfig> DefaultConfigs() =>
    [
        Config(TargetElementType.Building, 1.9f, new(0f, 120f), focusCam: true),
        Config(TargetElementType.Worker, 0.9f, new(0f, 60f), focusCam: true),
        Config(TargetElementType.Nameplate, 1.4f, Vector2.Zero, focusCam: true),
        Config(TargetElementType.BuildingBubble, 0.8f, Vector2.Zero, focusCam: true),
        Config(TargetElementType.QuestCard, 2.6f, Vector2.Zero),
        Config(TargetElementType.AdventureButton, 1.1f, Vector2.Zero),
        Config(TargetElementType.ConfirmAdventure, 1.5f, Vector2.Zero),
        Config(TargetElementType.GlobalLocation, 1.6f, Vector2.Zero),
        Config(TargetElementType.BattleUnits, 3f, Vector2.Zero),
    ];

    private static TargetElementConfig Config(TargetElementType type, float scale, Vector2 offset, bool focusCam = false) =>
        new() { Type = type, Scale = new(scale, scale), _offset = offset, Delay = 2.5f, Duration = 0.6f, FocusCam = focusCam };

    /// <summary>Queues a focus on the point and plays the queue; a kind without a config is dropped.</summary>
    public void FocusOnTarget(TargetElementType type, Vector2 pos, bool convertToWorldScreen)
    {
        var config = _targetConfigs.Find(c => c.Type == type);
        if (config == null)
        {
            Log.Warning($"The focus frame has no config for {type}: the request is dropped");
            return;
        }
        _targets.Add(new TargetElement { Config = config, Position = new Vector3(pos.X, pos.Y, 0f), ConvertToWorldScreen = convertToWorldScreen });
        Play();
    }

    /// <summary>Starts the next request unless one is shown.</summary>
    public void Play()
    {
        if (_isPlayed || _targets.Count == 0) return;
        _progress = 0f;
        var target = _targets[0];
        _targets.RemoveAt(0);
        var config = target.Config!;
        _focusCam = config.FocusCam;
        _delay = config.Delay;
        _duration = config.Duration;
        _isPlayed = true;
        int request = ++_request;
        if (_focusCam)
            GameCamera.FocusOnRect(target.Position.Y, CAMERA_MOVE, () =>
            {
                if (request == _request) Focus(target);
            });
        else Focus(target);
    }

    /// <summary>Shows the frame on one target and shrinks it.</summary>
    public void Focus(TargetElement target)
    {
        if (!IsOpened) base.Open();
        var offset = Vector2.Zero;
        if (target.Config != null)
        {
            _minSize = target.Config.Scale.X;
            offset = target.Config._offset;
        }
        var point = target.ConvertToWorldScreen
            ? GameCamera.WorldToScreen(target.Position) + offset
            : new Vector2(target.Position.X, target.Position.Y) + offset;
        if (_targetFrame != null)
        {
            _targetFrame.Position = new Vector3(point, 0f);
            _targetFrame.LocalScale = new Vector3(_startScale, _startScale, 1f);
        }
        _tween?.Kill();
        _tween = Tween.Float(() => _progress, v =>
            {
                _progress = v;
                float s = MathF.Max(_minSize, _startScale - _progress);
                if (_targetFrame != null) _targetFrame.LocalScale = new Vector3(s, s, 1f);
            }, _startScale, _duration)
            .SetEase(Ease.OutCubic).SetUpdate(TweenChannel.Manual);
        GameGUI.Find<IMetaHud>()?.LockItems();
    }

    /// <summary>Counts the display time down; when it runs out the next request starts in the same frame.</summary>
    public override void UpdateMe(float deltaTime)
    {
        if (!_isPlayed) return;
        _delay -= deltaTime;
        if (_delay <= 0f)
        {
            Close();
            Play();
        }
        base.UpdateMe(deltaTime);
    }

    /// <summary>Ends the current focus, also one whose camera move still runs; the queue stays.</summary>
    public override void Close()
    {
        bool frameActive = _targetFrame != null && _targetFrame.SceneObject.ActiveInHierarchy;
        if (!IsOpened && !frameActive && !_isPlayed) return;
        _request++;
        _tween?.Kill();
        _tween = null;
        _isPlayed = false;
        _progress = 0f;
        if (_focusCam)
        {
            _focusCam = false;
            GameCamera.FocusOnRectComplete();
        }
        GameGUI.Find<IMetaHud>()?.UnlockItems();
        base.Close();
    }

    public static TargetFrame Build(SceneObject? parent)
    {
        return WindowBuilder<TargetFrame>.Create(nameof(TargetFrame), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, metaHUDWindow: false, cameraLock: false, updatable: true)
            .Content((panel, w) =>
            {
                w._targetFrame = panel.AddChild("Frame").Anchor(0.5f, 0.5f).Size(FRAME_SIZE, FRAME_SIZE)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.FocusRing), configure: i => i.RaycastTarget = false).Rect;
            })
            .Build();
    }
}

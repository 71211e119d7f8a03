using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>
/// The intro comic of a new game: three frames that slide up one tap after another. Closing it destroys the
/// window; a later request builds a fresh copy from its template.
/// </summary>
public class ComicsUI : ScreenSpaceGUI
{
    /// <summary>Above the notification cards and the reward chest.</summary>
    public const int SORTING_ORDER = 58;
    public const float HIDDEN_Y = -3500f;
    public const float SLIDE_TIME = 1.5f;

    public BaseButton? _btnTap;
    public RectTransform? _frame1;
    public RectTransform? _frame2;
    public RectTransform? _frame3;
    public Label? _tapText;
    public readonly List<RectTransform> _frames = new();
    public int _currentFrame;
    public bool _frameMoving;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnTap?.SetListener(ShowFrame);
            if (_tapText != null) _tapText.Text = Localization.Localized(Tokens.tap_to_continue);
            if (GameGUI.MainSceneUIRoot is { } root)
            {
                SceneObject.SetParent(root.SceneObject, worldPositionStays: false);
                // built as a root canvas it carried the screen's scale; nested, the parent canvas scales it
                if (SceneObject.Transform is RectTransform rect)
                {
                    rect.LocalScale = Vector3.One;
                    rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
                }
            }
            _frames.Clear();
            foreach (var frame in new[] { _frame1, _frame2, _frame3 })
            {
                if (frame == null) continue;
                _frames.Add(frame);
                if (FrameImage(frame) is { } image) image.Enabled = false;
            }
        }
        base.Init();
    }

    public override BaseGUI Open()
    {
        _btnTap?.SceneObject.SetActive(true);
        ShowFrame();
        return base.Open();
    }

    /// <summary>Each tap: the next frame slides in; the tap after the last one closes the comic.</summary>
    public virtual void ShowFrame()
    {
        if (_frameMoving) return;
        if (_currentFrame >= _frames.Count)
        {
            Close();
            return;
        }
        var image = FrameImage(_frames[_currentFrame]);
        _frameMoving = true;
        _currentFrame++;
        if (image?.SceneObject.Transform is not RectTransform rect)
        {
            OnFrameMoved();
            return;
        }
        rect.TweenAnchoredPositionY(HIDDEN_Y, 0f).OnComplete(() => OnFrameHide(image, rect));
    }

    public void OnFrameHide(Image image, RectTransform rect)
    {
        image.Enabled = true;
        rect.TweenAnchoredPositionY(0f, SLIDE_TIME).SetEase(Ease.OutCubic).OnComplete(OnFrameMoved);
    }

    public void OnFrameMoved() => _frameMoving = false;

    public override void Close()
    {
        if (!IsOpened) return;
        AppEventsProvider.TriggerEvent(MetaEvents.ComicsClosed);
        base.Close();
        GameGUI.Destroy<ComicsUI>();
    }

    private static Image? FrameImage(RectTransform frame) => frame.SceneObject.GetComponentInChildren<Image>(includeInactive: true);

    private static readonly Color SLOT_TINT = new(0.55f, 0.5f, 0.65f, 0.22f);

    /// <summary>The comic's template: built on request, then moved under the start scene's UI.</summary>
    public static ComicsUI Build()
    {
        var window = WindowBuilder<ComicsUI>.Create(nameof(ComicsUI), SORTING_ORDER)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true)
            .Content((panel, w) =>
            {
                var tap = panel.AddChild("Tap").Stretch().Image(new Color(0.16f, 0.12f, 0.2f, 1f)).Button();
                w._btnTap = ScreenParts.Wrap(tap, null);
                var frames = new RectTransform[3];
                // the page's three panels wait, faintly outlined, for the frames that slide into them
                for (int i = 0; i < 3; i++)
                {
                    float top = 0.93f - i * 0.28f;
                    panel.AddChild("Slot" + (i + 1)).Anchors(new(0.04f, top - 0.27f), new(0.96f, top)).Offsets(default, default)
                        .Image(SLOT_TINT, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, img => img.RaycastTarget = false);
                }
                for (int i = 0; i < 3; i++)
                {
                    // top to bottom, each a strip of the page
                    float top = 0.93f - i * 0.28f;
                    var frame = panel.AddChild("Frame" + (i + 1)).Anchors(new(0.04f, top - 0.27f), new(0.96f, top)).Offsets(default, default);
                    frame.AddChild("Image").Stretch().Image(Color.White, ScreenParts.Ui(StoryArt.Comics[i]), configure: img => img.RaycastTarget = false);
                    frames[i] = frame.Rect;
                }
                (w._frame1, w._frame2, w._frame3) = (frames[0], frames[1], frames[2]);
                w._tapText = ScreenParts.Text(panel, "TapText", new(0f, 0.02f), new(1f, 0.08f), 60f, Color.White, wrap: false);
            })
            .Build();
        return window;
    }
}

/*
 * Shows tutorial tips and points an arrow at elements, two paths that share one window. ShowTip
 * stores the request in fields, slides the bars in when they are not yet shown, and lets ShowText
 * fill the box once the bottom bar arrives; later tips skip the slide until HideTip resets it.
 * ShowTarget opens the window if needed and hands the element to a TutorialTarget, which UpdateMe
 * then drives frame by frame. HideTip ends both paths and closes the window.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.State.Balance;

namespace Keepwright.Gui;

/// <summary>Where the tip box puts the speaker, the name, the text and the tap hint for one side.</summary>
[Serializable]
public struct TutorialPositionConfig
{
    public TutorialTipPosisions Type;
    /// <summary>
    /// The anchors, AnchoredPosition and SizeDelta go to the speaker alone; the name, the text and
    /// the tap hint each take only a position and keep the anchors and size Build gave them.
    /// </summary>
    public Vector2 AnchorMin, AnchorMax, AnchoredPosition, AnchoredNamePosition, AnchoredTextPosition, AnchoredTapPosition, SizeDelta;
    /// <summary>180 mirrors the speaker.</summary>
    public float Rotation;
}

/// <summary>The arrow's place for one kind of element: x, y from its top centre, z a turn in degrees.</summary>
[Serializable]
public struct TutorialTargetOffset
{
    public TutorialElementType Element;
    public Vector3 Offset;
}

/// <summary>
/// The tutorial window: two bars that slide in, the tip box with the speaker, and the pointer. It sits over
/// every other window and never takes a tap: the taps go to what it points at.
/// </summary>
public class TutorialUI : ScreenSpaceGUI
{
    /// <summary>
    /// Above the focus frame's 50, so tips draw over the ring, and below the welcome screen's 110.
    /// </summary>
    public const int SORTING_ORDER = 60;
    public const float BAR_DURATION = 0.5f;
    public const float BAR_HEIGHT = 150f;

    public Label? _tipText, _speakerName, _tapText;
    public RectTransform? _tipRect, _speakerRect, _speakerNameRect, _textRect, _tapTextRect;
    public Image? _speaker;
    public RectTransform? _topBack, _bottomBack;
    public readonly List<TutorialPositionConfig> _tutorialPosConfigs = new();
    public readonly List<TutorialTargetOffset> _elementsOffsets = new();
    public TutorialTarget? _tutorialTarget;
    /// <summary>
    /// Kept so that a new slide can stop the running ones before it moves the bars back outside.
    /// </summary>
    private Tween? _topBackTween, _bottomBackTween;
    /// <summary>
    /// True from the start of the slide, not its end, until HideTip; while it is set, a new tip
    /// goes straight to its text.
    /// </summary>
    private bool _backShowed;
    /// <summary>
    /// The latest request. ShowText reads these fields when it runs, so a tip that arrives during
    /// the slide replaces the waiting one.
    /// </summary>
    private string _token = string.Empty;
    private TutorialTipPosisions _position;
    private SpeakerType _speakerType;

    public TutorialUI()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
        _cameraLock = false;
        _updatable = true;
    }

    /// <summary>The tap label shows only where a tap is what the tip waits for.</summary>
    public bool TapHint { get; set; } = true;

    /// <summary>
    /// Stays false while the bars of a first tip slide in, since ShowText is what activates the
    /// box. It stays true while UpdateMe has the window faded out, because alpha does not change
    /// the active state.
    /// </summary>
    public bool TipShown => _tipRect != null && _tipRect.SceneObject.ActiveInHierarchy;
    public RectTransform? TipBox => _tipRect;
    public TutorialTarget? Pointer => _tutorialTarget;

    public override void Init()
    {
        // The builder leaves the tip box active, so it is hidden here before the first tip.
        HideTip();
        base.Init();
    }

    public override BaseGUI Open()
    {
        base.Open();
        // the window only shows: every tap passes to the screens under it
        SetBlockRaycasts(false);
        return this;
    }

    public void ShowTip(string token, TutorialTipPosisions position, SpeakerType speaker)
    {
        (_token, _position, _speakerType) = (token, position, speaker);
        if (!IsOpened) Open();
        WindowBack?.SceneObject.SetActive(true);
        if (_backShowed)
        {
            ShowText();
            return;
        }
        _topBackTween?.Kill();
        _bottomBackTween?.Kill();
        if (_topBack != null)
        {
            // The bar hangs from the top edge by its own top, so an offset of its full height,
            // 150, puts it just outside the screen and 0 puts it flush.
            _topBack.AnchoredPosition = new Vector2(0f, BAR_HEIGHT);
            _topBackTween = _topBack.TweenAnchoredPositionY(0f, BAR_DURATION).SetTarget(this, TweenProperty.Value);
        }
        if (_bottomBack != null)
        {
            _bottomBack.AnchoredPosition = new Vector2(0f, -BAR_HEIGHT);
            // Only the bottom bar's tween triggers the text, so the text comes once, after 0.5 s.
            _bottomBackTween = _bottomBack.TweenAnchoredPositionY(0f, BAR_DURATION).SetTarget(this, TweenProperty.Value)
                .OnComplete(ShowText);
        }
        _backShowed = true;
        // With no bottom bar there is no tween to wait for, so the text shows at once.
        if (_bottomBack == null) ShowText();
    }

    private void ShowText()
    {
        if (_tipRect == null) return;
        _tipRect.SceneObject.SetActive(true);
        if (_tipText != null) _tipText.Text = Localization.Localized(_token);
        if (_tapText != null)
        {
            _tapText.Text = Localization.Localized(Tokens.tap_to_continue);
            // TapHint is read only here, so set it before ShowTip; a later change waits for the
            // next tip.
            _tapText.SceneObject.SetActive(TapHint);
        }
        // The config is a struct, so Find gives a zeroed value rather than null when nothing
        // matches. The Exists check keeps those zeros from collapsing the layout; a side without a
        // config leaves the previous layout in place.
        var config = _tutorialPosConfigs.Find(c => c.Type == _position);
        if (_tutorialPosConfigs.Exists(c => c.Type == _position))
        {
            if (_speakerRect != null)
            {
                _speakerRect.AnchorMin = config.AnchorMin;
                _speakerRect.AnchorMax = config.AnchorMax;
                _speakerRect.AnchoredPosition = config.AnchoredPosition;
                _speakerRect.SizeDelta = config.SizeDelta;
                // Mirrors by flipping the x scale instead of turning the picture. The labels are
                // siblings of the speaker, not children, so they stay readable.
                _speakerRect.LocalScale = new Vector3(config.Rotation == 180f ? -1f : 1f, 1f, 1f);
            }
            if (_speakerNameRect != null) _speakerNameRect.AnchoredPosition = config.AnchoredNamePosition;
            if (_textRect != null) _textRect.AnchoredPosition = config.AnchoredTextPosition;
            if (_tapTextRect != null) _tapTextRect.AnchoredPosition = config.AnchoredTapPosition;
        }
        // The speaker's enum name doubles as the localization key.
        if (_speakerName != null) _speakerName.Text = Localization.Localized(_speakerType.ToString());
        if (_speaker != null) _speaker.Sprite = GameResourcesTools.GetCharacterSprite(_speakerType);
    }

    /// <summary>Moves the tip box below the HUD's quest panel, for steps that point at a quest card, or back to the upper town.</summary>
    public void SetTipClearOfQuests(bool clear)
    {
        if (_tipRect == null) return;
        // Both places are 0.18 of the parent's height, so the box moves without resizing; false
        // restores the anchors set in Build.
        _tipRect.AnchorMin = clear ? new Vector2(0.03f, 0.44f) : new Vector2(0.03f, 0.66f);
        _tipRect.AnchorMax = clear ? new Vector2(0.97f, 0.62f) : new Vector2(0.97f, 0.84f);
    }

    public void HideTip()
    {
        _tipRect?.SceneObject.SetActive(false);
        WindowBack?.SceneObject.SetActive(false);
        // Makes the next ShowTip slide the bars in again.
        _backShowed = false;
        HideTarget();
        Close();
    }

    public void ShowTarget(RectTransform element, bool hideArrow, Vector3? offset)
    {
        if (!IsOpened) Open();
        if (_tapText != null) _tapText.Text = Localization.Localized(Tokens.tap_to_continue);
        // Hiding must come before Place, which activates the chosen pointer; the other way round
        // could hide it again.
        GameGUI.HideTutorialTargets();
        // Falls back to the pointer used last, at first the one made in Build.
        _tutorialTarget = GameGUI.GetTutorialTarget() ?? _tutorialTarget;
        _tutorialTarget?.Place(element, hideArrow, offset);
        SceneObject.SetAsLastSibling();
    }

    public void HideTarget() => GameGUI.HideTutorialTargets();

    public Vector3? GetTargetOffset(TutorialElementType type)
    {
        foreach (var o in _elementsOffsets)
            if (o.Element == type) return o.Offset;
        // Passed on to ShowTarget, null makes the pointer use its default gap of 20 units above
        // the element, with no turn.
        return null;
    }

    public override void UpdateMe(float deltaTime)
    {
        // the new-quest cards come first: the tip and the arrow wait unseen under them
        if (CanvasGroup != null) CanvasGroup.Alpha = GameGUI.Get<NotificationUI>()?.IsOpened == true ? 0f : 1f;
        // The pointer is driven from here, so it follows a moving or scrolling element only while
        // this window is updated.
        _tutorialTarget?.UpdateMe(deltaTime);
    }

    private static readonly Color BAR = new(0.08f, 0.06f, 0.12f, 0.78f);
    private static readonly Color BOX = new(0.98f, 0.94f, 0.84f);
    private static readonly Color NAME = new(0.55f, 0.22f, 0.10f);

    public static TutorialUI Build(SceneObject? parent)
    {
        var builder = WindowBuilder<TutorialUI>.Create(nameof(TutorialUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, cameraLock: false, updatable: true)
            .Content((panel, w) =>
            {
                w._topBack = panel.AddChild("TopBack").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, BAR_HEIGHT)
                    .Image(BAR).Object.GetComponent<RectTransform>();
                w._bottomBack = panel.AddChild("BottomBack").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Size(0f, BAR_HEIGHT)
                    .Image(BAR).Object.GetComponent<RectTransform>();

                // the tip box sits in the upper town, clear of the bottom menu the early steps point at
                var box = panel.AddChild("TipBox").Anchors(new(0.03f, 0.66f), new(0.97f, 0.84f)).Offsets(default, default)
                    .Image(BOX, ScreenParts.Ui(UiSprites.PanelWindow), ImageType.Sliced);
                w._tipRect = box.Rect;
                var speaker = box.AddChild("Speaker").Anchor(0f, 0.5f).Size(380f, 380f).Position(200f, 40f)
                    .Image(Color.White, configure: i => i.PreserveAspect = true);
                w._speakerRect = speaker.Rect;
                w._speaker = speaker.Object.GetComponent<Image>();
                var name = box.AddChild("SpeakerName").Anchor(0f, 0f).Size(360f, 80f).Position(200f, 50f)
                    .Label(string.Empty, 48f, NAME, Alignment.MiddleCenter, l => l.AutoSize = true);
                w._speakerNameRect = name.Rect;
                w._speakerName = name.Object.GetComponent<Label>();
                var text = box.AddChild("Text").Anchor(0.5f, 0.5f).Size(700f, 300f).Position(180f, 20f)
                    .Label(string.Empty, 50f, ScreenParts.TEXT, Alignment.MiddleLeft, l => { l.WordWrap = true; l.AutoSize = true; l.RichText = true; });
                w._textRect = text.Rect;
                w._tipText = text.Object.GetComponent<Label>();
                var tap = box.AddChild("Tap").Anchor(1f, 0f).Pivot(1f, 0f).Size(520f, 70f).Position(-40f, 24f)
                    .Label(string.Empty, 38f, NAME, Alignment.MiddleRight, l => l.AutoSize = true);
                w._tapTextRect = tap.Rect;
                w._tapText = tap.Object.GetComponent<Label>();

                // Repeats the positions the nodes were built with, so a Left tip undoes the layout
                // of a Right one.
                w._tutorialPosConfigs.Add(new TutorialPositionConfig
                {
                    Type = TutorialTipPosisions.Left, AnchorMin = new(0f, 0.5f), AnchorMax = new(0f, 0.5f), AnchoredPosition = new(200f, 40f),
                    SizeDelta = new(380f, 380f), AnchoredNamePosition = new(200f, 50f), AnchoredTextPosition = new(180f, 20f),
                    AnchoredTapPosition = new(-40f, 24f), Rotation = 0f,
                });
                // The name stays anchored left and the tap hint right, so mirroring them takes
                // large offsets. In a box 1168 units wide, 968 is 200 from the right edge, and the
                // 520-wide hint ending 608 from the right starts 40 from the left.
                w._tutorialPosConfigs.Add(new TutorialPositionConfig
                {
                    Type = TutorialTipPosisions.Right, AnchorMin = new(1f, 0.5f), AnchorMax = new(1f, 0.5f), AnchoredPosition = new(-200f, 40f),
                    SizeDelta = new(380f, 380f), AnchoredNamePosition = new(968f, 50f), AnchoredTextPosition = new(-180f, 20f),
                    AnchoredTapPosition = new(-608f, 24f), Rotation = 180f,
                });

                // The pivot is the bottom centre, so that point lands on the followed position and
                // the turn goes around it.
                var pointer = panel.AddChild("Pointer").Anchor(0f, 0f).Pivot(0.5f, 0f).Size(96f, 128f);
                var arrow = pointer.AddChild("Arrow").Stretch().Image(Color.White, ScreenParts.Ui(UiSprites.TutorialArrow));
                var target = pointer.Object.AddComponent<TutorialTarget>();
                // The arrow is a child of the pointer, so hiding it leaves the pointer active.
                target._arrow = arrow.Object;
                w._tutorialTarget = target;
            });
        var window = builder.Build();
        // The builder puts the canvas group on the window's own root object; UpdateMe fades the
        // window through it.
        window.CanvasGroup = window.SceneObject.GetComponent<CanvasGroup>();
        if (window.CanvasGroup != null) window.CanvasGroup.BlocksRaycasts = false;
        return window;
    }
}

using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Services;

namespace Keepwright.Screens;

/// <summary>
/// The simulated rewarded video: a full-window panel above everything with a title, a bar counting the
/// seconds down and a close button. Out of the window queue; it takes every tap, and neither the backdrop
/// nor the back key closes it.
/// </summary>
public class AdVideoUI : ScreenSpaceGUI, IAdVideoPanel
{
    public const int SORTING_ORDER = 200;
    public static readonly Color FACE = new(0.07f, 0.08f, 0.12f, 1f);

    public Label? _title;
    public Label? _seconds;
    public Slider? _bar;
    public BaseButton? _btnClose;
    private Action? _onClose;
    private float _duration = 1f;

    public float Remaining { get; private set; }
    private int _shownSeconds = -1;

    public AdVideoUI()
    {
        _addToOpenedStack = false;
        _aboveWindowOpened = false;
        _metaHUDWindow = false;
        _cameraLock = true;
    }

    public override void Init()
    {
        _btnClose?.SetListener(OnPressedVideoClose);
        base.Init();
    }

    // the back key goes to the close button of the video only
    public override void OnPressedClose() { }

    public void Show(float duration, Action onClose)
    {
        _onClose = onClose;
        _duration = duration > 0f ? duration : 1f;
        if (IsNotInitialized) Init();
        if (_title != null) _title.Text = Localization.Localized("ad_video_title");
        _btnClose?.SetText(Localization.Localized("ad_video_close"));
        SetRemaining(duration);
        if (!IsOpened) Open();
    }

    public void SetRemaining(float seconds)
    {
        Remaining = seconds;
        if (_bar != null) _bar.Value = seconds / _duration;
        // the label changes once a second; the text is made only then
        int shown = seconds > 0f ? (int)MathF.Ceiling(seconds) : 0;
        if (_seconds != null && shown != _shownSeconds)
        {
            _shownSeconds = shown;
            _seconds.Text = shown > 0 ? shown.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }
    }

    public void Hide()
    {
        _onClose = null;
        Close();
    }

    public virtual void OnPressedVideoClose() => _onClose?.Invoke();

    public static AdVideoUI Build(SceneObject? parent)
    {
        var builder = WindowBuilder<AdVideoUI>.Create(nameof(AdVideoUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, cameraLock: true, updatable: true)
            // the face is the panel itself, full-window, so every tap lands on it
            .PlacePanel(p => p.Image(FACE).Button())
            .Content((panel, w) =>
            {
                w._title = ScreenParts.Text(panel, "Title", new(0f, 0.58f), new(1f, 0.7f), 84f, Color.White, 80f, wrap: false);
                w._seconds = ScreenParts.Text(panel, "Seconds", new(0f, 0.44f), new(1f, 0.56f), 120f, Color.White, 80f, wrap: false);
                panel.AddChild("Bar").Anchors(new(0.1f, 0.38f), new(0.9f, 0.42f)).Offsets(default, default)
                    .Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced)
                    .Slider(1f, Color.White, fillSprite: ScreenParts.Ui(UiSprites.BarFill)).Out(out var bar);
                w._bar = bar.Object.GetComponent<Slider>();
                w._btnClose = ScreenParts.Button(panel, "Close", new(0.3f, 0.2f), new(0.7f, 0.28f), UiSprites.ButtonSecondary, 56f);
            });
        var window = builder.Build();
        window.SceneObject.SetActive(false);
        return window;
    }
}

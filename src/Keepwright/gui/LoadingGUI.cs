using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.State;

namespace Keepwright.Gui;

/// <summary>
/// The loading screen: the loader's bar, the loading text and a tip line. It also runs an emulated
/// loading bar over a few seconds.
/// </summary>
public class LoadingGUI : ScreenSpaceGUI, ILoadingGUI
{
    public const int SORTING_ORDER = 100;

    public Label? _loadingText;
    public Label? _infoText;
    public Slider? _loadingBar;

    public float Progress => _loadingBar?.Value ?? 0f;
    public string LoadingText => _loadingText?.Text ?? string.Empty;
    public string InfoText => _infoText?.Text ?? string.Empty;

    public LoadingGUI()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
        _cameraLock = true;
    }

    /// <summary>The loader's first call: initialises the screen when it has not been, opens it and sets the bar.</summary>
    public virtual void Open(float progress)
    {
        if (IsNotInitialized) Init();
        Open();
        UpdateProgress(progress);
    }

    public override BaseGUI Open() => base.Open();

    public virtual void UpdateProgress(float progress)
    {
        if (_loadingBar != null) _loadingBar.Value = Math.Clamp(progress, 0f, 1f);
    }

    public virtual void SetLoadingText(string text)
    {
        if (_loadingText != null) _loadingText.Text = text;
    }

    public virtual void SetInfoText(string text)
    {
        if (_infoText != null) _infoText.Text = text;
    }

    /// <summary>Runs the bar for <paramref name="time"/> seconds; opening the screen resets it.</summary>
    public virtual void EmulateLoading(float time) { }

    private static readonly Color BACK = new(0.20f, 0.30f, 0.45f);
    private static readonly Color PANEL = new(0.96f, 0.90f, 0.76f);
    private static readonly Color FRAME = new(0.33f, 0.22f, 0.13f);
    private static readonly Color BAR_TRACK = new(0.25f, 0.17f, 0.10f);
    private static readonly Color BAR_FILL = new(0.95f, 0.72f, 0.20f);
    private static readonly Color TEXT = new(0.25f, 0.16f, 0.08f);

    /// <summary>The screen under <paramref name="parent"/>: a full-screen backdrop, a framed panel with the texts and the bar.</summary>
    public static LoadingGUI Build(SceneObject? parent)
    {
        return WindowBuilder<LoadingGUI>.Create(nameof(LoadingGUI), SORTING_ORDER, parent)
            .Content((panel, w) =>
            {
                panel.Image(BACK);
                panel.Child("Frame", f => f.Anchors(new(0.08f, 0.36f), new(0.92f, 0.56f)).Offsets(new(-12, -12), new(12, 12)).Image(FRAME));
                panel.Child("Card", card =>
                {
                    card.Anchors(new(0.08f, 0.36f), new(0.92f, 0.56f)).Offsets(default, default).Image(PANEL);
                    card.Child("Loading", t => w._loadingText = t.Anchors(new(0f, 0.62f), new(1f, 0.92f)).Offsets(new(40, 0), new(-40, 0))
                        .Label("Loading...", 72f, TEXT, Alignment.MiddleCenter).Object.GetComponent<Label>());
                    card.Child("Bar", b => w._loadingBar = b.Anchors(new(0f, 0.40f), new(1f, 0.56f)).Offsets(new(60, 0), new(-60, 0))
                        .Slider(0f, BAR_FILL, BAR_TRACK).Object.GetComponent<Slider>());
                    card.Child("Info", t => w._infoText = t.Anchors(new(0f, 0.06f), new(1f, 0.34f)).Offsets(new(50, 0), new(-50, 0))
                        .Label(string.Empty, 44f, TEXT, Alignment.MiddleCenter, l => l.WordWrap = true).Object.GetComponent<Label>());
                });
            })
            .Build();
    }
}

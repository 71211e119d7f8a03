using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.State;
using Random = Keepwright.Core.Random;

namespace Keepwright.Gui;

/// <summary>
/// The loading screen: the loader's bar, the loading text and a tip line. It also runs an emulated
/// loading bar over a few seconds, which covers the recalculation after a return from the background
/// and the start and end of an event; the emulation closes the screen by itself.
/// </summary>
public class LoadingGUI : ScreenSpaceGUI, ILoadingGUI
{
    public const int SORTING_ORDER = 100;

    public Label? _loadingText;
    public Label? _infoText;
    public Slider? _loadingBar;
    /// <summary>Shapes of an emulated loading: elapsed fraction 0..1 to bar value.</summary>
    public Curve[] _emulateCurves = DefaultCurves();
#if DEV_BUILD
    public BaseButton? _btnSendSave;
    public BaseButton? _btnSendLog;
    private int _pressCounterLog;
    private int _pressCounterSave;
#endif
    private float _emulateLoading;
    private float _openedTime;
    private Curve? _emulateCurve;

    public float Progress => _loadingBar?.Value ?? 0f;
    public string LoadingText => _loadingText?.Text ?? string.Empty;
    public string InfoText => _infoText?.Text ?? string.Empty;
    /// <summary>Length of the running emulation; 0 or less when none runs.</summary>
    public float EmulatedLength => _emulateLoading;
    public float EmulatedTime => _openedTime;
    public Curve? EmulateCurve => _emulateCurve;

    public LoadingGUI()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
        _cameraLock = true;
        _updatable = true;
    }

    /// <summary>Smooth; fast at first, then slow; and two steps with a pause between them.</summary>
    public static Curve[] DefaultCurves() =>
    [
        Curve.SmoothStep(),
        new Curve(new Keyframe(0f, 0f, 2.6f, 2.6f), new Keyframe(0.4f, 0.8f, 0.6f, 0.6f), new Keyframe(1f, 1f, 0f, 0f)),
        new Curve(new Keyframe(0f, 0f), new Keyframe(0.35f, 0.5f), new Keyframe(0.6f, 0.5f), new Keyframe(0.9f, 1f), new Keyframe(1f, 1f)),
    ];

    public override void Init()
    {
#if DEV_BUILD
        _btnSendLog?.SetListener(OnPressedSendLog);
        _btnSendSave?.SetListener(OnPressedSendSave);
#endif
        base.Init();
    }

    /// <summary>The loader's first call: initialises the screen when it has not been, opens it and sets the bar.</summary>
    public virtual void Open(float progress)
    {
        if (IsNotInitialized) Init();
        Open();
        UpdateProgress(progress);
    }

    /// <summary>Any opening cancels a running emulation.</summary>
    public override BaseGUI Open()
    {
        _emulateLoading = -1f;
        _openedTime = 0f;
        return base.Open();
    }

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

    /// <summary>Runs the bar for <paramref name="time"/> seconds along one of the curves, picked at random; opening the screen resets it.</summary>
    public virtual void EmulateLoading(float time)
    {
        _emulateLoading = time;
        _emulateCurve = Random.RandomValue(_emulateCurves);
        UpdateProgress(0f);
    }

    /// <summary>Closing tells the hub, so that a tutorial step started under the loading screen still ends.</summary>
    public override void Close()
    {
        bool wasOpen = IsOpened;
        base.Close();
        if (wasOpen) AppEventsProvider.TriggerEvent(MetaEvents.LoadingWindowClosed);
    }

    public override void UpdateMe(float deltaTime)
    {
        if (_emulateLoading <= 0f) return;
        _openedTime += deltaTime;
        if (_emulateLoading < _openedTime)
        {
            // the bar stays where the last frame left it
            Close();
            return;
        }
        float t = _openedTime / _emulateLoading;
        UpdateProgress(_emulateCurve?.Evaluate(t) ?? t);
        base.UpdateMe(deltaTime);
    }

#if DEV_BUILD
    /// <summary>The fourth press and every later one share the developer log.</summary>
    public virtual void OnPressedSendLog()
    {
        if (++_pressCounterLog > 3) ModelManager.Find<ILogSender>()?.SendLog();
    }

    public virtual void OnPressedSendSave()
    {
        if (++_pressCounterSave > 3) GameSave.ShareSave();
    }
#endif

    private static readonly Color BACK_BOTTOM = new(0.16f, 0.24f, 0.38f);

    /// <summary>The screen under <paramref name="parent"/>: a full-screen backdrop, the game's name, a framed card with the texts and the bar.</summary>
    public static LoadingGUI Build(SceneObject? parent)
    {
        return WindowBuilder<LoadingGUI>.Create(nameof(LoadingGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, metaHUDWindow: false, cameraLock: true, updatable: true)
            .Content((panel, w) =>
            {
                // one painted scene over the whole screen: no edge between two flat halves
                panel.Image(BACK_BOTTOM);
                panel.Child("Sky", s => s.Stretch().Image(Color.White, ScreenParts.Ui(UiSprites.LoadingBackdrop)));
                panel.Child("Name", t => t.Anchors(new(0f, 0.64f), new(1f, 0.76f)).Offsets(new(40, 0), new(-40, 0))
                    .Label("Keepwright", 150f, new Color(1f, 0.93f, 0.72f), Alignment.MiddleCenter));
                panel.Child("Card", card =>
                {
                    card.Anchors(new(0.07f, 0.36f), new(0.93f, 0.56f)).Offsets(default, default);
                    ScreenParts.Framed(card);
                    w._loadingText = ScreenParts.Text(card, "Loading", new(0f, 0.62f), new(1f, 0.90f), 68f, margin: 70f, wrap: false);
                    card.Child("Bar", b => w._loadingBar = b.Anchors(new(0f, 0.40f), new(1f, 0.56f)).Offsets(new(80, 0), new(-80, 0))
                        .Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced)
                        .Slider(0f, Color.White, fillSprite: ScreenParts.Ui(UiSprites.BarFill)).Object.GetComponent<Slider>());
                    if (w._loadingBar?.FillRect?.SceneObject.GetComponent<Image>() is { } fill) fill.Type = ImageType.Sliced;
                    w._infoText = ScreenParts.Text(card, "Info", new(0f, 0.08f), new(1f, 0.34f), 42f, margin: 70f, rich: true);
                });
#if DEV_BUILD
                // invisible corners: four presses share the log (left) or the save (right)
                w._btnSendLog = HiddenButton(panel, "SendLog", 0f);
                w._btnSendSave = HiddenButton(panel, "SendSave", 1f);
#endif
            })
            .Build();
    }

#if DEV_BUILD
    private static BaseButton HiddenButton(UiNode panel, string name, float x)
    {
        var node = panel.AddChild(name).Anchor(x, 0f).Pivot(x, 0f).Size(220f, 220f).Image(Color.Clear).Button();
        return ScreenParts.Wrap(node, null);
    }
#endif
}

/*
 * Checks how a button press passes the tutorial gate, the static BaseButton.AllowedTutorialButton,
 * before it reaches sound and listener. Each test calls Load first, which builds the windows,
 * opens the one with buttons X, Y and Z, and hooks the press event, the click sound and the
 * listeners to one log, _events. Tests then set the gate, press in some way and compare the log,
 * whose order is part of what is checked. The gate blocks other buttons only while its own button
 * can really be pressed. The last tests cover the button's labels, localization token and
 * subscription to the engine's click.
 */
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Tests.Gui;

/// <summary>A window with three buttons: X, Y and Z, which ignores the tutorial.</summary>
public sealed class GateWindow : ScreenSpaceGUI
{
    /// <summary>
    /// Null until the content callback in Load has run.
    /// </summary>
    public BaseButton X = null!, Y = null!, Z = null!;
}

/// <summary>A window filled by a list, drawn over the gate window.</summary>
public sealed class ListWindow : ScreenSpaceGUI { }

public class ButtonGateTests : GuiFixture
{
    /// <summary>
    /// Entries stand in the order they were raised, so a joined string checks both what happened
    /// and in which order. Tests with several stages clear it between them.
    /// </summary>
    private readonly List<string> _events = new();
    private GateWindow _window = null!;

    /// <summary>
    /// The offset comes from the first letter: X is at 0, Y at 300 and Z at 600, which leaves gaps
    /// of 100 between buttons 200 wide. A name must therefore start with one of these letters or a
    /// later one. The labels are fetched by child index, so "Text" has to be added before "Plain".
    /// </summary>
    private static BaseButton AddButton(UiNode panel, string name, SoundTypes sound = SoundTypes.Button, bool ignoreTutorial = false,
        bool plainLabel = false)
    {
        // side by side: a gate on a button covered by another lets taps pass
        float x = (name[0] - 'X') * 300f;
        var node = panel.AddChild(name).Size(200, 100).Position(x, 0f).Image(Color.White).Button();
        node.Child("Text", t => t.Label(name));
        if (plainLabel) node.Child("Plain", t => t.Label(name, configure: l => l.RichText = false));
        var button = node.Object.AddComponent<BaseButton>();
        button._button = node.Object.GetComponent<Button>();
        button._image = node.Object.GetComponent<Image>();
        button._text = node.Object.Children[0].GetComponent<Label>();
        if (plainLabel) button._uText = node.Object.Children[1].GetComponent<Label>();
        button._soundType = sound;
        button._ignoreTutorial = ignoreTutorial;
        return button;
    }

    /// <summary>
    /// The order matters: the scenes must exist before GameGUI.Init, and the window is opened and
    /// settled before the handlers are attached, so that opening it leaves nothing in the log.
    /// </summary>
    private void Load()
    {
        LoadStandardScenes(main =>
        {
            AddWindow<GateWindow>(main, 10, b => b.Content((panel, w) =>
            {
                w.X = AddButton(panel, "X");
                w.Y = AddButton(panel, "Y", SoundTypes.None, plainLabel: true);
                w.Z = AddButton(panel, "Z", ignoreTutorial: true);
            }));
            // The list is drawn above the gate window (30 over 10) and stays out of the opened
            // stack, so opening it leaves the gate window open beneath it.
            AddWindow<ListWindow>(main, 30, b => b.Flags(addToOpenedStack: false).Content((panel, _) => panel.AddChild("List").Stretch().ScrollView()));
        });
        GameGUI.Init();
        _window = GameGUI.Get<GateWindow>()!;
        _window.Open();
        Settle();
        // The suffix records whether the gate was already empty when the event was raised, which
        // shows that it is cleared before ButtonPressed and not after.
        BaseButton.ButtonPressed += b => _events.Add("pressed " + b.SceneObject.Name + (BaseButton.AllowedTutorialButton == null ? " (gate clear)" : ""));
        BaseButton.ClickSound += s => _events.Add("sound " + s);
        foreach (var b in new[] { _window.X, _window.Y, _window.Z })
        {
            var name = b.SceneObject.Name;
            b.SetListener(() => _events.Add("listener " + name));
        }
    }

    private BaseButton ButtonNamed(string name) => name switch { "X" => _window.X, "Y" => _window.Y, "Z" => _window.Z, _ => null! };

    /// <summary>
    /// Without a gate no press event is raised, only sound and listener. With the gate on X, a tap
    /// on Y does nothing and the gate stays. Z ignores the gate, yet its press also raises the
    /// event and clears the gate, although the gate named X.
    /// </summary>
    [Theory]
    [InlineData("", "Y", "", "sound None,listener Y")]
    [InlineData("X", "Y", "X", "")]
    [InlineData("X", "X", "", "pressed X (gate clear),sound Button,listener X")]
    [InlineData("X", "Z", "", "pressed Z (gate clear),sound Button,listener Z")]
    public void TheGateLetsOnlyTheAllowedButtonThrough(string allowed, string tapped, string gateAfter, string events)
    {
        Load();
        BaseButton.AllowedTutorialButton = allowed == "" ? null : ButtonNamed(allowed);
        ButtonNamed(tapped)._button!.Click();
        Assert.Equal(events, string.Join(",", _events));
        Assert.Equal(gateAfter == "" ? null : ButtonNamed(gateAfter), BaseButton.GetAllowedTutorialButton());
    }

    /// <summary>
    /// An open overlay suspends the gate without using it up: Y works, no press event is logged and
    /// the gate still names X. Once the overlay is shut, the same press on Y is blocked.
    /// </summary>
    [Fact]
    public void WhileTheNotificationOverlayIsOpenEveryButtonWorksAndTheGateWaits()
    {
        Load();
        var overlay = GameGUI.Get<NotificationUI>()!;
        overlay.Open();
        BaseButton.AllowedTutorialButton = _window.X;
        _window.Y.SimulateClick();
        Assert.Equal("sound None,listener Y", string.Join(",", _events));
        Assert.Same(_window.X, BaseButton.AllowedTutorialButton);
        overlay.Close(null); // its Close() is the continue button; this shuts the window itself
        _events.Clear();
        _window.Y.SimulateClick();
        Assert.Empty(_events);
    }

    /// <summary>
    /// Covers three ways into a press: the engine button's click, SimulateClick and the backdrop,
    /// which passes its tap on to the close button. An empty log shows that neither sound nor
    /// listener ran.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("simulated")]
    [InlineData("backdrop")]
    public void ANonInteractableButtonDoesNothing(string how)
    {
        Load();
        var slide = GameGUI.Get<SlideWindow>()!;
        slide.Open();
        Settle();
        var close = slide.WindowBack!._closeWindowButton!;
        close.SetListener(() => _events.Add("listener close"));
        close.Interactable = false;
        if (how == "tap") close._button!.Click();
        else if (how == "simulated") close.SimulateClick();
        else slide.WindowBack.OnClick();
        Assert.Empty(_events);
        Assert.True(slide.IsOpened);
    }

    /// <summary>
    /// The log names Close although the backdrop was tapped, because the press is handed to that
    /// button. No listener entry appears, since the close button keeps the window's own listener,
    /// which shuts it.
    /// </summary>
    [Fact]
    public void ATapOnTheBackdropGoesThroughTheGateLikeTheCloseButton()
    {
        Load();
        var slide = GameGUI.Get<SlideWindow>()!;
        slide.Open();
        Settle();
        BaseButton.AllowedTutorialButton = slide.WindowBack!._closeWindowButton;
        slide.WindowBack.OnClick();
        Assert.True(slide.IsClosed);
        Assert.Equal("pressed Close (gate clear),sound Button", string.Join(",", _events));
    }

    /// <summary>
    /// Takes three reasons why X can't be pressed: covered by a backdrop, not interactable, and
    /// inactive as well. Each time another press goes through without a press event and the gate
    /// still names X, so it takes effect again once X can be pressed.
    /// </summary>
    [Fact]
    public void AGateOnAButtonNobodyCanPressLetsTapsPassAndStays()
    {
        Load();
        var slide = GameGUI.Get<SlideWindow>()!;
        slide.Open();
        Settle();
        // the window's backdrop covers X: the tap on the backdrop closes the window, the gate waits for X
        BaseButton.AllowedTutorialButton = _window.X;
        slide.WindowBack!.OnClick();
        Assert.True(slide.IsClosed);
        Assert.Same(_window.X, BaseButton.AllowedTutorialButton);
        Settle();

        _events.Clear();
        _window.X._button!.Interactable = false;
        _window.Y.SimulateClick();
        _window.X.SceneObject.SetActive(false);
        _window.Y.SimulateClick();
        Assert.Equal("sound None,listener Y,sound None,listener Y", string.Join(",", _events));
        Assert.Same(_window.X, BaseButton.AllowedTutorialButton);
    }

    [Fact]
    public void AGateUnderAnotherScreensListLetsTapsPass()
    {
        Load();
        GameGUI.Get<ListWindow>()!.Open();
        Settle();
        Assert.True(_window.IsOpened);
        // Confirms the setup first: the topmost handler at the centre of X has to be the list, or
        // the test would not be about a covered button.
        Assert.IsType<ScrollView>(UiEventSystem.HandlerAt(BaseButton.ScreenCentre(_window.X)!.Value));
        BaseButton.AllowedTutorialButton = _window.X;
        _window.Y.SimulateClick();
        Assert.Equal("sound None,listener Y", string.Join(",", _events));
        Assert.Same(_window.X, BaseButton.AllowedTutorialButton);
    }

    /// <summary>
    /// Y has the sound None, so its entry shows that the sound event is raised even for that value
    /// and without a listener.
    /// </summary>
    [Fact]
    public void WithoutAListenerTheSoundIsStillRaisedAndASecondListenerReplacesTheFirst()
    {
        Load();
        _window.Y.SetListener(null);
        _window.Y.SimulateClick();
        _window.X.SetListener(() => _events.Add("first"));
        _window.X.SetListener(() => _events.Add("second"));
        _window.X.SimulateClick();
        Assert.Equal("sound None,sound Button,second", string.Join(",", _events));
    }

    /// <summary>
    /// The two labels are given different texts first, so that the getter shows which one it reads.
    /// With the rich label gone it falls back to the plain one.
    /// </summary>
    [Fact]
    public void TextReadsTheRichLabelAndWritesBoth()
    {
        Load();
        var y = _window.Y;
        y._uText!.Text = "plain";
        Assert.Equal("Y", y.Text);
        y.Text = "both";
        Assert.Equal(("both", "both"), (y._text!.Text, y._uText.Text));
        y._text = null;
        Assert.Equal("both", y.Text);
    }

    /// <summary>
    /// An empty token leaves the label as AddButton wrote it, and an unknown token is shown as it
    /// is. The container is installed before the language is applied and reset at the end, because
    /// it is static and would reach other tests.
    /// </summary>
    [Theory]
    [InlineData("", "X")]
    [InlineData("missing_token", "missing_token")]
    [InlineData("ok", "OK!")]
    public void UpdateLocalizationWritesTheTokensTextOrTheToken(string token, string text)
    {
        var container = new LocalizationsContainer();
        container.Localization.Add(new LocalizationData("ok", "OK!", "OK!"));
        LocalizationsContainer.SetInstance(container);
        Localization.ApplyLanguage(Language.En);
        Load();
        _window.X._localizationToken = token;
        _window.X.UpdateLocalization();
        Assert.Equal(text, _window.X.Text);
        LocalizationsContainer.Reset();
    }

    /// <summary>
    /// A text that could be a key is stored in lower case, as "Play" becomes "play". A space, colon
    /// or comma marks it as ordinary text, and the token stays empty.
    /// </summary>
    [Theory]
    [InlineData("Play", "play")]
    [InlineData("Two words", "")]
    [InlineData("a:b", "")]
    [InlineData("a,b", "")]
    public void CheckLocalizationTokenTakesOnlyKeyLikeTexts(string text, string token)
    {
        Load();
        _window.X.Text = text;
        _window.X.CheckLocalizationToken();
        Assert.Equal(token, _window.X._localizationToken);
    }

    /// <summary>
    /// Each enable must join the click again and each disable must leave it. A missed leave would
    /// log the press more than once, and a missed join would log nothing. The engine button's Click
    /// is used because that is the event the component subscribes to.
    /// </summary>
    [Fact]
    public void TheButtonJoinsTheEngineClickOnceThroughEveryEnable()
    {
        Load();
        _window.SceneObject.SetActive(false);
        _window.SceneObject.SetActive(true);
        _window.X.SceneObject.SetActive(false);
        _window.X.SceneObject.SetActive(true);
        _window.X._button!.Click();
        Assert.Equal("sound Button,listener X", string.Join(",", _events));
    }
}

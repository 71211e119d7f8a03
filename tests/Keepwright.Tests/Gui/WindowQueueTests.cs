/*
 * Opens and closes windows by short scripts and checks the shared queue, the list of open windows
 * and the top window that ScreenSpaceGUI keeps, with what follows from them: the HUD, the camera
 * lock, the update list and the backdrop. Load builds the scenes, initialises GameGUI and gives
 * four windows a letter; Run then acts on them by letter. Tests change window flags between Load
 * and the first Open, so that they are in place when a window opens. Settle lets animations end,
 * and leaving it out tests the state in between.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Screens;

namespace Keepwright.Tests.Gui;

public class WindowQueueTests : GuiFixture
{
    private readonly Dictionary<char, ScreenSpaceGUI> _windows = new();

    private void Load(bool withHud = true)
    {
        LoadScenes(
            main =>
            {
                // A is the lettered window built with a slide, so its closing takes time and a "~"
                // after "A-" matters.
                AddWindow<SlideWindow>(main, 10, b => b.Backdrop().Slide(Directions.Left).CloseButton());
                AddWindow<WindowB>(main, 10);
                AddWindow<WindowC>(main, 10);
                // P stays out of the queue and leaves the HUD alone until a test changes its flag.
                AddWindow<PlainWindow>(main, 10, b => b.Flags(addToOpenedStack: false, metaHUDWindow: false));
                AddWindow<UpdatingWindow>(main, 10, b => b.Flags(updatable: true));
            },
            meta =>
            {
                if (withHud) AddWindow<FakeHud>(meta, 20);
                AddWindow<QuestsGUI>(meta, 15, b => b.Flags(addToOpenedStack: false, metaHUDWindow: false));
            });
        GameGUI.Init();
        _windows['A'] = GameGUI.Get<SlideWindow>()!;
        _windows['B'] = GameGUI.Get<WindowB>()!;
        _windows['C'] = GameGUI.Get<WindowC>()!;
        _windows['P'] = GameGUI.Get<PlainWindow>()!;
    }

    /// <summary>
    /// First throws for a window without a letter, so a stray QuestsGUI in a list fails the test.
    /// </summary>
    private string Name(ScreenSpaceGUI? w) => w == null ? "-" : _windows.First(e => e.Value == w).Key.ToString();
    private string Names(IEnumerable<ScreenSpaceGUI> list) => string.Join(",", list.Select(Name));

    // steps: "X+" opens X, "X-" closes X, "~" lets the animations end
    private void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "~") Settle();
            else if (step[1] == '+') _windows[step[0]].Open();
            else _windows[step[0]].Close();
        }
    }

    /// <summary>
    /// Columns: windows that wait instead of replacing, the script, then the expected queue, open
    /// windows and top. In the second row B replaces A at once; in the fourth B waits, so it is
    /// queued behind A but not open. The top can be a window that is not open yet, as in the row
    /// that ends with queue B,C, only B open and C on top.
    /// </summary>
    [Theory]
    [InlineData("", "A+", "A", "A", "-")]
    [InlineData("", "A+ ~ B+", "B", "B", "-")]
    [InlineData("", "A+ ~ B+ C+", "C", "C", "-")]
    [InlineData("B", "A+ ~ B+", "A,B", "A", "A")]
    [InlineData("B", "A+ ~ B+ A-", "B", "", "B")]          // B waits for the end of A's close animation
    [InlineData("B", "A+ ~ B+ A- ~", "B", "B", "B")]
    [InlineData("B", "A+ ~ B+ C+", "A,B,C", "A", "A")]     // replacing a waiting window closes nothing
    [InlineData("B", "A+ ~ B+ C+ A- ~", "B,C", "B", "C")]
    [InlineData("B", "A+ ~ B+ C+ A- ~ B- ~", "C", "C", "C")]
    [InlineData("B", "A+ ~ B+ B+", "A,B", "A,B", "A")]     // opened again, a waiting window opens at once
    [InlineData("B", "A+ ~ B+ B+ B-", "A", "A", "A")]
    [InlineData("B", "A+ ~ B+ P+ A- P-", "B", "B", "B")]   // a window out of the queue opens its head on closing
    [InlineData("B", "A+ ~ B+ P+", "A,B", "A,P", "A")]
    [InlineData("B", "A+ ~ B+ B- C-", "A,B", "A", "A")]     // closing a waiting or closed window does nothing
    public void TheQueueFollowsEachWindowsFlags(string waiting, string script, string queue, string opened, string top)
    {
        Load();
        foreach (var c in waiting) _windows[c]._aboveWindowOpened = false;
        Run(script);
        Assert.Equal(queue, Names(ScreenSpaceGUI.WindowsStack));
        Assert.Equal(opened, Names(ScreenSpaceGUI.AllOpened));
        Assert.Equal(top, Name(ScreenSpaceGUI.TopWindow));
        // A closing window already counts as not open while its animation runs.
        foreach (var (_, w) in _windows) Assert.Equal(opened.Contains(Name(w)), w.IsOpened);
    }

    [Fact]
    public void AReplacedWindowStopsBlockingAndTheEarlierOpenOneBlocksAgainWhenItBecomesTop()
    {
        Load();
        _windows['B']._aboveWindowOpened = false;
        var a = _windows['A'];
        Run("A+ ~ B+ B+");
        // Cleared by hand, so that only the closing of B can turn it on again.
        a.SetBlockRaycasts(false);
        Run("B-");
        Assert.True(a.CanvasGroup!.BlocksRaycasts);
        Assert.True(a.IsTop);

        Run("C+"); // replaces A
        Assert.False(a.CanvasGroup.BlocksRaycasts);
        // No Settle comes first: a replaced window is closed at once.
        Assert.True(a.IsClosed);
    }

    [Fact]
    public void TheHudAndTheCameraComeBackOnlyWhenTheLastWindowWantingThemAwayCloses()
    {
        Load();
        var a = _windows['A'];
        var p = _windows['P'];
        a._cameraLock = p._cameraLock = true;
        p._metaHUDWindow = true;
        Run("A+ P+");
        // Hiding is requested on each open, while showing waits for the last window to close, so
        // two hides are answered by one show.
        Assert.Equal(new[] { "hide", "hide" }, Hud.Calls);
        Assert.False(Camera.Drag);
        Run("A-");
        Assert.Equal(new[] { "hide", "hide" }, Hud.Calls);
        Assert.False(Camera.Drag);
        Run("P-");
        Assert.Equal(new[] { "hide", "hide", "show" }, Hud.Calls);
        Assert.Equal(new[] { false, false, true }, Camera.Calls);
    }

    [Fact]
    public void WithoutAHudHidingWindowsStillOpenAndClose()
    {
        Load(withHud: false);
        Run("A+ ~ A- ~");
        Assert.True(_windows['A'].IsClosed);
        Assert.Empty(ScreenSpaceGUI.AllOpened);
    }

    [Fact]
    public void AnUpdatableWindowIsInTheUpdateListExactlyWhileOpen()
    {
        Load();
        var w = GameGUI.Get<UpdatingWindow>()!;
        Assert.DoesNotContain(w, GameGUI.UpdatableGuis);
        w.Open();
        w.Open(); // a second open warns and is listed once
        Assert.Single(GameGUI.UpdatableGuis, g => g == w);
        Assert.Contains($"Gui {nameof(UpdatingWindow)} is already opened", Log.Messages(LogLevel.Warning));
        GameGUI.UpdateMe(0.1f);
        w.Close();
        Assert.DoesNotContain(w, GameGUI.UpdatableGuis);
        GameGUI.UpdateMe(0.1f);
        // Two updates were sent, and only the one before Close reached the window.
        Assert.Equal(1, w.Updates);
    }

    [Fact]
    public void AnUninitialisedWindowIgnoresCloseAndInitialisesWhenOpened()
    {
        // Goes around Load because Load calls GameGUI.Init, and this window must still be
        // uninitialised.
        LoadScenes(main => AddWindow<SlideWindow>(main, 10, b => b.Slide().CloseButton()));
        var w = GameGUI.Get<SlideWindow>()!;
        int closed = 0;
        w.Closed += () => closed++;
        w.Close();
        Assert.True(w.IsNotInitialized);
        Assert.Equal(0, closed);
        w.Open();
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.StartsWith("Trying to open not initialized SlideWindow"));
        Assert.True(w.IsOpened);
        // One button and one animation show that Open ran the missing initialisation, and ran it
        // once.
        Assert.Single(w.AllButtons);
        Assert.Single(w.CustomAnims);
    }

    [Fact]
    public void CloseOpenedWindowsClosesTheHudHidersAndBringsBackAClosedQuestPanel()
    {
        Load();
        var quests = GameGUI.Get<QuestsGUI>()!;
        Run("A+ ~ P+");
        // Called on whichever window Get returns, yet it acts on the other open ones. A hides the
        // HUD and is closed, P does not and stays, and the quest panel, not opened by the script,
        // is opened.
        GameGUI.Get<ScreenSpaceGUI>()!.CloseOpenedWindows();
        Assert.True(_windows['A'].IsClosed);
        Assert.True(_windows['P'].IsOpened);
        Assert.True(quests.IsOpened);
        int opened = 0;
        quests.Opened += () => opened++;
        // The panel is open now, so a second call must not raise Opened again.
        GameGUI.Get<ScreenSpaceGUI>()!.CloseOpenedWindows();
        Assert.Equal(0, opened);
    }

    /// <summary>
    /// With the close button hidden a click does nothing, with a subscriber it raises Clicked and
    /// leaves the window open, and otherwise it closes the window. The plain row expects raised to
    /// be false because nothing listens.
    /// </summary>
    [Theory]
    [InlineData("hidden", false, true)]
    [InlineData("subscribed", true, true)]
    [InlineData("plain", false, false)]
    public void TheBackdropActsAsTheCloseButtonOnlyWhileItShows(string setup, bool raised, bool openAfter)
    {
        Load();
        var a = _windows['A'];
        Run("A+ ~");
        var back = a.WindowBack!;
        Assert.True(back.SceneObject.ActiveSelf);
        bool clicked = false;
        if (setup == "hidden") back._closeWindowButton!.SceneObject.SetActive(false);
        if (setup == "subscribed") back.Clicked += () => clicked = true;
        back.OnClick();
        Assert.Equal(raised, clicked);
        Assert.Equal(openAfter, a.IsOpened);
        Settle();
        Assert.Equal(openAfter, back.SceneObject.ActiveSelf);
    }
}

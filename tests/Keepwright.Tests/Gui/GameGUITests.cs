/*
 * Tests the static GameGUI registry and the dialog window's handling of its panels. Scenes
 * register their screens on loading, GameGUI.Init then initialises them, and Get finds a screen by
 * type or copies it from a template, so most tests load scenes, call Init and then look windows
 * up. The registry tests also cover destruction, the per-frame update walk, tutorial elements and
 * tutorial pointers. DialogWindowTests builds small layers with chosen panels to check lookup,
 * hiding and closing.
 */
using Keepwright.Screens;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Gui;

public class GameGUITests : GuiFixture
{
    /// <summary>
    /// The whole list is compared in order. That order matters beyond this test, because a lookup
    /// by base type answers with the first match in it.
    /// </summary>
    [Fact]
    public void ScenesRegisterTheirScreensInLoadOrderAndTheirRoots()
    {
        LoadStandardScenes();
        Assert.Equal(new[] { typeof(FakeLoading), typeof(SlideWindow), typeof(ScaleWindow), typeof(PlainWindow),
            typeof(FakeHud), typeof(NotificationUI), typeof(Keepwright.Screens.QuestsGUI) }, GameGUI.AllGuis.Select(g => g.GetType()));
        Assert.Same(MainScene.RootObjects[0].Transform, GameGUI.MainSceneUIRoot);
        Assert.Same(MetaScene.RootObjects[0].Transform, GameGUI.MetaSceneUIRoot);
        Assert.Same(BattleScene.RootObjects[0].Transform, GameGUI.BattleSceneUIRoot);
    }

    [Fact]
    public void GetFindsCachesAndAnswersBaseTypesWithTheFirstWindow()
    {
        LoadStandardScenes();
        var slide = GameGUI.Get<SlideWindow>();
        Assert.NotNull(slide);
        Assert.Same(slide, GameGUI.Get<SlideWindow>());
        Assert.True(slide!.IsNotInitialized); // before GameGUI.Init
        // Several windows are ScreenSpaceGUIs; FakeLoading is the answer because it is registered
        // first.
        var first = GameGUI.Get<ScreenSpaceGUI>();
        Assert.IsType<FakeLoading>(first);
        Assert.Same(first, GameGUI.Get<ScreenSpaceGUI>());
        Assert.Same(GameGUI.Get<FakeHud>(), GameGUI.Get<MetaHUD>());

        // Init closes and hides the windows but keeps earlier lookups valid: the same instance
        // comes back afterwards.
        GameGUI.Init();
        Assert.True(slide.IsClosed);
        Assert.False(slide.SceneObject.ActiveSelf);
        Assert.Same(first, GameGUI.Get<ScreenSpaceGUI>());
    }

    [Fact]
    public void InitRunsOnceAndOverridesBearASecondCall()
    {
        // The standard scenes have no such window, so the Get below has to build it from this
        // template.
        AddTemplate(() => WindowBuilder<CountingInitWindow>.Create("Counting", 10).Build());
        LoadStandardScenes();
        GameGUI.Init();
        var counting = GameGUI.Get<CountingInitWindow>()!; // a template copy, initialised at once
        Assert.Equal(1, counting.InitCalls);
        // The copy was initialised when it was made, after the first Init; a second Init must
        // leave its count at 1.
        GameGUI.Init();
        Assert.Equal(1, counting.InitCalls);
        Assert.All(GameGUI.AllGuis, g => Assert.True(g.IsClosed));
    }

    /// <summary>
    /// Unlike a copy made by Get after Init, this one stays uninitialised and hangs under the main
    /// root. It is registered all the same, so the later GameGUI.Init picks it up and closes it.
    /// </summary>
    [Fact]
    public void GetBeforeInitFindsWithoutCachingAndCopiesUnderTheMainRoot()
    {
        AddTemplate(() => WindowBuilder<TemplateWindow>.Create("TemplateWindow", 10).Build());
        LoadStandardScenes();
        var loading = GameGUI.GetBeforeInit<LoadingGUI>();
        Assert.IsType<FakeLoading>(loading);
        Assert.Same(loading, GameGUI.Get<LoadingGUI>());

        var copy = GameGUI.GetBeforeInit<TemplateWindow>()!;
        Assert.True(copy.IsNotInitialized);
        Assert.Same(GameGUI.MainSceneUIRoot, copy.transform.Parent);
        Assert.Contains(copy, GameGUI.AllGuis);
        Assert.DoesNotContain(Log.Messages(LogLevel.Info), m => m.Contains(typeof(TemplateWindow).FullName!));
        GameGUI.Init();
        Assert.True(copy.IsClosed);
    }

    [Fact]
    public void ATemplateCopyIsInitialisedCachedRelocalizedAndDestroyable()
    {
        // The label starts as "x", so finding "title" in it later shows that the localization
        // component has written its token's text.
        AddTemplate(() => WindowBuilder<TemplateWindow>.Create("TemplateWindow", 10)
            .Content((panel, _) => panel.Child("Title", t => t.Label("x").Add<Keepwright.Core.AutoLocalization>(a => a.StringToken = "title")))
            .Build());
        LoadStandardScenes();
        GameGUI.Init();
        var copy = GameGUI.Get<TemplateWindow>()!;
        Assert.True(copy.IsClosed);
        Assert.Null(copy.transform.Parent); // top level of the active scene
        Assert.Same(copy, GameGUI.Get<TemplateWindow>());
        var label = copy.SceneObject.GetComponentsInChildren<Label>(true).Single();
        Assert.Equal("title", label.Text);
        // Overwritten by hand, so only the relocalization call can bring the right text back.
        label.Text = "stale";
        GameGUI.UpdateLocalization();
        Assert.Equal("title", label.Text);

        // Destruction has two stages: the window leaves the registry at once, but its object lives
        // until the destroy queue is flushed. The next Get builds a new copy from the template.
        GameGUI.Destroy<TemplateWindow>();
        Assert.DoesNotContain(copy, GameGUI.AllGuis);
        DestroyQueue.Flush();
        Assert.False(copy.IsAlive);
        var fresh = GameGUI.Get<TemplateWindow>();
        Assert.NotNull(fresh);
        Assert.NotSame(copy, fresh);
    }

    /// <summary>
    /// Three failed lookups, through both Get and GetBeforeInit, leave a single warning naming the
    /// type.
    /// </summary>
    [Fact]
    public void ATypeWithNeitherScreenNorTemplateIsNoneWithOneWarning()
    {
        LoadStandardScenes();
        Assert.Null(GameGUI.Get<TemplateWindow>());
        Assert.Null(GameGUI.Get<TemplateWindow>());
        Assert.Null(GameGUI.GetBeforeInit<TemplateWindow>());
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains(nameof(TemplateWindow)));
    }

    [Theory]
    [InlineData(true, new[] { "open", "emulate 2.5" })]
    [InlineData(false, new[] { "open", "open", "emulate 2.5" })]
    public void EmulateLoadingOpensFirstAndIsSkippedWhileOpen(bool alreadyOpen, string[] calls)
    {
        LoadStandardScenes();
        GameGUI.Init();
        var loading = GameGUI.Get<FakeLoading>()!;
        loading.Open();
        // One "open" is already recorded. After this close, EmulateLoading has to open the screen
        // again, which gives two before "emulate 2.5"; on a screen still open it adds nothing.
        if (!alreadyOpen) loading.Close();
        GameGUI.EmulateLoading(2.5f);
        Assert.Equal(alreadyOpen ? new[] { "open" } : calls, loading.Calls);
        Assert.True(loading.IsOpened);
    }

    [Fact]
    public void TheFirstTutorialElementOfATypeWinsAndIsSnapshotted()
    {
        TutorialElementA first = null!;
        LoadStandardScenes(main =>
        {
            first = new TutorialElementA(AddElement(main, TutorialElementType.QuestCard, "first"));
            AddElement(main, TutorialElementType.QuestCard, "second");
            AddElement(main, TutorialElementType.WorkerCard, "worker");
        });
        // Three elements are added but two share a type, so only two are kept.
        Assert.Equal(2, GameGUI.TutorialElements.Count);
        Assert.Same(first.Element, GameGUI.GetTutorialElement(TutorialElementType.QuestCard));
        Assert.Equal(new System.Numerics.Vector2(0.1f, 0.2f), first.Element.PosInfo.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(10, 20), first.Element.PosInfo.Size);
        var second = MainScene.GetComponentsInChildren<Keepwright.Gui.TutorialElement>(true).Single(e => e.SceneObject.Name == "second");
        // The ignored duplicate keeps a default PosInfo, which shows that the position is recorded
        // only for the element that is kept.
        Assert.Equal(default, second.PosInfo);
        Assert.Null(GameGUI.GetTutorialElement(TutorialElementType.Nameplate));
        // Registering null is tolerated: it leaves a log message and does not throw.
        GameGUI.RegisterTutorialElement(null);
        Assert.Contains("Cannot register null tutorial element", Log.Messages(LogLevel.Info));
    }

    private sealed record TutorialElementA(Keepwright.Gui.TutorialElement Element);

    [Fact]
    public void PointersAreFiledBySceneAndAllClose()
    {
        Keepwright.Gui.TutorialTarget town = null!, battle = null!;
        LoadScenes(meta: m => town = AddPointer(m), battle: b => battle = AddPointer(b));
        Assert.Same(town, GameGUI.GetTutorialTarget());
        Assert.False(town.SceneObject.ActiveSelf); // hidden by its Init
        // Both pointers are switched on by hand, since registration has hidden them and there
        // would otherwise be nothing to hide.
        town.SceneObject.SetActive(true);
        battle.SceneObject.SetActive(true);
        // Moves the arrow out of its pointer, to check that hiding also brings it back under its
        // owner.
        town._arrow!.SetParent(MetaScene.RootObjects[0]);
        GameGUI.HideTutorialTargets();
        Assert.False(town.SceneObject.ActiveSelf);
        Assert.False(battle.SceneObject.ActiveSelf);
        Assert.Same(town.SceneObject, town._arrow.Parent);
    }

    [Fact]
    public void WithoutATownPointerThereIsNoTargetAndOtherScenesKeepTheirFirst()
    {
        Keepwright.Gui.TutorialTarget battle = null!;
        LoadScenes(battle: b => battle = AddPointer(b));
        // The battle scene does have a pointer, but this lookup answers only with the town's.
        Assert.Null(GameGUI.GetTutorialTarget());
        // two unnamed scenes share the key None: the second pointer is ignored
        var first = BuildUnnamedSceneWithPointer("one");
        var second = BuildUnnamedSceneWithPointer("two");
        Assert.False(first.SceneObject.ActiveSelf);
        // Still active because it was never registered, so its Init did not hide it; for the same
        // reason HideTutorialTargets passes it by below.
        Assert.True(second.SceneObject.ActiveSelf);
        GameGUI.HideTutorialTargets();
        Assert.True(second.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Builds a scene whose name matches none of the game's, with a pointer and its own GameGUI
    /// component, so that its pointer is filed as a scene's pointer would be.
    /// </summary>
    private static Keepwright.Gui.TutorialTarget BuildUnnamedSceneWithPointer(string name)
    {
        var scene = new Keepwright.Engine.Scene.Scene(name);
        // The scope ends only when the method returns, by which time the root, the pointer and the
        // GameGUI component are all in place.
        using var scope = SceneObject.DeferCreation();
        var root = UiRoot(scene);
        var pointer = AddPointer(root);
        root.AddComponent<GameGUI>();
        return pointer;
    }

    [Fact]
    public void DestroyOfAnOpenWindowOpensTheOneWaitingBehindItInThatFrame()
    {
        // Needed for the end of the test: once the scene's own window is destroyed, Get can supply
        // a new one only from a template.
        AddTemplate(() => WindowBuilder<SlideWindow>.Create("SlideWindow", 10).Slide().Build());
        LoadScenes(main =>
        {
            AddWindow<SlideWindow>(main, 10, b => b.Slide());
            AddWindow<PlainWindow>(main, 10, b => b.Flags(aboveWindowOpened: false));
        });
        GameGUI.Init();
        var slide = GameGUI.Get<SlideWindow>()!;
        slide.Open();
        Settle();
        var plain = GameGUI.Get<PlainWindow>()!;
        // Without aboveWindowOpened it may not open over the slide window, so it waits in the
        // queue.
        plain.Open();
        Assert.True(plain.IsClosed); // waiting

        GameGUI.Destroy<SlideWindow>();
        // Checked before the flush: the waiting window opens during the Destroy call itself, while
        // the old object still exists but is already hidden.
        Assert.True(plain.IsOpened);
        Assert.False(slide.SceneObject.ActiveSelf);
        Assert.Equal(new[] { plain }, ScreenSpaceGUI.WindowsStack);
        DestroyQueue.Flush();
        Assert.False(slide.IsAlive);
        var fresh = GameGUI.Get<SlideWindow>()!;
        Assert.NotSame(slide, fresh);
        Assert.True(fresh.IsClosed);
    }

    [Fact]
    public void ADestroyedWaitingWindowLeavesTheQueue()
    {
        LoadScenes(main =>
        {
            AddWindow<SlideWindow>(main, 10, b => b.Slide());
            AddWindow<PlainWindow>(main, 10, b => b.Flags(aboveWindowOpened: false));
        });
        GameGUI.Init();
        var slide = GameGUI.Get<SlideWindow>()!;
        slide.Open();
        GameGUI.Get<PlainWindow>()!.Open();
        // Destroyed while still waiting. Closing the slide window afterwards must not open it, so
        // the stack ends empty with no top window.
        GameGUI.Destroy<PlainWindow>();
        slide.Close();
        Settle();
        Assert.Empty(ScreenSpaceGUI.WindowsStack);
        Assert.Null(ScreenSpaceGUI.TopWindow);
    }

    /// <summary>
    /// The screen was cached under its base type as well as found by its own, so destroying it by
    /// its own type must clear both; otherwise the base lookup would return a destroyed screen.
    /// </summary>
    [Fact]
    public void DestroyDropsEveryCachedLookupOfTheScreen()
    {
        LoadStandardScenes();
        var first = GameGUI.Get<ScreenSpaceGUI>()!;
        GameGUI.Destroy<FakeLoading>();
        Assert.NotSame(first, GameGUI.Get<ScreenSpaceGUI>());
        GameGUI.Destroy<FakeLoading>(); // none left: nothing happens
    }

    [Theory]
    [InlineData("close")]
    [InlineData("close and reopen")]
    public void AScreenThatClosesInItsOwnUpdateLeavesTheNextUpdatedAndIsUpdatedOnce(string action)
    {
        LoadScenes(main =>
        {
            AddWindow<UpdatingWindow>(main, 10, b => b.Flags(addToOpenedStack: false, updatable: true));
            AddWindow<OtherUpdatingWindow>(main, 10, b => b.Flags(addToOpenedStack: false, updatable: true));
        });
        GameGUI.Init();
        var first = GameGUI.Get<UpdatingWindow>()!;
        var second = GameGUI.Get<OtherUpdatingWindow>()!;
        first.Open();
        second.Open();
        first.During = w =>
        {
            // Cleared first so the action runs once; if the reopened window were updated again, it
            // would show as a second update and not as another close.
            w.During = null;
            w.Close();
            if (action == "close and reopen") w.Open();
        };
        GameGUI.UpdateMe(0.016f);
        // Two faults are ruled out here: skipping the second window when the first leaves the list
        // during the walk, and updating the first again after it has been put back.
        Assert.Equal(1, first.Updates);
        Assert.Equal(1, second.Updates);
        Assert.Equal(action != "close", GameGUI.UpdatableGuis.Contains(first));
    }

    /// <summary>
    /// The second window opens from inside the first one's update, so it joins the list while the
    /// list is being walked and must still get its update in that same call.
    /// </summary>
    [Fact]
    public void AScreenRegisteredDuringTheWalkIsUpdatedInThatFrame()
    {
        LoadScenes(main =>
        {
            AddWindow<UpdatingWindow>(main, 10, b => b.Flags(addToOpenedStack: false, updatable: true));
            AddWindow<OtherUpdatingWindow>(main, 10, b => b.Flags(addToOpenedStack: false, updatable: true));
        });
        GameGUI.Init();
        var first = GameGUI.Get<UpdatingWindow>()!;
        var second = GameGUI.Get<OtherUpdatingWindow>()!;
        first.Open();
        first.During = _ => second.Open();
        GameGUI.UpdateMe(0.016f);
        Assert.Equal(1, second.Updates);
    }

    /// <summary>
    /// A setup component on a scene root serves as a pattern: it is found by its exact animation
    /// type, null comes back for a type nobody set up, and CopyFrom carries its start scale over to
    /// another component.
    /// </summary>
    [Fact]
    public void ACustomAnimationSetupOnARootIsFoundByType()
    {
        LoadScenes(main => main.AddComponent<ScaleGuiAnim>()._showStartScale = 0.25f);
        Assert.Equal(0.25f, GameGUI.GetCustomGuiAnimSetup<ScaleGuiAnim>()!._showStartScale);
        Assert.Null(GameGUI.GetCustomGuiAnimSetup<PositionGuiAnim>());
        var copy = new SceneObject("x", new RectTransform()).AddComponent<ScaleGuiAnim>().CopyFrom(GameGUI.GetCustomGuiAnimSetup<ScaleGuiAnim>()!);
        Assert.Equal(0.25f, copy._showStartScale);
    }
}

/// <summary>
/// Adds nothing to BaseDialog; the tests need only its type to tell it from other panels.
/// </summary>
public sealed class InfoDialog : BaseDialog { }
public sealed class ConfirmDialog : BaseDialog
{
    public int Executed;
    public override void Execute() => Executed++;
}

public class DialogWindowTests : GuiFixture
{
    // a request for a panel the layer lacks must not leave an empty layer over the town
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDialogLayerOpensOnlyWithAPanelToShow(bool hasPanel)
    {
        LoadScenes(main => AddWindow<Keepwright.Screens.DialogWindowGUI>(main, 30, b => b.Content((panel, _) =>
        {
            // Always present, so in the failing case the layer does have a panel, just not the
            // requested one.
            panel.AddChild("Info").Add<InfoDialog>();
            if (hasPanel) panel.AddChild("Boost").Add<Keepwright.Screens.DoubleSpeedDialogWindow>();
        })));
        GameGUI.Init();
        var window = GameGUI.Get<Keepwright.Screens.DialogWindowGUI>()!;

        var dialog = window.OpenDoubleSpeedDialogWindow(false);

        Assert.Equal(hasPanel, dialog != null);
        Assert.Equal(hasPanel, window.IsOpened);
        Assert.Equal(hasPanel ? 0 : 1, Log.Messages(LogLevel.Warning).Count(m => m.Contains("no DoubleSpeedDialogWindow panel")));
    }

    /// <summary>
    /// Fixes the total income at 100, so the return dialog has earnings to show without any
    /// building models being registered.
    /// </summary>
    public sealed class IncomeDialogLayer : Keepwright.Screens.DialogWindowGUI
    {
        protected override double GetTotalIncomeValues() => 100;
    }

    // Esc and a tap on the backdrop close the shown panel where it has a close button, and only there
    [Theory]
    [InlineData("return", "esc", false)]
    [InlineData("return", "backdrop", false)]
    [InlineData("boost", "esc", true)]      // a panel without a close button stays
    [InlineData("boost", "backdrop", true)]
    public void EscAndTheBackdropCloseTheShownPanelWhereItHasAClose(string panel, string how, bool staysOpen)
    {
        LoadScenes(main => AddWindow<IncomeDialogLayer>(main, 30, b => b.Backdrop().Content((p, _) =>
        {
            Keepwright.Screens.ReturnToGameDialogWindow.Build(p);
            p.AddChild("Boost").Add<Keepwright.Screens.DoubleSpeedDialogWindow>();
        })));
        GameGUI.Init();
        var layer = GameGUI.Get<IncomeDialogLayer>()!;
        if (panel == "return") layer.OpenReturnToGameDialogWindow();
        else Assert.NotNull(layer.OpenDoubleSpeedDialogWindow(false));
        Assert.True(layer.IsOpened);

        if (how == "esc")
        {
            // The press is seen only when the layer is next updated, hence the update call that
            // follows.
            Input.SetFrame(new InputFrame { KeysPressed = [Key.Escape] });
            GameGUI.UpdateMe(0.1f);
        }
        else layer.WindowBack!.OnClick();

        Assert.Equal(staysOpen, layer.IsOpened);
    }

    /// <summary>
    /// Panels are searched in child order, inactive ones included, so the first of two InfoDialogs
    /// answers both for its own type and for BaseDialog.
    /// </summary>
    [Fact]
    public void TheDialogWindowFindsItsPanelsInChildOrderAndHidesThem()
    {
        LoadScenes(main => AddWindow<Keepwright.Screens.DialogWindowGUI>(main, 30, b => b.Content((panel, _) =>
        {
            panel.AddChild("Info").Add<InfoDialog>();
            panel.AddChild("Confirm").Active(false).Add<ConfirmDialog>();
            panel.AddChild("Second info").Add<InfoDialog>();
        })));
        GameGUI.Init();
        var window = GameGUI.Get<Keepwright.Screens.DialogWindowGUI>()!;
        var info = window.GetDialogWindow<InfoDialog>()!;
        Assert.Equal("Info", info.SceneObject.Name);
        var confirm = window.GetDialogWindow<ConfirmDialog>()!;
        Assert.NotNull(confirm);
        Assert.Same(info, window.GetDialogWindow<BaseDialog>());
        // The panel was added active, so it is the layer's initialisation that has hidden it.
        Assert.False(info.SceneObject.ActiveSelf);
        confirm.Open();
        Assert.True(confirm.IsOpened && confirm.SceneObject.ActiveSelf);
        window.Init(); // a second call leaves the open panel alone
        Assert.True(confirm.SceneObject.ActiveSelf);
        confirm.Close();
        Assert.False(confirm.IsOpened || confirm.SceneObject.ActiveSelf);
    }
}

/*
 * Steps the focus frame through its life: a request finds its config, moves the camera first if
 * asked, then shows the frame, shrinks it and closes it after the delay. Requests made meanwhile
 * wait in a queue. The bottom-menu button stands for what is locked during a focus, so the tests
 * check that it is released on the normal end and on an early close. Time moves only through the
 * Frame helper, which makes the moments exact. The last test covers TrophyGUI's picture and label.
 */
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;

namespace Keepwright.Tests.Gui;

/// <summary>The focus frame in the town scene over a HUD with one bottom-menu button; the manual channel is stepped by hand.</summary>
public class TargetFrameTests : GuiFixture
{
    private readonly TargetFrame _frame;
    private readonly MetaHUDButton _menuButton;

    /// <summary>
    /// The button is added to the HUD's list by hand, because the frame's lock is observed through
    /// the buttons held there.
    /// </summary>
    public TargetFrameTests()
    {
        LoadScenes(meta: meta =>
        {
            AddWindow<FakeHud>(meta, 20);
            TargetFrame.Build(meta);
        });
        GameGUI.Init();
        _frame = GameGUI.Get<TargetFrame>()!;
        var node = UiBuilder.Node("MenuButton", Hud.SceneObject).Image().Button();
        _menuButton = node.Object.AddComponent<MetaHUDButton>();
        _menuButton._button = node.Object.GetComponent<Button>();
        Hud._bottomMenuButtons.Add(_menuButton);
    }

    public override void Dispose()
    {
        GameCamera.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The defaults suit tests that look at one aspect; others override the delay, duration or
    /// camera flag they measure.
    /// </summary>
    private static TargetElementConfig Config(TargetElementType type, float delay = 2.5f, float duration = 0.6f, float scale = 2f, bool cam = false) =>
        new() { Type = type, Delay = delay, Duration = duration, Scale = new(scale, scale), FocusCam = cam };

    // the frame's frame: the manual channel (the shrink), then the registry's updatable screens
    private static void Frame(float dt)
    {
        // The tween goes first, so a focus that starts during the screen update has not shrunk yet
        // when the test looks at it.
        TweenChannel.Manual.Update(dt, dt);
        GameGUI.UpdateMe(dt);
    }

    /// <summary>
    /// Returns the transform so a test can see where the camera ended up. Both components sit on
    /// one object, and the object is made only for tests that move the camera.
    /// </summary>
    private static Transform TownCamera()
    {
        var obj = new SceneObject("Camera");
        obj.AddComponent<Camera2D>();
        obj.AddComponent<GameCamera>();
        return obj.Transform;
    }

    [Fact]
    public void Every_target_kind_has_a_config_that_stays_about_two_and_a_half_seconds()
    {
        var configs = TargetFrame.DefaultConfigs();
        // One config per kind, in the order of the enum: a new kind without a config fails here
        // and would otherwise have its requests dropped.
        Assert.Equal(Enum.GetValues<TargetElementType>(), configs.Select(c => c.Type));
        Assert.All(configs, c =>
        {
            Assert.InRange(c.Delay, 2f, 3f);
            Assert.InRange(c.Duration, 0.4f, 0.8f);
            Assert.InRange(c.Scale.X, 0.5f, 4f);
        });
        Assert.Equal(new[] { TargetElementType.Building, TargetElementType.Worker, TargetElementType.Nameplate, TargetElementType.BuildingBubble },
            configs.Where(c => c.FocusCam).Select(c => c.Type));
    }

    [Fact]
    public void The_frame_shrinks_from_ten_to_its_smallest_scale_and_holds_it()
    {
        // The delay counts the whole stay, shrinking included: 1 second to go from 10 to 2, then 2
        // more at the smallest scale.
        _frame._targetConfigs = [Config(TargetElementType.QuestCard, delay: 3f, duration: 1f, scale: 2f)];
        _frame.FocusOnTarget(TargetElementType.QuestCard, new Vector2(300f, 500f), false);
        Assert.True(_frame.IsOpened);
        Assert.Equal(10f, _frame.Scale);
        Assert.True(Vector3.Distance(new Vector3(300f, 500f, 0f), _frame._targetFrame!.Position) < 0.01f);
        Assert.False(_menuButton.Interactable);
        var scales = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // Ten steps reach 2.5 s. After the first, OutCubic gives 1 - 0.75^3 = 0.578, so the
            // scale is about 10 - 8 * 0.578 = 5.4; the fourth step ends the shrink at 2.
            Frame(0.25f);
            scales.Add(_frame.Scale);
        }
        Assert.True(scales[0] < 10f && scales[0] > 2f);
        Assert.Equal(scales.OrderByDescending(s => s), scales);
        Assert.All(scales.Skip(3), s => Assert.Equal(2f, s));   // OutCubic reaches 8 of its 10 before the end
        Assert.True(_frame.IsOpened);
        Frame(0.25f); // 2.75 s
        // Steps of 0.25 add up without rounding error, so the twelfth lands on exactly 3 and
        // closes the frame.
        Frame(0.25f); // 3.0 s: the time has run out
        Assert.False(_frame.IsOpened);
        Assert.True(_menuButton.Interactable);
    }

    [Fact]
    public void A_second_request_waits_and_starts_in_the_frame_the_first_ends()
    {
        _frame._targetConfigs = [Config(TargetElementType.QuestCard, delay: 1f), Config(TargetElementType.AdventureButton, delay: 1f)];
        _frame.FocusOnTarget(TargetElementType.QuestCard, new Vector2(100f, 100f), false);
        _frame.FocusOnTarget(TargetElementType.AdventureButton, new Vector2(700f, 900f), false);
        // Only the waiting request is queued; the one being played has already left the list.
        Assert.Single(_frame._targets);
        Frame(0.6f);
        Assert.True(Vector3.Distance(new Vector3(100f, 100f, 0f), _frame._targetFrame!.Position) < 0.01f);
        // At 1.2 s the first focus is over, and the same update starts the second. Its scale is
        // still exactly 10 and the menu stays locked across the change.
        Frame(0.6f);
        Assert.True(_frame.IsOpened && _frame.IsPlayed);
        Assert.Empty(_frame._targets);
        Assert.True(Vector3.Distance(new Vector3(700f, 900f, 0f), _frame._targetFrame.Position) < 0.01f);
        Assert.Equal(10f, _frame.Scale);
        Assert.False(_menuButton.Interactable);
    }

    [Fact]
    public void A_request_without_a_config_is_dropped_with_a_warning()
    {
        _frame._targetConfigs = [Config(TargetElementType.QuestCard)];
        // The only config is for another kind, so nothing may open, wait in the queue or block
        // later requests.
        _frame.FocusOnTarget(TargetElementType.Building, Vector2.Zero, true);
        Assert.False(_frame.IsOpened || _frame.IsPlayed);
        Assert.Empty(_frame._targets);
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("no config for Building"));
    }

    [Fact]
    public void Closing_while_idle_does_nothing()
    {
        // Locked by something other than the frame, so an idle Close that released the menu
        // regardless would show here.
        _menuButton.SetInteractable(false);
        _frame.Close();
        Assert.False(_menuButton.Interactable); // nobody unlocked it
        Assert.False(_frame.IsOpened);
    }

    [Fact]
    public void The_camera_moves_first_and_a_close_during_the_move_leaves_no_frame_and_releases_everything()
    {
        var camera = TownCamera();
        _frame._targetConfigs = [Config(TargetElementType.Building, cam: true)];
        _frame.FocusOnTarget(TargetElementType.Building, new Vector2(0f, 2400f), true);
        Assert.True(GameCamera.CameraFocus);
        Assert.True(_frame.IsPlayed);
        Assert.False(_frame.IsOpened); // shown once the camera is there
        Frame(0.3f);
        // Closes in the middle of the camera's move. The focus flag and the menu are released at
        // once, although the move itself is not stopped.
        _frame.Close();
        Assert.False(_frame.IsPlayed);
        Assert.False(GameCamera.CameraFocus);
        Assert.True(_menuButton.Interactable);
        // Two more seconds let the camera arrive at 2400. Its arrival would normally show the
        // frame, and after the close it must not.
        for (int i = 0; i < 8; i++) Frame(0.25f);
        Assert.Equal(2400f, camera.Position.Y, 1f);
        Assert.False(_frame.IsOpened);
        Assert.True(_menuButton.Interactable);
    }

    [Fact]
    public void After_the_camera_move_the_frame_is_shown_on_the_target_and_its_time_counts_from_then()
    {
        TownCamera();
        _frame._targetConfigs = [Config(TargetElementType.Building, delay: 1f, cam: true)];
        _frame.FocusOnTarget(TargetElementType.Building, new Vector2(0f, 2400f), true);
        Frame(0.3f);
        Frame(0.3f); // the move has ended
        Assert.True(_frame.IsOpened);
        Assert.False(_menuButton.Interactable);
        // By now 1.1 s have passed since the request, more than the delay of 1, so the frame would
        // be gone if the camera's move counted.
        Frame(0.5f);
        Assert.True(_frame.IsOpened);
        Frame(0.6f);
        Assert.False(_frame.IsOpened);
        Assert.False(GameCamera.CameraFocus);
        Assert.True(_menuButton.Interactable);
    }

    [Theory]
    [InlineData(true, "sprites/Trophy_3", "trophy_3")]
    [InlineData(false, "sprites/Trophy_closed", "closed")]
    public void A_trophy_won_or_closed(bool opened, string sprite, string key)
    {
        var node = UiBuilder.Node("Trophy");
        var trophy = node.Object.AddComponent<TrophyGUI>();
        // The fields are connected by hand, and the label starts without text so that what is read
        // later comes from Show.
        trophy._image = node.AddChild("Image").Image().Object.GetComponent<Image>();
        trophy._label = node.AddChild("Label").Label("").Object.GetComponent<Label>();
        trophy.Show(3, opened);
        Assert.Equal(sprite, trophy._image!.Sprite!.Name);
        Assert.Equal(Localization.Localized(key), trophy._label!.Text);
    }
}

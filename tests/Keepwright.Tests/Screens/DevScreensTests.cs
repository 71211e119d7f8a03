using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.Tests.Gui;

namespace Keepwright.Tests.Screens;

/// <summary>The developer overlay and the log popup of the start scene, in an ordinary build.</summary>
public class DevScreensTests : GuiFixture
{
    public DevScreensTests()
    {
        ModelManager.Reset();
        LoadScenes(main: ui =>
        {
            MetaDevUI.Build(ui);
            LogSenderUI.Build(ui);
        });
        GameGUI.Init();
    }

    public override void Dispose()
    {
        ModelManager.Reset();
        base.Dispose();
    }

    [Fact]
    public void AnOrdinaryBuildShowsNeitherTheOverlayNorTheLogPopup()
    {
        var popup = GameGUI.Get<LogSenderUI>()!;
        popup.Open("[Error]: something broke");
        popup.Open(string.Empty);
        Assert.False(popup.IsOpened);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.False(GameGUI.Get<MetaDevUI>()!.IsOpened);
    }

    [Theory]
    // before the player record exists only the free text shows, prefixed; after, the flags and the act lead
    [InlineData(false, "", "")]
    [InlineData(false, "LoadingSave", "Info: LoadingSave")]
    [InlineData(true, "", "meta: TutorialFinished; Act: 2")]
    [InlineData(true, "tutorial step 3", "meta: TutorialFinished; Act: 2, info: tutorial step 3")]
    public void TheOverlayLineNamesWhatItKnows(bool record, string info, string expected)
    {
        if (record) ModelManager.Add(new GameData { CurrentAct = 2, Flags = MetaFlag.TutorialFinished }, false);
        var overlay = GameGUI.Get<MetaDevUI>()!;
        overlay.OtherInfo = info;
        overlay.UpdateMe(0.1f);
        Assert.Equal(expected, overlay.Text);
    }
}

/*
 * Opens the act map, the act card and the intro comic on the fixture's dialog layer and checks
 * what they show and how they answer taps. The windows depend on static state (settings, asset
 * root, templates, balance rows), which is prepared before a window is opened. Tests then move
 * time themselves through Settle, GameGUI.UpdateMe or the manual tween channel. Window events go
 * into the fixture's Journal, so comparing it checks both which events came and how many.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Keepwright.Tests.Gui;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Screens;

/// <summary>The act map, the act card and the intro comic as the game builds them, over the shipped map settings.</summary>
public class StoryScreensTests : DialogLayerFixture
{
    /// <summary>
    /// Replaces the boss fight with a journal entry, so a tap can be followed to the quest ID
    /// without a fight being opened.
    /// </summary>
    public sealed class TestMap : GlobalMapUI
    {
        /// <summary>
        /// Static because the map is created inside the base constructor's callback, where this
        /// fixture's instance can't be reached yet. While it is null, OpenBossFight records
        /// nothing.
        /// </summary>
        public static List<string>? Journal;
        protected override void OpenBossFight(BaseQuestHandler quest) => Journal?.Add($"fight {quest.ID}");
    }

    public StoryScreensTests() : base(meta =>
    {
        // Old settings are dropped and the asset root is set before the builds, so whatever the
        // windows read while being built comes from the shipped assets.
        GameSettings.Reset();
        Assets.SetRoot(Path.Combine(LocalizationTableTests.Root, "assets"));
        GlobalMapUI.Build<TestMap>(meta);
        ActInfoUI.Build(meta);
    })
    {
        TestMap.Journal = Journal;
        AppEventsProvider.Action += (e, _) =>
        {
            if (e is MetaEvents.OnPressedGlobalLocation or MetaEvents.ActInfoClosed or MetaEvents.ComicsClosed) Journal.Add(e.ToString()!);
        };
    }

    public override void Dispose()
    {
        TestMap.Journal = null;
        base.Dispose();
        GameSettings.Reset();
        Assets.Reset();
    }

    private static GlobalMapUI Map => GameGUI.Get<GlobalMapUI>()!;
    private static ActInfoUI Card => GameGUI.Get<ActInfoUI>()!;

    [Theory]
    // the shipped map has three reachable acts: the first trip points at its location; from the menu a tap
    // only says closed; in the last act the tap ends the game's road instead of starting a fight
    [InlineData(1, true, "Current Closed Closed ComingSoon ComingSoon", "location1 closed closed coming_soon coming_soon", 1, "OnPressedGlobalLocation, fight 9", false)]
    [InlineData(2, false, "Finished Current Closed ComingSoon ComingSoon", "finish location2 closed coming_soon coming_soon", 2, "toast", true)]
    [InlineData(3, true, "Finished Finished Current ComingSoon ComingSoon", "finish finish location3 coming_soon coming_soon", 0, "end game", true)]
    public void TheMapDrawsEachLocationFromTheActAndOnlyTheCurrentOneAnswers(int act, bool quest, string looks, string texts, int arrowAt,
        string tap, bool staysOpen)
    {
        // The rows hold for three playable locations out of five buttons, which is why the last
        // two read ComingSoon. A change in the shipped settings fails here first.
        Assert.Equal(3, Map._maxLocations);
        Data.CurrentAct = act;
        Map.Open(quest ? Quest(9, 1, 1) : null);
        Settle();
        Assert.Equal(looks, string.Join(" ", Map.Looks));
        Assert.Equal(texts, string.Join(" ", Map._locationButtons.Select(b => b._text!.Text)));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == act - 1), Map._locationButtons.Select(b => b.Interactable));
        var arrow = Map._arrow!.SceneObject;
        Assert.Equal(arrowAt > 0, arrow.ActiveSelf);
        if (arrowAt > 0) Assert.Same(Map._locationButtons[arrowAt - 1].SceneObject, arrow.Parent);

        Map._locationButtons[act - 1].SimulateClick();
        Settle();
        // Reactions are gathered in a fixed order (journal, toast, end game) and joined, so an
        // unexpected extra one fails the row too. Closing is checked separately through IsOpened.
        var seen = new List<string>(Journal.Where(j => j != "closed event"));
        if (Log.Messages(LogLevel.Info).Any(m => m == "Toast: closed")) seen.Add("toast");
        if (Layer.IsOpened && Layer.CurrentDialogWindow is EndGameDialogWindow) seen.Add("end game");
        Assert.Equal(tap, string.Join(", ", seen));
        Assert.Equal(staysOpen, Map.IsOpened);
    }

    [Theory]
    // before the tutorial's end the first act's card is its new episode at once; afterwards the card tells of
    // the act completed and turns to the next act's episode after 1.5 s; past the last act it keeps the current
    // act's texts
    [InlineData(1, false, 1, "newEpisode", "newEpisode", false)]
    [InlineData(4, true, 5, "finished", "newEpisode", false)]
    [InlineData(5, true, 5, "finished", "newEpisode", true)]
    public void TheCardShowsTheActCompletedThenTheNextEpisode(int act, bool tutorialFinished, int shown, string first, string later, bool warned)
    {
        // Fills the table up to act 5, so act 4 has a next row and act 5 has none. That missing
        // sixth row is what raises the warning.
        for (int extra = BalanceFixture.ACTS + 1; extra <= 5; extra++)
            GameBalance.Global.ActsData.Add(new ActData { Act = extra, Name = $"act_{extra}_name", Description = $"act_{extra}_desc", LongDescription = $"act_{extra}_long" });
        Data.CurrentAct = act;
        if (tutorialFinished) Data.Flags |= MetaFlag.TutorialFinished;
        Card.Open();
        string Face() => Card.FinishedShown ? "finished" : Card.NewEpisodeShown ? "newEpisode" : "none";

        Assert.Equal(($"act_{shown}_name", $"act_{shown}_desc", $"act_{shown}_long"), (Card._actName!.Text, Card._actDescription!.Text, Card._longDescription!.Text));
        Assert.Equal($"episode {act} complete", Card._actFinished!.Text);
        Assert.Equal(warned, Log.Messages(LogLevel.Warning).Any(m => m.Contains("has no row")));
        // 1.4 s is just short of the 1.5 s turn, and 0.2 s more makes 1.6 s, just past it. The
        // close button appears then even if the face stays the same, as in the first row.
        GameGUI.UpdateMe(1.4f);
        Assert.Equal((first, false), (Face(), Card.CloseShown));
        GameGUI.UpdateMe(0.2f);
        Assert.Equal((later, true), (Face(), Card.CloseShown));

        // Closing again after the click must not raise the event a second time; the journal has to
        // hold exactly one entry.
        Card._btnClose!.SimulateClick();
        Card.Close();
        Assert.Equal(["ActInfoClosed"], Journal);
    }

    [Fact]
    public void ACardPastEveryActHasEmptyTexts()
    {
        // Without any rows there is no current act to fall back on either, so the texts are empty,
        // yet the warning still comes once.
        GameBalance.Global.ActsData.Clear();
        Data.CurrentAct = 2;
        Card.Open();
        Assert.Equal(("", "", ""), (Card._actName!.Text, Card._actDescription!.Text, Card._longDescription!.Text));
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("has no row"));
    }
}

/// <summary>The intro comic, copied from the game's template list as the tutorial's request does.</summary>
public class ComicsScreenTests : DialogLayerFixture
{
    public ComicsScreenTests()
    {
        // The registry has to hold the templates before the first Get, which copies the comic from
        // it.
        TemplateRegistry.Reset();
        TemplateRegistry.Init(GameTemplates.All);
        AppEventsProvider.Action += (e, _) => { if (e is MetaEvents.ComicsClosed) Journal.Add("closed"); };
    }

    private static void Slide(float seconds) => TweenChannel.Manual.Update(seconds, seconds);

    [Fact]
    public void TapsDuringASlideAreIgnoredAndTheTapAfterTheThirdFrameClosesAndDestroysIt()
    {
        var comics = GameGUI.Get<ComicsUI>()!;
        Assert.Same(GameGUI.MainSceneUIRoot!.SceneObject, comics.SceneObject.Parent);
        Assert.All(comics._frames, f => Assert.False(f.SceneObject.GetComponentInChildren<Keepwright.Engine.Ui.Image>(includeInactive: true)!.Enabled));
        comics.Open();
        var first = comics._frames[0].SceneObject.Children[0].Transform as Keepwright.Engine.Ui.RectTransform;
        Slide(0.01f);
        Assert.Equal(ComicsUI.HIDDEN_Y, first!.AnchoredPosition.Y, 1);
        // Opening starts frame 1, so only frames 2 and 3 need a tap. The last ignored tap of a
        // round comes about 0.71 s into the slide; 0.9 s more, about 1.61 s in all, is enough to
        // end it.
        for (int frame = 1; frame <= 3; frame++)
        {
            if (frame > 1) comics._btnTap!.SimulateClick();
            Slide(0.01f);
            // mid-slide taps change nothing
            comics._btnTap!.SimulateClick();
            Slide(0.7f);
            comics._btnTap.SimulateClick();
            Assert.Equal((frame, true), (comics._currentFrame, comics._frameMoving));
            Slide(0.9f);
            Assert.False(comics._frameMoving);
        }
        Assert.Equal(0f, first.AnchoredPosition.Y, 1);
        Assert.Empty(Journal);

        // The first tap closes; the second tap and the direct Close must add no further event.
        comics._btnTap!.SimulateClick();
        comics._btnTap.SimulateClick();
        comics.Close();
        Assert.Equal(["closed"], Journal);
        Assert.False(comics.IsAlive);

        // the next request builds a fresh copy that starts from its first frame
        var again = GameGUI.Get<ComicsUI>()!;
        Assert.NotSame(comics, again);
        // The counter is 0 until Open starts the first slide and makes it 1.
        Assert.Equal((0, false), (again._currentFrame, again._frameMoving));
    }
}

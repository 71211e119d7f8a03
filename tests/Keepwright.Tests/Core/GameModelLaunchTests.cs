/*
 * Runs the game through its loader on the fixture's headless host and checks the state a launch
 * leaves behind. One test starts from a store holding just the terms and settings keys; the other
 * saves a played game, relaunches five minutes later and then sends the app to the background for
 * a minute. Before the save step the GUI registry is wrapped, so that requests for the return
 * dialog and for emulated loading land in a journal, which the asserts read.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Core;

/// <summary>The game model's session under the real loader and driver, on the headless host.</summary>
public class GameModelLaunchTests : LoaderFixture
{
    private readonly List<string> _journal = new();

    /// <summary>The real registry, with a recording return dialog in it.</summary>
    private sealed class DialogGui(IGameGUI inner, List<string> journal) : IGameGUI, IDialogWindowGUI
    {
        public Transform? MetaSceneUIRoot => inner.MetaSceneUIRoot;
        public void UpdateLocalization() => inner.UpdateLocalization();
        public void EmulateLoading(float time)
        {
            journal.Add("emulate");
            inner.EmulateLoading(time);
        }
        /// <summary>
        /// The exact type check matters: this object is also an IGameGUI, so the pattern match
        /// alone would answer other lookups with the wrapper instead of asking the inner registry.
        /// </summary>
        public T? Find<T>() where T : class => this is T dialog && typeof(T) == typeof(IDialogWindowGUI) ? dialog : inner.Find<T>();
        public void OpenReturnToGameDialogWindow() => journal.Add("return dialog");
    }

    // the game model exists from the loader's model step on; the registry is swapped before the save step wires it
    private void LoadWithRecordingDialog()
    {
        // Bounded at 200 frames: if the model never appears, the next line fails on null instead
        // of the test hanging.
        for (int i = 0; i < 200 && ModelManager.Get<GameModel>() == null; i++) Frame();
        Game.Gui = new DialogGui(Game.Gui, _journal);
        RunToFinished();
    }

    [Fact]
    public void AFirstLaunchResetsStartsTheTutorialAndSavesAfterLoading()
    {
        Launch(Keys(TERMS, SETTINGS));
        LoadWithRecordingDialog();

        Assert.Equal(1, Record.CurrentSession);
        Assert.True(ModelManager.Get<TutorialModel>()!.IsStarted);
        Assert.DoesNotContain("return dialog", _journal);
        var act1 = GameBalance.Global.GetActData(1)!;
        Assert.Equal(act1.CurrencyValue, Game.GetCurrency(act1.CurrencyType));
        Assert.Equal(GameBalance.Buildings.Values.Select(r => r.Type), ModelManager.Get<BuildingContainer>()!.All.Select(b => b.Type));
        Assert.False(Game.HasFlag(MetaFlag.Loading));
        Assert.True(Game.IsActive);

        // Counted once loading has ended, so a higher number shows that the 240 frames (four
        // seconds of play) wrote without an explicit save.
        int writes = Store.WriteCount;
        Frames(240);
        Assert.True(Store.WriteCount > writes);
        var saved = SaveSnapshot.Parse(Store.Saved[GameSave.META_KEY_NEW], out _);
        Assert.Equal(1, saved!.Data!.CurrentAct);
        Assert.Equal(GameBalance.Buildings.Values.Count, saved.Part<BuildingContainer>()!.All.Count);
    }

    [Fact]
    public void ALaterLaunchLoadsOpensTheReturnDialogAndABackgroundIsCreditedOnce()
    {
        Launch(Keys(TERMS, SETTINGS));
        RunToFinished();
        GameSave.SetFirstSessionFlag();
        SaveAsPlayed();

        Relaunch(TimeSpan.FromMinutes(5));
        LoadWithRecordingDialog();

        Assert.Equal(2, Record.CurrentSession);
        Assert.Contains("return dialog", _journal);
        Assert.False(ModelManager.Get<TutorialModel>()!.IsStarted);

        // The launch left its own entries, so the journal is emptied here and the log count below
        // is taken as a baseline.
        _journal.Clear();
        int offlineLogs = Logs.Messages(LogLevel.Info).Count(m => m.StartsWith("Offline time"));
        Backend.IsFocused = false;
        Frame();
        Assert.True(Game.IsInBackground);
        Clock.Advance(TimeSpan.FromSeconds(60));
        Backend.IsFocused = true;
        Frame();

        Assert.False(Game.IsInBackground);
        Assert.Equal(60f, Loader.OfflineTime, 3);
        Assert.Equal(offlineLogs + 1, Logs.Messages(LogLevel.Info).Count(m => m.StartsWith("Offline time")));
        Assert.Equal(["emulate"], _journal);
        Assert.True(GameGUI.Get<LoadingGUI>()!.IsOpened);
    }
}

using Keepwright.App;
using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Core;

/// <summary>
/// The window play-through's scripts on the headless game with the packaged data: each leg is a launch and
/// its script, played by the runner as in the window; the end state is pinned after the last leg.
/// </summary>
public class PlayThroughTwinTests : LoaderFixture
{
    // a tenth of a real second a frame: at speed 4 each frame is the longest step the game takes
    private const float FRAME = 1f / 12f;
    private const int SEED = 7;

    private const string FIRST_LAUNCH = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        speed 4
        play-until flag TutorialFinished 90
        quit
        """;

    private void Leg(string name, string script, int maxFrames = 30000)
    {
        var steps = PlayScript.Parse(script, out var error);
        Assert.True(steps != null, error);
        var runner = new ScriptRunner(steps!, Dir, _ => true);
        Host.InputScript = runner;
        try
        {
            for (int i = 0; i < maxFrames && !runner.CloseRequested; i++)
            {
                Clock.Advance(TimeSpan.FromSeconds(FRAME));
                Host.RunFrame(FRAME);
            }
        }
        finally
        {
            runner.Detach();
        }
        Assert.True(runner.CloseRequested, $"{name}: still at {runner.Current}");
        Assert.True(runner.ExitCode == 0, $"{name}: " + string.Join("\n", Logs.Messages(LogLevel.Error)));
    }

    [Fact]
    public void ScriptAPlaysTheFirstLaunchThroughTheTutorial()
    {
        Launch(Keys(SETTINGS), () => Keepwright.Core.Random.Seed(SEED), () => new LoaderModel());
        Leg("first launch", FIRST_LAUNCH);

        Assert.True(Record.HasFlag(MetaFlag.TutorialFinished));
        // the flags act 1's steps leave set, in their order (the arrows' are set and cleared again)
        var flags = new HashSet<MetaFlag>();
        foreach (var (action, value) in GameBalance.Tutorial.Steps.Where(s => s.ID < TutorialModel.SIDE_CHAIN_START)
            .SelectMany(s => s.Actions.Zip(s.ActionParams)))
        {
            if (action == TutorialCustomAction.SetMetaFlag) flags.Add(Enum.Parse<MetaFlag>(value));
            if (action == TutorialCustomAction.ClearMetaFlag) flags.Remove(Enum.Parse<MetaFlag>(value));
        }
        Assert.Contains(MetaFlag.StoreIsOpened, flags);
        Assert.All(flags, f => Assert.True(Record.HasFlag(f), $"{f} is not set"));
        Assert.All(Record.Currencies, c => Assert.True(double.IsFinite(c.CurrentValue) && c.CurrentValue >= 0, $"{c.Type} {c.CurrentValue}"));
        Assert.Empty(Logs.Messages(LogLevel.Error));
        Assert.Empty(Logs.Messages(LogLevel.Exception));
        // every step was answered by a tap: none waited out its button nor was passed by hand
        Assert.DoesNotContain(Logs.Messages(LogLevel.Warning), m => m.Contains("the step is passed"));
        Assert.DoesNotContain(Logs.Messages(LogLevel.Info), m => m.Contains("passed by hand"));

        // saved, loaded by a new start and saved again, the clock and the game's time standing still: the same document
        Assert.True(GameSave.Save());
        var saved = GameSave.LoadSaveSnapshotJson();
        Relaunch(TimeSpan.Zero, null, () => new LoaderModel());
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(0f);
        // the new start counted a session; nothing else may differ
        Record.CurrentSession--;
        Assert.True(GameSave.Save());
        Assert.Equal(saved, GameSave.LoadSaveSnapshotJson());
    }
}

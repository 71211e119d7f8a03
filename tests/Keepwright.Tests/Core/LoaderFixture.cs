using Keepwright.App;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;
using KeyValuePair = System.Collections.Generic.KeyValuePair<string, string>;

namespace Keepwright.Tests.Core;

/// <summary>The loader with the test design data in place of the packaged asset; it can be told to fail one action.</summary>
public sealed class TestLoader : LoaderModel
{
    public string? Throw;
    public readonly List<string> Ran = new();

    protected override void LoadDesignData()
    {
        if (Throw == "design") throw new InvalidOperationException("no design data");
        BalanceFixture.MakeCurrent();
    }

    protected override void CreateModels()
    {
        Ran.Add("CreateModels");
        base.CreateModels();
    }
}

/// <summary>An event that records what the loader asks of it.</summary>
public sealed class RecordingEvent : EventModel
{
    public readonly List<float> Offline = new();
    public int FastForwards, Updates;
    public override void FastForward() => FastForwards++;
    public override void Update(float deltaTime)
    {
        Assert.Equal(LoaderModel.FAST_FORWARD_STEP, deltaTime);
        Updates++;
    }
    public override void CalculateOffline(float offlineTime) => Offline.Add(offlineTime);
}

/// <summary>Restores saved events as recording ones.</summary>
public sealed class RecordingEvents : EventContainer
{
    public override void CopyFrom(EventContainer source)
    {
        foreach (var saved in source.Events)
        {
            var e = new RecordingEvent();
            e.CopyFrom(saved);
            Events.Add(e);
        }
    }
    public RecordingEvent At(int i) => (RecordingEvent)Events[i];

    // the balance's own event row joins the saved ones at the first launch
    public RecordingEvent ById(int id) => (RecordingEvent)Events.Find(e => e.Id == id)!;
}

public sealed class RecordingAdventure : IdleBattleModel
{
    public readonly List<float> Offline = new();
    public override void CalculateOffline(float deltaTime) => Offline.Add(deltaTime);
}

/// <summary>A model that counts its updates and can be made to throw.</summary>
public sealed class CountingModel : BaseModel
{
    public int Updates, Starts;
    public override void Start() => Starts++;
    public override void Update(float deltaTime) => Updates++;
}

/// <summary>
/// The game's three scenes on a headless host, an in-memory store, a data folder of its own and a UTC
/// clock; <see cref="Launch"/> starts the game as Program does, <see cref="Relaunch"/> starts it again on
/// what the store last wrote.
/// </summary>
[Collection(EngineStatics.NAME)]
public abstract class LoaderFixture : IDisposable
{
    public static readonly DateTime START_UTC = new(2024, 3, 7, 17, 5, 9, DateTimeKind.Utc);

    protected readonly LogCapture Logs = new();
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "kw-loader-" + Guid.NewGuid().ToString("N"));
    protected MemoryPreferenceStore Store = new();
    protected HeadlessBackend Backend = null!;
    protected EngineHost Host = null!;
    protected TestLoader Loader = null!;
    protected GameContext Context = null!;

    protected LoaderFixture()
    {
        Directory.CreateDirectory(Dir);
        ResetStatics();
    }

    public void Dispose()
    {
        ResetStatics();
        Application.SetDataDir(null);
        Logs.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private void ResetStatics()
    {
        ModelManager.Get<DevToolsModel>()?.Stop();
        MainApp.ResetForTests();
        GameScenesManager.ResetForTests();
        ModelManager.Reset();
        GameGUI.ResetForTests();
        SceneRegistry.Reset();
        DestroyQueue.Reset();
        TweenChannel.ResetForTests();
        UiSystem.ResetAll();
        Templates.Reset();
        TemplateRegistry.Reset();
        GameTemplates.Reset();
        BattleModel.ResetStatics();
        Pool.Reset();
        GameBalanceContainer.Reset();
        BalanceFixture.Reset();
        GameSave.Reset();
        GameSettings.Reset();
        Localization.Reset();
        // the time units are kept per language: a test before may have read them from another table
        TimeAndValuesDrawer.Reset();
        PlayerSettings.Reset();
        SoundManager.ResetForTests();
        GameCamera.ResetForTests();
        GameInput.ResetForTests();
        AppEventsProvider.Reset();
        Currency.ResetNotifications();
        ErrorGuard.Reset();
        Application.Reset();
        Time.Reset();
        Screen.Reset();
        Input.Reset();
        EngineHost.ResetForTests();
        LoaderModel.ForcedLanguage = null;
        PreferenceStore.Reset();
        Clock.Reset();
        Clock.SetZone(TimeZoneInfo.Utc);
        Clock.SetUtc(START_UTC);
        Application.SetDataDir(Dir);
    }

    protected static IEnumerable<KeyValuePair> Keys(params (string Key, string Value)[] keys) =>
        keys.Select(k => new KeyValuePair(k.Key, k.Value));

    protected static readonly (string, string) TERMS = (WelcomeUI.TERMS_KEY, "");
    protected static readonly (string, string) SETTINGS = (PlayerSettings.PREFS_KEY, "{\"_isMuteMusic\":true,\"_isMuteSound\":false,\"_language\":1}");

    /// <summary>Starts the game on a store holding these keys: the start scene is built, the host not yet run.</summary>
    protected void Launch(IEnumerable<KeyValuePair>? stored = null, Action? beforeScenes = null, Func<LoaderModel>? loader = null)
    {
        Store = stored == null ? new MemoryPreferenceStore() : new MemoryPreferenceStore(stored);
        Backend = new HeadlessBackend();
        Context = GameBoot.Compose(Backend, new GameOptions
        {
            Store = Store,
            CreateLoader = loader ?? (() => Loader = new TestLoader()),
            BeforeScenes = beforeScenes,
        });
        Host = Context.Host;
    }

    /// <summary>Quits the running game and starts again on what its store holds, after <paramref name="away"/>.</summary>
    protected void Relaunch(TimeSpan away, Action? beforeScenes = null, Func<LoaderModel>? loader = null)
    {
        Host.Shutdown();
        var saved = Store.Saved.ToList();
        var now = Clock.UtcNow + away;
        ResetStatics();
        Clock.SetUtc(now);
        Launch(saved, beforeScenes, loader);
    }

    protected void Frame() => Host.RunFrame(1f / 60f);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// A new game's intro comic and act card, tapped away where a player would tap (a tenth of a second a frame,
    /// at most <paramref name="max"/> frames); false when one is still open.
    /// </summary>
    protected bool PassIntro(int max = 300)
    {
        for (int i = 0; i < max; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(0.1));
            Host.RunFrame(0.1f);
            if (Backend.QueuedInput > 0) continue;
            foreach (var target in new[] { "comics.tap", "actinfo.close" })
                if (App.Dev.ScriptTargets.Resolve(target, out _) is { } button && App.Dev.ScriptTargets.TryTapPoint(button, out var point, out _))
                {
                    Backend.Click(point);
                    break;
                }
            if (GameGUI.Get<Keepwright.Screens.ActInfoUI>()?.IsOpened != true && App.Dev.ScriptTargets.FindGui("ComicsUI") == null
                && ModelManager.Get<Keepwright.Progress.TutorialModel>()?.CurrentStepId > 3) return true;
        }
        return false;
    }

    /// <summary>Runs frames until the loader is finished (at most <paramref name="max"/>).</summary>
    protected int RunToFinished(int max = 200)
    {
        for (int i = 1; i <= max; i++)
        {
            Frame();
            if (Loader?.State == LoaderState.Finished) return i;
        }
        throw new Xunit.Sdk.XunitException($"the loader stopped in {Loader?.State}");
    }

    protected GameModel Game => ModelManager.Get<GameModel>()!;
    protected GameData Record => ModelManager.Get<GameData>()!;

    /// <summary>Finishes the tutorial of the running game and saves, so that the next start loads the document.</summary>
    protected void SaveAsPlayed(Action? more = null)
    {
        Game.SetFlag(MetaFlag.TutorialFinished);
        more?.Invoke();
        Assert.True(GameSave.Save());
    }

    protected IEnumerable<string> Toasts() =>
        GameGUI.Get<MessageContainer>()!.Messages.Select(m => m._text?.Text ?? string.Empty);

    /// <summary>The save notice's text while it is open, else empty.</summary>
    protected string Notice() => GameGUI.Get<Keepwright.Screens.SaveNoticeUI>() is { IsOpened: true } n ? n.Text : string.Empty;
}

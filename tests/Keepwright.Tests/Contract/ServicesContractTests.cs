using System.Numerics;
using Keepwright.App;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Random = Keepwright.Core.Random;

namespace Keepwright.Tests.Contract;

/// <summary>
/// The services the battles, events, quests, tutorial, ads and screens build on, asked of a game started as
/// Program starts it (the composition root, the packaged data, the loader to its end): each one exists, is
/// wired, and answers as those callers rely on.
/// </summary>
public class ServicesContractTests : LoaderFixture
{
    private sealed class NeverRegistered : BaseModel { }

    private void Started()
    {
        Launch(Keys(TERMS, SETTINGS), loader: () => new LoaderModel());
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Frame();
        Assert.Equal(LoaderState.Finished, ModelManager.Get<LoaderModel>()?.State);
        Frames(5);
    }

    private static int IndexOf<T>() where T : BaseModel => Array.FindIndex(ModelManager.All, m => m.GetType() == typeof(T));

    [Fact]
    public void TheCoreAnswersAsItsCallersRelyOn()
    {
        Started();

        // registry: a missing model reads none; the models start and update in their fixed order
        Assert.Null(ModelManager.Get<NeverRegistered>());
        int[] order =
        [
            IndexOf<TalentContainer>(), IndexOf<TutorialModel>(), IndexOf<QuestModel>(), IndexOf<BadgesModel>(),
            IndexOf<TimingsModel>(), IndexOf<AnalyticsModel>(), IndexOf<AdsModel>(), IndexOf<MailboxContainer>(),
            IndexOf<GameServicesModel>(), IndexOf<EventContainer>(), IndexOf<BattleModel>(), IndexOf<IdleBattleModel>(),
        ];
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);

        // a parameter never set reads 0 and says so
        var building = ModelManager.Get<BuildingContainer>()!.All[0];
        Assert.Equal(0f, building[MetaFlag.ShowRateWindow]);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains(nameof(MetaFlag.ShowRateWindow)));

        // the hub: every listener in subscription order, the building list, the quests and the analytics first
        var hub = (Delegate?)typeof(AppEventsProvider).GetField(nameof(AppEventsProvider.Action),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null);
        var listeners = hub!.GetInvocationList().Select(d => d.Target?.GetType()).ToList();
        Assert.Equal([typeof(BuildingListGUI), typeof(QuestModel), typeof(AnalyticsModel)], listeners.Take(3));
        Assert.All(listeners.Skip(3), t => Assert.Equal(typeof(TutorialModel), t));

        var heard = new List<(Enum, object[])>();
        AppEventsProvider.Action += (e, args) => heard.Add((e, args));
        AppEventsProvider.TriggerEvent(GlobalEvents.AdWatched);
        Assert.Equal((Enum)GlobalEvents.AdWatched, AppEventsProvider.LastEvent.Event);
        AppEventsProvider.TriggerEvent(MetaEvents.BuildBuilding, BuildingTypes.Building1);
        Assert.Equal(GlobalEvents.AdWatched, heard[0].Item1);
        Assert.Empty(heard[0].Item2);
        // the same number of the other enumeration is another event
        Assert.NotEqual<object>(heard[0].Item1, (MetaEvents)(int)GlobalEvents.AdWatched);
        // a listener may raise further events inside the delivery: those reach the later listeners first
        var built = Assert.Single(heard, h => h.Item1 is MetaEvents.BuildBuilding);
        Assert.IsType<BuildingTypes>(Assert.Single(built.Item2));

        // numbers and times as the screens show them
        Assert.Equal(["9999", "15K", "1.5M", "2B"],
            new[] { 9999f, 15000f, 1_500_000f, 2e9f }.Select(TimeAndValuesDrawer.GetRoundedValueStr));
        Assert.Equal(["0s", "1m 5s", "1h", "1h 0m 0s", "1d 1h 1m", "2d 0h 0m"],
            new[] { (0f, false), (65f, false), (3600f, false), (3600f, true), (90061f, false), (172800f, true) }
                .Select(t => TimeAndValuesDrawer.GetTimeStr(t.Item1, t.Item2)));
        var info = TimeAndValuesDrawer.GetTimeInfo(90061f);
        Assert.Equal((1, 1, 1, 1), (info.Days, info.Hours, info.Minutes, info.Seconds));

        // the one random source: an empty or missing list gives the type's default
        Assert.Null(Random.RandomValue(new List<string>()));
        Assert.Equal(0, Random.RandomValue(new List<int>()));
        Assert.Null(Random.RandomValue((List<string>?)null));
        Assert.Equal(7, Random.RandomValue(new List<int> { 7 }));

        // texts: a missing token is shown as passed, ## takes the values in order
        Assert.Equal("no_such_token_anywhere", Localization.Localized("no_such_token_anywhere"));
        Assert.Equal("a 1 b 2", Localization.ReplaceValues("a ## b ##", 1, 2));
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.Equal(0, new List<int>().LastValue());

        // scenes, settings and resources
        Assert.NotNull(GameScenesManager.GetRoot(SceneTypes.Meta));
        Assert.NotNull(GameScenesManager.GetRoot(SceneTypes.Battle));
        Assert.Null(GameScenesManager.GetRoot(SceneTypes.None));
        Assert.True(GameSettings.Battle!.PlayerPosition.Count >= 5);
        Assert.True(GameSettings.Meta!.BossFightTime > 0);
        Assert.Same(GameResources.Atlas.Placeholder, GameResourcesTools.GetIconSprite("NoSuchIconAnywhere"));
    }

    [Fact]
    public void TheGameStateAnswersAsItsCallersRelyOn()
    {
        Started();
        var game = Game;
        Assert.Equal(1, Record.CurrentAct);

        // the wallet: a missing entry reads 0 and is created, None included
        Assert.Equal(0, game.GetCurrency(CurrencyTypes.None));
        Assert.Contains(Record.Currencies, c => c.Type == CurrencyTypes.None);
        var received = new List<(CurrencyTypes, double)>();
        Currency.CurrencyReceived += (t, a) => received.Add((t, a));
        double hard = game.GetCurrency(CurrencyTypes.Hard);
        game.AddCurrency(CurrencyTypes.Hard, 25);
        Assert.Equal((CurrencyTypes.Hard, 25d), received.Last());
        Assert.True(game.EnoughCurrency(CurrencyTypes.Hard, hard + 25));
        Assert.False(game.EnoughCurrency(CurrencyTypes.Hard, hard + 25.5));
        Assert.Same(game.GetCurrencyObj(CurrencyTypes.Hard), game.GetCurrencyObj(CurrencyTypes.Hard));

        // the flags: an event for each real change, as passed, none for a repeat
        var changes = new List<(MetaFlag, bool)>();
        game.FlagChanged += (f, on) => changes.Add((f, on));
        var both = MetaFlag.EventsIsOpened | MetaFlag.CrownIsOpened;
        game.SetFlag(both);
        game.SetFlag(both);
        Assert.True(game.HasFlag(both));
        game.ClearFlag(MetaFlag.CrownIsOpened);
        game.ClearFlag(MetaFlag.CrownIsOpened);
        Assert.False(game.HasFlag(both));
        Assert.True(game.HasFlag(MetaFlag.EventsIsOpened));
        Assert.Equal([(both, true), (MetaFlag.CrownIsOpened, false)], changes);

        // rewards in order: cards truncated to whole ones, currencies through the wallet, a None one skipped
        var buildings = ModelManager.Get<BuildingContainer>()!;
        var workers = ModelManager.Get<WorkerContainer>()!;
        var b = buildings.All[0];
        var w = workers.All[0];
        int bCards = b.CurrentCardCount, wCards = w.CurrentCardCount;
        double potions = game.GetCurrency(CurrencyTypes.Potion);
        game.ReceiveRewards(
        [
            new Reward(ItemType.BuildingCard, 2.7f, b.Type.ToString()),
            new Reward(ItemType.WorkerCard, 3f, w.Type.ToString()),
            new Reward(ItemType.Potion, 40f, "Potion"),
            new Reward(ItemType.Soft, 99f, "NoSuchCurrency"),
            new Reward(),
        ], false, Vector2.Zero);
        Assert.Equal((bCards + 2, wCards + 3, potions + 40), (b.CurrentCardCount, w.CurrentCardCount, game.GetCurrency(CurrencyTypes.Potion)));
        Assert.Equal(0, game.GetCurrency(CurrencyTypes.None));

        // the next act: its currency at the start amount, the earlier act's tasks closed, the new act's
        // started and then shown on the panel
        game.IncreaseAct();
        Assert.Equal(2, Record.CurrentAct);
        var act = GameBalance.Global.GetActData(2)!;
        Assert.Equal(act.CurrencyValue, game.GetCurrency(act.CurrencyType));
        Assert.DoesNotContain(Record.QuestsStatuses, q => q.Type == QuestType.Task && q.Act == 1 && q.State == QuestState.InProgress);
        var running = Record.QuestsStatuses.Where(q => q.Type == QuestType.Task && q.Act == 2 && q.State == QuestState.InProgress).Select(q => q.ID).ToList();
        Assert.NotEmpty(running);
        var panel = GameGUI.Get<QuestsGUI>()!;
        Assert.Equal(running.Order(), panel.QuestCards.Where(c => c.IsAlive && c.Quest != null && c.Quest.Type == QuestType.Task).Select(c => c.Quest!.ID).Order());
    }

    [Fact]
    public void TheEconomyAnswersAsItsCallersRelyOn()
    {
        Started();
        var buildings = ModelManager.Get<BuildingContainer>()!;
        var workers = ModelManager.Get<WorkerContainer>()!;
        var boosts = ModelManager.Get<BoostContainer>()!;
        var offers = ModelManager.Get<OfferContainer>()!;

        Assert.Equal(GameBalance.Buildings!.Values.Select(r => r.Type).Distinct(), buildings.All.Select(b => b.Type));
        Assert.All(buildings.Unlocked, u => Assert.Same(u, buildings.GetBuildingModel(u.Type)));
        var elsewhere = buildings.All.FirstOrDefault(b => !buildings.Unlocked.Contains(b));
        if (elsewhere != null) Assert.Null(buildings.GetBuildingModel(elsewhere.Type));

        // the Soft income of a span: built buildings only, the cart never
        var built = buildings.Unlocked.Where(b => b.IsUnlock && b.Type != BuildingTypes.GypsyCart).ToList();
        double expected = built.Sum(b => (double)b[BuildingParams.IncomeValue] / b[BuildingParams.IncomeCd]) * 30;
        Assert.Equal(expected, buildings.GetIncomeQuantity(30), 3);
        Assert.Equal((int)buildings.Unlocked.Where(b => b.IsUnlock).Sum(b => b.IncomeTotalValue), buildings.GetAllDwellers());

        Assert.Null(workers.GetWorkerModel(WorkerTypes.None));
        Assert.All(workers.All, w => Assert.Same(w, workers.GetWorkerModel(w.Type)));
        Assert.Equal(1f, boosts.GetBoostValue(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue));
        Assert.All(offers.All, o => Assert.NotNull(offers.GetOfferModel(o.Type)));

        // a worker's level-up without potions changes nothing of the worker
        var worker = workers.All.First();
        int level = worker.Level;
        Game.GetCurrencyObj(CurrencyTypes.Potion).SetValue(0);
        Assert.False(worker.CanUpgrade());
        worker.Upgrade();
        Assert.Equal(level, worker.Level);
    }

    [Fact]
    public void TheScreensAnswerAsTheirCallersRelyOn()
    {
        // a played town, so no tutorial step holds the HUD; the new game's comic and act card are tapped away first
        Started();
        Assert.True(PassIntro());
        SaveAsPlayed();
        Relaunch(TimeSpan.Zero, loader: () => new LoaderModel());
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Frame();
        Frames(30);

        // the registry: one instance per type for the program's life, a new one after Destroy
        var store = GameGUI.Get<StoreGUI>()!;
        Assert.Same(store, GameGUI.Get<StoreGUI>());
        GameGUI.Destroy<StoreGUI>();
        Assert.False(store.IsAlive);
        Assert.NotSame(store, GameGUI.Get<StoreGUI>());
        Assert.NotNull(GameGUI.MetaSceneUIRoot);
        Assert.NotNull(GameGUI.BattleSceneUIRoot);

        // the tutorial's gate: another button's tap is swallowed; the allowed one's clears it and is reported first
        var hud = GameGUI.Get<MetaHUD>()!;
        hud.SetInteractableFlag(true);
        var buttons = hud._bottomMenuButtons.Where(x => x.IsAlive && x.SceneObject.ActiveInHierarchy).Where(x =>
        {
            BaseButton.AllowedTutorialButton = x;
            return BaseButton.AllowedButtonCanBePressed();
        }).Take(2).ToList();
        Assert.True(buttons.Count == 2, "open: " + string.Join(", ", ScreenSpaceGUI.AllOpened.Select(g => g.GetType().Name)));
        var journal = new List<string>();
        buttons[0].SetListener(() => journal.Add("allowed ran"));
        buttons[1].SetListener(() => journal.Add("other ran"));
        BaseButton.ButtonPressed += x => journal.Add(x == buttons[0] ? "allowed pressed" : "other pressed");
        BaseButton.AllowedTutorialButton = buttons[0];
        buttons[1].OnClick();
        Assert.Empty(journal);
        buttons[0].OnClick();
        Assert.Null(BaseButton.AllowedTutorialButton);
        Assert.Equal(["allowed pressed", "allowed ran"], journal.Where(j => j.StartsWith("allowed") || j.StartsWith("other")));

        // the bottom menu: only the current button takes taps
        hud.SetCurrentBottomButton(buttons[1]);
        Assert.Equal([false, true], buttons.Select(x => x.Interactable));
        hud.SetInteractableFlag(true);
        Assert.All(hud._bottomMenuButtons, x => Assert.True(x.Interactable));

        // toasts and bubbles
        var toasts = GameGUI.Get<MessageContainer>()!;
        int shown = toasts.Messages.Count;
        toasts.Show("a toast");
        Assert.Equal(shown + 1, toasts.Messages.Count);
        var bubbles = GameGUI.Get<ResourceBubblesContainer>()!;
        int flying = bubbles.Bubbles.Count(x => x.SceneObject.ActiveSelf);
        bubbles.Show(BubbleTypes.Soft, 0f, Vector2.Zero);
        Assert.Equal(flying, bubbles.Bubbles.Count(x => x.SceneObject.ActiveSelf));
    }

    private static object? FromRegistry(Type type) =>
        typeof(GameGUI).GetMethod(nameof(GameGUI.Find))!.MakeGenericMethod(type).Invoke(null, null);

    /// <summary>A started game has every collaborator it was composed with: no link of a model is missing or a stand-in.</summary>
    [Fact]
    public void AStartedGameReportsNoMissingCollaborator()
    {
        Started();
        var missing = new List<string>();
        foreach (var model in ModelManager.All)
        {
            foreach (var p in model.GetType().GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                if (!p.PropertyType.IsInterface || p.PropertyType.Namespace?.StartsWith("Keepwright") != true || p.GetIndexParameters().Length > 0 || !p.CanRead) continue;
                object? value;
                try { value = p.GetValue(model); }
                catch (System.Reflection.TargetInvocationException e) { missing.Add($"{model.GetType().Name}.{p.Name}: {e.InnerException?.Message}"); continue; }
                // a slot left empty is answered by the screen registry at use
                if (value == null && FromRegistry(p.PropertyType) == null) missing.Add($"{model.GetType().Name}.{p.Name} is none");
                else if (value == null) continue;
                else if (value.GetType().Name.StartsWith("No", StringComparison.Ordinal) && char.IsUpper(value.GetType().Name[2]))
                    missing.Add($"{model.GetType().Name}.{p.Name} is the stand-in {value.GetType().Name}");
            }
        }
        Assert.Empty(missing);
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("no ") && m.Contains("link"));
    }
}

/*
 * Builds the world that economy tests run in: real containers and models on top, fakes for
 * everything they reach through EconomyLinks. xUnit makes a new instance for each test, so the
 * constructor sets the scene and Dispose clears it. Rebind packs the fakes into a Links object and
 * hands it to the registered containers; a model made by a test gets the same object through Bound
 * or Producing. The fakes write their calls as short strings into lists, and tests compare those
 * strings, so their wording is part of the contract.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Economy;

/// <summary>
/// Clean statics, the balance fixture current in act 1, a registered player record with a Soft wallet
/// entry, a building container and a boost container (registered in the loader's order), and
/// recording fakes behind every economy link. The hub's events are
/// recorded as "Event arg arg". Like the game's container, a change of the Soft amount re-plans
/// <see cref="Replanned"/>'s dwellers.
/// </summary>
public class EconomyFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so log messages from the reset and the
    /// setup are captured too.
    /// </summary>
    protected readonly LogCapture Log = new();
    protected readonly GameBalance Balance;
    protected readonly GameData Data;
    protected readonly BoostContainer Boosts;
    protected readonly FakeGameModel Game;
    protected readonly FakeTownUi Ui = new();
    protected readonly FakeTalents Talents = new();
    protected readonly FakeViewFactory Views = new();
    protected readonly FakeAds Ads = new();
    protected readonly BuildingContainer Container;
    protected readonly List<string> Events = new();
    /// <summary>
    /// While this is null a Soft change re-plans nothing, so a test chooses the moment by assigning
    /// it.
    /// </summary>
    protected BuildingModel? Replanned;

    public EconomyFixture()
    {
        // Has to come first: a reset after the lines below would drop the models they register.
        ResetStatics();
        Balance = BalanceFixture.MakeCurrent(act: 1);
        Data = ModelManager.Add(new GameData(), false)!;
        // Must stay the first entry, because the Soft property reads index 0; further currencies
        // are appended after it.
        Data.Currencies.Add(new Currency(CurrencyTypes.Soft, 0));
        Container = ModelManager.Add(new BuildingContainer(), false)!;
        Boosts = ModelManager.Add(new BoostContainer(), false)!;
        Game = new FakeGameModel(Data);
        // Runs once both containers are registered, since Rebind only reaches the models that
        // ModelManager holds at that moment.
        Rebind(talents: Talents);
        AppEventsProvider.Action += (e, args) => Events.Add(string.Join(" ", [e.ToString(), .. args.Select(a => a.ToString())]));
        Currency.CurrencyChanged += type =>
        {
            // The increase type is read when the change happens, so a test can switch
            // Game.IncreaseType between purchases.
            if (type == CurrencyTypes.Soft) Replanned?.ChangePriceUpdate(Game.IncreaseType);
        };
    }

    /// <summary>
    /// Resets the statics while the log capture is still in place. An override should do its own
    /// clean-up and then call this.
    /// </summary>
    public virtual void Dispose()
    {
        ResetStatics();
        Log.Dispose();
    }

    /// <summary>The links the fixture's containers are bound with; a model a test makes itself takes them by <see cref="Bound"/>.</summary>
    protected EconomyLinks Links { get; private set; } = null!;

    /// <summary>Binds the registered containers to links of the fixture's fakes, with these in place of the defaults.</summary>
    protected void Rebind(ITalentLookup? talents = null, IWorkerViewFactory? workerViews = null, ITutorialLink? tutorial = null,
        IEventsLink? events = null, IBuildingViewFactory? views = null)
    {
        // Worker views, tutorial and events get new fakes on each call unless given, so a test
        // that wants to read them must pass its own. The other defaults are the fixture's fields
        // and keep their records across calls.
        Links = new EconomyLinks(Game, Ui, views ?? Views, workerViews ?? new FakeWorkerViews(), Ads, talents ?? Talents,
            tutorial ?? new FakeTutorial(), events ?? new FakeEvents());
        // Models that are not IEconomyBound are passed over. A model made by a test and not
        // registered keeps its old links until it is bound again.
        foreach (var model in ModelManager.All)
            if (model is IEconomyBound bound) bound.Bind(Links);
    }

    /// <summary>
    /// Returns the same instance, so a model can be made and bound in one expression. It takes the
    /// links of the latest Rebind.
    /// </summary>
    protected T Bound<T>(T model) where T : IEconomyBound
    {
        model.Bind(Links);
        return model;
    }

    protected Currency Soft => Data.Currencies[0];

    /// <summary>
    /// Reads the static GameBalance, so it follows the balance that is current; First throws for a
    /// type without a row.
    /// </summary>
    protected BuildingBalanceValues Row(BuildingTypes type) => GameBalance.Buildings.Values.First(v => v.Type == type);

    /// <summary>A building bought and built, producing from timer 0, with a live view.</summary>
    protected BuildingModel Producing(BuildingTypes type = BuildingTypes.Building1, bool collector = false, FakeBuildingView? view = null)
    {
        // Sets the finished state directly, so nothing is paid and no building time passes. The
        // building is not added to Container here, so a test has to update it itself.
        var b = new BuildingModel(type, Links)
        {
            IsUnlock = true, Dwellers = 1, State = BuildingState.Production, CollectorIsAssigned = collector, IsNew = false,
            View = view ?? new FakeBuildingView(),
        };
        b.Bind(Links);
        b._isActiveView = true;
        // The income value and its cooldown are worked out last, once the dwellers, the state and
        // the links are in place.
        b.SetIncomeValue();
        b.SetIncomeCD();
        return b;
    }

    /// <summary>
    /// Called at both ends of a test: at the start against what an earlier test left behind, at the
    /// end so that nothing leaks into the next. A new static that the economy code relies on
    /// belongs in this list.
    /// </summary>
    private static void ResetStatics()
    {
        ModelManager.Reset();
        ErrorGuard.Reset();
        Currency.ResetNotifications();
        AppEventsProvider.Reset();
        LogOnce.Reset();
        BalanceFixture.Reset();
        Clock.Reset();
    }
}

/// <summary>The game model's wallet over the registered record; everything else recorded.</summary>
public sealed class FakeGameModel(GameData data) : IGameModelLink
{
    public readonly List<string> Calls = new();
    public IncreaseTypes IncreaseType { get; set; } = IncreaseTypes.X1;
    public bool IsActive { get; set; } = true;

    /// <summary>
    /// Reading a missing currency creates its entry with Entry, unlike TryPay, which leaves the
    /// record as it was.
    /// </summary>
    public double GetCurrency(CurrencyTypes type) => Entry(type).CurrentValue;
    public void AddCurrency(CurrencyTypes type, double value)
    {
        Calls.Add($"add {type} {value}");
        Entry(type).AddValue(value);
    }
    public void SendMetaScores(ScoreType type) => Calls.Add($"scores {type}");
    public void ReceiveItem(ItemGroupType group, bool animated, Vector2 screenStart) => Calls.Add($"item {group} {animated} {screenStart.X} {screenStart.Y}");
    // as the game model: no entry is created, and without one only 0 pays
    public bool TryPay(CurrencyTypes type, double value)
        => data.Currencies.FirstOrDefault(c => c.Type == type) is { } entry ? entry.TryPay(value) : value == 0;
    public void ReceiveItems(List<ItemGroupType> groups, bool animated, Vector2 screenStart)
        => Calls.Add($"items {string.Join(",", groups)} {animated} {screenStart.X} {screenStart.Y}");
    /// <summary>
    /// Only the id is recorded, under the word chest; the wallet gets nothing from the offer.
    /// </summary>
    public void ReceiveOffer(OfferData offer) => Calls.Add($"chest {offer.OfferId}");

    /// <summary>
    /// A missing entry is added at the end of the record's list, so Soft keeps its index 0.
    /// </summary>
    private Currency Entry(CurrencyTypes type)
    {
        var entry = data.Currencies.FirstOrDefault(c => c.Type == type);
        if (entry == null) data.Currencies.Add(entry = new Currency(type));
        return entry;
    }
}

public sealed class FakeTownUi : ITownUiLink
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Two different non-zero numbers, so a swapped or forgotten point shows in the recorded
    /// strings, as in "bubbles" ending with "7 9".
    /// </summary>
    public Vector2 PointerPosition { get; set; } = new(7, 9);
    public void OpenBuildingComplete(BuildingModel building) => Calls.Add($"complete {building.Type}");
    public void FocusOnTarget(TargetElementType type, Vector2 position, bool convertToScreen) => Calls.Add($"focus {type} {position.X} {position.Y} {convertToScreen}");
    public void ShowBubbles(BubbleTypes type, int count, Vector2 screenStart) => Calls.Add($"bubbles {type} {count} {screenStart.X} {screenStart.Y}");
    // a camera that doubles, so a converted point is told apart from the raw one
    public Vector2 WorldToScreen(Vector3 world) => new(world.X * 2, world.Y * 2);
    public void OpenNewWorker(WorkerModel worker) => Calls.Add($"new worker {worker.Type}");
    public void ShowToast(string key) => Calls.Add($"toast {key}");
    public void CloseWorkerScreens() => Calls.Add("close workers");
    public void OpenStoreAtPotions() => Calls.Add("store potions");
    public void RedrawWorkerInfo() => Calls.Add("redraw worker");
    public void OpenConfirmPurchase(OfferData offer, float amount) => Calls.Add($"confirm {offer.OfferId} {amount}");
    /// <summary>
    /// The fake does not consult this itself: the offer calls below are recorded even when a test
    /// sets it to false.
    /// </summary>
    public bool HudExists { get; set; } = true;
    public void AddHudOffer(OfferModel offer) => Calls.Add($"hud add {offer.Id}");
    public void RemoveHudOffer(OfferModel offer) => Calls.Add($"hud remove {offer.Id}");
    public void RedrawEventRewards() => Calls.Add("redraw rewards");
}

public sealed class FakeTalents : ITalentLookup
{
    public readonly Dictionary<TalentType, int> Values = new();
    /// <summary>
    /// A talent that was not set gives null, which is different from one set to 0.
    /// </summary>
    public int? GetTalentValue(TalentType type) => Values.TryGetValue(type, out var v) ? v : null;
}

/// <summary>Records every call; a dead view records a call as a fault.</summary>
public sealed class FakeBuildingView : IBuildingView
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Turned off by FakeViewFactory when it destroys the view or replaces the location; a test may
    /// also do it directly.
    /// </summary>
    public bool IsAlive { get; set; } = true;
    /// <summary>
    /// With the doubling WorldToScreen this point becomes (200, 400), and the spawn point (10, 20)
    /// becomes (20, 40), so a recorded position tells which point was used and whether it was
    /// converted.
    /// </summary>
    public Vector3 WorldPosition { get; set; } = new(100, 200, 0);
    public Vector3 ItemsSpawnPoint { get; set; } = new(10, 20, 0);
    public IWorkerView? WorkerView { get; set; }

    /// <summary>
    /// Matches the whole string, arguments included: "bubble True" counts, "bubble" alone does not.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>
    /// A call on a dead view is kept with a prefix, for example "DEAD update", so Count("update")
    /// leaves it out and a test can search for the prefix.
    /// </summary>
    private void Add(string call) => Calls.Add(IsAlive ? call : "DEAD " + call);
    public void UpdateMe(float deltaTime) => Add("update");
    public void ActivateBubble(bool active) => Add($"bubble {active}");
    public void OpenBuilding() => Add("open");
    public void StartVfx(VfxTypes type) => Add($"start {type}");
    public void StopVfx(VfxTypes type) => Add($"stop {type}");
    public void SetOrderSorting(int order) => Add($"order {order}");
    public void ReturnSortingOrder() => Add("return order");
    public void SetNameplateInteractable(bool interactable) => Add($"nameplate {interactable}");
    public void StartDwellerAnimator() => Add("hint");
    public void ShowUpgradeEffect(string text) => Add($"effect {text}");
    public void ActiveBoostView()
    {
        Add("boost on");
        AdIsActive = true;
    }
    public void DeactivateBoostView()
    {
        Add("boost off");
        AdIsActive = false;
    }

    public BuildingModel? Model { get; private set; }
    public bool AdIsActive { get; private set; }
    public bool AdBubbleIsActive { get; private set; }
    /// <summary>What a press on the shown ad bubble runs.</summary>
    public Action? AdPress { get; private set; }
    public bool Active { get; private set; } = true;

    public void SetModel(BuildingModel model)
    {
        Add($"model {model.Type}");
        Model = model;
    }
    /// <summary>
    /// Writes eleven numbers in parameter order. The Z of both vectors and the W of the silhouette
    /// are left out, so a change in those is not seen by a test comparing this string.
    /// </summary>
    public void Init(Vector4 building, Vector4 silhouette, Vector2 nameplate, Vector2 bag, Vector2 productionBubble)
        => Add($"init {building.X} {building.Y} {building.W} {silhouette.X} {silhouette.Y} {nameplate.X} {nameplate.Y} {bag.X} {bag.Y} {productionBubble.X} {productionBubble.Y}");
    public void SetActive(bool active)
    {
        Add($"active {active}");
        Active = active;
    }
    public void ActivateCollectArrow(bool active) => Add($"collect arrow {active}");
    public void ActivateBubbleArrow(bool active) => Add($"bubble arrow {active}");
    public void ActivateNameplateArrow(bool active) => Add($"nameplate arrow {active}");
    public void ActivateProductionBubble() => Add("production on");
    public void DeactivateProductionBubble() => Add("production off");
    public void ActivateAdBubble(Action onPressed)
    {
        Add("ad on");
        AdBubbleIsActive = true;
        // Keeps the callback so that a test can press the bubble by invoking it; hiding the bubble
        // clears it again.
        AdPress = onPressed;
    }
    public void DeactivateAdBubble()
    {
        Add("ad off");
        AdBubbleIsActive = false;
        AdPress = null;
    }
}

/// <summary>
/// Makes recording views from "templates" (every type but those in <see cref="NoTemplate"/>) and holds
/// the location's cart view; <see cref="ReplaceLocation"/> kills it, as loading another location does.
/// </summary>
public sealed class FakeViewFactory : IBuildingViewFactory
{
    public readonly List<(BuildingTypes Type, FakeBuildingView View)> Created = new();
    public readonly HashSet<BuildingTypes> NoTemplate = new();
    public readonly List<string> Calls = new();
    public FakeBuildingView? CartView { get; private set; } = new();

    /// <summary>
    /// Takes the latest view, as a type may be created more than once in a test, and throws if
    /// there was none.
    /// </summary>
    public FakeBuildingView View(BuildingTypes type) => Created.Last(c => c.Type == type).View;

    public IBuildingView? CreateBuildingView(BuildingTypes type)
    {
        // Recorded before the template check, so a refused type still leaves its "create" entry
        // although no view results.
        Calls.Add($"create {type}");
        if (NoTemplate.Contains(type)) return null;
        var view = new FakeBuildingView();
        Created.Add((type, view));
        return view;
    }

    /// <summary>
    /// Only the cart stands in the location itself, and even that gives null after a location
    /// without one was loaded.
    /// </summary>
    public IBuildingView? GetLocationView(BuildingTypes type) => type == BuildingTypes.GypsyCart ? CartView : null;

    /// <summary>
    /// The view is marked dead but stays in Created, so calls made on it afterwards can still be
    /// examined. Destroying it twice is recorded as "DEAD destroy".
    /// </summary>
    public void Destroy(IBuildingView view)
    {
        var fake = (FakeBuildingView)view;
        Calls.Add(fake.IsAlive ? $"destroy {fake.Model?.Type}" : "DEAD destroy");
        fake.IsAlive = false;
    }

    /// <summary>Another location is loaded: the old cart view dies; the new location has one unless told otherwise.</summary>
    public void ReplaceLocation(bool withCart = true)
    {
        // The old cart dies without a "destroy" entry, because the location takes it away and not
        // the code under test.
        if (CartView != null) CartView.IsAlive = false;
        CartView = withCart ? new FakeBuildingView() : null;
    }
}

/// <summary>Records each confirmation; <see cref="Watch"/> plays a watched ad by adding the row's boost.</summary>
public sealed class FakeAds : IAdsLink
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Off by default: an ad is then recorded but never counts as watched.
    /// </summary>
    public bool Watch;

    public void OpenConfirmWatchAd(AdsTypes type, BuildingModel building, float param, float value, BoostConfigs config)
    {
        // The invariant culture keeps 1.5 written as "1.5" on a machine whose locale uses a
        // decimal comma.
        Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{type} {building.Type} {param} {value} {config.BoostSource}"));
        if (!Watch) return;
        // BuildingSpeedUp shortens the income cooldown and any other type raises the income value.
        // The boost's strength and duration come from the config, not from the param and value
        // arguments, which are only recorded.
        var boostType = type == AdsTypes.BuildingSpeedUp ? BoostTypes.DecreaseIncomeCD : BoostTypes.IncreaseIncomeValue;
        ModelManager.Get<BoostContainer>()!.AddBoost(building.Type, boostType, config.BoostSource, config.BoostValue, config.BoostDuration);
    }

    public void ShowAd(AdsTypes type, Action onWatched)
    {
        Calls.Add($"ad {type}");
        // The callback runs inside this call, so its effects are there as soon as ShowAd returns;
        // with Watch off it is dropped.
        if (Watch) onWatched();
    }
}

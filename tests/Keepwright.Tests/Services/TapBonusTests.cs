/*
 * Checks the tap bonuses that AdsModel runs: the town's crown, the event map's crown and the ad
 * chest. TapBonusFixture builds the balance, the views and the recorders first; a test then sets
 * the act, flags or income, calls StartAds, and moves time on with Ads.Update, whose argument is
 * seconds. Taps go to the views or the crown model, and results are read from the recorded offers
 * and bubbles, the currencies and what is on the screen. The fixture seeds the random source and
 * resets static state in Dispose, so the test classes share one collection.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;
using static Keepwright.State.AdWatchType;
using Random = Keepwright.Core.Random;

namespace Keepwright.Tests.Services;

/// <summary>
/// Opens no window and pays nothing, so a test that wants the reward has to run the window's part
/// itself.
/// </summary>
public sealed class RecordingOffers : IConfirmWatchAd
{
    public readonly List<(AdsTypes Type, float Param)> Opened = new();
    public void Open(AdsTypes type, float param) => Opened.Add((type, param));
}

public sealed class RecordingBubbles : IResourceBubblesContainer
{
    public readonly List<(BubbleTypes Type, float Count, Vector2 Pos)> Shown = new();
    public void Show(BubbleTypes type, float count, Vector2 pos) => Shown.Add((type, count, pos));
    /// <summary>
    /// The worker and building overloads drop their last argument, so all bubbles land in one list
    /// in the order shown.
    /// </summary>
    public void Show(BubbleTypes type, float count, Vector2 pos, WorkerTypes workerType) => Show(type, count, pos);
    public void Show(BubbleTypes type, float count, Vector2 pos, BuildingTypes buildingType) => Show(type, count, pos);
}

/// <summary>The act's buildings as the crown and the chest read them: built or not, and their income a second.</summary>
public sealed class IncomeBuildings : BaseModel, IBuildingContainer
{
    /// <summary>
    /// Separate from the income, so a test can have a building that earns nothing.
    /// </summary>
    public bool Built;
    public float PerSecond;
    public bool HasBuiltBuilding => Built;
    /// <summary>
    /// Linear in time: 2 a second over 60 s gives 120.
    /// </summary>
    public float GetIncomeQuantity(float time) => PerSecond * time;
    public void ChangeBuildingPriceUpdate(IncreaseTypes type) { }
    public int GetPossibleActionsCount() => 0;
    public void SetFirstBuildingArrows(bool? bubble, bool? nameplate) { }
    public IReadOnlyList<IBuildingInfo> AllBuildings => [];
    public IBuildingInfo? FindBuilding(BuildingTypes type) => null;
    public void Clear() { }
    public void FlushPendingRewards() { }
    public void AddBuilding(BuildingTypes type) { }
    public void AddBuildingCard(BuildingTypes type, int count) { }
    public void InitView() { }
    public void ActivateViews() { }
    public void DeactivateViews() { }
}

/// <summary>
/// Clearing Running makes the event end: no current event, and no currency for any number of
/// seconds.
/// </summary>
public sealed class CurrentEvent : IEventContainer
{
    public bool Running = true;
    public float PerSecond = 2f;
    public int GetPossibleEvents() => Running ? 1 : 0;
    public int GetPossibleEventRewards() => 0;
    public int GetPossibleEventScoreCount() => 0;
    public bool HasCurrentEvent => Running;
    public float GetEventCurrency(float seconds) => Running ? PerSecond * seconds : 0f;
    public void Clear() { }
}

/// <summary>The map's chest points of each act; an act without a list has none.</summary>
public sealed class ChestMap(GameData data) : IMapViewContainer
{
    /// <summary>
    /// Acts 3 and 4 share no point, so a chest's position tells which act it was placed for.
    /// </summary>
    public readonly Dictionary<int, Vector2[]> Points = new()
    {
        [3] = [new(-420f, 950f), new(410f, 1975f), new(-420f, 3000f)],
        [4] = [new(420f, 1100f), new(-410f, 2200f)],
    };
    public void FillMap(int id) { }
    /// <summary>
    /// The act is read at each call, so a draw after an act change uses the new list. Vector2.Zero
    /// stands for no point.
    /// </summary>
    public Vector2 GetAdChestPosition() => Points.TryGetValue(data.CurrentAct, out var p) ? Random.RandomValue(p) : Vector2.Zero;
}

/// <summary>
/// The ads model's three tap bonuses with the real HUD crowns and the town's chest, over recording offers and
/// bubbles, the act's income, a running event and the map's chest points, on the seeded random source.
/// </summary>
public abstract class TapBonusFixture : StateFixture
{
    protected readonly ScriptedWrapper Wrapper = new();
    protected readonly RecordingOffers Offers = new();
    protected readonly RecordingBubbles Bubbles = new();
    protected readonly IncomeBuildings Buildings;
    protected readonly CurrentEvent Event = new();
    /// <summary>
    /// The tests' numbers come from here: a crown after 90 s that pays 60 s of income, and a skip
    /// chest worth 1800 s, which is 3600 at the default income of 2 a second.
    /// </summary>
    protected readonly GlobalBalance Global = new()
    {
        CrownSpawnTimer = 90, CrownTimeValue = 60, CrownAdCounterMin = 3, CrownAdCounterMax = 6, CrownPotionRewards = 5,
        AdsConfigs =
        [
            new AdsConfig { Type = AdsConfigTypes.AdMapChestHard, Value = 5 },
            new AdsConfig { Type = AdsConfigTypes.AdMapChestSkip, Value = 1800 },
            new AdsConfig { Type = AdsConfigTypes.AdMapChestPotions, Value = 5 },
        ],
    };
    protected readonly Crown CrownView;
    protected readonly EventCrown EventCrownView;
    protected readonly SceneObject Town = new("Meta");
    /// <summary>
    /// Read by the model through a delegate, so a test can enter the event map after StartAds.
    /// </summary>
    protected bool InEvent;
    /// <summary>
    /// Null until StartAds; the Chest and Shown helpers below need it too.
    /// </summary>
    protected AdsModel Ads = null!;

    protected TapBonusFixture()
    {
        // A fixed seed makes the draws of chest points, chest kinds and offer counts repeat from
        // run to run.
        Random.Seed(7);
        AppEventsProvider.Reset();
        new GameBalance(Global, new(), new(), new(), new(), new(), new()).SetAsCurrent();
        Buildings = ModelManager.Add(new IncomeBuildings { Built = true, PerSecond = 2f }, false)!;
        CrownView = MakeCrown();
        EventCrownView = MakeEventCrown();
        AdChest.Build(Town);
        // The root under which the model looks for the chest; a test that wants another town
        // replaces it before StartAds.
        Game.ViewRoot = Town.Transform;
        Game.MapViewContainer = new ChestMap(Data);
        Data.CurrentAct = 1;
    }

    private sealed class Views(Crown crown, EventCrown eventCrown) : ICrownHud
    {
        public ICrownView? CrownView => crown;
        public IEventCrownView? EventCrownView => eventCrown;
    }

    /// <summary>Registers and starts the ads model; the town is shown.</summary>
    protected void StartAds()
    {
        // The views and recorders are handed over before Start, and the town becomes active only
        // after it. A test for an inactive town switches it off afterwards with SetTown.
        Ads = ModelManager.Add(new AdsModel
        {
            CreateWrappers = () => [Wrapper],
            Toasts = new RecordingToasts(),
            AdWatch = new RecordingRewardPanel(),
            MetaHud = Hud,
            CrownHud = new Views(CrownView, EventCrownView),
            ConfirmWindow = Offers,
            Bubbles = Bubbles,
            Buildings = Buildings,
            Events = Event,
            IsEventActive = () => InEvent,
        }, false)!;
        Ads.Start();
        Game.ActivateGameModel(true);
    }

    /// <summary>
    /// Wires by hand what a prefab would carry. The engine button has to be on the node first,
    /// because the wrapper's _button is looked up from the same object.
    /// </summary>
    protected static T Button<T>(UiNode node) where T : BaseButton, new()
    {
        node.Button();
        var button = node.Object.AddComponent<T>();
        button._button = node.Object.GetComponent<Engine.Ui.Button>();
        return button;
    }

    private static Crown MakeCrown()
    {
        var node = UiBuilder.Node("Crown").Anchor(0.5f, 0.5f).Size(180f, 150f).Image();
        var crown = node.Object.AddComponent<Crown>();
        crown._crown = node.AddChild("Picture").Stretch().Object.Transform as RectTransform;
        crown._puf = node.AddChild("Puff").Object;
        crown._button = Button<BaseButton>(node);
        // The only spawn position, so the crown's start does not depend on the draw. The flight
        // test overwrites this entry.
        crown._spawnPositions.Add(new Vector2(-200f, 400f));
        // Distance covered in one update, whatever the update's length.
        crown._speed = 6f;
        return crown;
    }

    private static EventCrown MakeEventCrown()
    {
        var node = UiBuilder.Node("EventCrown").Size(180f, 150f).Image();
        var crown = node.Object.AddComponent<EventCrown>();
        crown._puf = node.AddChild("Puff").Object;
        crown._button = Button<BaseButton>(node);
        return crown;
    }

    protected AdChest Chest => (AdChest)Ads.AdChest!.View!;
    /// <summary>
    /// Asks both the model and the scene object, so a crown that the model counts as shown but
    /// whose object is off reads as not shown.
    /// </summary>
    protected bool CrownShown => Ads.Crown!.IsShown && CrownView.SceneObject.ActiveSelf;
    protected bool ChestShown => Ads.AdChest!.IsShown && Chest.SceneObject.ActiveSelf;
    protected Vector2 ChestAt => new(Chest.transform.Position.X, Chest.transform.Position.Y);

    protected void SetTown(bool active)
    {
        if (active) Game.ActivateGameModel(true);
        else Game.DeactivateGameModel();
    }

    /// <summary>
    /// Clears the statics that the fixture or the model touched. Without LogOnce.Reset, a message
    /// already logged by an earlier test would be held back in one that expects to find it.
    /// </summary>
    public override void Dispose()
    {
        AppEventsProvider.Reset();
        GameBalance.ResetCurrent();
        LogOnce.Reset();
        base.Dispose();
    }
}

[Collection(EngineStatics.NAME)]
public class CrownTests : TapBonusFixture
{
    // each step: seconds of frame time, the town active, then whether the crown is on the screen
    public static TheoryData<string, bool, bool, bool, (float Seconds, bool Active, bool Shown)[]> Timelines => new()
    {
        { "nothing built", false, true, false, [(100f, true, false), (1000f, true, false)] },
        { "the crown not opened", true, false, false, [(1000f, true, false)] },
        { "the town inactive", true, true, false, [(1000f, false, false), (89f, true, false), (1.5f, true, true)] },
        { "a timer run out in a battle resumes after it", true, true, false, [(80f, true, false), (50f, false, false), (9f, true, false), (1.5f, true, true)] },
        { "shown 10 s", true, true, false, [(90f, true, true), (9.9f, true, true), (0.2f, true, false)] },
        { "shown 10 s though tapped", true, true, true, [(90f, true, true), (9.9f, true, true), (0.2f, true, false)] },
        { "the next after the spawn timer", true, true, false, [(90f, true, true), (10.1f, true, false), (89f, true, false), (1.5f, true, true)] },
        { "hidden in a battle, back with the town", true, true, false, [(90f, true, true), (3f, false, false), (100f, false, false), (6.5f, true, true), (3.4f, true, true), (0.2f, true, false)] },
    };

    /// <summary>
    /// Only time with the town active counts. In the battle row 80 s pass, 50 s are ignored and 9 s
    /// make 89, so the crown comes with the next 1.5 s. The ten seconds on screen stand still in
    /// the same way: after the battle 6.5 + 3.4 = 9.9 s still show it, and 0.2 s more end it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void TheCrownComesOnItsTimerAndStaysTenSeconds(string name, bool built, bool opened, bool tap, (float Seconds, bool Active, bool Shown)[] steps)
    {
        Buildings.Built = built;
        if (opened) Game.SetFlag(MetaFlag.CrownIsOpened);
        StartAds();
        for (int i = 0; i < steps.Length; i++)
        {
            var (seconds, active, shown) = steps[i];
            // Set before the update, so the step's seconds pass in the state the row names.
            SetTown(active);
            Ads.Update(seconds);
            Assert.True(shown == CrownShown, $"{name}, step {i}: the crown is {(CrownShown ? "" : "not ")}shown");
            // Tapped after the check, on every step that shows the crown; the tap must not shorten
            // its ten seconds.
            if (tap && CrownShown) CrownView.OnPressedCrown();
        }
        // With nothing built or the crown not opened, the timer does not even begin to run down.
        if (!built || !opened) Assert.Equal(90f, Ads.Crown!.SpawnTimer);
    }

    /// <summary>
    /// The number of taps to an offer is drawn from CrownAdCounterMin to CrownAdCounterMax with the
    /// maximum left out, so 3 and 6 give 3, 4 or 5. Two hundred seeds are enough for all three to
    /// turn up.
    /// </summary>
    [Fact]
    public void TheOfferComesAfterThreeFourOrFiveTapsNeverSix()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            Random.Seed(seed);
            Offers.Opened.Clear();
            var crown = new CrownModel { Confirm = Offers, Bubbles = Bubbles, Buildings = Buildings };
            crown.Start();
            int taps = 0;
            // The cap ends the loop if no offer ever comes; the 10 it would then add to the set
            // fails the check below.
            while (Offers.Opened.Count == 0 && taps < 10)
            {
                crown.OnPressedCrown(Vector2.Zero);
                taps++;
            }
            seen.Add(taps);
            // the count starts again after an offer
            Assert.Equal(0, crown.CurrentAd);
        }
        Assert.Equal([3, 4, 5], seen.Order());
        Assert.Equal((AdsTypes.Crown, 0f), Offers.Opened[0]);
    }

    /// <summary>
    /// One tap already reaches a drawn count of 1 or 0, so four taps must bring four offers.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void ADrawOfOneOrLessOffersAtEveryTap(int min, int max)
    {
        Global.CrownAdCounterMin = min;
        Global.CrownAdCounterMax = max;
        StartAds();
        for (int i = 0; i < 4; i++) Ads.Crown!.OnPressedCrown(Vector2.Zero);
        Assert.Equal(4, Offers.Opened.Count);
    }

    /// <summary>
    /// The first row pays 2 × 60 = 120. Without income a sum for the act is paid instead, 4000 in
    /// act 4. The last row pays the fraction 0.0123 × 60 = 0.738 in full.
    /// </summary>
    [Theory]
    [InlineData(2f, 1, 120d)]
    [InlineData(0f, 4, 4000d)]
    [InlineData(0.0123f, 1, 0.738d)]
    public void ATapPaysTheIncomeOfItsSecondsOnceAndSpeedsTheCrownOff(float perSecond, int act, double paid)
    {
        Buildings.PerSecond = perSecond;
        Data.CurrentAct = act;
        Game.SetFlag(MetaFlag.CrownIsOpened);
        StartAds();
        Ads.Update(90f);
        Assert.True(CrownShown);
        double before = Game.GetCurrencyObj(CurrencyTypes.Soft).CurrentValue;

        // The second tap on the same crown must add nothing: one payment, one bubble and one
        // counted tap.
        CrownView.OnPressedCrown();
        CrownView.OnPressedCrown();

        Assert.Equal(paid, Game.GetCurrencyObj(CurrencyTypes.Soft).CurrentValue - before, 3);
        var bubble = Assert.Single(Bubbles.Shown);
        // The bubble shows whole numbers rounded down, so the payment of 0.738 appears as 0.
        Assert.Equal((BubbleTypes.Soft, (float)Math.Floor(paid)), (bubble.Type, bubble.Count));
        Assert.Equal(CrownView.RectTransform!.WorldPosition, bubble.Pos);
        Assert.True(CrownView._puf!.ActiveSelf);
        // Up from the 6 the fixture set.
        Assert.Equal(30f, CrownView.CurrentSpeed);
        Assert.Equal(1, Ads.Crown!.Taps);
    }

    /// <summary>
    /// The target has the start's x with its sign turned, and lies at height 150. A start at x = 0
    /// counts as mirrored, like one on the right.
    /// </summary>
    public static TheoryData<float, bool, Vector2> Flights => new()
    {
        { -200f, false, new Vector2(200f, 150f) },
        { 0f, true, new Vector2(0f, 150f) },
        { 333f, true, new Vector2(-333f, 150f) },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void TheCrownCrossesToTheMirroredSideASteadyStepAFrameAndStopsAtItsTarget(float startX, bool mirrored, Vector2 target)
    {
        CrownView._spawnPositions[0] = new Vector2(startX, 400f);
        Game.SetFlag(MetaFlag.CrownIsOpened);
        StartAds();
        // This update only spawns the crown; it still stands at its start afterwards.
        Ads.Update(90f);
        Assert.Equal(new Vector2(startX, 400f), CrownView.RectTransform!.AnchoredPosition);
        Assert.Equal((mirrored, target), (CrownView.IsMirrored, CrownView.Target));

        float last = Vector2.Distance(CrownView.RectTransform.AnchoredPosition, target);
        // The longest flight, from x = 333, is about 711 units, or 119 steps of 6, so 130 frames
        // bring every case to its target. They add up to about 3.3 s, well inside the ten seconds
        // the crown is shown.
        for (int frame = 0; frame < 130; frame++)
        {
            // a long frame moves it no farther than a short one
            Ads.Update(frame % 2 == 0 ? 0.001f : 0.05f);
            float distance = Vector2.Distance(CrownView.RectTransform.AnchoredPosition, target);
            // The last step is cut to the distance left, so the crown lands on the target and does
            // not overshoot.
            Assert.Equal(MathF.Max(0f, last - 6f), distance, 2);
            last = distance;
        }
        Assert.Equal(target, CrownView.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// ShowCrown only switches the view of a crown that has been spawned: hiding and showing again
    /// works after the 90 s, but not before.
    /// </summary>
    [Fact]
    public void ShowingTheCrownWithNoneSpawnedShowsNothing()
    {
        Game.SetFlag(MetaFlag.CrownIsOpened);
        StartAds();
        Ads.ShowCrown(true);
        Assert.False(CrownView.SceneObject.ActiveSelf);
        Ads.Update(90f);
        Ads.ShowCrown(false);
        Assert.False(CrownView.SceneObject.ActiveSelf);
        Ads.ShowCrown(true);
        Assert.True(CrownView.SceneObject.ActiveSelf);
    }
}

[Collection(EngineStatics.NAME)]
public class EventCrownTests : TapBonusFixture
{
    /// <summary>
    /// Looks at the view alone. After a tap the view is hidden while the model's IsShown stays
    /// true.
    /// </summary>
    private bool Shown => EventCrownView.SceneObject.ActiveSelf;

    /// <summary>
    /// Time outside the event map leaves the timer at its full 90 s. Inside it the crown is up at
    /// 90.1 s, still there 14.7 s later, gone after 15.1 s, and back after another 89.5 + 0.6 s.
    /// </summary>
    [Fact]
    public void InsideTheEventMapItShowsFifteenSecondsAfterEachSpawnTimer()
    {
        StartAds();
        Ads.Update(1000f);
        Assert.Equal(90f, Ads.EventCrown!.SpawnTimer);

        InEvent = true;
        var timeline = new (float Seconds, bool Shown)[] { (89.9f, false), (0.2f, true), (14.7f, true), (0.4f, false), (89.5f, false), (0.6f, true) };
        foreach (var (seconds, shown) in timeline)
        {
            Ads.Update(seconds);
            Assert.Equal(shown, Shown);
        }
        Assert.False(EventCrownView._puf!.ActiveSelf);
    }

    /// <summary>
    /// The offer carries 2 a second × 60 s = 120. The tap comes 5 s into the 15, so the model still
    /// counts the crown as shown at 14.9 s and drops it at 15.1 s; only then does the next spawn
    /// timer start.
    /// </summary>
    [Fact]
    public void ATapHidesItAndOffersTheEventCurrencyOfItsSecondsWhileTheCycleRunsOn()
    {
        StartAds();
        InEvent = true;
        Ads.Update(90f);
        Ads.Update(5f);
        EventCrownView._button!.SimulateClick();
        Assert.False(Shown);
        Assert.Equal([(AdsTypes.EventCrown, 120f)], Offers.Opened);

        // the 15 s run out as if untapped; the next crown comes a spawn timer later
        Ads.Update(9.9f);
        Assert.True(Ads.EventCrown!.IsShown);
        Ads.Update(0.2f);
        Assert.False(Ads.EventCrown.IsShown);
        Ads.Update(89.7f);
        Assert.False(Shown);
        Ads.Update(0.4f);
        Assert.True(Shown);
    }

    [Fact]
    public void WithTheLastRewardsTakenATapHidesItAndOffersNothing()
    {
        StartAds();
        InEvent = true;
        Ads.Update(90f);
        // The event ends while its crown is still on the screen.
        Event.Running = false;
        EventCrownView.OnPressedCrown();
        Assert.False(Shown);
        Assert.Empty(Offers.Opened);
    }
}

[Collection(EngineStatics.NAME)]
public class AdChestTests : TapBonusFixture
{
    private static readonly AdsConfigTypes[] KINDS = [AdsConfigTypes.AdMapChestHard, AdsConfigTypes.AdMapChestSkip, AdsConfigTypes.AdMapChestPotions];

    /// <summary>
    /// In act 2 no amount of time brings a chest. Once act 3 is reached the first frame places one,
    /// with no spawn timer to wait for.
    /// </summary>
    [Fact]
    public void NoChestBeforeActThreeThenOneAtOnceAtAPointOfTheLocation()
    {
        Data.CurrentAct = 2;
        StartAds();
        Ads.Update(1000f);
        Assert.False(ChestShown);

        Data.CurrentAct = 3;
        Ads.Update(0.02f);
        Assert.True(ChestShown);
        Assert.Contains(ChestAt, new ChestMap(Data).Points[3]);
        Assert.Contains(Ads.AdChest!.Type, KINDS);
    }

    /// <summary>
    /// One cycle is 0.02 s to place the chest, 299.9 s in which it stays, and 0.2 s that take it
    /// past 300. Removal and the next placement fall in separate updates, which is why the chest is
    /// briefly missing.
    /// </summary>
    [Fact]
    public void AnUntappedChestMovesWithANewKindEveryThreeHundredSeconds()
    {
        Data.CurrentAct = 3;
        StartAds();
        var points = new HashSet<Vector2>();
        var kinds = new Dictionary<AdsConfigTypes, int>();
        for (int i = 0; i < 90; i++)
        {
            Ads.Update(0.02f);
            Assert.True(ChestShown, $"cycle {i}");
            points.Add(ChestAt);
            kinds[Ads.AdChest!.Type] = kinds.GetValueOrDefault(Ads.AdChest.Type) + 1;
            Ads.Update(299.9f);
            Assert.True(ChestShown);
            Ads.Update(0.2f);
            Assert.False(ChestShown);
        }
        // All three points of act 3 have to come up within the 90 cycles.
        Assert.Equal(3, points.Count);
        // each kind equally likely: 30 of 90 expected, none far off
        Assert.All(KINDS, k => Assert.InRange(kinds.GetValueOrDefault(k), 15, 45));
    }

    public static TheoryData<AdsConfigTypes, AdsTypes, float> Kinds => new()
    {
        { AdsConfigTypes.AdMapChestPotions, AdsTypes.AdMapChest_Potions, 20f },
        { AdsConfigTypes.AdMapChestSkip, AdsTypes.AdMapChest_Skip, 3600f },
        { AdsConfigTypes.AdMapChestHard, AdsTypes.AdMapChest_Hard, 5f },
    };

    /// <summary>
    /// Runs in act 4 with an income of 2 a second, where the skip chest offers 1800 × 2 = 3600 in
    /// soft currency.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void ATapOffersItsKindAndAPaidRewardLeavesAGapOf180Seconds(AdsConfigTypes kind, AdsTypes placement, float offered)
    {
        Data.CurrentAct = 4;
        StartAds();
        // Each long update removes a chest or places one, until the wanted kind is drawn. The last
        // condition also keeps going while no chest is on the screen, so that the tap below has
        // one to hit.
        for (int i = 0; i < 50 && Ads.AdChest!.Type != kind || !ChestShown; i++) Ads.Update(300f);
        Assert.Equal(kind, Ads.AdChest!.Type);

        Chest.Button!.SimulateClick();
        Assert.Equal([(placement, offered)], Offers.Opened);
        // the chest stays while the window is open, and after a refusal
        Assert.True(ChestShown);

        // the window's reward after a watched ad pays and takes the chest away
        var window = new SceneObject("ConfirmWatchAd", new RectTransform()).AddComponent<ConfirmWatchAd>();
        // The skip kind pays in soft currency, not in time.
        var currency = placement switch { AdsTypes.AdMapChest_Potions => CurrencyTypes.Potion, AdsTypes.AdMapChest_Skip => CurrencyTypes.Soft, _ => CurrencyTypes.Hard };
        double before = Game.GetCurrencyObj(currency).CurrentValue;
        // The window's handler is passed as the reward callback, so nothing is paid until the
        // wrapper reports the ad.
        Ads.ShowAd(placement, () => window.AdComponentOnAdEvent(placement, null, null, offered));
        Assert.True(ChestShown);
        // Reports the reward and then the closing; the currency check shows that the two together
        // pay once.
        Wrapper.Report(0, watched, canceled);
        Assert.Equal(offered, Game.GetCurrencyObj(currency).CurrentValue - before, 3);
        Assert.False(ChestShown);
        Assert.Equal(1, Ads.AdChest.Claims);

        // A claimed chest leaves a gap of 180 s, unlike an untapped one, which is replaced on the
        // next update.
        Ads.Update(179.9f);
        Assert.False(ChestShown);
        Ads.Update(0.2f);
        Assert.True(ChestShown);
    }

    /// <summary>
    /// 200 of the 300 s pass in the town, and the 1000 s away count for nothing, so 100 remain.
    /// After another 99.9 s the chest still stands, at the point where it was.
    /// </summary>
    [Fact]
    public void TheChestHidesWithTheTownAndComesBackAtItsPointWithItsTimeStillStanding()
    {
        Data.CurrentAct = 3;
        StartAds();
        Ads.Update(0.02f);
        Ads.Update(200f);
        var at = ChestAt;

        SetTown(false);
        Assert.False(ChestShown);
        Ads.Update(1000f);
        Assert.False(ChestShown);
        Assert.Equal(100f, Ads.AdChest!.Timer, 2);

        SetTown(true);
        Assert.True(ChestShown);
        Assert.Equal(at, ChestAt);
        Ads.Update(99.9f);
        Assert.True(ChestShown);
    }

    /// <summary>
    /// With the town active, one update takes the old chest away and the next places the new one.
    /// With the town away during the change, the old chest must already be gone on return, before
    /// any update.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnActChangeTakesTheChestToAPointOfTheNewLocation(bool townActive)
    {
        Data.CurrentAct = 3;
        StartAds();
        Ads.Update(0.02f);
        Assert.True(ChestShown);

        // the boss fight that moves the act on keeps the town inactive
        if (!townActive) SetTown(false);
        Data.CurrentAct = 4;
        if (!townActive)
        {
            SetTown(true);
            Assert.False(ChestShown);
        }
        else
        {
            Ads.Update(0.02f);
            Assert.False(ChestShown);
        }
        Ads.Update(0.02f);
        Assert.True(ChestShown);
        Assert.Contains(ChestAt, new ChestMap(Data).Points[4]);
    }

    [Fact]
    public void ATownWithoutAChestIsIdleWithOneError()
    {
        // Replaces the fixture's town before StartAds, so the model finds no chest in it.
        Game.ViewRoot = new SceneObject("Meta without a chest").Transform;
        Data.CurrentAct = 3;
        StartAds();
        for (int i = 0; i < 10; i++) Ads.Update(300f);
        Assert.Null(Ads.AdChest!.View);
        // Ten updates must not repeat the message: the missing chest is reported once and the
        // model then stays idle.
        Assert.Single(Log.Messages(Engine.Platform.LogLevel.Error), m => m.Contains("ad chest"));
    }

    /// <summary>
    /// Act 5 has no list in ChestMap, so the draw gives Vector2.Zero. That must be taken as no
    /// point, not as a place to put the chest, and the warning must not repeat with each update.
    /// </summary>
    [Fact]
    public void ALocationWithoutChestPointsShowsNoChestWithOneWarning()
    {
        Data.CurrentAct = 5;
        StartAds();
        for (int i = 0; i < 10; i++) Ads.Update(300f);
        Assert.False(ChestShown);
        Assert.Single(Log.Messages(Engine.Platform.LogLevel.Warning), m => m.Contains("no ad chest point"));
    }
}

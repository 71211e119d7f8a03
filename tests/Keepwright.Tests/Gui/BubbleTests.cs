/*
 * Checks the bubble layer that sends reward icons flying from a start point to a HUD counter: how
 * many bubbles a burst holds, where it starts, when each one shows and lands, and what it draws.
 * The constructor of BubbleTests builds a fresh layer, and a typical test calls Show, moves time
 * on with Frames and reads the live bubbles from the layer's Bubbles list. Bubbles join that list
 * during Show and leave it on arrival, so indexes into it shift as bubbles land. TownLayersTests
 * instead builds the whole town scene and checks where the toast and bubble layers sit in it.
 */
using Keepwright.App;
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Tests.Gui;

public class BubbleTests : WidgetFixture
{
    /// <summary>
    /// Ten milliseconds a frame puts the layer's timings on whole frames: a stagger of 0.08 s is 8
    /// frames and a flight of 0.8 s is 80.
    /// </summary>
    private const float STEP = 0.01f;
    private readonly ResourceBubblesContainer _layer;
    private readonly RectTransform _target;

    /// <summary>
    /// SetTarget gives Soft a setup with default numbers. The other kinds are put straight into
    /// _setups so that Conversion and Max can be chosen at their edges, such as a zero Conversion
    /// for Potion and a zero Max for Energy. They share one target, so one position serves for
    /// checking arrivals.
    /// </summary>
    public BubbleTests()
    {
        InitTemplates();
        _layer = ResourceBubblesContainer.Build(Canvas);
        _layer.Init();
        _target = UiBuilder.Node("SoftCounter", Canvas).Anchor(0.5f, 1f).Position(0, -100).Size(300, 100).Rect;
        _layer.SetTarget(BubbleTypes.Soft, _target);
        _layer._setups.Add(new ResourceBubbleSetup { Type = BubbleTypes.Hard, Target = _target, Conversion = 10 });
        _layer._setups.Add(new ResourceBubbleSetup { Type = BubbleTypes.Potion, Target = _target, Conversion = 0 });
        _layer._setups.Add(new ResourceBubbleSetup { Type = BubbleTypes.Energy, Target = _target, Max = 0 });
        _layer._setups.Add(new ResourceBubbleSetup { Type = BubbleTypes.WorkerCard, Target = _target });
        _layer._setups.Add(new ResourceBubbleSetup { Type = BubbleTypes.BuildingCard, Target = _target });
        _layer._setups.Add(new ResourceBubbleSetup { Type = BubbleTypes.Medal, Target = _target });
    }

    private static readonly Vector2 TAP = new(100, 300);

    /// <summary>
    /// Runs both Show overloads and checks that the layer stays as active or inactive as it was.
    /// NaN needs its own row because each ordered comparison with it is false, so a plain "count
    /// &lt;= 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(BubbleTypes.Soft, 0f, true)]
    [InlineData(BubbleTypes.Soft, -5f, true)]
    [InlineData(BubbleTypes.Soft, float.NaN, true)]
    [InlineData(BubbleTypes.Soft, float.PositiveInfinity, true)]
    [InlineData(BubbleTypes.Soft, 0f, false)]
    [InlineData(BubbleTypes.Soft, -5f, false)]
    [InlineData(BubbleTypes.Soft, float.NaN, false)]
    public void ACountThatIsNotPositiveAndFiniteDoesNothing(BubbleTypes type, float count, bool hidden)
    {
        if (hidden) _layer.SceneObject.SetActive(false);
        _layer.Show(type, count, TAP);
        _layer.Show(type, count);
        Assert.Empty(_layer.Bubbles);
        Assert.Equal(!hidden, _layer.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Uses a new layer because the fixture's one already has setups. The first Show finds no setup
    /// for the kind; SetTarget with null then leaves the kind without a target for the second.
    /// </summary>
    [Fact]
    public void AKindWithoutASetupOrWithoutATargetDoesNothing()
    {
        var layer = ResourceBubblesContainer.Build(Canvas);
        layer.Init();
        layer.SceneObject.SetActive(false);
        layer.Show(BubbleTypes.Soft, 5f, TAP);
        layer.SetTarget(BubbleTypes.Soft, null);
        layer.Show(BubbleTypes.Soft, 5f, TAP);
        Assert.Empty(layer.Bubbles);
        Assert.False(layer.SceneObject.ActiveSelf);
    }

    // kind (its setup), count -> bubbles in the burst
    [Theory]
    [InlineData(BubbleTypes.Hard, 25f, 3)]       // Conversion 10: 2.5 rounds up
    [InlineData(BubbleTypes.Soft, 0.5f, 1)]      // any positive count gives one
    [InlineData(BubbleTypes.Soft, 7f, 7)]
    [InlineData(BubbleTypes.Soft, 1e9f, 10)]     // Max 10
    [InlineData(BubbleTypes.Potion, 3f, 10)]     // Conversion 0: a full burst
    [InlineData(BubbleTypes.Energy, 50f, 1)]     // Max 0 still gives one
    public void TheBurstSizeIsTheCountPerConversionRoundedUpWithinOneAndMax(BubbleTypes type, float count, int bubbles)
    {
        // The burst is counted before a frame runs, because Show lists all its bubbles at once,
        // including those still waiting for their stagger.
        _layer.Show(type, count, TAP);
        Assert.Equal(bubbles, _layer.Bubbles.Count);
        Assert.True(_layer.SceneObject.ActiveSelf);
    }

    // bubble k: hidden before k x 0.08 s, visible from then, back in the pool at k x 0.08 + 0.8 s
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void BubbleKShowsAtItsStaggerAndArrivesEightTenthsLater(int k)
    {
        var arrivals = new List<Vector2>();
        // The handler reads index 0 at the moment of arrival. This works because the landing
        // bubble is still listed when the event is raised and the earlier ones have already left.
        ResourceBubbleUI.AnimPlayed += () => arrivals.Add(_layer.Bubbles[0].RectTransform!.WorldPosition);
        _layer.Show(BubbleTypes.Soft, 5f, TAP);
        var bubble = _layer.Bubbles[k];
        Assert.False(bubble.SceneObject.ActiveSelf);
        // Bubble 0 has no stagger but needs one frame to appear, hence the minimum of 1. For k = 4
        // the start is frame 32: hidden after 31 frames, visible after 32.
        int start = Math.Max(1, 8 * k);
        Frames(start - 1, STEP);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Frames(1, STEP);
        Assert.True(bubble.SceneObject.ActiveSelf);
        // A later bubble appears exactly when its stagger ends, so it has not moved yet. Bubble 0
        // appears one step into its flight and may already have left the point.
        Assert.InRange(Vector2.Distance(bubble.RectTransform!.WorldPosition, TAP), 0f, k == 0 ? 20f : 0.01f);
        Frames(20, STEP); // the burst: within the range of the start
        Assert.InRange(Vector2.Distance(bubble.RectTransform.WorldPosition, TAP), 0f, 20.01f);
        // Brings the total to 8k + 79 frames, one short of arrival. For k = 4 that is 111 frames,
        // and the next one reaches 1.12 s, which is 0.32 + 0.8.
        Frames(8 * k + 79 - start - 20, STEP);
        Assert.Contains(bubble, _layer.Bubbles);
        Frames(1, STEP);
        Assert.DoesNotContain(bubble, _layer.Bubbles);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Equal(k + 1, arrivals.Count);
        Assert.All(arrivals, p => Assert.True(Vector2.Distance(p, _target.WorldPosition) < 0.5f));
    }

    /// <summary>
    /// The bursts give 1, 3 and 2 bubbles (20 Hard at 10 each), and each burst staggers its own
    /// bubbles from zero. The last to land is therefore due at 2 x 0.08 + 0.8 = 0.96 s, or frame
    /// 96. The layer may switch itself off only then, with the pool full again, and a later Show
    /// must wake it.
    /// </summary>
    [Fact]
    public void ThreeBurstsKeepTheLayerUntilTheLastBubbleOfAllHasArrived()
    {
        _layer.Show(BubbleTypes.Soft, 1f, TAP);
        _layer.Show(BubbleTypes.Soft, 3f, TAP + new Vector2(50, 0));
        _layer.Show(BubbleTypes.Hard, 20f, TAP);
        Assert.Equal(6, _layer.Bubbles.Count);
        Frames(95, STEP); // the last is bubble 2 of the second burst
        Assert.Single(_layer.Bubbles);
        Assert.True(_layer.SceneObject.ActiveSelf);
        Frames(1, STEP);
        Assert.Empty(_layer.Bubbles);
        Assert.False(_layer.SceneObject.ActiveSelf);
        Assert.Equal(ResourceBubblesContainer.POOL_SIZE, Pool.GetPoolEntry<ResourceBubbleUI>(false)!.Count);
        _layer.Show(BubbleTypes.Soft, 1f, TAP);
        Assert.True(_layer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAPointTheBurstStartsAtTheFirstButtonUnderThePointerElseAtTheCentre()
    {
        var button = UiBuilder.Node("Collect", Canvas).Anchor(0f, 0f).Pivot(0f, 0f).Position(20, 40).Size(200, 100)
            .Image().Button().Rect;
        // The pointer is kept off the button's centre, so that a start at the button's own
        // position can't be mistaken for a start at the pointer.
        var pointer = button.WorldRect.Center + new Vector2(30, 10);
        Input.SetFrame(new InputFrame { PointerPosition = pointer });
        _layer.Show(BubbleTypes.Soft, 1f);
        Assert.Equal(button.WorldPosition, _layer.Bubbles[0]._startPos);

        Input.SetFrame(new InputFrame { PointerPosition = new Vector2(500, 1100) });
        _layer.Show(BubbleTypes.Soft, 2);
        // No frame has run, so the first burst's single bubble is still at index 0 and the second
        // burst fills indexes 1 and 2.
        Assert.Equal(new Vector2(Screen.Width / 2f, Screen.Height / 2f), _layer.Bubbles[1]._startPos);
        Assert.Equal(_target.WorldPosition, _layer.Bubbles[2]._targetPos);
    }

    /// <summary>
    /// The bursts follow one another in the list: Soft at 0, seven worker cards at 1 to 7, three
    /// building cards at 8 to 10 (2.5 rounded up) and the medal last. The icons are registered
    /// before Show, so that the bubbles can find their sprites.
    /// </summary>
    [Fact]
    public void ABubbleIsDrawnForItsKind()
    {
        GameResources.SetInstance(new GameResources
        {
            IconsData =
            {
                new("IconSoft", "icons/IconSoft"), new("IconMedal", "icons/IconMedal"),
                new("IconPeasant", "icons/IconPeasant"), new("IconBuilding3", "icons/IconBuilding3"),
            },
        });
        _layer.Show(BubbleTypes.Soft, 1f, TAP);
        _layer.Show(BubbleTypes.WorkerCard, 7f, TAP, WorkerTypes.Peasant);
        _layer.Show(BubbleTypes.BuildingCard, 2.5f, TAP, BuildingTypes.Building3);
        _layer.Show(BubbleTypes.Medal, 1f, TAP);
        var b = _layer.Bubbles;
        Assert.Equal(1 + 7 + 3 + 1, b.Count); // every card bubble shows the whole amount
        // Writes which of the currency, worker and building containers are active, in that order,
        // so "0,1,0" means that only the worker card shows.
        string Shown(ResourceBubbleUI x) =>
            string.Join(",", new[] { x._currencyContainer!, x._workerContainer!, x._buildingContainer! }.Select(o => o.ActiveSelf ? "1" : "0"));
        Assert.Equal("1,0,0", Shown(b[0]));
        Assert.Equal("icons/IconSoft", b[0]._currencyImage!.Sprite!.Name);
        Assert.All(b.Skip(1).Take(7), x => Assert.Equal("0,1,0", Shown(x)));
        Assert.All(b.Skip(1).Take(7), x => Assert.Equal("x7", x._workerCardValue!.Text));
        Assert.Equal("icons/IconPeasant", b[1]._workerImage!.Sprite!.Name);
        Assert.All(b.Skip(8).Take(3), x => Assert.Equal("0,0,1", Shown(x)));
        Assert.All(b.Skip(8).Take(3), x => Assert.Equal("x2.5", x._buildingCardValue!.Text));
        Assert.Equal("icons/IconBuilding3", b[8]._buildingImage!.Sprite!.Name);
        Assert.Equal("1,0,0", Shown(b[^1]));
        Assert.Equal("icons/IconMedal", b[^1]._currencyImage!.Sprite!.Name);
    }

    /// <summary>
    /// Seeding with the same number before each Show must give the same middle point. Only 40 of
    /// the 80 flight frames pass between the bursts, so the first bubble is still at index 0 and
    /// the second is at 1. The target moves while both fly, and the first must still end at the
    /// position captured at its start.
    /// </summary>
    [Fact]
    public void TheBurstPointIsSeededAndFixedAtTheStartAndAMovedTargetIsNotFollowed()
    {
        Keepwright.Core.Random.Seed(7);
        _layer.Show(BubbleTypes.Soft, 1f, TAP);
        var middle = _layer.Bubbles[0]._middlePos;
        Frames(40, STEP);
        Keepwright.Core.Random.Seed(7);
        _layer.Show(BubbleTypes.Soft, 1f, TAP);
        Assert.Equal(middle, _layer.Bubbles[1]._middlePos);
        var target = _target.WorldPosition;
        _target.AnchoredPosition += new Vector2(200, 0);
        bool arrived = false;
        ResourceBubbleUI.AnimPlayed += () => arrived = true;
        // Keeps a reference because the bubble leaves the list on arrival, before its target is
        // checked.
        var first = _layer.Bubbles[0];
        Frames(40, STEP);
        Assert.True(arrived);
        Assert.Equal(target, first._targetPos);
    }
}

public class TownLayersTests : WidgetFixture
{
    /// <summary>
    /// The higher sorting order draws bubbles over toasts. The bubble layer must not block
    /// raycasts, or it would take the taps meant for the HUD beneath it while it is active.
    /// </summary>
    [Fact]
    public void TheTownSceneHoldsTheToastAndBubbleLayersAboveTheHud()
    {
        InitTemplates();
        var town = new Keepwright.Engine.Scene.Scene(GameGUI.META_SCENE);
        GameScenes.BuildMeta(town);
        var toasts = GameGUI.Get<MessageContainer>()!;
        var bubbles = GameGUI.Get<ResourceBubblesContainer>()!;
        Assert.Same(GameGUI.MetaSceneUIRoot, toasts.transform.Parent);
        Assert.Same(GameGUI.MetaSceneUIRoot, bubbles.transform.Parent);
        Assert.Equal(60, toasts.SceneObject.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(70, bubbles.SceneObject.GetComponent<Canvas>()!.SortingOrder);
        // Init has to follow BuildMeta, which creates the windows it works on; the full pool is
        // checked after it.
        GameGUI.Init();
        Assert.True(bubbles.SceneObject.ActiveSelf);
        Assert.Equal(ResourceBubblesContainer.POOL_SIZE, Pool.GetPoolEntry<ResourceBubbleUI>(false)!.Count);
        Assert.False(bubbles.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }
}

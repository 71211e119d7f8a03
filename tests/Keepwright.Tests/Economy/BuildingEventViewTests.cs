/*
 * Checks the event building view against a scripted model: the texts, sprites and positions it
 * shows, and its subscription to the model when it is bound, rebound and destroyed. Three of the
 * tests go through Placed, which builds a view, roots it in the fixture's scene and binds it with
 * SetModel followed by Init; they then change or raise the model and read the view's fields. The
 * first test instead lets an EventModel create and place its views from the balance tables.
 * Balance data, models and templates sit behind static members, so state set by one test can be
 * seen by the next.
 */
using Keepwright.App;
using Keepwright.Gui;
using System.Numerics;
using System.Reflection;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Economy;

/// <summary>An event building whose values the test sets and whose change event it raises.</summary>
public sealed class ScriptedEventBuilding : EventBuildingModel
{
    public int UpgradePresses;
    /// <summary>
    /// An event can be invoked only inside the class that declares it, so the raise goes through
    /// the base class's method.
    /// </summary>
    public void Raise() => RaiseBuildingParamChanged();
    public override void OnPressUpgrade() => UpgradePresses++;

    /// <summary>
    /// Counts subscribers by reading the private delegate field that C# keeps behind a field-like
    /// event. The lookup names EventBuildingModel because reflection does not return a base class's
    /// private fields through a derived type. The delegate is null while nobody listens, which
    /// gives 0; custom add and remove accessors would leave no such field to find.
    /// </summary>
    public int Handlers =>
        (typeof(EventBuildingModel).GetField(nameof(BuildingParamChanged), BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(this) as Delegate)?.GetInvocationList().Length ?? 0;
}

/// <summary>
/// xUnit runs classes of one collection one after another, which keeps tests that share static
/// engine state from overlapping.
/// </summary>
[Collection(EngineStatics.NAME)]
public sealed class BuildingEventViewTests : ViewFixture
{
    // the view reads the wallet of the registered game model, over the fixture's record
    public BuildingEventViewTests() => ModelManager.Add(new GameModel(), false);

    /// <summary>
    /// Values are chosen so each one is recognisable in the drawn text: income 2, outcome 12.6,
    /// price 1520.7, timer 75 against a cycle of 80. In the two Vector4 arguments the first three
    /// numbers are a position and the last is the turn about Y in degrees.
    /// </summary>
    private (BuildingEventView View, ScriptedEventBuilding Model) Placed(BuildingTypes type)
    {
        var model = new ScriptedEventBuilding
        {
            Type = type, Level = 3, Income = 2f, Outcome = 12.6f, Upgrade = 1520.7f, Cd = 80f, ProductionTimer = 75f,
            CurrencyIncome = CurrencyTypes.Building1001_1,
        };
        var view = BuildingEventView.Build(type);
        Scene.AddRoot(view.SceneObject);
        view.SetModel(model).Init(new Vector4(100f, 900f, 0f, 180f), new Vector4(-150f, 10f, 0f, 180f), new Vector2(0f, -90f), new Vector2(160f, 300f));
        return (view, model);
    }

    [Fact]
    public void A_filled_event_building_binds_places_and_drives_its_view_and_takes_it_away()
    {
        // The tables are swapped in statically, hence the finally block that resets them even when
        // an assertion fails.
        Keepwright.Tests.State.BalanceFixture.MakeCurrent();
        try
        {
            var links = new Keepwright.Tests.Battle.FakeEventLinks
            {
                ViewMaker = t =>
                {
                    var v = BuildingEventView.Build(t);
                    Scene.AddRoot(v.SceneObject);
                    return v;
                },
            };
            // Read once so that both ends of the event's window, one day back and nine days ahead,
            // are measured from the same moment.
            var now = SaveDates.Now;
            var e = new EventModel(new Keepwright.State.Balance.EventData(Keepwright.Tests.State.BalanceFixture.EVENT_ID,
                SaveDates.Format(now.AddDays(-1)), SaveDates.Format(now.AddDays(9)))) { Links = links, Started = true };
            e.Start();
            e.InitViewsModels();
            var first = e.Buildings[0];
            var view = Assert.IsType<BuildingEventView>(first.View);
            Assert.Same(first, view.Model);
            // Single also asserts that the table has exactly one row for this event and type; the
            // view's position is then compared with that row.
            var row = GameBalance.Buildings.BuildingUnlock.Single(r => r.Act == e.Id && r.Type == first.Type);
            Assert.Equal(new Vector3(row.PosX, row.PosY, 0f), view.transform.LocalPosition);

            // a cycle ends on the first update; halfway through the next the slider stands at half
            first.Update(0.01f);
            first.Update(first.Cd / 2f);
            Assert.Equal(0.5f, view._productionSlider!.Value, 3);

            // Deactivating hides the scene object but keeps it for reactivation, whereas
            // DestroyView ends the view and clears the model's reference to it.
            e.DeactivateViewsModels();
            Assert.False(view.SceneObject.ActiveSelf);
            e.ActivateViewsModels();
            Assert.True(view.SceneObject.ActiveSelf);
            first.DestroyView();
            Assert.False(view.IsAlive);
            Assert.Null(first.View);
        }
        finally
        {
            Keepwright.Tests.State.BalanceFixture.Reset();
        }
    }

    /// <summary>
    /// Expected numbers pass through the game's own formatter, so these tests pin which value is
    /// drawn and where, not how it is rounded.
    /// </summary>
    private static string R(double v) => TimeAndValuesDrawer.GetRoundedValueStr(v);

    [Theory]
    [InlineData(BuildingTypes.Building1001_1, "", "<sprite name=Spica>")]
    [InlineData(BuildingTypes.Building1001_2, "<sprite name=Spica> ", "<sprite name=Cake> ")]
    [InlineData(BuildingTypes.Building1001_3, "<sprite name=Cake> ", "<sprite name=Mortar> ")]
    [InlineData(BuildingTypes.Building1001_4, "<sprite name=Mortar> ", "<sprite name=PonyPotion> ")]
    [InlineData(BuildingTypes.Building1001_5, "<sprite name=PonyPotion> ", "<sprite name=Medal>")]
    public void Each_event_building_draws_its_tags_stock_recipe_level_and_price(BuildingTypes type, string input, string output)
    {
        // The model's CurrencyIncome is Building1001_1 whatever type is tested, so this one amount
        // is the stock expected in all five cases.
        Game.AddCurrency(CurrencyTypes.Building1001_1, 4321);
        var (view, model) = Placed(type);

        Assert.Equal((input, output), (view._priceResourceHash, view._incomeResourceHash));
        // The first building of the chain consumes nothing: its input tag is empty, its stock
        // container is hidden, and its recipe shows the output with a time in brackets. That time
        // comes from ProductionTimer (75), not from Cd (80). The others show input amount, arrow
        // and output amount.
        bool first = type == BuildingTypes.Building1001_1;
        Assert.Equal(!first, view._incomeResourceContainer!.ActiveSelf);
        Assert.Equal(input + R(4321), view._incomeResourceValue!.Text);
        Assert.Equal("<sprite name=Medal> " + R(1520.7f), view._priceUpgrade!.Text);
        Assert.Equal(Localization.Localized(Tokens.level) + ": 3", view._levelValue!.Text);
        string recipe = first
            ? output + R(12.6f) + " (" + TimeAndValuesDrawer.GetTimeStr(75f, printZeros: false) + ")"
            : input + R(2f) + "<sprite name=Arrow>" + output + R(12.6f);
        Assert.Equal(recipe, view._outcomeResourceValue!.Text);
        Assert.Equal(model.ProductionProgress, view._productionSlider!.Value, 4);

        // placed as asked, its sprite the type's, the button calls the model
        Assert.Equal((new Vector3(100f, 900f, 0f), 180f), (view.transform.LocalPosition, view._building!.Transform.LocalEulerAngles.Y));
        Assert.Equal((new Vector3(-150f, 10f, 0f), 180f), (view._worker!.transform.LocalPosition, view._worker.transform.LocalEulerAngles.Y));
        Assert.Equal((new Vector3(0f, -90f, 0f), new Vector3(160f, 300f, 0f)),
            (view._nameplateContainer!.Transform.LocalPosition, view._buildingInfoContainer!.Transform.LocalPosition));
        Assert.Same(GameResourcesTools.GetBuildingSprite(type), view._building.GetComponent<SpriteRenderer>()!.Sprite);
        view._btnUpgrade!.SimulateClick();
        Assert.Equal(1, model.UpgradePresses);
        // couriers walk between the building sprites and the interface
        Assert.InRange(WorkerViewContainer.COURIER_ORDER, view._building.GetComponent<SpriteRenderer>()!.SortingOrder + 1, view._uiCanvas!.SortingOrder - 1);
    }

    [Fact]
    public void A_type_outside_the_chain_keeps_both_tags()
    {
        // Preset tags reveal whether GetCurrencyHash writes anything: for a type it does not
        // handle, both must come back untouched rather than blank.
        var view = BuildingEventView.Build(BuildingTypes.Building3);
        view._priceResourceHash = "in";
        view._incomeResourceHash = "out";
        view.GetCurrencyHash();
        Assert.Equal(("in", "out"), (view._priceResourceHash, view._incomeResourceHash));
    }

    [Fact]
    public void The_view_listens_once_per_model_and_never_after_it_is_destroyed_or_bound_elsewhere()
    {
        var (view, model) = Placed(BuildingTypes.Building1001_3);
        // Placed has already called Init once, so a second subscription here would bring the count
        // to 2.
        view.Init(Vector4.Zero, Vector4.Zero, Vector2.Zero, Vector2.Zero);
        Assert.Equal(1, model.Handlers);

        model.ProductionTimer = 20f;
        model.Raise();
        Assert.Equal(model.ProductionProgress, view._productionSlider!.Value, 4);

        var other = new ScriptedEventBuilding { Type = BuildingTypes.Building1001_3, Cd = 10f };
        // Rebinding has to release the old model as well as attach the new one, hence the expected
        // pair 0 and 1.
        view.SetModel(other).Init(Vector4.Zero, Vector4.Zero, Vector2.Zero, Vector2.Zero);
        Assert.Equal((0, 1), (model.Handlers, other.Handlers));

        // Destroy is completed by the queue, so the flush must come before the count is read.
        // Raising afterwards also shows that the event can fire with no view left.
        view.SceneObject.Destroy();
        DestroyQueue.Flush();
        other.Raise();
        Assert.Equal(0, other.Handlers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nameplate_shows_its_state_and_the_upgrade_pulses_only_while_shown(bool shown)
    {
        var (view, _) = Placed(BuildingTypes.Building1001_2);
        view.SetNameplateInteractable(shown);
        Assert.Same(GameResourcesTools.GetSprite(shown ? Tokens.NameplateActivated : Tokens.NameplateDeactivated), view._nameplateImage!.Sprite);
        // The object's active state is set before the animator is started, because an inactive
        // view is expected to enter no state and leave CurrentState null.
        view.SceneObject.SetActive(shown);
        view.StartDwellerAnimator();
        Assert.Equal(shown ? "btnDwellers" : null, view._dwellerAnimator!.CurrentState);
    }

    [Fact]
    public void Every_event_building_has_one_template_of_its_type()
    {
        TemplateRegistry.Init(GameTemplates.All);
        // The sequences are compared in order, so a missing, doubled or misplaced template fails
        // as well.
        Assert.Equal(BuildingEventView.EventTypes, TemplateRegistry.LoadAllTemplates<BuildingEventView>().Select(t => t.Type));
    }
}

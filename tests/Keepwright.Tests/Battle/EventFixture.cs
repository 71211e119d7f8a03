/*
 * Provides the base for the event tests: a balance with one event row, a container, and fakes that
 * write down what the models ask of views, couriers, HUD and screens. Calls go into lists in the
 * order they arrive, so a test can compare a whole sequence as text. The constructor makes the
 * balance current before it builds the container, and Dispose undoes the shared static state
 * before the base teardown. RunningEvent gives most tests their starting point.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Battle;

/// <summary>A view that records what its model asks of it.</summary>
public sealed class FakeEventView : IEventBuildingView
{
    public readonly List<string> Calls = new();
    public EventBuildingModel? Model;
    public bool Shown = true;
    public bool IsAlive { get; set; } = true;

    public void Bind(EventBuildingModel model, Vector4 position, Vector4 silhouettePosition, Vector2 nameplatePosition, Vector2 bagPosition)
    {
        Model = model;
        Calls.Add($"bind {position.X} {position.Y}");
    }

    public void RedrawBuildingView() => Calls.Add("redraw");
    public void SetNameplateInteractable(bool flag) => Calls.Add($"plate {flag}");
    public void StartDwellerAnimator() => Calls.Add("animate");
    /// <summary>
    /// Visibility is kept as a state and not written to Calls, so tests read Shown instead of
    /// looking for a call.
    /// </summary>
    public void SetShown(bool shown) => Shown = shown;
    public void UpdateView(float deltaTime) { }
    public void Destroy() => IsAlive = false;
}

/// <summary>Records the couriers, HUD and screen calls of the events, in order.</summary>
public sealed class FakeEventLinks : IEventLinks
{
    public readonly List<string> Calls = new();
    public readonly List<FakeEventView> Views = new();
    public bool HasPath = true;
    public float EventIncomeFactor { get; set; } = 1f;
    public bool EventHudIsOpened { get; set; }
    public event Action<BuildingTypes>? BoostsChanged;

    /// <summary>
    /// Passes None as the building type, and does nothing while no model has subscribed.
    /// </summary>
    public void RaiseBoostsChanged() => BoostsChanged?.Invoke(BuildingTypes.None);

    /// <summary>Makes the views in place of the recording ones.</summary>
    public Func<BuildingTypes, IEventBuildingView?>? ViewMaker;

    public IEventBuildingView? CreateView(BuildingTypes type)
    {
        // A set ViewMaker bypasses the recording: Views stays empty, and null may come back as the
        // view.
        if (ViewMaker != null) return ViewMaker(type);
        var view = new FakeEventView();
        Views.Add(view);
        return view;
    }

    public bool SpawnCourier(int id, BuildingTypes type)
    {
        // The request is recorded before the answer, so an entry in Calls shows that a courier was
        // asked for, not that one was sent.
        Calls.Add($"courier {id} {type}");
        return HasPath;
    }

    public void ActivateCouriers() => Calls.Add("couriers on");
    public void DeactivateCouriers() => Calls.Add("couriers off");
    public void SetTownFiguresShown(bool shown) => Calls.Add($"town figures {shown}");
    public void OpenEventHud(EventModel model)
    {
        // The flag follows the open and close calls, so models that read it afterwards see the HUD
        // as the last call left it.
        EventHudIsOpened = true;
        Calls.Add($"event hud {model.Id}");
    }
    public void CloseEventHud()
    {
        EventHudIsOpened = false;
        Calls.Add("event hud closed");
    }
    /// <summary>
    /// Left out of Calls, so redraws do not disturb tests that compare the complete list.
    /// </summary>
    public void RedrawEventHud() { }
    public void ShowEventItems(int id) => Calls.Add($"event items {id}");
    public void OpenQuests() => Calls.Add("quests");
    public void ShowToast(string key) => Calls.Add($"toast {key}");
    public void StartTutorialStep(int step) => Calls.Add($"tutorial {step}");
    public void SubmitEventScore(long score) => Calls.Add($"score {score}");
}

/// <summary>The registered game model and record, the code-made balance with its one event, and a container on recording links.</summary>
public abstract class EventFixture : StateFixture
{
    public const int ID = BalanceFixture.EVENT_ID;
    /// <summary>
    /// Hides the base fixture's member of the same name; code in the base class still sees its own.
    /// </summary>
    protected new readonly FakeEventLinks Links = new();
    protected readonly EventContainer Container;

    protected EventFixture()
    {
        BalanceFixture.MakeCurrent();
        Container = new EventContainer { Links = Links };
    }

    public override void Dispose()
    {
        // Balance, once-only log marks and event handlers are static and would otherwise carry
        // over into the next test.
        BalanceFixture.Reset();
        LogOnce.Reset();
        AppEventsProvider.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The date has no kind set, so it is a bare wall clock reading that Text writes in the save
    /// format.
    /// </summary>
    protected static DateTime Local(int y, int m, int d, int h = 0) => new(y, m, d, h, 0, 0);

    protected static string Text(DateTime local) => SaveDates.Format(local);

    /// <summary>The fixture's event row with these dates in place of its own.</summary>
    protected static EventData Row(DateTime start, DateTime end) => new(ID, Text(start), Text(end), tutorialStep: 500);

    protected static void SetRow(EventData row)
    {
        // Clearing first leaves the given row as the one event of the balance.
        GameBalance.Global.Events.Clear();
        GameBalance.Global.Events.Add(row);
    }

    /// <summary>An entered event of the fixture's row, running now, with its five buildings.</summary>
    protected EventModel RunningEvent()
    {
        // The event began a day ago and has nine days left, so no test using it comes near either
        // end.
        var start = SaveDates.Now.AddDays(-1);
        var e = new EventModel(Row(start, start.AddDays(10))) { Links = Links, Started = true };
        e.Start();
        // The event is put in the list directly, without Container.Start, so no row of the balance
        // is read to create it.
        Container.Events.Add(e);
        return e;
    }

    protected double Wallet(CurrencyTypes type) => Game.GetCurrency(type);
}

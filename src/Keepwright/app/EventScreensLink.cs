/*
 * Carries the timed events' requests to the town's couriers, boosts, tutorial, leaderboard and
 * screens, and passes boost changes back through one event. The four models are held from
 * construction, while the game model and the screens are looked up at each call, so most screen
 * calls do nothing when their screen is missing. The only state kept between calls is the list of
 * hidden town figures: hiding fills it, and showing reads and empties it.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;

namespace Keepwright.App;

/// <summary>The couriers, boosts, HUDs, tutorial and leaderboard behind the timed events.</summary>
internal sealed class EventScreensLink : IEventLinks
{
    private readonly Func<GameModel?> _game;
    private readonly WorkerContainer _workers;
    private readonly BoostContainer _boosts;
    private readonly TutorialModel _tutorial;
    private readonly GameServicesModel _services;
    // the town figures this link hid, shown again on leaving
    private readonly List<SceneObject> _hiddenFigures = new();

    public EventScreensLink(Func<GameModel?> game, WorkerContainer workers, BoostContainer boosts, TutorialModel tutorial, GameServicesModel services)
    {
        _game = game;
        _workers = workers;
        _boosts = boosts;
        _tutorial = tutorial;
        _services = services;
        // Adding and removing raise the same event with only the building type, so a listener has
        // to read the boost value again to learn what changed.
        _boosts.BoostAdded += type => BoostsChanged?.Invoke(type);
        _boosts.BoostRemoved += type => BoostsChanged?.Invoke(type);
    }

    public event Action<BuildingTypes>? BoostsChanged;

    public IEventBuildingView? CreateView(BuildingTypes type) =>
        TemplateRegistry.CopyTemplate<BuildingEventView>(t => t.Type == type, _game()?.ViewBuildings, string.Empty, true);

    public bool SpawnCourier(int id, BuildingTypes type) => _workers.SpawnCourier(id, type);

    public void ActivateCouriers() => _workers.ActivateCouriers();

    public void DeactivateCouriers() => _workers.DeactivateCouriers();

    public void SetTownFiguresShown(bool shown)
    {
        if (shown)
        {
            // A figure may have been destroyed while it was hidden, so only live ones are switched
            // back on.
            foreach (var figure in _hiddenFigures)
                if (figure.IsAlive) figure.SetActive(true);
            _hiddenFigures.Clear();
            return;
        }
        if (_game()?.WorkerViewContainer is not WorkerViewContainer container) return;
        foreach (var config in container._workersConfigs)
        {
            var figure = config?.WorkerView?.SceneObject;
            // Only figures active at this moment are recorded. With five figures, two of them
            // already inactive, three are hidden and the same three come back; a second hide in a
            // row finds none active and adds no duplicates.
            if (figure == null || !figure.IsAlive || !figure.ActiveSelf) continue;
            figure.SetActive(false);
            _hiddenFigures.Add(figure);
        }
    }

    public float EventIncomeFactor => _boosts.GetBoostValue(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue);

    /// <summary>
    /// A HUD that is not found counts as closed.
    /// </summary>
    public bool EventHudIsOpened => GameGUI.Find<EventHudUI>()?.IsOpened ?? false;

    public void OpenEventHud(EventModel model) => GameGUI.Get<EventHudUI>()?.Open(model);

    public void CloseEventHud()
    {
        var hud = GameGUI.Find<EventHudUI>();
        if (hud is { IsOpened: true }) hud.Close();
        // the track belongs to the map: leaving by any way closes it, its event kept as it was
        if (GameGUI.Find<EventRewardsUI>() is { IsOpened: true } track) track.Close();
    }

    public void RedrawEventHud() => GameGUI.Find<EventHudUI>()?.RedrawCurrency();

    public void ShowEventItems(int id) => GameGUI.Find<MetaHUD>()?.ShowEventItems(id);

    // a main screen closed on the way into the event may have brought the panel back already
    public void OpenQuests()
    {
        if (GameGUI.Get<QuestsGUI>() is { IsOpened: false } quests) quests.Open();
    }

    /// <summary>
    /// Takes a localization key, not finished text; the lookup happens here.
    /// </summary>
    public void ShowToast(string key) => MessageContainer.ShowToast(Localization.Localized(key));

    public void StartTutorialStep(int step) => _tutorial.StartStep(step, true);

    public void SubmitEventScore(long score) => _services.SubmitScore(score, ScoresType.EventRating);
}

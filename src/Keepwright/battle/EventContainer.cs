using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Battle;

/// <summary>Every timed event known, in creation order.</summary>
[Serializable]
public class EventContainer : BaseModel, IEventContainer
{
    public List<EventModel> Events = new();

    /// <summary>True while the event map is shown.</summary>
    [NonSerialized] public bool IsActive;

    /// <summary>The building views were made in this run of the program.</summary>
    [NonSerialized] private bool _viewsInitialized;

    /// <summary>The event whose map is shown; leaving hides its views even when it is no longer current.</summary>
    [NonSerialized] private EventModel? _entered;

    [NonSerialized] private IEventLinks? _links;
    [NonSerialized] private GameModel? _gameModel;
    [NonSerialized] private GameData? _gameData;

    /// <summary>The couriers, boosts and screens the events use; handed in by the composition root.</summary>
    public IEventLinks? Links
    {
        get => _links;
        set
        {
            if (_links != null) _links.BoostsChanged -= OnBoostsChanged;
            _links = value;
            if (_links != null) _links.BoostsChanged += OnBoostsChanged;
            foreach (var e in Events) e.Links = value;
        }
    }

    /// <summary>A new game keeps the timed events.</summary>
    public void Clear() { }

    /// <summary>Appends a fresh event for every saved one, in order.</summary>
    public virtual void CopyFrom(EventContainer source)
    {
        foreach (var saved in source.Events)
        {
            if (saved == null) continue;
            var model = new EventModel(saved.EventData ?? new EventData(saved.Id)) { Links = _links };
            model.CopyFrom(saved);
            Events.Add(model);
        }
    }

    /// <summary>
    /// At launch: an event for every new row, a finished event whose row lies ahead again runs anew once
    /// collected, and every event already begun gets its buildings.
    /// </summary>
    public override void Start()
    {
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        foreach (var e in Events)
            if (e != null) e.Links ??= _links;
        var rows = GameBalance.Global?.Events;
        if (rows != null)
        {
            foreach (var row in rows)
            {
                var existing = Events.Find(e => e != null && e.Id == row.EventID);
                if (existing == null)
                {
                    Events.Add(new EventModel(row) { Links = _links });
                    continue;
                }
                // uncollected rewards are kept until the track window was closed
                if (existing.Finished && existing.AwardsReceived && SaveDates.TryParse(row.EndDate, out var end) && !SaveDates.HasCome(end))
                    existing.FillValues(row);
            }
        }
        foreach (var e in Events)
        {
            if (e == null) continue;
            if (!e.Finished && SaveDates.HasCome(e.StartDate)) e.Start();
            // the loader steps only entered running events: any other load still out is delivered now
            if (!e.Started || e.Finished)
                foreach (var b in e.Buildings) b.DeliverPending();
        }
        base.Start();
    }

    /// <summary>
    /// Every event credits the time away, in list order. The event income boosts that ran at the start
    /// (seconds left, with +infinity for a permanent one, and value) split the time at each end, so each
    /// stretch pays under the boosts that ran through it.
    /// </summary>
    public void CalculateOffline(float seconds, IReadOnlyList<(float Left, float Value)> eventBoosts)
    {
        if (eventBoosts.Count == 0)
        {
            foreach (var e in Events.ToArray())
                if (e != null) ErrorGuard.Run("EventModel.CalculateOffline", () => e.CalculateOffline(seconds));
            return;
        }
        var ends = new List<float>();
        foreach (var (left, _) in eventBoosts)
            if (left > 0f && left < seconds && !ends.Contains(left)) ends.Add(left);
        ends.Sort();
        ends.Add(seconds);
        float from = 0f;
        foreach (var end in ends)
        {
            float sum = 0f;
            foreach (var (left, value) in eventBoosts)
                if (left > from) sum += value;
            float factor = sum > 0f ? sum : 1f;
            foreach (var e in Events)
            {
                if (e == null) continue;
                foreach (var b in e.Buildings) b.FillAllValues(factor);
                float span = end - from;
                ErrorGuard.Run("EventModel.CalculateOffline", () => e.CalculateOffline(span));
            }
            from = end;
        }
        // back to the boosts as they stand now
        foreach (var e in Events)
            if (e != null)
                foreach (var b in e.Buildings) b.FillAllValues();
    }

    public override void Update(float deltaTime)
    {
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (e != null && e.Started && !e.Finished) e.Update(deltaTime);
        }
        base.Update(deltaTime);
    }

    /// <summary>Calls the action with every event, in list order.</summary>
    public void Foreach(Action<EventModel> action)
    {
        for (int i = 0; i < Events.Count; i++) action(Events[i]);
    }

    /// <summary>The first event whose awards were not received; none when every event's rewards were taken.</summary>
    bool IEventContainer.HasCurrentEvent => GetCurrentEventModel() != null;

    public virtual EventModel? GetCurrentEventModel()
    {
        foreach (var e in Events)
            if (e != null && !e.AwardsReceived) return e;
        return null;
    }

    /// <summary>
    /// The score currency the current event's last building makes in that many seconds; 0 without a
    /// current event, without that building or with a cycle of 0.
    /// </summary>
    public virtual float GetEventCurrency(float seconds) => GetCurrentEventModel()?.GetCurrencyPerSec(seconds) ?? 0f;

    public virtual int GetPossibleEvents() => GetCurrentEventModel() != null ? 1 : 0;

    /// <summary>Reward steps reached whose reward and extra reward are both still to be taken.</summary>
    public virtual int GetPossibleEventRewards()
    {
        var current = GetCurrentEventModel();
        if (current == null) return 0;
        int n = 0;
        foreach (var item in current.EventItems)
            if (item != null && item.Id <= current.CurrentItemId && !item.RewardReceived && !item.ExtraRewardReceived) n++;
        return n;
    }

    public virtual int GetPossibleEventScoreCount() => GetCurrentEventModel()?.ScoreChanged == true ? 1 : 0;

    public void SetBadgeScoresFlag(bool flag) => GetCurrentEventModel()?.SetScoresFlag(flag);

    /// <summary>Starts the event's tutorial step as a side chain, when it has one.</summary>
    public void LoadEventTutor(int id)
    {
        int step = GameBalance.Global?.GetEventTutorialStep(id) ?? -1;
        if (step != -1) _links?.StartTutorialStep(step);
    }

    /// <summary>Enters the current event's map: the town and its figures give way to the event's buildings and couriers.</summary>
    public virtual void OpenEvent()
    {
        if (IsActive) return;
        var current = GetCurrentEventModel();
        if (current == null)
        {
            _links?.ShowToast(nameof(Tokens.coming_soon));
            return;
        }
        IsActive = true;
        _entered = current;
        if (!current.Started)
        {
            current.Started = true;
            LoadEventTutor(current.Id);
        }
        // an event whose start passed while the game ran has no buildings yet
        if (current.Buildings.Count == 0 && !current.Finished && SaveDates.HasCome(current.StartDate)) current.StartBuildings();

        var game = _gameModel ??= ModelManager.Get<GameModel>();
        _links?.ShowEventItems(current.Id);
        _links?.OpenEventHud(current);
        _links?.ActivateCouriers();
        _links?.SetTownFiguresShown(false);
        game?.EmulateLoading();
        game?.DeactivateGameModel();
        game?.SetCamPosition(current.Id);
        game?.MapViewContainer?.FillMap(current.Id);

        // views are made once per run; buildings made since then get theirs now
        current.InitViewsModels();
        if (_viewsInitialized) current.ActivateViewsModels();
        _viewsInitialized = true;
    }

    /// <summary>Leaves the event map: the entered event's views hide and the town comes back.</summary>
    public virtual void StopEvent()
    {
        var game = _gameModel ??= ModelManager.Get<GameModel>();
        // not on the event map: only the HUD leaves its event mode
        if (!IsActive)
        {
            game?.MetaHud?.HideEventItems();
            return;
        }
        IsActive = false;
        _entered?.DeactivateViewsModels();
        _entered = null;
        game?.MetaHud?.HideEventItems();
        _links?.CloseEventHud();
        _links?.DeactivateCouriers();
        _links?.SetTownFiguresShown(true);
        if (game == null) return;
        game.EmulateLoading();
        game.MapViewContainer?.FillMap((_gameData ?? game.Data).CurrentAct);
        game.ActivateGameModel(true);
        _links?.OpenQuests();
    }

    private void OnBoostsChanged(BuildingTypes type)
    {
        foreach (var e in Events) e?.OnBoostAdded(type);
    }
}

using Keepwright.Core;

namespace Keepwright.State;

/// <summary>
/// Counts what can be done behind each HUD button, stores the counts and pushes them to the town HUD.
/// Counts are recomputed only when asked; before <see cref="Start"/> every count reads 0 and a
/// request stores nothing.
/// </summary>
public class BadgesModel : BaseModel
{
    private Dictionary<BadgeNotificationType, int>? _counts;
    private List<BadgeNotificationType>? _allTypes;
    private GameModel? _gameModel;
    private IOfferContainer? _offers;
    private IBuildingContainer? _buildings;
    private IWorkerContainer? _workers;
    private IEventContainer? _events;
    private bool _subscribed;

    // the HUD may be built after the models start, so it is asked for at each redraw
    private IMetaHud? Hud => _gameModel?.MetaHud;

    public override void Start()
    {
        _gameModel = ModelManager.Get<GameModel>();
        _offers = GameModel.FindModel<IOfferContainer>();
        _buildings = GameModel.FindModel<IBuildingContainer>();
        _workers = GameModel.FindModel<IWorkerContainer>();
        _events = GameModel.FindModel<IEventContainer>();
        _allTypes = Enum.GetValues<BadgeNotificationType>().OrderBy(t => (int)t).ToList();
        _counts = new();
        if (!_subscribed)
        {
            Currency.CurrencyChanged += OnCurrencyChanged;
            _subscribed = true;
        }
        UpdateBadgeCounts(BadgeNotificationType.None);
        base.Start();
    }

    /// <summary>Recomputes one kind, or every kind with None; for the models and screens that changed what it counts.</summary>
    public void Update(BadgeNotificationType type) => UpdateBadgeCounts(type);

    public void UpdateBadgeCounts(BadgeNotificationType type)
    {
        if (_counts == null || _allTypes == null) return;
        if (type == BadgeNotificationType.None)
        {
            foreach (var t in _allTypes) Recompute(t, false);
            return;
        }
        Recompute(type, true);
    }

    private void Recompute(BadgeNotificationType type, bool redraw)
    {
        // what the main-menu badge sums may have changed with these
        if (type is BadgeNotificationType.DailyReward or BadgeNotificationType.Store)
            Recompute(BadgeNotificationType.MainMenu, redraw);
        int count = Compute(type);
        SetCount(type, count);
        if (redraw) Hud?.RedrawBadgeNotification(type, count);
    }

    public int GetCount(BadgeNotificationType type)
        => _counts != null && _counts.TryGetValue(type, out var c) ? c : 0;

    private void OnCurrencyChanged(CurrencyTypes currencyType)
    {
        if (currencyType != CurrencyTypes.Potion) return;
        UpdateBadgeCounts(BadgeNotificationType.Workers);
        UpdateBadgeCounts(BadgeNotificationType.Buildings);
        UpdateBadgeCounts(BadgeNotificationType.Talents);
        UpdateBadgeCounts(BadgeNotificationType.MainMenu);
        UpdateBadgeCounts(BadgeNotificationType.Events);
    }

    private void SetCount(BadgeNotificationType type, int count)
    {
        if (_counts != null) _counts[type] = count;
    }

    // one broken provider must not leave the other badges stale
    private int Compute(BadgeNotificationType type)
    {
        try
        {
            return ComputeUnguarded(type);
        }
        catch (Exception e)
        {
            ErrorGuard.Report($"BadgesModel.{type}", e);
            return 0;
        }
    }

    private int ComputeUnguarded(BadgeNotificationType type)
    {
        var game = _gameModel;
        if (game == null) return 0;
        switch (type)
        {
            case BadgeNotificationType.DailyReward:
                return game.GetPossibleDailyReward();
            case BadgeNotificationType.Store:
                return _offers?.GetPossibleActionsCount() ?? 0;
            case BadgeNotificationType.Workers:
                return game.HasFlag(MetaFlag.WorkerListIsOpened) ? _workers?.GetPossibleActionsCount() ?? 0 : 0;
            case BadgeNotificationType.Buildings:
                return game.HasFlag(MetaFlag.BuildingsIsOpened) ? _buildings?.GetPossibleActionsCount() ?? 0 : 0;
            case BadgeNotificationType.Events:
                return game.GetPossibleEventsCount();
            case BadgeNotificationType.MailBox:
                return game.GetPossibleMailBoxMessages();
            case BadgeNotificationType.Talents:
                return game.GetPossibleTalents();
            // from the providers, not from the stored badges, so that no computation can recurse
            case BadgeNotificationType.MainMenu:
                return (game.GetPossibleDailyReward() > 0 ? 1 : 0)
                    + (game.GetPossibleMailBoxMessages() > 0 ? 1 : 0)
                    + (game.GetPossibleTalents() > 0 ? 1 : 0);
            case BadgeNotificationType.EventRewards:
                return _events?.GetPossibleEventRewards() ?? 0;
            case BadgeNotificationType.Scores:
                return game.GetPossibleScoreCount();
            case BadgeNotificationType.EventScores:
                return _events?.GetPossibleEventScoreCount() ?? 0;
            default:
                return 0;
        }
    }
}

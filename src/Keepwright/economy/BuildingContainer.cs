using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>
/// Every building of the game (<see cref="All"/>, one per row of the building table, for the whole run)
/// and the current act's (<see cref="Unlocked"/>, in the order of the act's rows, then the cart from act 3).
/// It binds the act's views, drives the act's buildings every frame, offers the rewarded-ad bubble,
/// re-evaluates buildings when boosts change and answers the income questions of the other parts.
/// </summary>
[Serializable]
public partial class BuildingContainer : EconomyContainer<BuildingModel>, IModelsContainer, IBuildingContainer
{
    protected override IEnumerable<BuildingModel?> Models => All;

    /// <summary>The act from which the cart produces potions.</summary>
    public const int GYPSY_CART_ACT = 3;

    public List<BuildingModel> All = new();
    /// <summary>Repeats the current act's buildings in the save; loading reads only <see cref="All"/>.</summary>
    public List<BuildingModel> Unlocked = new();

    public IReadOnlyList<BuildingModel> AllBuildings => All;
    IReadOnlyList<IBuildingInfo> IBuildingContainer.AllBuildings => All;
    IBuildingInfo? IBuildingContainer.FindBuilding(BuildingTypes type) => GetBuildingModel(type);
    int IBuildingContainer.GetAllDwellers() => GetAllDwellers();

    private GameData? _gameData;
    private BoostContainer? _boosts;
    private BadgesModel? _badgesModel;
    private BoostContainer? _subscribedBoosts;
    // bumped by every rebuild, so a frame whose buildings changed the act stops walking the old list
    private int _rebuildCount;
    private readonly RowIndex<BuildingTypes, BuildingModel> _allByType = new(b => b.Type);
    private readonly RowIndex<BuildingTypes, BuildingModel> _unlockedByType = new(b => b.Type);

    /// <summary>
    /// Once, after loading: checks the design data, subscribes to boost changes, starts the ad timer,
    /// appends a building for every row the list lacks, then binds the act's views.
    /// </summary>
    public override void Start()
    {
        _gameData = ModelManager.Get<GameData>();
        _boosts = ModelManager.Get<BoostContainer>();
        _badgesModel = ModelManager.Get<BadgesModel>();

        if (_boosts != _subscribedBoosts)
        {
            if (_subscribedBoosts != null)
            {
                _subscribedBoosts.BoostAdded -= OnBoostAdded;
                _subscribedBoosts.BoostRemoved -= OnBoostRemoved;
            }
            if (_boosts != null)
            {
                _boosts.BoostAdded += OnBoostAdded;
                _boosts.BoostRemoved += OnBoostRemoved;
            }
            _subscribedBoosts = _boosts;
        }

        StartBuildingAd();

        var rows = GameBalance.Buildings;
        if (rows == null)
        {
            Log.Error("Buildings: no design data is loaded; no building is added or shown");
        }
        else
        {
            foreach (var row in rows.Values)
            {
                // the same message as the building's own, so each bad row is reported once
                if (!(row.IncomeCD > 0) || !float.IsFinite(row.IncomeCD))
                    LogOnce.Error($"cycle {row.Type}", $"Building {row.Type}: cycle {row.IncomeCD} s is not usable; {BuildingModel.MIN_INCOME_CD} s is used");
            }
            foreach (var row in rows.Values)
                if (Find(row.Type) == null) AddBuilding(row.Type);
        }

        InitView();
        base.Start();
    }

    /// <summary>Every frame: the act's buildings in order, then the ad bubble.</summary>
    public override void Update(float deltaTime)
    {
        int rebuild = _rebuildCount;
        for (int i = 0; i < Unlocked.Count; i++)
        {
            Unlocked[i].Update(deltaTime);
            if (rebuild != _rebuildCount) break;
        }
        UpdateBuildingAd(deltaTime);
        base.Update(deltaTime);
    }

    /// <summary>Appends a new building of the type (a new game; a type the save lacks).</summary>
    public void AddBuilding(BuildingTypes type) => All.Add(new BuildingModel(type, Links));

    /// <summary>Appends a model unchanged (the earlier binary save).</summary>
    public void AddBuildingModel(BuildingModel model) => All.Add(Adopt(model));

    /// <summary>Empties <see cref="All"/> for a new game; the act's list stays until the next <see cref="InitView"/>, which releases its views.</summary>
    public void Clear() => All.Clear();

    /// <summary>Appends a fresh building for every saved one, in order; the saved act list is not read.</summary>
    public virtual void CopyFrom(BuildingContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var building = new BuildingModel(saved.Type, Links);
            building.CopyFrom(saved);
            All.Add(building);
        }
    }

    public void Foreach(Action<BuildingModel> action)
    {
        foreach (var b in All) action(b);
    }

    /// <summary>Grants every building's queued milestone rewards (before the act is torn down, on quit and in the background).</summary>
    public void FlushPendingRewards()
    {
        foreach (var b in All) b.FlushPendingRewards();
    }

    /// <summary>
    /// Rebuilds the current act: the previous act's buildings are reset (their queued rewards granted
    /// first) and their views destroyed; then every act row binds its building in row order, and from
    /// act 3 the cart joins last. The cart joins only that way, whatever the act rows say of it.
    /// </summary>
    public void InitView()
    {
        _gameData ??= ModelManager.Get<GameData>();
        FlushPendingRewards();
        foreach (var b in Unlocked)
        {
            b.DeactivateModel();
            b.DestroyView();
        }
        Unlocked.Clear();
        _rebuildCount++;

        var rows = GameBalance.Buildings;
        if (rows != null)
        {
            int act = _gameData?.CurrentAct ?? 1;
            var mode = Links.GameModel.IncreaseType;
            foreach (var row in rows.BuildingUnlock)
            {
                if (row.Act != act || row.Type == BuildingTypes.GypsyCart) continue;
                var building = Find(row.Type);
                // a frozen building (no row of its own) and a second row of one type are left out
                if (building == null || !building.IsInitialised || Unlocked.Contains(building)) continue;
                building.InitViewModel();
                building.SetPriceUpgrade();
                SetNameplateInteractable(building);
                if (building.IsUnlock) building.ChangePriceUpdate(mode);
                Unlocked.Add(building);
            }
        }
        AddGypsyCart();
    }

    /// <summary>From act 3: the cart joins the act last, bound to the location's cart view, producing.</summary>
    public void AddGypsyCart()
    {
        if (_gameData == null || _gameData.CurrentAct < GYPSY_CART_ACT) return;
        if (GameBalance.Buildings?.HasValues(BuildingTypes.GypsyCart) != true) return;
        var cart = Find(BuildingTypes.GypsyCart);
        if (cart == null || !cart.IsInitialised || Unlocked.Contains(cart)) return;
        cart.SetViewModel();
        cart.SetIncomeValue();
        cart.SetIncomeCD();
        cart.State = BuildingState.Production;
        Unlocked.Add(cart);
    }

    /// <summary>Shows the act's views again (the town is shown); a cart whose view died with a location is bound again.</summary>
    public void ActivateViews()
    {
        foreach (var b in Unlocked)
        {
            if (b.Type == BuildingTypes.GypsyCart && b.LiveView == null) b.SetViewModel();
            b.ActivateViewModel();
        }
    }

    /// <summary>Hides the act's views (the town is left); the buildings keep producing.</summary>
    public void DeactivateViews()
    {
        foreach (var b in Unlocked) b.DeactivateViewModel();
    }

    /// <summary>The first building of the current act (the cart included) with the type, or null.</summary>
    public BuildingModel? GetBuildingModel(BuildingTypes type) => _unlockedByType.Find(Unlocked, type);

    /// <summary>Building cards for the first building of the type, then the Buildings badge.</summary>
    public void AddBuildingCard(BuildingTypes type, int value)
    {
        Find(type)?.AddCard(value);
        (_badgesModel ?? ModelManager.Get<BadgesModel>())?.Update(BadgeNotificationType.Buildings);
    }

    /// <summary>Every building of the act but the cart re-plans its next dwellers under the mode, and its button follows.</summary>
    public void ChangeBuildingPriceUpdate(IncreaseTypes type)
    {
        foreach (var b in Unlocked)
        {
            if (b.Type == BuildingTypes.GypsyCart) continue;
            b.ChangePriceUpdate(type);
            SetNameplateInteractable(b);
        }
    }

    /// <summary>The dweller button is interactable exactly when the price is affordable and the building is not under construction.</summary>
    public void SetNameplateInteractable(BuildingModel building)
        => building.SetNameplateInteractable(building.CanBuyDweller() && building.State != BuildingState.UnderConstruction);

    /// <summary>Shows or hides the tutorial arrows of the first Building1's view; a null leaves that arrow as it is.</summary>
    public void SetFirstBuildingArrows(bool? bubble, bool? nameplate)
    {
        if (Find(BuildingTypes.Building1)?.LiveView is not { } view) return;
        if (bubble is bool b) view.ActivateBubbleArrow(b);
        if (nameplate is bool n) view.ActivateNameplateArrow(n);
    }

    /// <summary>The income the act's bought buildings (not the cart) make in <paramref name="time"/> seconds.</summary>
    public float GetIncomeQuantity(float time)
    {
        float sum = 0;
        foreach (var b in Unlocked)
            if (b.IsUnlock && b.Type != BuildingTypes.GypsyCart) sum += b.IncomeValue / b.IncomeCd * time;
        return sum;
    }

    public bool HasBuiltBuilding
    {
        get
        {
            foreach (var b in Unlocked)
                if (b.IsUnlock) return true;
            return false;
        }
    }

    /// <summary>The uncollected income of the act's buildings, the cart included (the return dialog's total).</summary>
    public double GetTotalIncomeValues()
    {
        double sum = 0;
        foreach (var b in Unlocked) sum += b.IncomeTotalValue;
        return sum;
    }

    /// <summary>Multiplies the uncollected income of the act's buildings but the cart (the return dialog's x2 and x3).</summary>
    public void IncreaseTotalIncomeValues(int value)
    {
        foreach (var b in Unlocked)
            if (b.Type != BuildingTypes.GypsyCart) b.IncomeTotalValue *= value;
    }

    /// <summary>The uncollected income (not the dwellers) of the act's bought buildings, the cart included, truncated.</summary>
    public int GetAllDwellers()
    {
        double sum = 0;
        foreach (var b in Unlocked)
            if (b.IsUnlock) sum += b.IncomeTotalValue;
        double whole = Math.Truncate(sum);
        if (double.IsNaN(whole)) return 0;
        return (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
    }

    /// <summary>The bought buildings of the game that can be upgraded now (the Buildings badge).</summary>
    public int GetPossibleActionsCount()
    {
        int count = 0;
        foreach (var b in All)
            if (b.IsUnlock && b.IsInitialised && b.CanUpgrade()) count++;
        return count;
    }

    /// <summary>None: every building of the act re-evaluates income and cycle; any other type: the first building of that type.</summary>
    public void OnBoostAdded(BuildingTypes type) => Reevaluate(type);

    /// <summary>As <see cref="OnBoostAdded"/>; a building that still runs another ad boost keeps its colour.</summary>
    public void OnBoostRemoved(BuildingTypes type)
    {
        Reevaluate(type);
        if (type == BuildingTypes.None) return;
        Find(type)?.RefreshBoostView();
    }

    private void Reevaluate(BuildingTypes type)
    {
        if (type == BuildingTypes.None)
        {
            foreach (var b in Unlocked)
            {
                b.SetIncomeValue();
                b.SetIncomeCD();
            }
            return;
        }
        if (Find(type) is { } building)
        {
            building.SetIncomeValue();
            building.SetIncomeCD();
        }
    }

    private BuildingModel? Find(BuildingTypes type) => _allByType.Find(All, type);
}

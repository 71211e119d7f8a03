using System.Numerics;
using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

// Binding and releasing views for the act, the reset at an act change, and the cart.
public partial class BuildingModel
{
    /// <summary>
    /// Joins the current act: the act row's placement and collector values, income, cycle and the next
    /// dwellers, then a view copied from the type's template. Without a template the building still
    /// produces; its view calls are skipped.
    /// </summary>
    public void InitViewModel()
    {
        FillBuildingParams();
        SetProgressValues();
        SetIncomeValue();
        SetIncomeCD();
        ChangePriceUpdate(Links.GameModel.IncreaseType);

        _isActiveView = true;
        var view = Links.ViewFactory.CreateBuildingView(Type);
        View = view;
        if (view == null || !view.IsAlive)
        {
            View = null;
            LogOnce.Error($"template {Type}", $"Building {Type}: no view template; the building produces without a view");
            return;
        }
        view.SetModel(this);
        view.Init(_buildingPosition, _silhouettePosition, _nameplatePosition, _bagPosition, _productionBubblePosition);
        OnViewBound();
    }

    /// <summary>The act row of the current act and this type: placement, collector price and level, dweller cap.</summary>
    public void FillBuildingParams()
    {
        var rows = GameBalance.Buildings?.BuildingUnlock;
        if (rows == null) return;
        int act = _gameData?.CurrentAct ?? 1;
        BuildingActUnlocks? row = null;
        foreach (var r in rows)
        {
            if (r.Act == act && r.Type == Type)
            {
                row = r;
                break;
            }
        }
        if (row == null) return;
        _buildingPosition = new Vector4(row.PosX, row.PosY, 0, row.Rotate);
        _silhouettePosition = new Vector4(row.SilhouettePosX, row.SilhouettePosY, 0, row.SilhouetteRotate);
        _nameplatePosition = new Vector2(row.NameplatePosX, row.NameplatePosY);
        _bagPosition = new Vector2(row.BubblePosX, row.BubblePosY);
        _productionBubblePosition = new Vector2(row.ProductionBubbleX, row.ProductionBubbleY);
        AutoCollectPrice = row.AutoCollectPrice;
        AutoCollectLevel = row.AutoCollectLevel;
        _dwellersMaxCap = row.DwellersCap;
    }

    /// <summary>
    /// The reset at an act change: a ruin again, without dwellers, collector, income or price. Level,
    /// cards, the new mark and the dweller step stay.
    /// </summary>
    public void DeactivateModel()
    {
        Dwellers = 0;
        IsUnlock = false;
        CollectorIsAssigned = false;
        ProductionTimerValue = 0;
        IncomeTotalValue = 0;
        _productionTimer = 0;
        _currentFloatPrice = 0;
        State = BuildingState.Destroyed;
        SetIncomeValue();
    }

    /// <summary>Destroys the view's object when it still lives, and forgets the view.</summary>
    public void DestroyView()
    {
        if (View == null) return;
        if (View.IsAlive) Links.ViewFactory.Destroy(View);
        View = null;
    }

    /// <summary>The view is shown and driven again: the cart's production bubble, any other building's object.</summary>
    public void ActivateViewModel()
    {
        _isActiveView = true;
        var view = LiveView;
        if (view == null) return;
        if (Type == BuildingTypes.GypsyCart) view.ActivateProductionBubble();
        else view.SetActive(true);
    }

    /// <summary>The view is hidden and not driven; the building keeps producing.</summary>
    public void DeactivateViewModel()
    {
        _isActiveView = false;
        var view = LiveView;
        if (view == null) return;
        if (Type == BuildingTypes.GypsyCart) view.DeactivateProductionBubble();
        else view.SetActive(false);
    }

    /// <summary>
    /// The cart joins the act: marked unlocked and bound to the cart view that stands in the current
    /// location, whose production bubble pays out. An act without a cart view still lets it produce.
    /// </summary>
    public void SetViewModel()
    {
        _isActiveView = true;
        IsUnlock = true;
        var view = Links.ViewFactory.GetLocationView(Type);
        if (view == null || !view.IsAlive)
        {
            View = null;
            LogOnce.Error($"location view {Type}", $"Act {_gameData?.CurrentAct}: the location has no {Type} view; it produces without one");
            return;
        }
        View = view;
        view.SetModel(this);
        view.ActivateProductionBubble();
        OnViewBound();
    }

    /// <summary>The cart's payout: one cycle's income in potions per tap while it waits; nothing while it produces.</summary>
    public void OnPressedProductionBubble()
    {
        if (!_initialised || Type != BuildingTypes.GypsyCart || State != BuildingState.Wait) return;
        float income = IncomeValue;
        var ui = Links.TownUi;
        ui.ShowBubbles(BubbleTypes.Potion, ClampToInt(income), ui.PointerPosition);
        Links.GameModel.AddCurrency(CurrencyTypes.Potion, income);
        State = BuildingState.Production;
    }

    /// <summary>True while a building ad boost of this type runs (one that has run out is only waiting to leave).</summary>
    internal bool HasRunningAdBoost()
    {
        var boosts = _boosts ?? ModelManager.Get<BoostContainer>();
        if (boosts == null) return false;
        foreach (var b in boosts.All)
        {
            if (b.BuildingType != Type) continue;
            if (b.Source is not (BoostSource.AdsBuildingIncomeValue or BoostSource.AdsBuildingDecreaseCd)) continue;
            if (!b.IsTemporal || b.Time > 0) return true;
        }
        return false;
    }

    /// <summary>Colours a live view again while a building ad boost still runs, so the building is not offered a second ad.</summary>
    internal void RefreshBoostView()
    {
        if (LiveView is { } view && !view.AdIsActive && HasRunningAdBoost()) view.ActiveBoostView();
    }

    // a fresh view shows what the model already is: the boost colour, and a construction in progress
    private void OnViewBound()
    {
        RefreshBoostView();
        if (State == BuildingState.UnderConstruction) SetState(BuildingState.UnderConstruction);
    }
}

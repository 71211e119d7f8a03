using System.Numerics;
using Keepwright.Core;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

// Joining an act and leaving it: the act row's placement and values, the view made for the act, and the
// reset at an act change.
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
}

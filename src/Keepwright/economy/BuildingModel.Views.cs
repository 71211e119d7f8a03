using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Economy;

// The building's view: destroyed, shown and hidden, coloured while an ad boost runs, and reached for its
// nameplate and its worker figure.
public partial class BuildingModel
{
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

    public void SetNameplateInteractable(bool flag) => LiveView?.SetNameplateInteractable(flag);

    /// <summary>The worker figure of the building's live view, or null.</summary>
    public IWorkerView? GetWorkerView() => LiveView?.WorkerView;
}

using System.Numerics;
using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Economy;

// The construction phases: the effects of entering each state, and the completion of the first build.
public partial class BuildingModel
{
    /// <summary>Sorting order of a building under construction, above its neighbours.</summary>
    internal const int ORDER_BUILDING_LAYER = 60;

    /// <summary>In one of the three construction phases.</summary>
    public bool IsBeingBuilt => State is BuildingState.UnderConstruction or BuildingState.FinishConstruction or BuildingState.FinishAddedEffects;

    /// <summary>Stores the state and plays the view effects of entering it.</summary>
    public void SetState(BuildingState state)
    {
        State = state;
        var view = LiveView;
        switch (state)
        {
            case BuildingState.UnderConstruction:
                if (view == null) break;
                view.StartVfx(VfxTypes.UnderConstruction);
                view.SetOrderSorting(ORDER_BUILDING_LAYER);
                break;
            case BuildingState.FinishConstruction:
                if (view == null) break;
                view.StopVfx(VfxTypes.UnderConstruction);
                view.StartVfx(VfxTypes.AddBuilding);
                view.ReturnSortingOrder();
                view.SetNameplateInteractable(CanBuyDweller());
                view.OpenBuilding();
                if (_gameData?.CurrentAct == 1)
                {
                    var p = view.WorldPosition;
                    Links.TownUi.FocusOnTarget(TargetElementType.Building, new Vector2(p.X, p.Y), true);
                }
                break;
            case BuildingState.FinishAddedEffects:
                view?.StopVfx(VfxTypes.AddBuilding);
                break;
        }
    }

    private void CompleteConstruction()
    {
        if (IsNew)
        {
            Links.TownUi.OpenBuildingComplete(this);
            IsNew = false;
        }
        SetState(BuildingState.FinishAddedEffects);
        AppEventsProvider.TriggerEvent(MetaEvents.BuildBuilding, Type);
    }
}

using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Economy;

// The cart: bound to the view that stands in the current location, and its payout in potions.
public partial class BuildingModel
{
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
}

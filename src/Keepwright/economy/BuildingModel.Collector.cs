namespace Keepwright.Economy;

// The collector: bought once, it gathers every cycle's income without a tap.
public partial class BuildingModel
{
    /// <summary>
    /// Buys the collector: from then on every cycle's income is gathered without a tap. Refused (false,
    /// nothing changed) unless the building is unlocked, has no collector yet and its currency's wallet
    /// entry holds <paramref name="price"/>. A waiting building produces again at once; one still being
    /// built finishes its phases first.
    /// </summary>
    public bool SetCollector(float price)
    {
        if (!_initialised || !IsUnlock || CollectorIsAssigned) return false;
        if (!Links.GameModel.TryPay(_currencyPrice, price)) return false;

        LiveView?.ActivateCollectArrow(false);
        CollectorIsAssigned = true;
        if (State is not (BuildingState.UnderConstruction or BuildingState.FinishConstruction or BuildingState.FinishAddedEffects))
            State = BuildingState.Production;
        return true;
    }
}

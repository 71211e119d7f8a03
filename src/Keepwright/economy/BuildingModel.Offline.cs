using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Economy;

// Offline time credited at once, in closed form; a building still being built finishes its phases first.
public partial class BuildingModel
{
    /// <summary>
    /// A whole offline period at once, in closed form: n = floor(t / IncomeCd) cycles, never one cycle
    /// per call. A building still in its construction phases finishes them first.
    /// </summary>
    public void CalculateOffline(float deltaTime)
    {
        if (!_initialised) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            LogOnce.Error($"offline {Type}", $"Building {Type}: offline time {deltaTime} is not usable; nothing is credited");
            return;
        }
        float cycle = IncomeCd;

        if (Type == BuildingTypes.GypsyCart)
        {
            _productionTimer += deltaTime;
            if (_productionTimer >= cycle) _productionTimer = cycle;
            return;
        }
        if (!IsUnlock) return;

        if (State is BuildingState.UnderConstruction or BuildingState.FinishConstruction or BuildingState.FinishAddedEffects)
            FinishConstructionAtOnce();

        // a bag that waits keeps what it holds: it may be income tripled or made under a boost now gone
        bool keepsBag = State == BuildingState.Wait && !CollectorIsAssigned;
        double n = Math.Floor((double)deltaTime / cycle);
        if (keepsBag)
        {
            // a whole cycle away fills the bar, whatever cycle the timer ran under
            if (n >= 1) _productionTimer = cycle;
            ProductionTimerValue = _productionTimer / cycle;
        }
        else if (n < 1)
        {
            _productionTimer += deltaTime;
            State = BuildingState.Production;
        }
        else if (CollectorIsAssigned)
        {
            IncomeTotalValue += n * IncomeValue;
            _productionTimer += (float)(deltaTime - n * cycle);
            // the part-cycle that overshoots brings no income; below 0 only from rounding at huge times
            if (_productionTimer >= cycle || _productionTimer < 0) _productionTimer = 0;
            State = BuildingState.Production;
        }
        else
        {
            if (_productionTimer < cycle) IncomeTotalValue = IncomeValue;
            _productionTimer = cycle;
            ProductionTimerValue = 1;
            State = BuildingState.Wait;
        }

        if (LiveView is { } view)
        {
            if (IncomeTotalValue > 0) view.ActivateBubble(true);
            view.OpenBuilding();
            view.UpdateMe(deltaTime);
        }
    }

    // the phases the frame path would have played, with the same effects, card and event, then production from 0
    private void FinishConstructionAtOnce()
    {
        if (State == BuildingState.UnderConstruction)
        {
            _constructionTimer = 0;
            SetState(BuildingState.FinishConstruction);
        }
        if (State == BuildingState.FinishConstruction)
        {
            _finishConstructionTimer = 0;
            CompleteConstruction();
        }
        _addedEffectTimer = 0;
        State = BuildingState.Production;
        _productionTimer = 0;
    }
}

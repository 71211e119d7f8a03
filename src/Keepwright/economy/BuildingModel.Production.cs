using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

// Production: income and cycle from the design data, the boosts and the talents; the frame that runs the
// phases and the cycle; the bag and its payout.
public partial class BuildingModel
{
    /// <summary>Shortest cycle a building may have: a cycle of 0 would credit without end.</summary>
    public const float MIN_INCOME_CD = 0.1f;

    /// <summary>Income of one cycle: the balance value times the own type's and then every building's income boosts, plus the talent percent, floored.</summary>
    public void SetIncomeValue()
    {
        if (!_initialised) return;
        float v = Type.GetBuildingIncomeValue(Dwellers, Level);
        if (_boosts != null)
        {
            foreach (var b in _boosts.All)
                if (b.BuildingType == Type && b.Type == BoostTypes.IncreaseIncomeValue && b.Counts) v *= b.Value;
            foreach (var b in _boosts.All)
                if (b.BuildingType == BuildingTypes.None && b.Type == BoostTypes.IncreaseIncomeValue && b.Counts) v *= b.Value;
        }
        if (Links.Talents.GetTalentValue(TalentType.IncreaseIncomeValue) is int talent)
            v = v + v * talent / 100f;

        if (!float.IsFinite(v) || v < 0)
        {
            LogOnce.Error($"income {Type}", $"Building {Type}: income {v} is not usable; 0 is used");
            v = 0;
        }
        CreateNewParam(BuildingParams.IncomeValue, MathF.Floor(v), false);
    }

    /// <summary>Cycle length: the balance cycle divided by the own type's and then every building's speed boosts, less the talent percent; not rounded.</summary>
    public void SetIncomeCD()
    {
        if (!_initialised) return;
        float c = Type.GetBuildingIncomeCD();
        if (_boosts != null)
        {
            foreach (var b in _boosts.All)
                if (b.BuildingType == Type && b.Type == BoostTypes.DecreaseIncomeCD && b.Counts) c /= b.Value;
            foreach (var b in _boosts.All)
                if (b.BuildingType == BuildingTypes.None && b.Type == BoostTypes.DecreaseIncomeCD && b.Counts) c /= b.Value;
        }
        if (Links.Talents.GetTalentValue(TalentType.DecreaseIncomeCD) is int talent)
            c = c - c * talent / 100f;

        if (!float.IsFinite(c) || c < MIN_INCOME_CD)
        {
            LogOnce.Error($"cycle {Type}", $"Building {Type}: cycle {c} s is not usable; {MIN_INCOME_CD} s is used");
            c = MIN_INCOME_CD;
        }
        CreateNewParam(BuildingParams.IncomeCd, c, false);
    }

    /// <summary>One frame: the phase or production step, the milestone queues and the hint, then the view.</summary>
    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (!_initialised) return;

        switch (State)
        {
            case BuildingState.UnderConstruction:
                _constructionTimer -= deltaTime;
                if (_constructionTimer <= 0) SetState(BuildingState.FinishConstruction);
                break;
            case BuildingState.FinishConstruction:
                _finishConstructionTimer -= deltaTime;
                if (_finishConstructionTimer <= 0) CompleteConstruction();
                break;
            case BuildingState.FinishAddedEffects:
                _addedEffectTimer -= deltaTime;
                // the last phase ends only below 0, and without the effects of entering a state
                if (_addedEffectTimer < 0) State = BuildingState.Production;
                break;
            case BuildingState.Production:
                ProductionStep(deltaTime);
                break;
        }

        if (Type != BuildingTypes.GypsyCart)
        {
            UpdateMilestoneQueues(deltaTime);
            UpdateDwellerHint(deltaTime);
        }

        if (_isActiveView) LiveView?.UpdateMe(deltaTime);
    }

    private void ProductionStep(float deltaTime)
    {
        float cycle = IncomeCd;
        _productionTimer += deltaTime;
        ProductionTimerValue = _productionTimer / cycle;
        if (_productionTimer < cycle) return;

        float income = IncomeValue;
        if (Type == BuildingTypes.GypsyCart)
        {
            // the cart's bag reads two cycles; its payout halves it
            IncomeTotalValue = income;
            State = BuildingState.Wait;
            _productionTimer = 0;
            IncomeTotalValue += income;
            return;
        }

        LiveView?.ActivateBubble(true);
        if (!CollectorIsAssigned)
        {
            // replacing: an uncollected bag never grows
            IncomeTotalValue = income;
            State = BuildingState.Wait;
        }
        else
        {
            _productionTimer = 0;
            IncomeTotalValue += income;
        }
    }

    /// <summary>
    /// The bag bubble: pays out the waiting income and, without a collector, starts the next cycle. A building
    /// still in its construction phases has no bag: the press is ignored, so the phases run out and announce
    /// the finished building, and nothing counts as a production.
    /// </summary>
    public void OnPressBubble()
    {
        if (!_initialised || IsBeingBuilt) return;
        if (!CollectorIsAssigned)
        {
            _productionTimer = 0;
            State = BuildingState.Production;
        }
        var game = Links.GameModel;
        game.AddCurrency(_currencyPrice, IncomeTotalValue);
        var ui = Links.TownUi;
        ui.ShowBubbles(BubbleTypes.Soft, ClampToInt(IncomeTotalValue), ui.PointerPosition);
        if (LiveView is { } view)
        {
            view.ActivateBubble(false);
            view.StartVfx(VfxTypes.BubblePuff);
        }
        IncomeTotalValue = 0;
        SetIncomeValue();
        AppEventsProvider.TriggerEvent(MetaEvents.ProductionCompleted, Type);
    }
}

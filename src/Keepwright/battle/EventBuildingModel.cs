using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Battle;

/// <summary>One building of an event's production chain; saved as a JSON text of its own inside its event.</summary>
[Serializable]
public class EventBuildingModel : ModelWithView<IEventBuildingView>
{
    public enum State
    {
        Production = 0,
        Wait = 1,
    }

    public BuildingTypes Type;
    public int Level = 1;
    /// <summary>Seconds left of the running cycle.</summary>
    public float ProductionTimer;
    [SerializeField] internal State _state;
    [SerializeField] internal byte _courierSpawned;
    public float Income;
    public float Outcome;
    public float Upgrade;
    public float Cd;

    /// <summary>The input currency; none for the first building of the chain.</summary>
    public CurrencyTypes CurrencyIncome { get; set; }

    /// <summary>The output currency.</summary>
    public CurrencyTypes CurrencyOutcome { get; set; }

    public CurrencyTypes CurrencyUpgrade { get; set; }

    /// <summary>How far the running cycle is, 0 to 1; 0 while it waits for input.</summary>
    public float ProductionProgress { get; set; }

    [NonSerialized] private Vector4 _position;
    [NonSerialized] private Vector4 _silhouettePosition;
    [NonSerialized] private Vector2 _nameplatePosition;
    [NonSerialized] private Vector2 _productionBubblePosition;
    [NonSerialized] private EventModel? _event;
    [NonSerialized] private GameModel? _gameModel;
    [NonSerialized] private BadgesModel? _badges;
    // deliveries so far: tells a load carried off by a courier from one its empty path delivered at once
    [NonSerialized] private int _deliveries;
    [NonSerialized] private bool _noCycleReported;

    /// <summary>Raised every frame while it produces, and when production starts or it is upgraded.</summary>
    public event Action? BuildingParamChanged;

    /// <summary>For the reader of saved data.</summary>
    public EventBuildingModel() { }

    public EventBuildingModel(BuildingTypes type)
    {
        Type = type;
        Level = 1;
        _state = State.Production;
    }

    public State CurrentState => _state;

    public EventModel? Event => _event;

    protected void RaiseBuildingParamChanged() => BuildingParamChanged?.Invoke();

    private IEventLinks? Links => _event?.Links;

    private GameModel? Game => _gameModel ??= ModelManager.Get<GameModel>();

    /// <summary>
    /// Binds the building to its event, takes its currencies and placement; without a placement row it
    /// stays unplaced with its values as they are. A building with an input waits for it.
    /// </summary>
    public virtual void FillBuildingParams(EventModel eventModel, int actId)
    {
        _event = eventModel;
        _gameModel = ModelManager.Get<GameModel>();
        _badges = ModelManager.Get<BadgesModel>();
        var balance = GameBalance.Buildings;
        if (balance == null) return;
        CurrencyIncome = balance.GetEventBuildingCurrencyIncome(Type);
        CurrencyOutcome = balance.GetEventBuildingCurrencyOutcome(Type);
        CurrencyUpgrade = balance.GetEventBuildingCurrencyUpgrade(Type);
        var row = balance.BuildingUnlock.Find(u => u.Act == actId && u.Type == Type);
        if (row == null)
        {
            LogOnce.Warning($"event building {actId} {Type}", $"Event {actId}: {Type} has no placement; it is not placed");
            return;
        }
        _position = new Vector4(row.PosX, row.PosY, 0f, row.Rotate);
        _silhouettePosition = new Vector4(row.SilhouettePosX, row.SilhouettePosY, 0f, row.SilhouetteRotate);
        _nameplatePosition = new Vector2(row.NameplatePosX, row.NameplatePosY);
        _productionBubblePosition = new Vector2(row.ProductionBubbleX, row.ProductionBubbleY);
        FillAllValues();
        if (CurrencyIncome != CurrencyTypes.None) EnterWait();
    }

    /// <summary>Input, boosted output, upgrade price and cycle of its type at its level.</summary>
    public virtual void FillAllValues() => FillAllValues(Links?.EventIncomeFactor ?? 1f);

    /// <summary>As <see cref="FillAllValues()"/> under that boost factor (a stretch of the time away).</summary>
    public void FillAllValues(float boostFactor)
    {
        var balance = GameBalance.Buildings;
        if (balance == null) return;
        try
        {
            Income = balance.GetEventBuildingIncomeValue(Type, Level);
            Outcome = boostFactor * balance.GetEventBuildingOutcomeValue(Type, Level);
            Upgrade = balance.GetEventBuildingPriceUpgrade(Type, Level);
            Cd = balance.GetEventBuildingCd(Type);
        }
        catch (BalanceRowMissingException e)
        {
            LogOnce.Error($"event building values {Type}", $"Event building {Type}: {e.Message}");
        }
    }

    /// <summary>The landed name of the output recompute.</summary>
    public void SetOutcome() => FillAllValues();

    public override void Update(float deltaTime)
    {
        if (_state == State.Production)
        {
            if (Cd > 0f)
            {
                ProductionTimer -= deltaTime;
                ProductionProgress = 1f - ProductionTimer / Cd;
                if (!(ProductionTimer > 0f))
                {
                    StartProduction();
                    SpawnCourier();
                }
                RaiseBuildingParamChanged();
            }
            else ReportNoCycle();
        }
        if (View is { IsAlive: true } view) view.UpdateView(deltaTime);
    }

    /// <summary>The next cycle: the first of the chain always runs; the others pay their input first or wait.</summary>
    public virtual void StartProduction()
    {
        if (Type == BuildingTypes.Building1001_1 || CurrencyIncome == CurrencyTypes.None)
        {
            ProductionTimer = Cd;
            _state = State.Production;
        }
        else if (Income > 0f && !(Game?.TryPay(CurrencyIncome, Income) ?? false))
        {
            EnterWait();
        }
        else
        {
            if (Income > 0f) _event?.RaiseCurrencyChanged();
            ProductionTimer = Cd;
            _state = State.Production;
        }
        RaiseBuildingParamChanged();
        if (View is { IsAlive: true } view) view.RedrawBuildingView();
    }

    /// <summary>At the end of a cycle: a courier carries the output while the event HUD is open, else it is credited at once.</summary>
    public virtual void SpawnCourier()
    {
        var links = Links;
        if (links == null || !links.EventHudIsOpened || _event == null)
        {
            AddIncomeCurrency();
            return;
        }
        // this building's own courier: a load it still carries is delivered inside the call
        int expected = _deliveries + _courierSpawned;
        if (!links.SpawnCourier(_event.Buildings.IndexOf(this), Type))
        {
            AddIncomeCurrency();
            return;
        }
        // more deliveries than the old load: an empty path delivered the new one already
        if (_deliveries <= expected) _courierSpawned = 1;
    }

    /// <summary>Credits one cycle's output; the score currency raises the event score.</summary>
    public virtual void AddIncomeCurrency()
    {
        _deliveries++;
        if (CurrencyOutcome != CurrencyTypes.None) Game?.AddCurrency(CurrencyOutcome, Outcome);
        if (CurrencyOutcome == CurrencyTypes.Building1001_5 && _event != null)
        {
            _event.IncreaseCurrentItem(Outcome);
            _event.SendEventScores();
            _badges?.Update(BadgeNotificationType.EventRewards);
        }
        if (View != null) _event?.UpdateIncomeCurrency(CurrencyOutcome);
        _courierSpawned = 0;
        _event?.RaiseCurrencyChanged();
    }

    /// <summary>Raises the level, paid first at the old level's price.</summary>
    public virtual void OnPressUpgrade()
    {
        float price = Upgrade;
        if (!CanUpgrade() || !(Game?.TryPay(CurrencyUpgrade, price) ?? false))
        {
            Links?.ShowToast(nameof(Tokens.medal_not_enough));
            return;
        }
        Level++;
        _event?.RaiseCurrencyChanged();
        FillAllValues();
        RaiseBuildingParamChanged();
        if (View is { IsAlive: true } view) view.StartDwellerAnimator();
    }

    public bool CanUpgrade() => Game != null && Game.GetCurrency(CurrencyUpgrade) >= Upgrade;

    /// <summary>Makes, binds and places the building's view.</summary>
    public virtual void InitViewModel()
    {
        var view = Links?.CreateView(Type);
        if (view == null) return;
        View = view;
        view.Bind(this, _position, _silhouettePosition, _nameplatePosition, _productionBubblePosition);
    }

    public virtual void ActivateViewModel()
    {
        if (View is { IsAlive: true } view) view.SetShown(true);
        RaiseBuildingParamChanged();
    }

    public virtual void DeactivateViewModel()
    {
        if (View is { IsAlive: true } view) view.SetShown(false);
    }

    /// <summary>The view goes with the building (a re-run discards it).</summary>
    public void DestroyView()
    {
        if (View is { IsAlive: true } view) view.Destroy();
        View = null;
    }

    public virtual void SetNameplateInteractable(bool flag)
    {
        if (View is { IsAlive: true } view) view.SetNameplateInteractable(flag);
    }

    /// <summary>Credits the time away in whole cycles, as far as the input in the wallet lasts.</summary>
    public virtual void CalculateOffline(float offlineTime)
    {
        if (!(Cd > 0f))
        {
            ReportNoCycle();
            return;
        }
        double cd = Cd;
        double elapsed = cd - ProductionTimer + offlineTime;
        double n = Math.Floor(elapsed / cd);
        ProductionTimer = (float)(cd - (elapsed - n * cd));
        if (CurrencyOutcome == CurrencyTypes.None || Game == null) return;

        double k = n;
        bool takesInput = CurrencyIncome != CurrencyTypes.None && Income > 0f;
        if (takesInput) k = Math.Min(n, Math.Floor(Math.Floor(Game.GetCurrency(CurrencyIncome)) / Income));
        if (!(k > 0)) return;
        if (takesInput && !Game.TryPay(CurrencyIncome, k * Income)) return;
        Game.AddCurrency(CurrencyOutcome, k * Outcome);
        if (CurrencyOutcome == CurrencyTypes.Building1001_5) _event?.IncreaseCurrentItem(k * Outcome);
    }

    /// <summary>Before one fast-forward step: a pending courier delivers, then the cycle resumes or starts.</summary>
    public virtual void FastForward()
    {
        if (_courierSpawned == 1) AddIncomeCurrency();
        if (ProductionTimer > 0f) _state = State.Production;
        else StartProduction();
    }

    /// <summary>A load still out with its courier is credited (an event the loader does not step).</summary>
    public void DeliverPending()
    {
        if (_courierSpawned == 1) AddIncomeCurrency();
    }

    // once, and without building the message every frame
    private void ReportNoCycle()
    {
        if (_noCycleReported) return;
        _noCycleReported = true;
        LogOnce.Error($"event building cd {Type}", $"Event building {Type} has a cycle of {Cd} s; it produces nothing");
    }

    private void EnterWait()
    {
        ProductionProgress = 0f;
        _state = State.Wait;
    }
}

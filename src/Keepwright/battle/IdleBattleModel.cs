using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Battle;

/// <summary>
/// The adventure: the location fought next and the energy economy. While the game runs each tick goes
/// into the wallet and into the collectable pool; while it is closed the ticks go into the pool alone.
/// </summary>
[Serializable]
public class IdleBattleModel : BaseBattleModel, ISerializationHooks
{
    public int CurrentId;
    /// <summary>The collectable energy pool.</summary>
    public double CurrentValue;
    /// <summary>Seconds toward the next energy tick.</summary>
    public float EnergyTimer;
    [SerializeField] internal bool _isUnlock;

    [NonSerialized] private GameModel? _gameModel;
    [NonSerialized] private IToastLayer? _toasts;
    [NonSerialized] private IResourceBubblesContainer? _bubbles;

    /// <summary>The toast layer; null looks it up among the screens.</summary>
    public IToastLayer? Toasts { get => _toasts; set => _toasts = value; }

    /// <summary>The flying bubbles; null looks them up among the screens.</summary>
    public IResourceBubblesContainer? Bubbles { get => _bubbles; set => _bubbles = value; }

    private GameModel? Game => _gameModel ??= ModelManager.Get<GameModel>();

    public override void Start()
    {
        _gameModel = ModelManager.Get<GameModel>();
        base.Start();
    }

    /// <summary>The tick period in seconds, or 0 (logged once) when the design data has none that can be used.</summary>
    public static float Period
    {
        get
        {
            var global = GameBalance.Global;
            if (global == null) return 0f;
            if (global.EnergyTimer > 0) return global.EnergyTimer;
            LogOnce.Error("energy period", $"The energy period is {global.EnergyTimer} s: the adventure earns no energy");
            return 0f;
        }
    }

    public override void Update(float deltaTime)
    {
        if (!IsUnlock) return;
        var game = Game;
        var global = GameBalance.Global;
        if (game == null || global == null) return;
        if (game.GetCurrency(CurrencyTypes.Energy) >= global.EnergyCap)
        {
            EnergyTimer = 0f;
            return;
        }
        float period = Period;
        if (period > 0f)
        {
            EnergyTimer += deltaTime;
            if (EnergyTimer >= period)
            {
                // the overshoot is dropped: one tick a period at most, online
                EnergyTimer = 0f;
                CurrentValue += global.EnergyIncome;
                game.AddCurrency(CurrencyTypes.Energy, global.EnergyIncome);
            }
        }
        base.Update(deltaTime);
    }

    public override void Unlock()
    {
        CurrentId = 1;
        IsUnlock = true;
        _isUnlock = true;
        Game?.AddCurrency(CurrencyTypes.Energy, GameBalance.Global?.EnergyStartValue ?? 0);
    }

    public override int GetId() => CurrentId;

    /// <summary>Past the last location it simply counts on; the panel shows what it can of such an id.</summary>
    public override void IncreaseId() => CurrentId++;

    public bool CanStartBattle()
        => Game?.EnoughCurrency(CurrencyTypes.Energy, GameBalance.Global?.EnergyPrice ?? 0) ?? false;

    /// <summary>Moves the pool into the wallet, up to the cap; what would pass the cap stays in the pool.</summary>
    public virtual void CollectValue()
    {
        var game = Game;
        var global = GameBalance.Global;
        if (game == null || global == null) return;
        if (CurrentValue <= 0)
        {
            Toast("not_energy");
            return;
        }
        double wallet = game.GetCurrency(CurrencyTypes.Energy);
        if (wallet >= global.EnergyCap)
        {
            Toast("energy_is_filled");
            return;
        }
        double excess = wallet + CurrentValue - global.EnergyCap;
        double credited;
        if (excess > 0)
        {
            credited = CurrentValue - excess;
            CurrentValue = excess;
        }
        else
        {
            credited = CurrentValue;
            CurrentValue = 0;
        }
        game.AddCurrency(CurrencyTypes.Energy, credited);
        (_bubbles ?? game.Gui?.Find<IResourceBubblesContainer>())?.Show(BubbleTypes.Energy, (float)credited);
    }

    private void Toast(string key)
    {
        var text = Localization.Localized(key);
        var toasts = _toasts ?? Game?.Gui?.Find<IToastLayer>();
        if (toasts != null) toasts.Show(text);
        else Log.Info($"Toast: {text}");
    }

    /// <summary>
    /// Credits the whole energy periods in the time away (with the timer's running part) to the pool, capped
    /// at the design data's cap unless the pool grew past it online; the timer keeps the remainder.
    /// Nothing while the adventure is locked.
    /// </summary>
    public virtual void CalculateOffline(float deltaTime)
    {
        if (!IsUnlock) return;
        var global = GameBalance.Global;
        float period = Period;
        if (global == null || period <= 0f) return;
        float total = EnergyTimer + deltaTime;
        int n = (int)MathF.Floor(total / period);
        if (n < 1) return;
        CurrentValue = Math.Max(CurrentValue, Math.Min(CurrentValue + (double)n * global.EnergyIncome, global.EnergyCap));
        EnergyTimer = total - n * period;
    }

    public void CopyFrom(IdleBattleModel source)
    {
        IsUnlock = source._isUnlock;
        _isUnlock = source._isUnlock;
        CurrentId = source.CurrentId;
        CurrentValue = source.CurrentValue;
        EnergyTimer = source.EnergyTimer;
    }

    public void OnBeforeSerialize() => _isUnlock = IsUnlock;

    public void OnAfterDeserialize() { }
}

using Keepwright.Engine.Platform;

namespace Keepwright.State;

/// <summary>
/// One wallet entry. Amounts change only through <see cref="AddValue"/>, <see cref="SpendValue"/>,
/// <see cref="TryPay"/> and <see cref="SetValue"/>; each changes the amount first and then raises the static
/// notifications, so every subscriber reads the new amount. Amounts are never clamped and may go negative.
/// </summary>
[Serializable]
public partial class Currency
{
    public CurrencyTypes Type;
    public double CurrentValue;

    private static readonly Subscribers<Action<CurrencyTypes, double>> _received = new(nameof(CurrencyReceived));
    private static readonly Subscribers<Action<CurrencyTypes, double>> _spent = new(nameof(CurrencySpent));
    private static readonly Subscribers<Action<CurrencyTypes>> _changed = new(nameof(CurrencyChanged));

    /// <summary>An amount was earned: (currency, amount added).</summary>
    public static event Action<CurrencyTypes, double> CurrencyReceived
    {
        add => _received.Add(value);
        remove => _received.Remove(value);
    }

    /// <summary>An amount was paid: (currency, amount spent).</summary>
    public static event Action<CurrencyTypes, double> CurrencySpent
    {
        add => _spent.Add(value);
        remove => _spent.Remove(value);
    }

    /// <summary>The amount of a currency changed in any way, imposed amounts included.</summary>
    public static event Action<CurrencyTypes> CurrencyChanged
    {
        add => _changed.Add(value);
        remove => _changed.Remove(value);
    }

    /// <summary>Drops every subscriber of the three notifications (test fixtures).</summary>
    public static void ResetNotifications()
    {
        _received.Clear();
        _spent.Clear();
        _changed.Clear();
    }

    /// <summary>For the reader of saved data.</summary>
    public Currency() { }

    public Currency(CurrencyTypes type) => Type = type;

    public Currency(CurrencyTypes type, double value)
    {
        Type = type;
        CurrentValue = value;
    }

    public void AddValue(double value)
    {
        if (!IsFinite(value, nameof(AddValue))) return;
        CurrentValue += value;
        Raise(_received, Type, value);
        Raise(_changed, Type);
    }

    public void SpendValue(double value)
    {
        if (!IsFinite(value, nameof(SpendValue))) return;
        CurrentValue -= value;
        Raise(_spent, Type, value);
        Raise(_changed, Type);
    }

    /// <summary>
    /// Checks and spends in one step: true when <paramref name="value"/> is finite, not negative and held
    /// (equality is enough), spent as <see cref="SpendValue"/> spends it; otherwise false and nothing changed
    /// or raised. 0 pays unless the amount is below 0, and is spent as 0 with both notifications, as a
    /// purchase of 0 always was.
    /// </summary>
    public bool TryPay(double value)
    {
        if (!IsFinite(value, nameof(TryPay))) return false;
        if (value < 0)
        {
            // a negative price would pay the player
            Log.Error($"Currency {Type}: TryPay({value}) refused, a price is never negative");
            return false;
        }
        // a NaN amount held pays nothing
        if (!(value <= CurrentValue)) return false;
        SpendValue(value);
        return true;
    }

    /// <summary>Imposes an amount; only <see cref="CurrencyChanged"/> is raised, so nothing counts it as earned.</summary>
    public void SetValue(double value)
    {
        if (!IsFinite(value, nameof(SetValue))) return;
        CurrentValue = value;
        Raise(_changed, Type);
    }

    public void CopyFrom(Currency source)
    {
        Type = source.Type;
        CurrentValue = source.CurrentValue;
    }

    // one NaN would spread into every later sum and into the save
    private bool IsFinite(double value, string operation)
    {
        if (double.IsFinite(value)) return true;
        Log.Error($"Currency {Type}: {operation}({value}) refused, the amount is not a finite number");
        return false;
    }

    private static void Raise(Subscribers<Action<CurrencyTypes, double>> list, CurrencyTypes type, double value)
    {
        foreach (var h in list.Snapshot)
        {
            try { h(type, value); }
            catch (Exception e) { list.Report(h, e); }
        }
    }

    private static void Raise(Subscribers<Action<CurrencyTypes>> list, CurrencyTypes type)
    {
        foreach (var h in list.Snapshot)
        {
            try { h(type); }
            catch (Exception e) { list.Report(h, e); }
        }
    }
}

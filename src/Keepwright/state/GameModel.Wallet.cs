using Keepwright.Core;

namespace Keepwright.State;

public partial class GameModel
{
    private readonly RowIndex<CurrencyTypes, Currency> _wallet = new(c => c.Type);

    /// <summary>The first wallet entry of the type; a missing one is added with 0, silently.</summary>
    public Currency GetCurrencyObj(CurrencyTypes type)
    {
        var list = Data.Currencies;
        if (_wallet.Find(list, type) is { } found) return found;
        var entry = new Currency(type);
        list.Add(entry);
        return entry;
    }

    public double GetCurrency(CurrencyTypes type) => GetCurrencyObj(type).CurrentValue;

    public void AddCurrency(CurrencyTypes type, double value) => GetCurrencyObj(type).AddValue(value);

    /// <summary>Spends without a check; a purchase pays with <see cref="TryPay"/> instead.</summary>
    public void SpendValue(CurrencyTypes type, double value) => GetCurrencyObj(type).SpendValue(value);

    public bool EnoughCurrency(CurrencyTypes type, double value) => value <= GetCurrency(type);

    /// <summary>
    /// Pays from the first entry of the type (<see cref="Currency.TryPay"/>): false and nothing changed when
    /// it cannot. No entry is created: without one only 0 pays, changing and raising nothing.
    /// </summary>
    public bool TryPay(CurrencyTypes type, double value)
        => _wallet.Find(Data.Currencies, type) is { } entry ? entry.TryPay(value) : value == 0;

    private void OnCurrencyChanged(CurrencyTypes type)
    {
        MetaHud?.RedrawCurrency(type, true);
        switch (type)
        {
            case CurrencyTypes.Soft:
                Buildings?.ChangeBuildingPriceUpdate(IncreaseType);
                break;
            case CurrencyTypes.Energy:
                EventHud?.RedrawCurrency();
                Badges?.UpdateBadgeCounts(BadgeNotificationType.MainMenu);
                break;
            case CurrencyTypes.Hard:
                EventHud?.RedrawCurrency();
                break;
            case CurrencyTypes.Skull:
                Badges?.UpdateBadgeCounts(BadgeNotificationType.MainMenu);
                Badges?.UpdateBadgeCounts(BadgeNotificationType.Talents);
                break;
        }
    }
}

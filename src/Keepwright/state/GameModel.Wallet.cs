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

    /// <summary>Spends without a check; callers that must not overspend test <see cref="EnoughCurrency"/> first.</summary>
    public void SpendValue(CurrencyTypes type, double value) => GetCurrencyObj(type).SpendValue(value);

    public bool EnoughCurrency(CurrencyTypes type, double value) => value <= GetCurrency(type);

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

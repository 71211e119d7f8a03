using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Screens;

// The currency counters: they follow the wallet, counting when it grows; each "+" opens the store.
public partial class MetaHUD
{
    /// <summary>Every counter of the HUD, town counters (event id 0) and event counters, in authored order.</summary>
    public List<MetaHUDCurrency> _currencies = new();

    /// <summary>
    /// A positive balance counts on every counter of the currency; zero or less (or not animated) is written
    /// at once, on every counter of the currency. A currency without a counter changes nothing.
    /// </summary>
    public void RedrawCurrency(CurrencyTypes type, bool animated)
    {
        var list = _currencies;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].CurrencyType == type) { any = true; break; }
        if (!any) return;
        double v = WalletValue(type);
        for (int i = 0; i < list.Count; i++)
        {
            var counter = list[i];
            if (counter == null || counter.CurrencyType != type) continue;
            if (v > 0 && animated) counter.Animate(v, null);
            else counter.Redraw(v);
        }
    }

    /// <summary>Every counter from the wallet, in list order.</summary>
    private void RedrawCurrency(bool animated)
    {
        var list = _currencies;
        for (int i = 0; i < list.Count; i++)
        {
            var counter = list[i];
            if (counter == null) continue;
            double v = WalletValue(counter.CurrencyType);
            if (v > 0 && animated) counter.Animate(v, null);
            else counter.Redraw(v);
        }
    }

    // without a game model (a HUD in a test scene before loading) every balance reads 0
    private static double WalletValue(CurrencyTypes type) => ModelManager.Get<GameModel>()?.GetCurrency(type) ?? 0d;

    /// <summary>Every "+": the store with its town offers once it is unlocked, else a toast.</summary>
    public void OnPressAddCurrency()
    {
        if (HasFlag(MetaFlag.StoreIsOpened))
        {
            CloseForAnother(_currentScreen);
            _storeGui?.Open(false);
            return;
        }
        ShowToast(Localization.Localized(Tokens.store_is_locked));
    }
}

using Keepwright.State;

namespace Keepwright.Screens;

// The HUD's items, with the offer icons, hidden while a window that asks for it is open (and in event
// mode), and brought back after.
public partial class MetaHUD
{
    /// <summary>Hides the given items (none given: all of them) and the offer icons.</summary>
    public virtual void HideItems(params MetaHudItem[] items)
    {
        foreach (var key in Keys(items))
            if (_items.TryGetValue(key, out var obj)) obj.SetActive(false);
        foreach (var icon in _hudOffers) icon.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Brings back what <see cref="HideItems"/> hid. The buying-mode toggle comes back only once it is
    /// unlocked, and nothing comes back in event mode: leaving it does that.
    /// </summary>
    public virtual void ShowItems(params MetaHudItem[] items)
    {
        if (_eventMode) return;
        foreach (var key in Keys(items))
        {
            if (!_items.TryGetValue(key, out var obj)) continue;
            obj.SetActive(key != MetaHudItem.IncreaseSpeedButton || IncreaseDwellersShown);
        }
        foreach (var icon in _hudOffers) icon.SceneObject.SetActive(true);
    }

    private IEnumerable<MetaHudItem> Keys(MetaHudItem[]? items) =>
        items == null || items.Length == 0 ? _items.Keys.ToArray() : items;
}

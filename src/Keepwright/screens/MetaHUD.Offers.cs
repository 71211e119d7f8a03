using Keepwright.Core;
using Keepwright.Economy;

namespace Keepwright.Screens;

// The offer icons: one beside the template for each offer shown, their timers redrawn every frame.
public partial class MetaHUD
{
    /// <summary>The offer timers and the right column's visibility, then the base update.</summary>
    public override void UpdateMe(float deltaTime)
    {
        for (int i = 0; i < _hudOffers.Count; i++) _hudOffers[i].Redraw();
        // the column stands over a main screen's close button and content, so it waits for the town view
        bool column = _currentScreen is not { IsOpened: true };
        if (_rightColumn != null && _rightColumn.ActiveSelf != column) _rightColumn.SetActive(column);
        base.UpdateMe(deltaTime);
    }

    /// <summary>A new icon beside the template, bound to the offer.</summary>
    public void AddHudOffer(OfferModel model)
    {
        if (offerHudIconTemplate == null) return;
        var icon = offerHudIconTemplate.Copy(offerHudIconTemplate.transform.Parent, null, true);
        if (icon == null) return;
        icon.Open(model);
        _hudOffers.Add(icon);
    }

    /// <summary>The offer's icon leaves the list, inactive; it stays in the scene.</summary>
    public void RemoveHudOffer(OfferModel model)
    {
        int i = _hudOffers.FindIndex(icon => icon.OfferModel == model);
        if (i < 0) return;
        _hudOffers[i].SceneObject.SetActive(false);
        _hudOffers.RemoveAt(i);
    }
}

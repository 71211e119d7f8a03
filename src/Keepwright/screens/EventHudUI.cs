using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The HUD of a running timed event, shown over the event map.</summary>
public class EventHudUI : ScreenSpaceGUI, IEventHud
{
    /// <summary>Its own hard-currency counter, redrawn without animation.</summary>
    public MetaHUDCurrency? _hardCurrency;

    /// <summary>Shows the score progress and the scores button.</summary>
    public virtual void ShowEventButton() { }

    /// <summary>Hides the score progress and the scores button.</summary>
    public virtual void HideEventButton() { }

    public virtual void RedrawCurrency() { }

    /// <summary>The event whose map is shown; couriers walk only while this HUD is open.</summary>
    public Battle.EventModel? Model { get; private set; }

    public virtual void Open(Battle.EventModel model)
    {
        Model = model;
        Open();
    }
}

using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The list of the town's buildings; the first listener of the event hub, from its initialisation on.</summary>
public class BuildingListGUI : ScreenSpaceGUI, IBuildingListGUI
{
    private bool _subscribed;

    public override void Init()
    {
        if (!_subscribed)
        {
            AppEventsProvider.Action += OnAction;
            _subscribed = true;
        }
        base.Init();
    }

    protected virtual void OnAction(Enum e, object[] args) { }

    /// <summary>Fills the list, marks itself the HUD's current screen and opens.</summary>
    public override BaseGUI Open()
    {
        FillBuildings();
        GameGUI.Get<MetaHUD>()?.SetCurrentScreen(this);
        return base.Open();
    }

    public virtual void FillBuildings() { }
}

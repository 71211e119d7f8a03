using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>Pays the doubled income of the HUD's double-income ad; the HUD's button hides while it is due again.</summary>
public class GoldReceivedWindow : ScreenSpaceGUI
{
    public override BaseGUI Open()
    {
        GameGUI.Get<MetaHUD>()?.HideDoubleIncomeButton();
        // the button comes back after the next stretch of town time
        Core.ModelManager.Get<Services.AdsModel>()?.StartDoubleIncomeTimer();
        return base.Open();
    }
}

using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

// The double-income button: shown while the ads model offers it; its ad opens the gold window.
public partial class MetaHUD
{
    public void ShowDoubleIncomeButton() => _btnIncomeCurrency?.SceneObject.SetActive(true);
    public void HideDoubleIncomeButton() => _btnIncomeCurrency?.SceneObject.SetActive(false);

    private void OnPressedDoubleIncome() => Ads?.ShowAd(AdsTypes.DoubleSoftButton, AdComponentOnAdEvent);

    /// <summary>The double-income ad has paid out.</summary>
    public void AdComponentOnAdEvent() => GameGUI.Get<GoldReceivedWindow>()?.Open();
}

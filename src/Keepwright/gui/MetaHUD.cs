namespace Keepwright.Gui;

/// <summary>The town HUD; windows that hide the HUD hide and show its items while they are open.</summary>
public partial class MetaHUD : ScreenSpaceGUI
{
    public virtual void HideItems(params MetaHudItem[] items) { }
    public virtual void ShowItems(params MetaHudItem[] items) { }
}

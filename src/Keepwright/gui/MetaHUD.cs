namespace Keepwright.Gui;

/// <summary>The town HUD; windows that hide the HUD hide and show its items while they are open.</summary>
public partial class MetaHUD : ScreenSpaceGUI
{
    public virtual void HideItems(params MetaHudItem[] items) { }
    public virtual void ShowItems(params MetaHudItem[] items) { }

    /// <summary>Caches the models the HUD reads; the loader calls it at the start of the save step.</summary>
    public virtual void InitModels() { }
}

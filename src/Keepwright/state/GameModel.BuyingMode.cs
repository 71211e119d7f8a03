namespace Keepwright.State;

// The dweller buying mode (one, or as many as the wallet affords) with which every building plans its next purchase.
public partial class GameModel
{
    /// <summary>Buying mode of dweller purchases.</summary>
    public IncreaseTypes IncreaseType { get; set; } = IncreaseTypes.X1;

    /// <summary>The HUD's buying-mode button: every unlocked building re-plans its next purchase.</summary>
    public void ChangePriceUpdate(IncreaseTypes type)
    {
        IncreaseType = type;
        Buildings?.ChangeBuildingPriceUpdate(type);
    }
}

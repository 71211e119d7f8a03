using Keepwright.State;
using Keepwright.Gui;
using Keepwright.Core;

namespace Keepwright.Screens;

/// <summary>
/// A bottom-menu button of the HUD. Availability (the function is unlocked) and the lock look are kept
/// apart: the tutorial may make a locked-looking button available, or every button interactable.
/// </summary>
public class MetaHUDButton : ScreenSpaceButton
{
    public MetaHudItem _metaHudItem;
    /// <summary>Looks unlocked from the start, whatever its flag says.</summary>
    public bool _startButton;

    public bool IsAvailable { get; set; }
    public bool StartButton => _startButton;
    public MetaHudItem MetaHudItem => _metaHudItem;

    /// <summary>The icon named after the item; interactable.</summary>
    public void UnlockButton()
    {
        SetSprite(GameResourcesTools.GetIconSprite(_metaHudItem));
        SetInteractable(true);
    }

    /// <summary>The lock icon; not interactable.</summary>
    public void LockButton()
    {
        SetSprite(GameResourcesTools.GetIconSprite(Tokens.Lock));
        SetInteractable(false);
    }
}

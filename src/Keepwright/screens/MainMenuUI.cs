using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The main menu, opened from the HUD's menu button.</summary>
public class MainMenuUI : ScreenSpaceGUI { }

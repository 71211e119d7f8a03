using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The player information screen, opened from the HUD's avatar.</summary>
public class InformationGUI : ScreenSpaceGUI { }

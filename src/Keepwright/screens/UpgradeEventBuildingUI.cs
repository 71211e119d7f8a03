using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The ad that raises an event building's level.</summary>
public class UpgradeEventBuildingUI : ScreenSpaceGUI { }

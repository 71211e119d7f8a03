using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The quest panel of the town.</summary>
public class QuestsGUI : ScreenSpaceGUI { }

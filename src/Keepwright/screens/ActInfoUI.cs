using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The name and descriptions of the current act.</summary>
public class ActInfoUI : ScreenSpaceGUI { }

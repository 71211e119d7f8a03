namespace Keepwright.Gui;

/// <summary>The full-screen notification cards; while they are open the tutorial gate is not applied.</summary>
public class NotificationUI : ScreenSpaceGUI { }

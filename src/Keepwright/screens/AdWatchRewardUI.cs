using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The daily ad-view reward panel: the views counted against the day's goal.</summary>
public class AdWatchRewardUI : ScreenSpaceGUI { }

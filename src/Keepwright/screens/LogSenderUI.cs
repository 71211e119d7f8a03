using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The developer panel that shows a logged error and offers to send the log.</summary>
public class LogSenderUI : BaseGUI
{
#pragma warning disable CS0067 // raised by the panel's send button
    /// <summary>Raised when the player asks for the log to be sent.</summary>
    public static event Action? SendLog;
#pragma warning restore CS0067

    /// <summary>Opens the panel with the entry's text.</summary>
    public virtual void Open(string log) { }
}

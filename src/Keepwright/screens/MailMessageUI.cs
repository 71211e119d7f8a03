using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>One message of the mail box, with its rewards.</summary>
public class MailMessageUI : ScreenSpaceGUI
{
    public virtual void OnPressedReceive() { }
}

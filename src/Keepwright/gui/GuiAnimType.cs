/*
 * Tells opening from closing animations; an unset value means Open.
 */
namespace Keepwright.Gui;

public enum GuiAnimType
{
    Open = 0,
    Close = 1,
}

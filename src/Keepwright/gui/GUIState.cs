/*
 * Lifecycle states of a screen; an unset field reads as NotInitialized.
 */
namespace Keepwright.Gui;

public enum GUIState
{
    NotInitialized = 0,
    Opened = 1,
    Closed = 2,
}

namespace Keepwright.State;

/// <summary>Which reminder tip the tutorial shows.</summary>
public enum MessageType
{
    Battle = 0,
    Event = 1,
}

namespace Keepwright.State;

/// <summary>How a shown rewarded video ended; the member names are what analytics reports.</summary>
public enum AdWatchType
{
    watched = 0,
    /// <summary>Never reported.</summary>
    clicked = 1,
    canceled = 2,
}

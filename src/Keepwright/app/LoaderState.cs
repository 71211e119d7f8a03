namespace Keepwright.App;

/// <summary>The staged loader's states, always walked one by one.</summary>
public enum LoaderState
{
    None = 0,
    Started = 1,
    InitializingComponents = 2,
    AcceptTerms = 3,
    InitializingGameServices = 4,
    LoadingSave = 5,
    Calculating = 6,
    Finishing = 7,
    Finished = 8,
    /// <summary>Never entered.</summary>
    CalculatingBackground = 9,
}

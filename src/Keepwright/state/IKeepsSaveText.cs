namespace Keepwright.State;

/// <summary>
/// A save part that can tell, far quicker than writing it, that it is as it was when its text was last
/// written: an autosave then stores that text again instead of writing a long part anew on the frame.
/// </summary>
public interface IKeepsSaveText
{
    /// <summary>The text kept by <see cref="Keep"/> while the part is unchanged since; otherwise null.</summary>
    string? KeptText { get; }

    /// <summary>The part's text was just written of it as it is now.</summary>
    void Keep(string text);
}

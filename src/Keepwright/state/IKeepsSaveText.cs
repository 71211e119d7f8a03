using System.Text.Encodings.Web;
using System.Text.Json;

namespace Keepwright.State;

/// <summary>
/// A save part that can tell, far quicker than writing it, that it is as it was when its text was last
/// written: an autosave then stores that text again instead of writing a long part anew on the frame.
/// </summary>
public interface IKeepsSaveText
{
    /// <summary>The text kept by <see cref="Keep"/> while the part is unchanged since; otherwise null.</summary>
    SaveText? KeptText { get; }

    /// <summary>The part's text was just written of it as it is now.</summary>
    void Keep(SaveText text);
}

/// <summary>A part's text, and the same text escaped for the document, made once on first use.</summary>
public sealed class SaveText(string text)
{
    private JsonEncodedText? _escaped;

    public string Text { get; } = text;

    // the escaping the document's writer uses, so a kept text is copied in byte for byte as it would be written
    public JsonEncodedText Escaped => _escaped ??= JsonEncodedText.Encode(Text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
}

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
public sealed class SaveText
{
    // the escaping the document's writer uses, so a kept text is copied in byte for byte as it would be written;
    // made by whichever thread puts a document together first
    private readonly Lazy<JsonEncodedText> _escaped;

    public SaveText(string text)
    {
        Text = text;
        _escaped = new(() => JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping));
    }

    public string Text { get; }

    public JsonEncodedText Escaped => _escaped.Value;
}

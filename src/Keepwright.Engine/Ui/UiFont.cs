namespace Keepwright.Engine.Ui;

/// <summary>
/// A face the UI draws with. Bold is synthesized: the regular face drawn twice with a small offset.
/// </summary>
public sealed class UiFont
{
    public const string DEFAULT_FILE = "fonts/NotoSans-Regular.ttf";
    /// <summary>The offset of the second pass of a synthesized bold, as a fraction of the font size.</summary>
    public const float BOLD_OFFSET = 0.04f;

    public static readonly UiFont Regular = new("Regular", DEFAULT_FILE, false);
    public static readonly UiFont Bold = new("Bold", DEFAULT_FILE, true);

    public string Name { get; }
    /// <summary>The TTF file relative to the assets folder.</summary>
    public string File { get; }
    public bool SyntheticBold { get; }

    public UiFont(string name, string file, bool syntheticBold)
    {
        Name = name;
        File = file;
        SyntheticBold = syntheticBold;
    }

    /// <summary>This face with a synthesized bold (itself when it is already bold).</summary>
    public UiFont AsBold() => SyntheticBold ? this : ReferenceEquals(this, Regular) ? Bold : new UiFont(Name + " Bold", File, true);

    public override string ToString() => Name;
}

/// <summary>Glyph measures in the caller's units for a given font size.</summary>
public interface IFontMetrics
{
    float Advance(UiFont font, int codepoint, float size);
    /// <summary>From the top of a line to its baseline.</summary>
    float Ascent(UiFont font, float size);
    /// <summary>From the top of a line to the top of the next.</summary>
    float LineHeight(UiFont font, float size);
}

/// <summary>Every glyph is half the font size wide; the headless backend measures with it.</summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    public static readonly FixedAdvanceFontMetrics Instance = new();
    public const float ADVANCE = 0.5f;
    public const float ASCENT = 0.8f;

    public float Advance(UiFont font, int codepoint, float size) => size * ADVANCE;
    public float Ascent(UiFont font, float size) => size * ASCENT;
    public float LineHeight(UiFont font, float size) => size;
}

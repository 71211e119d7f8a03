/*
 * Splits label text into a flat list of runs in source order. Runs hold positions in the source
 * string, not copies, so a consumer such as TextLayout must be given the same string. Parse makes
 * one pass, keeping the start of the text not yet emitted and a State with the style in force. At
 * a line break or a recognised tag, Flush emits the pending text and the scan resumes behind it.
 * Interpret turns a tag into a change of State or a sprite name.
 */
using System.Globalization;

namespace Keepwright.Engine.Ui;

public enum RichRunKind : byte { Text, Sprite, LineBreak }

/// <summary>A styled piece of a text: characters [Start, Start + Length) of the source, a sprite or a line break.</summary>
public readonly record struct RichRun(RichRunKind Kind, int Start, int Length, Color? Color, bool Bold, float? Size, string? Sprite);

/// <summary>
/// Parses the tags labels understand: &lt;sprite name=X&gt;, &lt;color=#RRGGBB[AA]&gt;...&lt;/color&gt;,
/// &lt;b&gt;...&lt;/b&gt;, &lt;size=N&gt;...&lt;/size&gt; and line breaks. Anything else that looks like a
/// tag is shown as text; an unclosed tag runs to the end; a closing tag with nothing open is dropped.
/// </summary>
public static class RichText
{
    public static List<RichRun> Parse(string text, bool rich = true)
    {
        var list = new List<RichRun>();
        Parse(text, list, rich);
        return list;
    }

    /// <summary>
    /// Clears the list first, so a caller can reuse one across rebuilds. With rich false, '&lt;' is
    /// ordinary text and only line breaks split the runs.
    /// </summary>
    public static void Parse(string text, List<RichRun> into, bool rich = true)
    {
        into.Clear();
        var state = new State();
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n' || ch == '\r')
            {
                Flush(text, into, ref state, runStart, i);
                // A '\r' followed by '\n' is one break of two characters; either alone is a break
                // of one.
                int skip = ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                into.Add(new RichRun(RichRunKind.LineBreak, i, skip, null, false, null, null));
                i += skip;
                runStart = i;
                continue;
            }
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Without a '>' the index is -1 and the '<' stays text. After a rejected tag only
                // the '<' is stepped over, so a later '<' gets its own try: with "<3" before a
                // bold tag, the first try reads up to the bold tag's '>' and fails, the second
                // reads "b".
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    var before = state;
                    var action = Interpret(tag, ref state, out var sprite);
                    if (action != TagAction.Unknown)
                    {
                        // the style before the tag covers the text before it
                        var after = state;
                        state = before;
                        Flush(text, into, ref state, runStart, i);
                        state = after;
                        if (action == TagAction.Sprite)
                            into.Add(new RichRun(RichRunKind.Sprite, i, close - i + 1, state.Color, state.Bold > 0, state.Size, sprite));
                        i = close + 1;
                        runStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        Flush(text, into, ref state, runStart, text.Length);
    }

    private static void Flush(string text, List<RichRun> into, ref State s, int start, int end)
    {
        if (end > start) into.Add(new RichRun(RichRunKind.Text, start, end - start, s.Color, s.Bold > 0, s.Size, null));
    }

    private enum TagAction { Unknown, Style, Sprite }

    /// <summary>
    /// Bold is a depth, so closing an inner bold tag leaves the outer one in force. Color and Size
    /// are null where no tag has set them. The stack nodes are immutable, which makes a plain
    /// struct copy a full snapshot.
    /// </summary>
    private struct State
    {
        public int Bold;
        public Color? Color;
        public float? Size;
        public ColorStack Colors;
        public SizeStack Sizes;
    }

    // small persistent stacks: the state is copied by value, so they are linked lists
    private sealed record ColorNode(Color? Previous, ColorNode? Next);
    private struct ColorStack
    {
        public ColorNode? Top;
    }
    private sealed record SizeNode(float? Previous, SizeNode? Next);
    private struct SizeStack
    {
        public SizeNode? Top;
    }

    /// <summary>
    /// Matches the text between the brackets, ignoring case. Unknown is returned before the state
    /// is touched; Parse relies on that, since it does not restore the state after a rejected tag.
    /// </summary>
    private static TagAction Interpret(ReadOnlySpan<char> tag, ref State s, out string? sprite)
    {
        sprite = null;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            s.Bold++;
            return TagAction.Style;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (s.Bold > 0) s.Bold--;
            return TagAction.Style; // a stray closing tag is dropped
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // Previous is the colour in force before the matching opening tag. With green nested
            // in red, the first closing tag brings back red and the second null.
            if (s.Colors.Top != null)
            {
                s.Color = s.Colors.Top.Previous;
                s.Colors.Top = s.Colors.Top.Next;
            }
            return TagAction.Style;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (s.Sizes.Top != null)
            {
                s.Size = s.Sizes.Top.Previous;
                s.Sizes.Top = s.Sizes.Top.Next;
            }
            return TagAction.Style;
        }
        if (StartsWithKey(tag, "color", out var colorValue))
        {
            var v = Unquote(colorValue);
            // The '#' is demanded here, so a colour name or bare hex digits leave the tag as
            // visible text.
            if (v.Length == 0 || v[0] != '#' || !Color.TryParseHex(v, out var c)) return TagAction.Unknown;
            s.Colors.Top = new ColorNode(s.Color, s.Colors.Top);
            s.Color = c;
            return TagAction.Style;
        }
        if (StartsWithKey(tag, "size", out var sizeValue))
        {
            // Invariant culture reads "1.5" the same on systems with a decimal comma. The negated
            // comparison also turns away NaN, which a test for size <= 0 would let through.
            if (!float.TryParse(Unquote(sizeValue), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || float.IsInfinity(size))
                return TagAction.Unknown;
            s.Sizes.Top = new SizeNode(s.Size, s.Sizes.Top);
            s.Size = size;
            return TagAction.Style;
        }
        // Asks for a blank after the word and at least one character behind it, which keeps the
        // slices in range.
        if (tag.Length > 7 && tag[..6].Equals("sprite", StringComparison.OrdinalIgnoreCase) && char.IsWhiteSpace(tag[6]))
        {
            var rest = tag[7..].Trim();
            if (!StartsWithKey(rest, "name", out var nameValue)) return TagAction.Unknown;
            var name = Unquote(nameValue.Trim());
            // A blank or quote left in the name makes the whole tag text: "name=a size=2" is not
            // read as a sprite called "a".
            if (name.Length == 0 || name.IndexOfAny(" \t\"'") >= 0) return TagAction.Unknown;
            sprite = name.ToString();
            return TagAction.Sprite;
        }
        return TagAction.Unknown;
    }

    // "key=value" with no blanks before '='
    private static bool StartsWithKey(ReadOnlySpan<char> tag, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        // The length test guards the index. The value may come out empty, as in "color=", and
        // callers have to reject that.
        if (tag.Length <= key.Length || tag[key.Length] != '=') return false;
        if (!tag[..key.Length].Equals(key, StringComparison.OrdinalIgnoreCase)) return false;
        value = tag[(key.Length + 1)..];
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // Strips one pair of equal quotes; the minimum length stops a lone quote from matching
        // itself.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}

using System.Text.RegularExpressions;

namespace Keepwright.Tests.Architecture;

/// <summary>
/// The order of the game's folders, bottom to top. A namespace may use its own layer's namespace and those
/// below it; the four peers of the middle layer never use each other.
/// </summary>
internal static partial class Layers
{
    private static readonly string[][] Order =
    [
        ["Keepwright.Core"],
        ["Keepwright.State"],
        ["Keepwright.Economy", "Keepwright.Progress", "Keepwright.Battle", "Keepwright.Services"],
        ["Keepwright.Gui"],
        ["Keepwright.Screens"],
        ["Keepwright.App"],
    ];

    /// <summary>The layer and the folder namespace a game namespace belongs to; null for the engine, the entry point and others.</summary>
    public static (int Layer, string Folder)? Of(string ns)
    {
        for (int i = 0; i < Order.Length; i++)
            foreach (var folder in Order[i])
                if (ns == folder || ns.StartsWith(folder + ".", StringComparison.Ordinal)) return (i, folder);
        return null;
    }

    /// <summary>True when code of <paramref name="from"/> may use <paramref name="to"/>.</summary>
    public static bool Allows(string from, string to)
    {
        var source = Of(from);
        var target = Of(to);
        if (source == null || target == null) return true;
        if (target.Value.Layer < source.Value.Layer) return true;
        return target.Value.Folder == source.Value.Folder;
    }

    public sealed record Violation(string File, int Line, string Namespace, string Imported)
    {
        public override string ToString() => $"{File}:{Line}: {Namespace} imports {Imported}, which is above it or beside it";
    }

    /// <summary>
    /// The imports of one source file that point up the order or sideways between the peers: its using
    /// directives (plain, static and aliases) and the names it writes fully qualified. Comments and string
    /// literals are not read.
    /// </summary>
    public static IEnumerable<Violation> Scan(string file, string text)
    {
        var own = FileNamespace().Match(text);
        if (!own.Success) yield break;
        string ns = own.Groups[1].Value;
        var lines = Blank(text).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Match m in GameName().Matches(lines[i]))
            {
                // the name up to its folder namespace is what the file depends on
                var imported = m.Groups[1].Value;
                if (!Allows(ns, imported)) yield return new Violation(file, i + 1, ns, imported);
            }
        }
    }

    // comments and strings become blanks, so line numbers stay
    private static string Blank(string text) =>
        CommentOrString().Replace(text, m => new string(m.Value.Select(c => c == '\n' ? '\n' : ' ').ToArray()));

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [GeneratedRegex(@"(?<![\w.])(?:global::)?(Keepwright\.(?:Core|State|Economy|Progress|Battle|Services|Gui|Screens|App))\b")]
    private static partial Regex GameName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();
}

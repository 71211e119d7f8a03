using System.Globalization;

namespace Keepwright.App.Dev;

/// <summary>One line of a play script: its verb and arguments, and where the loop it closes begins.</summary>
public sealed record ScriptStep(int Line, string Text, string Verb, string[] Args)
{
    /// <summary>For "until": the index of the step after its "loop".</summary>
    public int LoopStart { get; init; } = -1;

    public override string ToString() => $"line {Line}: {Text}";
}

/// <summary>
/// Parses a play script: one step a line, "#" starts a comment, blank lines are skipped. Steps:
/// wait-loader STATE, wait SECONDS, wait-until CONDITION, tap TARGET, tap-if TARGET, drag DX DY,
/// focus-loss, focus-gain, quit, screenshot NAME, dialog-open PANEL [ARG], speed FACTOR, tutorial-pass (ends the
/// tutorial's step as its trigger would, logged), tutorial-start ID (a side chain, as its quest would start it), enter-event, chest-open OFFER, loop ... until CONDITION [SECONDS],
/// play-until CONDITION [MINUTES] and screenshot-at CONDITION NAME.
/// </summary>
public static class PlayScript
{
    // game time at most this much faster: a 60 fps frame stays within the longest frame step
    public const float MAX_SPEED = 20f;

    private static readonly Dictionary<string, (int Min, int Max)> ARITY = new()
    {
        ["wait-loader"] = (1, 1),
        ["wait"] = (1, 1),
        ["wait-until"] = (2, 8),
        ["tap"] = (1, 1),
        ["tap-if"] = (1, 1),
        ["drag"] = (2, 2),
        ["focus-loss"] = (0, 0),
        ["focus-gain"] = (0, 0),
        ["quit"] = (0, 0),
        ["speed"] = (1, 1),
        ["tutorial-pass"] = (0, 0),
        ["tutorial-start"] = (1, 1),
        ["screenshot"] = (1, 1),
        ["dialog-open"] = (1, 2),
        ["enter-event"] = (0, 0),
        ["chest-open"] = (1, 1),
        ["loop"] = (0, 0),
        ["until"] = (2, 9),
        ["play-until"] = (2, 9),
        ["screenshot-at"] = (3, 9),
    };

    /// <summary>The steps of the text, or null with the first faulty line in <paramref name="error"/>.</summary>
    /// <summary>
    /// Reads a named value of the enum (any case, names only); a wrong one gives the reason with the
    /// valid names, so a script's author sees at once what was meant.
    /// </summary>
    public static bool TryValue<T>(string text, string kind, out T value, out string? error) where T : struct, Enum
    {
        error = null;
        if (!int.TryParse(text, out _) && Enum.TryParse(text, true, out value) && Enum.IsDefined(value)) return true;
        value = default;
        error = $"no {kind} '{text}' (one of: {string.Join(", ", Enum.GetNames<T>())})";
        return false;
    }

    public static List<ScriptStep>? Parse(string text, out string? error)
    {
        error = null;
        var steps = new List<ScriptStep>();
        var loops = new Stack<int>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            var args = parts[1..];
            var at = $"line {i + 1}: {line}";
            if (!ARITY.TryGetValue(verb, out var arity))
            {
                error = $"{at}: unknown step '{parts[0]}'";
                return null;
            }
            if (args.Length < arity.Min || args.Length > arity.Max)
            {
                error = $"{at}: wrong number of arguments";
                return null;
            }
            if (verb == "wait" && (!TryNumber(args[0], out var seconds) || seconds < 0))
            {
                error = $"{at}: wait needs a number of seconds";
                return null;
            }
            if (verb == "speed" && (!TryNumber(args[0], out var factor) || factor <= 0 || factor > MAX_SPEED))
            {
                error = $"{at}: speed needs a factor above 0 and at most {MAX_SPEED}";
                return null;
            }
            if (verb == "tutorial-start" && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id <= 0))
            {
                error = $"{at}: tutorial-start needs a step id";
                return null;
            }
            if (verb == "drag" && (!TryNumber(args[0], out _) || !TryNumber(args[1], out _)))
            {
                error = $"{at}: drag needs two numbers";
                return null;
            }
            if (verb == "wait-loader" && !TryValue<LoaderState>(args[0], "loader state", out _, out var unknown))
            {
                error = $"{at}: {unknown}";
                return null;
            }
            if (verb is "screenshot" or "screenshot-at" && args[^1].IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                error = $"{at}: a screenshot name is a plain file name";
                return null;
            }
            var step = new ScriptStep(i + 1, line, verb, args);
            if (verb == "loop") loops.Push(steps.Count + 1);
            if (verb == "until")
            {
                if (loops.Count == 0)
                {
                    error = $"{at}: until without loop";
                    return null;
                }
                step = step with { LoopStart = loops.Pop() };
            }
            steps.Add(step);
        }
        if (loops.Count > 0)
        {
            error = "a loop is not closed by until";
            return null;
        }
        return steps;
    }

    public static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}

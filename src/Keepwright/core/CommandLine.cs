/*
 * Turns the argument list into one options object in a single pass from left to right. Parse
 * matches each argument against the known options, and those that need a value pull the next
 * argument through a local function that moves the loop's own index. The first bad argument ends
 * the pass with null and a message, so a caller never gets a half-filled object. When an option is
 * repeated, the last value wins.
 */
using System.Globalization;

namespace Keepwright.Core;

/// <summary>The options of one run, parsed from the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The window size here repeats the defaults of WindowWidth and WindowHeight, so change them
    /// together.
    /// </summary>
    public const string USAGE = """
        Usage: Keepwright [options]
          --data-dir DIR       keep the player's data in DIR
          --frames N           quit after N frames
          --screenshot FILE    write a PNG of the last frame to FILE
          --language ru|en     play in this language for this run
          --seed N             seed the random source
          --window WxH         window size in pixels (default 540x1170)
          --script FILE        play the steps of FILE, one a line, then quit (exit code 3 on a failed step)
          --clock-offset SECS  shift the game's clock by SECS seconds for this run (testing)
          --contact-sheet FILE write every sprite to FILE (PNG) and FILE.json, then quit
          --export-audio DIR   write the music and sounds to DIR as WAV files, then quit
          --verbose            show information lines of the log
          --help               show this text
        """;

    /// <summary>
    /// In the nullable options, null means the option was not given.
    /// </summary>
    public string? DataDir { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Language { get; private set; }
    public int? Seed { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 1170;
    public string? Script { get; private set; }
    /// <summary>Seconds the game's clock is shifted by for this run; 0 without the option.</summary>
    public double ClockOffset { get; private set; }
    public string? ContactSheet { get; private set; }
    public string? ExportAudio { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts with the defaults, which stay for options that are absent; an empty list
        // therefore succeeds.
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                // Moving i here makes the loop skip the value: for "--seed 7 --verbose", i goes
                // from 0 to 1 to read "7", and the loop's own step then lands on "--verbose" at 2.
                // The next argument is taken even when it starts with a dash, which lets
                // "--clock-offset -60" work.
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a later bad option still fails the whole run
                    // of Parse.
                    o.Help = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    // Covers both a missing value, which is null, and an empty one.
                    if (string.IsNullOrEmpty(o.DataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrEmpty(o.Screenshot)) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--script":
                    o.Script = Value();
                    if (string.IsNullOrEmpty(o.Script)) return Fail(out error, "--script needs a file name");
                    break;
                case "--clock-offset":
                    // The styles allow "-1.5" but not "1e3" or "1,000". NaN needs its own test
                    // because every comparison with it is false, so the range check would let it
                    // through. The limit is 100 years of 365 days, 3,153,600,000 seconds either
                    // way, which also stops infinity.
                    if (!double.TryParse(Value(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var offset)
                        || double.IsNaN(offset) || Math.Abs(offset) > 100 * 365 * 86400.0)
                        return Fail(out error, "--clock-offset needs a number of seconds");
                    o.ClockOffset = offset;
                    break;
                case "--contact-sheet":
                    o.ContactSheet = Value();
                    if (string.IsNullOrEmpty(o.ContactSheet)) return Fail(out error, "--contact-sheet needs a file name");
                    break;
                case "--export-audio":
                    o.ExportAudio = Value();
                    if (string.IsNullOrEmpty(o.ExportAudio)) return Fail(out error, "--export-audio needs a folder");
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as do a
                    // missing value and one too large for an int; 0 parses and is stopped by the
                    // second test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        return Fail(out error, "--frames needs a positive whole number");
                    o.Frames = frames;
                    break;
                case "--seed":
                    // A sign is allowed here, so negative seeds are valid.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--language":
                    var lang = Value();
                    // The match is case-sensitive, and a missing value fails too, since null
                    // equals neither name.
                    if (lang != "ru" && lang != "en") return Fail(out error, "--language takes ru or en");
                    o.Language = lang;
                    break;
                case "--window":
                    var size = Value()?.Split('x', 'X');
                    // The length test comes first so that indexing is valid: a missing value gives
                    // null and "800x600x2" gives three pieces, and both stop here. Each side must
                    // be from 64 to 16384 inclusive.
                    if (size is not { Length: 2 }
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > 16384 || h > 16384)
                        return Fail(out error, "--window takes WxH, for example 540x1170");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                default:
                    // A bare word and the joined form "--seed=5" also end here, because a value
                    // must be a separate argument.
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        return o;
    }

    /// <summary>
    /// Sets the message and returns null together, so a case can fail in one return statement.
    /// </summary>
    private static CommandLine? Fail(out string error, string message)
    {
        error = message;
        return null;
    }
}

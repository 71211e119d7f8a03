/*
 * Turns the command line into one of two jobs: playing the curve check on the committed assets, or
 * importing the design data into them. Main settles the root folder first, then passes the console
 * writers to Curve or Run and returns their result as the exit code: 0 for success, 1 for a failed
 * check or import, 2 when no root is found. Run compares and writes assets only after the import
 * has reported no failure, so a validation error leaves the files as they were.
 */
using System.Text;

namespace Keepwright.Authoring;

/// <summary>
/// The authoring command: reads every workbook under data/, imports and validates the design data, and
/// writes the packaged assets. With --check it writes nothing and fails when a committed asset differs.
/// </summary>
public static class Program
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        bool curve = args.Contains(CURVE);
        // The first argument that is neither an option nor the command word is the folder, so
        // "curve --check ../game" yields "../game". A folder that is itself called curve has to be
        // passed in another form, such as "./curve".
        var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal) && a != CURVE);
        // A folder that is passed is taken as it stands, without looking for the solution file;
        // only the default searches upward.
        var root = folder != null ? Path.GetFullPath(folder) : FindRepositoryRoot(Directory.GetCurrentDirectory());
        if (root == null)
        {
            Console.Error.WriteLine("Run inside the repository or pass its folder.");
            return 2;
        }
        return curve ? Curve(root, Console.Out, Console.Error) : Run(root, check, Console.Out, Console.Error);
    }

    /// <summary>The command word of the curve check.</summary>
    public const string CURVE = "curve";

    /// <summary>Plays the committed assets' acts and prints the curve; 1 when the assets do not load, an act faulted or a task of its quest road never completed.</summary>
    public static int Curve(string root, TextWriter output, TextWriter errorOutput)
    {
        // Each stage prints its table before the next one starts, so a later stage that returns
        // null still leaves the earlier tables in the output.
        var curves = CurveCheck.Run(root, errorOutput);
        if (curves == null) return 1;
        output.Write(CurveCheck.Format(curves));
        var events = CurveCheck.Events(root, errorOutput);
        if (events == null) return 1;
        output.Write(CurveCheck.Format(events));
        var battles = CurveCheck.Battles(root, errorOutput);
        if (battles == null) return 1;
        output.Write(HeadlessFight.Format(battles));
        // The verdict comes after the printing, so a failing curve can still be read. Only the
        // acts are asked for finished quests, and a battle fails simply by not finishing.
        return curves.Any(c => c.Fault != null || c.Errors.Count > 0 || !c.QuestsDone)
            || events.Any(e => e.Fault != null || e.Errors.Count > 0) || battles.Any(b => !b.Finished) ? 1 : 0;
    }

    public static int Run(string root, bool check = false) => Run(root, check, Console.Out, Console.Error);

    public static int Run(string root, bool check, TextWriter output, TextWriter errorOutput)
    {
        // The engine's console switch is shared by the whole process, so the old value is put back
        // in the finally block even when the import throws.
        var engineConsole = Keepwright.Engine.Platform.Log.ConsoleEnabled;
        Keepwright.Engine.Platform.Log.ConsoleEnabled = false;
        ImportResult result;
        try
        {
            result = BalanceImport.Run(root);
        }
        finally
        {
            Keepwright.Engine.Platform.Log.ConsoleEnabled = engineConsole;
        }
        foreach (var line in result.Summary) output.WriteLine(line);
        if (result.Failed)
        {
            foreach (var e in result.Report.Errors) errorOutput.WriteLine($"error: {e}");
            errorOutput.WriteLine($"{result.Report.Errors.Count} error(s); nothing written.");
            return 1;
        }

        int differing = 0;
        foreach (var (relative, text) in result.Assets)
        {
            var path = Path.Combine(root, relative);
            var fresh = Utf8.GetBytes(text);
            // The comparison is by bytes, so a changed line ending or an added byte order mark
            // counts as a difference, and so does a missing file.
            bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(fresh);
            if (check)
            {
                if (!same)
                {
                    differing++;
                    errorOutput.WriteLine($"error: {relative} differs from a fresh import; run the authoring command and commit it");
                }
                // The loop goes on after a difference, so one check run names all the assets that
                // differ.
                continue;
            }
            if (same)
            {
                output.WriteLine($"{relative} is up to date");
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The text goes to a neighbouring file that then replaces the asset in one move; a
            // write that breaks off halfway leaves the old asset whole.
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, fresh);
            File.Move(temporary, path, overwrite: true);
            output.WriteLine($"wrote {relative}");
        }
        if (check)
        {
            output.WriteLine(differing == 0 ? "the assets equal a fresh import" : $"{differing} asset(s) differ");
            return differing == 0 ? 0 : 1;
        }
        output.WriteLine("design data imported and valid");
        return 0;
    }

    /// <summary>
    /// Climbs from the start folder through its parents to the nearest one holding the solution
    /// file; null when the top of the drive is reached without it.
    /// </summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Keepwright.sln"))) return dir.FullName;
        }
        return null;
    }
}

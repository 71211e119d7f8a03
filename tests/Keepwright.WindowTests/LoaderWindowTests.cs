/*
 * Runs the game through GameProcess with a limited frame count and judges it by its exit code,
 * printed output, saved preferences and screenshot pixels. One test seeds a data directory and
 * checks the order of the loader's states and that the seeded keys survive. The other takes one
 * shot over the seeded data and one over an unseeded directory.
 */
namespace Keepwright.WindowTests;

[Collection(WindowCollection.NAME)]
public class LoaderWindowTests
{
    /// <summary>
    /// PlayerSettings is itself JSON held in a string, hence the doubled escaping.
    /// </summary>
    private static string DataWithTerms(string dir)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"TermsIsAccepted\":\"\",\"PlayerSettings\":\"{\\\"_isMuteMusic\\\":true,\\\"_isMuteSound\\\":false,\\\"_language\\\":1}\"}");
        return data;
    }

    [Fact]
    public void TheLoaderWalksItsStatesInOrderAndTheStoreKeepsTheSeededKeys()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = DataWithTerms(dir);
        var r = GameProcess.Run("--verbose", "--frames", "120", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var output = r.StdOut + r.StdErr;
        int last = -1;
        foreach (var state in new[] { "Started", "InitializingComponents", "AcceptTerms", "InitializingGameServices", "LoadingSave", "Calculating", "Finishing", "Finished" })
        {
            // The trailing newline makes the state name match to the end of its line. A missing
            // state gives -1, which fails even for the first state, because last also starts at
            // -1.
            int at = output.IndexOf("Loader: " + state + "\n", StringComparison.Ordinal);
            Assert.True(at > last, $"state {state} missing or out of order:\n{output}");
            last = at;
        }
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // The seed has no space after the colon, so this text matches only once the game has
        // rewritten the file.
        Assert.Contains("\"TermsIsAccepted\": \"\"", prefs);
        Assert.Contains("_isMuteMusic", prefs);
    }

    [Fact]
    public void WhileLoadingTheScreenShowsTheBarAndWithoutTheTermsTheWelcomeWindow()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var loading = Path.Combine(dir, "loading.png");
        var r = GameProcess.Run("--frames", "12", "--screenshot", loading, "--data-dir", DataWithTerms(dir));
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = GameProcess.LoadPng(loading);
        // the bar's fill at its left end and its empty track at its right end, on the bar's row
        int row = img.Height * 543 / 1000;
        var fill = GameProcess.Pixel(img, img.Width * 15 / 100, row);
        var track = GameProcess.Pixel(img, img.Width * 80 / 100, row);
        // Green must also lead the other channels, so white or grey fails: (60, 180, 90) passes,
        // (200, 200, 200) does not.
        Assert.True(fill.G > 140 && fill.G > fill.R + 60 && fill.G > fill.B + 40, $"no filled (green) bar at the left: {fill}");
        Assert.True(track.R < 100 && track.G < 80, $"no empty track at the right: {track}");

        var welcome = Path.Combine(dir, "welcome.png");
        r = GameProcess.Run("--frames", "30", "--screenshot", welcome, "--data-dir", Path.Combine(dir, "fresh"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Reuses the first shot's size, so both runs must open the same size of window.
        var accept = GameProcess.Pixel(GameProcess.LoadPng(welcome), img.Width / 2, img.Height * 69 / 100);
        Assert.True(accept.G > 130 && accept.R < 120, $"no accept button: {accept}");
    }
}

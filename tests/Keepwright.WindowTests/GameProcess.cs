using System.Diagnostics;
using System.Text.Json.Nodes;
using Keepwright.App;
using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.Engine.Backends;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>Window tests run one at a time: they share the display.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string NAME = "Window";
}

/// <summary>Runs the built game as a child process.</summary>
public static class GameProcess
{
    public static bool DisplayRequired => Environment.GetEnvironmentVariable("KEEPWRIGHT_REQUIRE_DISPLAY") == "1";
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Called first by a test that needs a display: without one it is skipped with the reason, or fails when
    /// KEEPWRIGHT_REQUIRE_DISPLAY=1 says the run must have one (CI, where a skip would hide the window tests).
    /// </summary>
    public static void RequireDisplay()
    {
        if (HasDisplay) return;
        if (DisplayRequired) Assert.Fail("KEEPWRIGHT_REQUIRE_DISPLAY=1 but there is no display (DISPLAY and WAYLAND_DISPLAY are unset)");
        Assert.Skip("no display: run under xvfb-run");
    }

    public static string GameDll()
    {
        // tests/Keepwright.WindowTests/bin/<Config>/net10.0 -> src/Keepwright/bin/<Config>/net10.0
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = baseDir.Name, config = baseDir.Parent!.Name;
        var root = baseDir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Keepwright.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("Keepwright.sln not found above " + AppContext.BaseDirectory);
        var dll = Path.Combine(root.FullName, "src", "Keepwright", "bin", config, framework, "Keepwright.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("Build the game first", dll);
        return dll;
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static Result Run(params string[] args) => Run(null, args);

    public static Result Run(IDictionary<string, string?>? env, params string[] args) => Run(env, TimeSpan.FromMinutes(2), args);

    /// <summary>A run that may take longer than two minutes (a script waiting for a game timer).</summary>
    public static Result Run(IDictionary<string, string?>? env, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds:0} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A new game's first launch up to its town: the terms accepted, the intro comic and the act card tapped away
    /// (the tutorial then waits at its first building step) and the new-quest cards closed.
    /// </summary>
    public const string NewGame = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        wait-until window NotificationUI open
        loop
          tap-if comics.tap
          tap-if actinfo.close
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        loop
          tap-if comics.tap
          tap-if actinfo.close
          wait 0.3
        until tutorial step 4
        wait 1

        """;

    /// <summary>
    /// A new game's first launch up to a kept town: the terms, the new-quest cards, and the tutorial passed step
    /// by step, since a town is kept only once the tutorial is finished. Scripts go on from here or "quit".
    /// </summary>
    public const string FirstLaunch = NewGame + """
        loop
          tap-if notification.continue
          tutorial-pass
          wait 0.2
        until flag TutorialFinished 120
        wait 3.5

        """;

    /// <summary>The step at which a test raises a kept town to act 3 in its own process.</summary>
    public const string ActThreeStep = "wait 0.6";

    /// <summary>
    /// A kept town raised to act 3 at <see cref="ActThreeStep"/> by the test, then the new-quest cards that act
    /// brings closed. Scripts go on from here.
    /// </summary>
    public const string ActThree = FirstLaunch + $"""
        {ActThreeStep}
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed

        """;

    /// <summary>The card of act 1 done closed, act 2 begun and its tutorial's steps to the end.</summary>
    public const string ActTwoFromCard = """
        loop
          tap-if actinfo.close
          wait 0.3
        until act 2
        wait-until tutorial step 32
        wait-until flag TutorialFinished

        """;

    /// <summary>
    /// Act 1's boss chain in the window: the trip taken, the map's first location, the tutorial's fight tips, the fight,
    /// its chest and, where named, the act card and act 2. A kept town whose last task of the act is completed (see
    /// TutorialPlayWindowTests.FinishActOneButOne) starts it by collecting that task and tapping the boss button; a
    /// chain started by hand past the button (<paramref name="byHand"/>) opens the trip as the button would and plays
    /// the fight faster, tapped until the boss falls. Each stop given a name is screenshot there.
    /// </summary>
    public static string BossChain(bool byHand = false, string? chest = null, string? map = null, string? tutor = null,
        string? preparing = null, string? fight = null, string? finished = null, string? card = null, string? actTwo = null)
    {
        static string Shot(string? name, string wait = "") =>
            name == null ? "" : (wait.Length > 0 ? $"wait {wait}\n" : "") + $"screenshot {name}\n";

        string start = byHand ? "dialog-open StartBossFightDialogWindow\n" : """
            wait-loader Finished
            wait 1
            loop
              tap-if notification.continue
              tap-if quests.card.0.collect
              wait 0.3
            until chest OnTap 30
            tap chest.tap
            wait-until chest ShowRewards

            """ + Shot(chest, "1") + """
            tap chest.continue
            wait-until tutorial step 12001
            loop
              tap-if notification.continue
              wait 0.3
            until window NotificationUI closed
            wait 1
            tap quests.boss

            """;
        string trip = """
            wait-until dialog StartBossFightDialogWindow open
            wait 0.5
            tap dialog.ok
            wait-until tutorial step 12003
            wait-until window GlobalMapUI open
            wait 1

            """ + Shot(map) + """
            tap map.location.1
            wait-until tutorial step 12005
            loop
              wait 0.6
              tap tutorial.tap
              wait 0.3
            until tutorial step 12006

            """ + Shot(tutor, "0.5") + "tap boss.tutor\n";
        string fightLines = byHand ? """
            # the fight's half minute played faster
            speed 5
            wait-until boss Fight
            loop
              tap boss.tap
              wait 0.1
            until boss BossDefeated 40
            wait-until tutorial step 12008
            loop
              wait 0.5
            until boss Finished 30
            speed 1

            """ : "wait-until boss Preparing\n" + Shot(preparing, "0.5") + "wait-until boss Fight\n"
            + string.Concat(Enumerable.Repeat("tap boss.tap\nwait 0.05\n", 45)) + Shot(fight) + """
            loop
              wait 0.5
            until boss Finished 60

            """ + Shot(finished, "0.5");
        string end = """
            tap boss.continue
            loop
              tap-if chest.tap
              wait 0.3
            until chest ShowRewards 30
            tap chest.continue

            """ + (card == null ? "" : "wait-until window ActInfoUI open\n" + Shot(card, "1"))
            + (actTwo == null ? "" : ActTwoFromCard + Shot(actTwo, "1"));
        return start + trip + fightLines + end + "quit\n";
    }

    /// <summary>
    /// Writes the script NAME.txt into dir and plays it in a 540x1170 window on dir/data, seeded 5, within the
    /// given minutes; a run that does not end with exit code 0 fails with its output.
    /// </summary>
    public static Result Play(string dir, string name, string script, double minutes)
    {
        var path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, script);
        var run = Run(null, TimeSpan.FromMinutes(minutes), "--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en",
            "--window", "540x1170", "--verbose", "--script", path);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
        return run;
    }

    /// <summary>
    /// Plays a script in a window of this process on dir/data, seeded 5, for a test that steps into the game's
    /// models at a script step: beforeFrame sees the current step before every frame. The script must end with
    /// exit code 0 within the given seconds of frames.
    /// </summary>
    public static void PlayHere(string dir, string script, int width, int height, double seconds, Action<ScriptStep?> beforeFrame,
        Language language = Language.En)
    {
        string file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        WindowStatics.ResetAll();
        var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(width, height, "window test");
            var runner = ScriptRunner.FromFile(file, backend.SaveScreenshot, out var error);
            Assert.True(runner != null, error);
            var game = GameBoot.Compose(backend, new GameOptions { DataDir = Path.Combine(dir, "data"), Seed = 5, Language = language, Script = runner });
            for (int frame = 0; frame < 60 * seconds && !runner.IsFinished && !runner.CloseRequested; frame++)
            {
                beforeFrame(runner.Current);
                game.Host.RunFrame();
            }
            runner.Detach();
            Assert.True(runner.IsFinished && runner.ExitCode == 0, $"exit {runner.ExitCode} at {runner.Current?.Text}: {string.Join("\n", runner.RecentLog)}");
        }
        finally
        {
            backend.CloseWindow();
            WindowStatics.ResetAll();
        }
    }

    /// <summary>
    /// A script's screenshot NAME.png and its NAME.json, checked for what every shot must hold: the window's size
    /// when given, no placeholder magenta, and no error or exception in the log.
    /// </summary>
    public static (JsonNode Json, ImageResult Png) LoadShot(string dir, string name, int width = 0, int height = 0)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, name + ".json")))!;
        var png = LoadPng(Path.Combine(dir, name + ".png"));
        if (width > 0) Assert.Equal((width, height), (png.Width, png.Height));
        int magenta = 0;
        for (int i = 0; i < png.Data.Length; i += 4)
            if (png.Data[i] > 240 && png.Data[i + 1] < 20 && png.Data[i + 2] > 240) magenta++;
        Assert.True(magenta == 0, $"{name} shows {magenta} placeholder pixels");
        var log = json["log"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.DoesNotContain(log, l => l.StartsWith("[Error]") || l.StartsWith("[Exception]"));
        return (json, png);
    }

    /// <summary>Edits the player record of a kept town's save, in both places the document keeps it.</summary>
    public static void EditRecord(string data, Action<JsonObject> edit)
    {
        string path = Path.Combine(data, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var meta = JsonNode.Parse(prefs[Keepwright.State.GameSave.META_KEY_NEW]!.GetValue<string>())!.AsObject();
        var record = JsonNode.Parse(meta["_dataStr"]!.GetValue<string>())!.AsObject();
        edit(record);
        meta["_dataStr"] = record.ToJsonString();
        if (meta["Data"] is JsonObject shown) edit(shown);
        prefs[Keepwright.State.GameSave.META_KEY_NEW] = meta.ToJsonString();
        File.WriteAllText(path, prefs.ToJsonString());
    }

    public static (float X, float Y, float W, float H) Rect(JsonNode? r) =>
        (r!["x"]!.GetValue<float>(), r["y"]!.GetValue<float>(), r["w"]!.GetValue<float>(), r["h"]!.GetValue<float>());

    public static ImageResult LoadPng(string path)
    {
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The pixel at (x, y) with y measured from the top row.</summary>
    public static (byte R, byte G, byte B) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    public static int DistinctColours(ImageResult img)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 4 * 7)
            set.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        return set.Count;
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kw-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

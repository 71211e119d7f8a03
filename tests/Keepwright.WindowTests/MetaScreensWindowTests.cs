/*
 * Plays one scripted session of the game and then checks the screenshots it left behind. The
 * script opens each screen and names its shots; the test loads those shots by the same names, so
 * the two must change together. Each shot pairs a PNG with JSON giving texts, states and
 * rectangles: the JSON is compared with expected values, and the pixels inside its rectangles show
 * whether the element was really drawn. The shot of the town, taken before any of these screens
 * opens, supplies the log that the later ones must match.
 */
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The main menu, the options in Russian and then in English, the information screen and the talents on both
/// tabs, opened through the HUD and the menu in the real window on a kept town; each shot is probed inside the
/// rectangles its JSON gives, and nothing new is warned once the town stands.
/// </summary>
[Collection(WindowCollection.NAME)]
public class MetaScreensWindowTests
{
    /// <summary>
    /// Passed to the game as its window size and also used to load shots and bound rectangles, so
    /// one pair of numbers governs both sides.
    /// </summary>
    private const int W = 540, H = 1170;

    /// <summary>
    /// The order carries meaning. The Russian shot comes before the tap on the music button and the
    /// English one after it, so they differ in the music state as well as the language. Each window
    /// is waited for before it is tapped or shot, and the short waits that follow give the screen
    /// time to settle. The tap-if closes whatever window is still open under the options, and does
    /// not fail the run if there is none.
    /// </summary>
    private const string SCRIPT = GameProcess.FirstLaunch + """
        tap tutorial.tap
        wait 1
        screenshot town
        tap hud.menu
        wait-until window MainMenuUI open
        wait 0.6
        screenshot menu
        tap menu.settings
        wait-until window OptionsGUI open
        wait 0.6
        tap options.language.ru
        wait-until language Ru
        wait 0.3
        screenshot options-ru
        tap options.language.en
        wait-until language En
        tap options.music
        wait 0.3
        screenshot options-en
        tap window.close
        wait-until window OptionsGUI closed
        wait 0.5
        tap-if window.close
        wait 0.5
        tap hud.avatar
        wait-until window InformationGUI open
        wait 0.6
        screenshot info
        tap window.close
        wait-until window InformationGUI closed
        wait 0.5
        tap hud.menu
        wait-until window MainMenuUI open
        wait 0.5
        tap menu.talents
        wait-until window TalentsUI open
        wait 0.6
        screenshot talents-castle
        tap talents.tab.battle
        wait 0.3
        screenshot talents-battle
        tap window.close
        wait-until window TalentsUI closed
        wait 0.5
        quit
        """;

    private sealed record Shot(string Name, JsonNode Json, ImageResult Png);

    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        return new Shot(name, json, png);
    }

    /// <summary>
    /// The rectangles count y upwards from the bottom while image rows count down from the top, so
    /// y = 0 reads row 1169. Clamping keeps a point on the far edge inside the image.
    /// </summary>
    private static (byte R, byte G, byte B) At(Shot s, float x, float y) =>
        GameProcess.Pixel(s.Png, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    /// <summary>
    /// Sum of the channel differences, from 0 to 765. For example (10, 20, 30) against (40, 20, 70)
    /// gives 30 + 0 + 40 = 70, which passes the limit of 60 used below.
    /// </summary>
    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // distinct colours inside the rectangle: a drawn button, tile or text has several, a flat backdrop one
    private static int Colours(Shot s, JsonNode? rect)
    {
        var (x, y, w, h) = GameProcess.Rect(rect);
        // Checked before sampling, because At clamps: a rectangle off the screen would otherwise
        // be read from edge pixels and might still pass. The extra one allows for rounding.
        Assert.True(w > 4 && h > 4 && x >= 0 && y >= 0 && x + w <= W + 1 && y + h <= H + 1, $"{s.Name}: {rect} is not on the screen");
        // Colours are reduced to five bits a channel, so slight shading does not count as variety:
        // red 96 to 103 all become 12, and 104 becomes 13. Only every second pixel inside the
        // border is read.
        var seen = new HashSet<int>();
        for (float py = y + 1; py < y + h - 1; py += 2)
            for (float px = x + 1; px < x + w - 1; px += 2)
                if (At(s, px, py) is var p) seen.Add(p.R >> 3 << 10 | p.G >> 3 << 5 | p.B >> 3);
        return seen.Count;
    }

    // pixels of the rectangle that differ between two shots
    private static int Changed(Shot a, Shot b, JsonNode? rect)
    {
        // The same rectangle is read in both shots, so a text that moved counts as changed too.
        // Bounds are not checked here.
        var (x, y, w, h) = GameProcess.Rect(rect);
        int n = 0;
        for (float py = y; py < y + h; py += 1)
            for (float px = x; px < x + w; px += 1)
                if (Distance(At(a, px, py), At(b, px, py)) > 60) n++;
        return n;
    }

    /// <summary>
    /// The test compares the whole list in order with the town's, so any added, missing or
    /// reordered line fails, whatever its level.
    /// </summary>
    private static List<string> Log(Shot s) => s.Json["log"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();

    [Fact]
    public void TheMenuOptionsInformationAndTalentsAreDrawnAndTheLanguageSwitchRedrawsTheTexts()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "script.txt"), SCRIPT);
        // The data directory starts empty, as the first-launch part of the script expects, and the
        // session begins in English, which the menu texts below rely on.
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en", "--window", $"{W}x{H}",
            "--script", Path.Combine(dir, "script.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var town = Load(dir, "town");

        var menu = Load(dir, "menu");
        Assert.Equal("MainMenuUI", menu.Json["top"]!.GetValue<string>());
        var rows = menu.Json["menu"]!.AsArray();
        // Compares the sequence, so a row that is moved fails just like one that is missing.
        Assert.Equal(["news", "mailbox", "daily", "talents", "map", "leaderboard", "settings"], rows.Select(r => r!["name"]!.GetValue<string>()));
        Assert.Equal(["Castle news", "Mail box", "Daily rewards", "Talents", "Map", "Leaderboard", "Settings"], rows.Select(r => r!["text"]!.GetValue<string>()));
        foreach (var row in rows)
        {
            Assert.True(Colours(menu, row!["rect"]) > 12, $"the {row["name"]} row is not drawn");
            Assert.True(Colours(menu, row["icon"]) > 8, $"the {row["name"]} row's icon is not drawn");
        }

        var ru = Load(dir, "options-ru");
        var en = Load(dir, "options-en");
        Assert.Equal(("Ru", "En"), (ru.Json["language"]!.GetValue<string>(), en.Json["language"]!.GetValue<string>()));
        Assert.Equal((true, false), (ru.Json["musicOn"]!.GetValue<bool>(), en.Json["musicOn"]!.GetValue<bool>()));
        Assert.Equal(("Настройки", "Settings"), (ru.Json["options"]!["title"]!["text"]!.GetValue<string>(), en.Json["options"]!["title"]!["text"]!.GetValue<string>()));
        Assert.Equal(("ui/ButtonPrimary", "ui/ButtonDisabled"),
            (ru.Json["options"]!["music"]!["sprite"]!.GetValue<string>(), en.Json["options"]!["music"]!["sprite"]!.GetValue<string>()));
        foreach (var label in new[] { "title", "musicLabel", "soundLabel", "languageLabel" })
        {
            var rect = en.Json["options"]![label]!["rect"];
            // A caption left untranslated would give nearly no changed pixels. The colour count
            // after it catches the opposite case, a caption that vanished in English.
            Assert.True(Changed(ru, en, rect) > 30, $"the {label} caption reads the same in both languages");
            Assert.True(Colours(en, rect) > 3, $"the {label} caption is not drawn");
        }
        foreach (var shot in new[] { ru, en })
        {
            var languages = shot.Json["options"]!["languages"]!.AsArray();
            // Expects Russian first in the list: [true, false] for the Russian shot and [false,
            // true] for the English one. Shot is a record compared by value, and the differing
            // names keep the two apart.
            Assert.Equal([shot == ru, shot == en], languages.Select(l => l!["selected"]!.GetValue<bool>()));
            foreach (var l in languages) Assert.True(Colours(shot, l!["rect"]) > 8, $"{shot.Name}: the {l["language"]} button is not drawn");
            foreach (var b in new[] { "music", "sound", "terms", "privacy" })
                Assert.True(Colours(shot, shot.Json["options"]![b]!["rect"]) > 8, $"{shot.Name}: the {b} button is not drawn");
        }
        // the switched-off music button is grey where the sound button stays green
        var music = GameProcess.Rect(en.Json["options"]!["music"]!["rect"]);
        var sound = GameProcess.Rect(en.Json["options"]!["sound"]!["rect"]);
        // Both points lie 12 in from the left edge at half height, so the same spot of each button
        // is compared.
        Assert.True(Distance(At(en, music.X + 12, music.Y + music.H / 2), At(en, sound.X + 12, sound.Y + sound.H / 2)) > 60,
            "the off switch looks like the on switch");

        var info = Load(dir, "info");
        Assert.Equal("Locations 1 / 3", info.Json["info"]!["locations"]!["text"]!.GetValue<string>());
        // Only the text around the count is fixed; the number of characters found so far is left
        // open.
        Assert.StartsWith("Characters ", info.Json["info"]!["characters"]!["text"]!.GetValue<string>());
        Assert.EndsWith(" / 39", info.Json["info"]!["characters"]!["text"]!.GetValue<string>());
        var trophies = info.Json["info"]!["trophies"]!.AsArray();
        Assert.Equal(12, trophies.Count);
        foreach (var t in trophies) Assert.True(Colours(info, t!["rect"]) > 8, $"trophy tile {t["id"]} is not drawn");
        Assert.True(Colours(info, info.Json["info"]!["settings"]!["rect"]) > 8, "the settings button is not drawn");

        foreach (var (name, tab) in new[] { ("talents-castle", "castle"), ("talents-battle", "battle") })
        {
            var shot = Load(dir, name);
            Assert.Equal(tab, shot.Json["talents"]!["tab"]!.GetValue<string>());
            // Cells without a rectangle object are dropped first, so seven is the number of cells
            // that have a place on the screen, on either tab.
            var cells = shot.Json["talents"]!["cells"]!.AsArray().Where(c => c!["rect"] is JsonObject).ToList();
            Assert.Equal(7, cells.Count);
            foreach (var c in cells) Assert.True(Colours(shot, c!["rect"]) > 8, $"{name}: the {c["type"]} cell is not drawn");
        }

        // nothing was warned once the town stood
        foreach (var name in new[] { "menu", "options-ru", "options-en", "info", "talents-castle", "talents-battle" })
            Assert.Equal(Log(town), Log(Load(dir, name)));
        // Reached only when every check has passed; the shots are left in place for viewing.
        Console.WriteLine("menu screenshots: " + dir);
    }
}

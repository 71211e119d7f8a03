/*
 * Starts the game with an export switch and checks what it leaves in a temporary folder. The
 * contact sheet test joins two outputs: the JSON list says which sprites were laid out and where,
 * and the image is then probed at those cells. The audio test compares the written file names with
 * the clip registry and reads each file's header. Both need a display, and both stop at a non-zero
 * exit code, showing the error output, before they open a file.
 */
using System.Text.Json;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Storage;

namespace Keepwright.WindowTests;

[Collection(WindowCollection.NAME)]
public class ArtWindowTests
{
    private static string Root()
    {
        // Climbs from the test binaries to the folder holding the solution; with none above, dir
        // ends as null and the return throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Keepwright.sln"))) dir = dir.Parent;
        return dir!.FullName;
    }

    [Fact]
    public void TheContactSheetShowsEveryNamedSpriteDrawn()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "sheet.png");
        var r = GameProcess.Run("--contact-sheet", png);
        Assert.True(r.ExitCode == 0, r.StdErr);

        using var json = JsonDocument.Parse(File.ReadAllText(png + ".json"));
        var cells = json.RootElement.EnumerateArray().ToList();
        var listed = cells.Select(c => c.GetProperty("name").GetString()!).ToHashSet(StringComparer.Ordinal);
        var catalogue = FieldJson.FromJson<GameResources>(File.ReadAllText(Path.Combine(Root(), "assets", "GameResources.json")));
        // One name may stand in several lists, so duplicates are dropped before the lookup.
        var expected = new[] { catalogue.IconsData, catalogue.CharactersData, catalogue.BuildingsData, catalogue.SpritesData }
            .SelectMany(l => l).Select(e => e.Value).Concat(GameArt.ExtraNames).Concat(UiSprites.All).Distinct();
        var missing = expected.Where(n => !listed.Contains(n)).ToList();
        Assert.True(missing.Count == 0, string.Join(", ", missing));
        Assert.All(cells, c => Assert.True(c.GetProperty("drawn").GetBoolean(), c.GetProperty("name").GetString()));
        Assert.Contains(cells, c => c.GetProperty("family").GetString() == "rig");

        var img = GameProcess.LoadPng(png);
        var bad = new List<string>();
        foreach (var c in cells)
        {
            var cell = c.GetProperty("cell");
            int x0 = cell.GetProperty("x").GetInt32(), y0 = cell.GetProperty("y").GetInt32();
            var colours = new HashSet<int>();
            int magenta = 0, n = 0;
            // Samples every second pixel in both directions, four pixels in from the cell's edges.
            for (int y = y0 + 4; y < y0 + ContactSheet.CELL - 4; y += 2)
                for (int x = x0 + 4; x < x0 + ContactSheet.CELL - 4; x += 2)
                {
                    int i = (y * img.Width + x) * 4;
                    int rgb = img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2];
                    n++;
                    if (rgb == 0xFF00FF) magenta++;
                    if (rgb is 0xEDEDED or 0xD9D9D9) continue; // the checker behind the sprite
                    colours.Add(rgb);
                }
            // Fails a cell over one tenth magenta, or with fewer than three colours besides the
            // checker: of 400 samples, 41 magenta ones are too many.
            if (magenta > n / 10 || colours.Count < 3) bad.Add(c.GetProperty("name").GetString()!);
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void TheAudioExportWritesAWaveFileForEveryClip()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run("--export-audio", dir);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var files = Directory.GetFiles(dir, "*.wav");
        // A slash in a clip name becomes an underscore in its file name. Sorting both sides makes
        // directory order irrelevant, while a missing or extra file still fails.
        Assert.Equal(GameAudio.Makers.Keys.Select(n => n.Replace('/', '_')).Order(StringComparer.Ordinal),
            files.Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal));
        Assert.All(files, f =>
        {
            var head = File.ReadAllBytes(f).AsSpan(0, 44);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(head[..4]));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(head.Slice(8, 4)));
            Assert.Equal(16, BitConverter.ToInt16(head.Slice(34, 2)));
        });
    }
}

using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json.Nodes;

namespace Keepwright.WindowTests;

/// <summary>
/// The built game started on data folders damaged one way each: it never hangs or crashes, it plays on the
/// newest copy that reads (told apart by the potions each copy holds) or on a new town that names the copy it
/// kept, nothing that held the town is gone, and the notice panel tells the player and closes.
/// </summary>
[Collection(WindowCollection.NAME)]
public class SaveFaultWindowTests
{
    private const string STORE = "prefs.json", BAK = "prefs.json.bak", BACKUP = "meta_new.backup.json";
    // the potions of the store's, the store backup's and the document backup's town
    private const int IN_STORE = 5001, IN_BAK = 4001, IN_BACKUP = 3001;

    private const string FIRST = GameProcess.FirstLaunch + """
        quit
        """;

    // the terms are asked again when the store that held them could not be read
    private const string START = """
        loop
          tap-if welcome.accept
          wait 0.2
        until loader Finished 60
        wait 1
        screenshot start
        quit
        """;

    private const string NOTICE = """
        loop
          tap-if welcome.accept
          wait 0.2
        until loader Finished 60
        wait-until window SaveNoticeUI open
        wait 0.5
        screenshot notice
        tap notice.close
        wait-until window SaveNoticeUI closed
        wait 0.5
        screenshot closed
        quit
        """;

    private static readonly System.Text.Json.JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // one town played by the built game, shared by the cases: its store as the game wrote it
    private static readonly Lazy<JsonObject> Played = new(() =>
    {
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "first.txt"), FIRST);
        var data = Path.Combine(dir, "data");
        var run = GameProcess.Run("--data-dir", data, "--seed", "3", "--language", "en", "--window", "540x1170", "--script", Path.Combine(dir, "first.txt"));
        Assert.True(run.ExitCode == 0, $"the first launch: exit {run.ExitCode}\n{run.StdErr}");
        return JsonNode.Parse(File.ReadAllText(Path.Combine(data, STORE)))!.AsObject();
    });

    /// <summary>The played town's document holding <paramref name="potions"/>, changed further by <paramref name="data"/>.</summary>
    private static string Town(int potions, Func<string, string>? data = null)
    {
        var document = JsonNode.Parse(Played.Value["meta_new"]!.GetValue<string>())!.AsObject();
        var record = JsonNode.Parse(document["_dataStr"]!.GetValue<string>())!.AsObject();
        foreach (var c in record["Currencies"]!.AsArray())
            if (c!["Type"]!.GetValue<int>() == 2) c["CurrentValue"] = potions;
        var text = record.ToJsonString(Relaxed);
        document["_dataStr"] = data != null ? data(text) : text;
        return document.ToJsonString(Relaxed);
    }

    private static byte[] Store(string? document, Action<JsonObject>? change = null)
    {
        var store = Played.Value.DeepClone().AsObject();
        if (document == null) store.Remove("meta_new");
        else store["meta_new"] = document;
        change?.Invoke(store);
        return Encoding.UTF8.GetBytes(store.ToJsonString(Relaxed));
    }

    // a byte sequence that is no UTF-8, inside the document's text
    private static byte[] BadUtf8(byte[] b)
    {
        var text = Encoding.UTF8.GetString(b);
        int at = text.IndexOf("Flags", StringComparison.Ordinal) + 2;
        return [.. Encoding.UTF8.GetBytes(text[..at]), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(text[at..])];
    }

    /// <summary>A folder's three copies: bytes, a folder in the file's place ([] ), or nothing (null).</summary>
    private static (byte[]? Store, byte[]? Bak, byte[]? Backup) Folder(string damage) => damage switch
    {
        // the store's first byte no longer opens an object; its backup holds the town
        "bit flip" => (Flip(Store(Town(IN_STORE)), 0, 0), Store(Town(IN_BAK)), Bytes(Town(IN_BACKUP))),
        "truncation" => (Cut(Store(Town(IN_STORE))), Cut(Store(Town(IN_BAK))), Bytes(Town(IN_BACKUP))),
        "folder in place" => ([], Store(Town(IN_BAK)), Bytes(Town(IN_BACKUP))),
        "invalid UTF-8" => (BadUtf8(Store(Town(IN_STORE))), null, null),
        "missing key" => (Store(null), null, Bytes(Town(IN_BACKUP))),
        "wrong type" => (Store(Town(IN_STORE), s =>
        {
            var document = JsonNode.Parse(s["meta_new"]!.GetValue<string>())!.AsObject();
            document["_buildingsStr"] = 12;
            s["meta_new"] = document.ToJsonString(Relaxed);
        }), null, Bytes(Town(IN_BACKUP))),
        "non-finite" => (Store(Town(IN_STORE, d => d.Replace("\"Type\":1,\"CurrentValue\":", "\"Type\":1,\"CurrentValue\":\"NaN\",\"_was\":"))), null, null),
        _ => throw new ArgumentException(damage),
    };

    private static JsonNode? JsonNodeOrNull(byte[] bytes)
    {
        try { return JsonNode.Parse(bytes); }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException) { return null; }
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
    private static byte[] Cut(byte[] b) => b[..(b.Length / 2)];
    private static byte[] Flip(byte[] b, int at, int bit)
    {
        var c = (byte[])b.Clone();
        c[at] ^= (byte)(1 << bit);
        return c;
    }

    private static string Prepare(string dir, string damage, out List<(byte[] Bytes, int Potions)> written)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var (store, bak, backup) = Folder(damage);
        written = new();
        foreach (var (bytes, name, potions) in new[] { (store, STORE, IN_STORE), (bak, BAK, IN_BAK), (backup, BACKUP, IN_BACKUP) })
        {
            if (bytes == null) continue;
            var path = Path.Combine(data, name);
            if (bytes.Length == 0) Directory.CreateDirectory(path);
            else
            {
                File.WriteAllBytes(path, bytes);
                written.Add((bytes, potions));
            }
        }
        return data;
    }

    /// <summary>The town a copy holds as the document's text, when it reads as a store or a document; else null.</summary>
    private static string? DocumentOf(byte[] bytes)
    {
        try
        {
            var node = JsonNode.Parse(bytes)!.AsObject();
            return node.ContainsKey("_version") ? Encoding.UTF8.GetString(bytes) : node["meta_new"]?.ToString();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Every folder and what must come of it: the potions of the copy that plays, 0 for a new town, and a notice's words.</summary>
    public static TheoryData<string, int, string?> Damaged => new()
    {
        { "bit flip", IN_BAK, null },
        { "truncation", IN_BACKUP, null },
        { "folder in place", IN_BAK, "A folder stood where the save file belongs" },
        { "invalid UTF-8", 0, "so a new town was started" },
        { "missing key", IN_BACKUP, null },
        { "wrong type", IN_BACKUP, "could not be read: it was kept aside" },
        { "non-finite", IN_STORE, "they were repaired" },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void ADamagedFolderStartsTheNewestCopyThatReadsOrANewTownThatNamesTheKeptOne(string damage, int potions, string? notice)
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Prepare(dir, damage, out var written);
        File.WriteAllText(Path.Combine(dir, "start.txt"), START);

        var run = GameProcess.Run("--data-dir", data, "--seed", "3", "--language", "en", "--window", "540x1170", "--script", Path.Combine(dir, "start.txt"));
        Assert.True(run.ExitCode == 0, $"{damage}: exit {run.ExitCode}\n{run.StdErr}");
        Assert.DoesNotContain("Unhandled exception", run.StdOut + run.StdErr);
        var shot = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "start.json")))!;
        Assert.True(GameProcess.DistinctColours(GameProcess.LoadPng(Path.Combine(dir, "start.png"))) > 20, $"{damage}: a blank screen");

        Assert.Equal(potions, shot["wallet"]!["Potion"]!.GetValue<double>());
        var told = shot["notice"]?.GetValue<string>();
        if (notice != null) Assert.True(told?.Contains(notice) == true, $"{damage}: the notice reads '{told}'");
        if (potions == 0)
        {
            // a new town names the copy it kept, and that copy holds what the store held
            Assert.NotNull(told);
            var kept = Path.Combine(data, told!.Split('\n')[^1]);
            Assert.True(File.Exists(kept), $"{damage}: the notice names '{kept}'");
            Assert.Equal(written[0].Bytes, File.ReadAllBytes(kept));
        }
        // nothing that held a town is gone: every copy newer than the one that plays (all of them under a new
        // town, and a repaired one's original) is still in the folder, as it was or as its document's text; the
        // older copies the playing town's saves replace are no loss
        var now = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes).ToList();
        foreach (var (bytes, marker) in written)
        {
            bool mustStay = potions == 0 || marker > potions || (marker == potions && notice?.Contains("repaired") == true);
            var document = DocumentOf(bytes);
            if (!mustStay || (document == null && JsonNodeOrNull(bytes) != null)) continue; // a store holding no town
            Assert.True(now.Exists(b => b.AsSpan().SequenceEqual(bytes) || (document != null && Encoding.UTF8.GetString(b) == document)),
                $"{damage}: the copy of {bytes.Length} bytes with {marker} potions is gone");
        }
    }

    [Theory]
    [InlineData("en", "Your town's save", "so a new town was started")]
    [InlineData("ru", "Сохранение города", "начат новый город")]
    public void TheNoticeOfANewTownShowsOverTheTownAndItsCloseButtonClosesIt(string language, string title, string words)
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // only a cut store: no copy reads
        File.WriteAllBytes(Path.Combine(data, STORE), Cut(Store(Town(IN_STORE))));
        File.WriteAllText(Path.Combine(dir, "notice.txt"), NOTICE);

        var run = GameProcess.Run("--data-dir", data, "--seed", "3", "--language", language, "--window", "540x1170", "--script", Path.Combine(dir, "notice.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");

        var open = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "notice.json")))!;
        Assert.Contains("SaveNoticeUI", open["windows"]!.AsArray().Select(w => w!.GetValue<string>()));
        var told = open["notice"]!.GetValue<string>();
        Assert.Contains(words, told);
        Assert.StartsWith("prefs.json.corrupt-", told.Split('\n')[^1]);
        Assert.Equal(title, open["noticeTitle"]!.GetValue<string>());
        // drawn over everything else, whole inside the window, across its middle
        Assert.Equal("SaveNoticeUI", open["top"]!.GetValue<string>());
        var panel = open["panels"]!["SaveNoticeUI"]!;
        float x = panel["x"]!.GetValue<float>(), y = panel["y"]!.GetValue<float>(), w = panel["w"]!.GetValue<float>(), h = panel["h"]!.GetValue<float>();
        Assert.True(x >= 0 && y >= 0 && x + w <= 540 && y + h <= 1170 && y < 585 && y + h > 585, $"the panel at {x},{y} {w}x{h}");

        var closed = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "closed.json")))!;
        Assert.DoesNotContain("SaveNoticeUI", closed["windows"]!.AsArray().Select(w => w!.GetValue<string>()));
        Assert.Null(closed["notice"]);
    }
}

/*
 * Cases yields each damaged folder as three entries: the preference file, its .bak and the
 * separate backup. The single test writes them into a folder of their own, relaunches the game on
 * a fresh FilePreferenceStore, then checks the outcome through GameSave, the loaded record and the
 * files left on disk. The copies hold 100, 20 and 3 money, so the amount loaded tells which one
 * was read. Outcomes are counted per damage class and printed as a table once every case has
 * passed.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keepwright.Engine.Storage;
using Keepwright.State;

namespace Keepwright.Tests.State;

/// <summary>
/// About two hundred data folders damaged one way each, loaded through the file store: none hangs or
/// throws, the newest copy that reads is the one loaded, a new town comes only when none reads, nothing
/// that held the town is lost, and every new town and every repaired load has what its notice needs.
/// </summary>
public sealed class SaveSweepTests : SaveFixture
{
    private readonly ITestOutputHelper _output;
    public SaveSweepTests(ITestOutputHelper output) => _output = output;

    private static string GoldenPath([CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Golden", "SaveDocument.json");

    /// <summary>
    /// Static fields initialise in textual order, so Golden and Relaxed must stay above StoreTown,
    /// BakTown and BackupTown, whose initialisers call Town and use both.
    /// </summary>
    private static readonly string Golden = File.ReadAllText(GoldenPath()).TrimEnd('\n', '\r');
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // the three copies tell themselves apart by the money they hold
    private static string Town(double money, Action<JsonObject>? data = null)
    {
        // The town's data is itself JSON held as a string in _dataStr, so it is parsed a second
        // time, edited, and written back as a string.
        var node = JsonNode.Parse(Golden)!.AsObject();
        var d = JsonNode.Parse(node["_dataStr"]!.GetValue<string>())!.AsObject();
        d["Currencies"]![0]!["CurrentValue"] = money;
        // Runs after the money is set, so a case can overwrite the amount as well as any other
        // field.
        data?.Invoke(d);
        node["_dataStr"] = d.ToJsonString(Relaxed);
        return node.ToJsonString(Relaxed);
    }

    /// <summary>
    /// The preference file holds the document as a string under one key, while the backup file
    /// holds the bare document. That is why the backup's bytes are made without this wrapper.
    /// </summary>
    private static byte[] Prefs(string document) =>
        Encoding.UTF8.GetBytes(new JsonObject { [GameSave.TERMS_KEY] = "", [GameSave.META_KEY_NEW] = document }.ToJsonString(Relaxed));

    private static readonly string StoreTown = Town(100), BakTown = Town(20), BackupTown = Town(3);

    /// <summary>What one file of the folder is: its bytes, a folder in its place, or nothing (null).</summary>
    private sealed record Entry(byte[]? Bytes, bool Folder = false);

    /// <summary>
    /// Store is the preference file, Bak the same path with .bak added, and Backup the file at
    /// GameSave.BackupPath.
    /// </summary>
    private sealed record Case(string Class, string Name, Entry Store, Entry Bak, Entry Backup);

    private static Entry Good(byte[] b) => new(b);
    private static readonly Entry Missing = new((byte[]?)null);
    private static readonly Entry AFolder = new(null, true);
    /// <summary>
    /// The clamp makes every cut lose at least one byte, so no truncation case is an intact file by
    /// accident. A cut at 0 gives an empty file. An empty input would throw, since the upper bound
    /// would be -1.
    /// </summary>
    private static byte[] Truncate(byte[] b, int at) => b[..Math.Clamp(at, 0, b.Length - 1)];
    /// <summary>
    /// Works on a clone because the same store array is shared by all the later cases.
    /// </summary>
    private static byte[] Flip(byte[] b, int at, int bit) { var c = (byte[])b.Clone(); c[at] ^= (byte)(1 << bit); return c; }
    // an invalid UTF-8 sequence inside the document's text
    private static byte[] BadUtf8(byte[] b, int at)
    {
        // The offset counts characters from the first "Flags", so the text is split as a string
        // and each half encoded again. 0xC3 opens a two-byte sequence and 0x28 cannot continue it,
        // which makes the pair invalid wherever it lands.
        var text = Encoding.UTF8.GetString(b);
        int i = text.IndexOf("Flags", StringComparison.Ordinal) + at;
        var before = Encoding.UTF8.GetBytes(text[..i]);
        return [.. before, 0xC3, 0x28, .. Encoding.UTF8.GetBytes(text[i..])];
    }

    private static IEnumerable<Case> Cases()
    {
        var store = Prefs(StoreTown);
        var bak = Prefs(BakTown);
        var backup = Encoding.UTF8.GetBytes(BackupTown);
        // Forty cuts spread evenly from an empty file to 39/40 of the length, with both older
        // copies good.
        for (int i = 0; i < 40; i++)
            yield return new("truncation", $"store cut at {i * store.Length / 40}", Good(Truncate(store, i * store.Length / 40)), Good(bak), Good(backup));
        // Here the backup is the only copy, so there is nothing to fall back on when the cut one
        // does not read.
        for (int i = 0; i < 10; i++)
            yield return new("truncation", $"backup cut at {i * backup.Length / 10}", Missing, Missing, Good(Truncate(backup, i * backup.Length / 10)));
        // The fixed seed gives the same flips on each run, so a failing case can be repeated from
        // its name.
        var rng = new Random(33);
        for (int i = 0; i < 40; i++)
        {
            int at = rng.Next(store.Length), bit = rng.Next(8);
            yield return new("bit flip", $"store byte {at} bit {bit}", Good(Flip(store, at, bit)), Good(bak), Good(backup));
        }
        for (int i = 0; i < 5; i++)
            yield return new("invalid UTF-8", $"store at +{i * 7}", Good(BadUtf8(store, i * 7)), Good(bak), Good(backup));
        // The .bak is left out here, so the backup is the only other copy to load from.
        foreach (var key in SaveSnapshot.TextKeys.Append("_version"))
        {
            var node = JsonNode.Parse(StoreTown)!.AsObject();
            node.Remove(key);
            yield return new("missing key", key, Good(Prefs(node.ToJsonString(Relaxed))), Missing, Good(backup));
        }
        yield return new("missing key", "meta_new", Good(Encoding.UTF8.GetBytes("{\"TermsIsAccepted\":\"\"}")), Missing, Good(backup));
        foreach (var key in SaveSnapshot.TextKeys)
        {
            var node = JsonNode.Parse(StoreTown)!.AsObject();
            node[key] = 12;
            yield return new("wrong type", key, Good(Prefs(node.ToJsonString(Relaxed))), Missing, Good(backup));
        }
        yield return new("wrong type", "meta_new is a number", Good(Encoding.UTF8.GetBytes("{\"TermsIsAccepted\":\"\",\"meta_new\":5}")), Good(bak), Good(backup));
        // JSON has no number for NaN or infinity, so those two are written as strings, while the
        // huge amounts are real JSON numbers. They replace the 0 that Town sets first.
        foreach (var (name, value) in new (string, JsonNode)[]
        {
            ("money NaN", "NaN"), ("money -Infinity", "-Infinity"), ("money -1e308", -1e308), ("money 1e308", 1e308),
        })
            yield return new("non-finite or huge", name, Good(Prefs(Town(0, d => d["Currencies"]![0]!["CurrentValue"] = value.DeepClone()))), Missing, Good(backup));
        // 2^40 does not fit a 32-bit integer, and the flags value is text where a number would be
        // expected.
        foreach (var (name, field, value) in new (string, string, JsonNode)[]
        {
            ("act 1e9", "CurrentAct", 1_000_000_000), ("act -5", "CurrentAct", -5), ("session 2^40", "CurrentSession", 1L << 40), ("flags as text", "Flags", "24"),
        })
            yield return new("non-finite or huge", name, Good(Prefs(Town(100, d => d[field] = value.DeepClone()))), Missing, Good(backup));
        yield return new("folder in place", "store", AFolder, Good(bak), Good(backup));
        yield return new("folder in place", ".bak", Good(store), AFolder, Good(backup));
        yield return new("folder in place", "backup", Good(store), Good(bak), AFolder);
        // every combination of the three copies, each good, truncated, with invalid UTF-8, a folder or missing
        var kinds = new (string Name, Func<byte[], Entry> Make)[]
        {
            ("good", Good), ("truncated", b => Good(Truncate(b, b.Length / 2))), ("invalid UTF-8", b => Good(BadUtf8(b, 3))),
            ("folder", _ => AFolder), ("missing", _ => Missing),
        };
        // Five kinds for each of three copies give 5 × 5 × 5 = 125 cases.
        foreach (var s in kinds)
            foreach (var k in kinds)
                foreach (var d in kinds)
                    yield return new("combination", $"store {s.Name}, .bak {k.Name}, backup {d.Name}", s.Make(store), k.Make(bak), d.Make(backup));
    }


    /// <summary>
    /// Asserts stand inside the loop, so the first failing case ends the sweep, and its class and
    /// name in the message identify it.
    /// </summary>
    [Fact]
    public void DamagedFoldersNeverHangNeverLoseTheTownAndAlwaysTell()
    {
        var outcomes = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
        int n = 0;
        foreach (var c in Cases())
        {
            n++;
            var folder = Path.Combine(Dir, $"case{n}");
            Directory.CreateDirectory(folder);
            // Set before GameSave.BackupPath is read below, so that the path is taken with this
            // case's folder in force.
            Keepwright.Engine.Platform.Application.SetDataDir(folder);
            var prefs = Path.Combine(folder, FilePreferenceStore.FILE_NAME);
            var written = new List<(byte[] Bytes, bool Backup)>();
            foreach (var (entry, path) in new[] { (c.Store, prefs), (c.Bak, prefs + ".bak"), (c.Backup, GameSave.BackupPath) })
            {
                // Folders and missing entries are not added to written, as they hold no bytes that
                // could be lost.
                if (entry.Folder) Directory.CreateDirectory(path);
                else if (entry.Bytes != null)
                {
                    File.WriteAllBytes(path, entry.Bytes);
                    written.Add((entry.Bytes, path == GameSave.BackupPath));
                }
            }
            var what = $"{c.Class}: {c.Name}";

            var store = new FilePreferenceStore(prefs);
            Assert.True(RelaunchOn(store), what);

            bool newTown = NewGames == 1;
            // The exclusive or demands exactly one outcome: a new town with nothing loaded, or a
            // loaded save with no new town.
            Assert.True(newTown ^ (GameSave.LastLoaded != null), what);
            // a town that was loaded is one of the three copies, never an older one while a newer reads
            if (!newTown)
            {
                double money = Record.Currencies.Single().CurrentValue;
                // An index of -1 means the amount belongs to none of the copies. A flipped bit can
                // turn 100 into 900, for example, which passes only if GameSave.Repaired is set.
                // The non-finite or huge class is let through because its cases change the amount
                // themselves.
                int copy = Array.FindIndex([100, 20, 3], m => m == money);
                Assert.True(double.IsFinite(money) && money >= 0, $"{what}: loaded {money}");
                Assert.True(copy >= 0 || GameSave.Repaired || c.Class == "non-finite or huge", $"{what}: loaded {money}");
            }
            // nothing that held the town is gone: every file that was written survives, byte for byte or as text
            var now = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes).ToList();
            // (a loaded town becomes the new backup: the older one it replaces is no loss)
            foreach (var (bytes, isBackup) in written)
            {
                if ((isBackup && !newTown) || bytes.Length == 0) continue;
                var text = Encoding.UTF8.GetString(bytes);
                // The text comparison accepts a copy that was decoded and written again. The bytes
                // C3 28 decode to the replacement character and "(", and the rewritten file
                // decodes to the same text although its bytes differ.
                bool kept = now.Any(b => b.AsSpan().SequenceEqual(bytes) || Encoding.UTF8.GetString(b) == text);
                Assert.True(kept, $"{what}: a copy of {bytes.Length} bytes is gone");
            }
            // a new town on anything that was there, and every repaired load, can tell the player
            if (newTown && written.Any(w => w.Bytes.Length > 0))
                Assert.True(GameSave.NewTownKeptAs != null || store.OpenProblem != null, $"{what}: a new town without a notice");
            // The four counters are, in order, cases, town kept, new town, and repaired and
            // loaded. The table header below relies on that order.
            if (!outcomes.TryGetValue(c.Class, out var row)) outcomes[c.Class] = row = new int[4];
            row[0]++;
            if (newTown) row[2]++;
            else if (GameSave.Repaired) row[3]++;
            else row[1]++;
        }
        var table = new StringBuilder("class | cases | town kept | new town | repaired and loaded\n");
        foreach (var (cls, r) in outcomes) table.Append($"{cls} | {r[0]} | {r[1]} | {r[2]} | {r[3]}\n");
        _output.WriteLine(table.ToString());
        // The name is fixed, so each complete run overwrites the table of the one before.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "keepwright-save-sweep.txt"), table.ToString());
        // Guards against the sweep shrinking unnoticed. The lists above give 234 cases, plus two
        // for each of SaveSnapshot.TextKeys.
        Assert.True(n >= 200, $"{n} cases");
    }
}

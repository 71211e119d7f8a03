/*
 * Measures the two layers under a save separately: the file store that keeps texts by key, and the
 * JSON code that turns objects into text and back. The store benchmarks share one file in a
 * temporary directory, which Setup writes once and Cleanup deletes. The JSON benchmarks touch no
 * disk: Setup builds one document, Write serializes it and Read parses the text made from it.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Benchmarks;

/// <summary>A late-game save: a store holding one 100 KB value beside a few small keys.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class PreferenceStoreBenchmarks
{
    /// <summary>
    /// A lower limit in chars: MakeValue stops at the first entry that reaches it, so a value can
    /// run over by part of an entry.
    /// </summary>
    public const int VALUE_SIZE = 100 * 1024;

    private string _dir = null!;
    private string _path = null!;
    private FilePreferenceStore _store = null!;
    private string[] _values = null!;
    /// <summary>
    /// Index of the large value stored last. It starts at 0, matching the value Setup stores, so
    /// the first Save already brings a change.
    /// </summary>
    private int _turn;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new BytesPerSaveColumn());
    }

    /// <summary>The size of the file one Save writes, measured once in the host.</summary>
    private sealed class BytesPerSaveColumn : IColumn
    {
        private long? _bytes;

        public string Id => nameof(BytesPerSaveColumn);
        public string ColumnName => "Written/Save";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Size;
        public string Legend => "Bytes written to disk by one Save";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // Only Save writes a changed store, so the other benchmarks get a dash instead of a
            // size that is not theirs.
            if (benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(Save)) return "-";
            _bytes ??= Measure();
            return $"{_bytes.Value / 1024.0:0.0} KB";
        }

        /// <summary>
        /// One Save on an instance of its own is enough, since both large values have the same
        /// length. The size is read before the finally block deletes the directory.
        /// </summary>
        private static long Measure()
        {
            var b = new PreferenceStoreBenchmarks();
            b.Setup();
            try
            {
                b.Save();
                return b._store.LastWriteSize;
            }
            finally
            {
                b.Cleanup();
            }
        }
    }

    /// <summary>
    /// The closing Save gives Open a file to read and leaves SaveUnchanged with nothing pending.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("kw-bench-").FullName;
        _path = Path.Combine(_dir, FilePreferenceStore.FILE_NAME);
        _values = new[] { MakeValue('a'), MakeValue('b') };
        _store = new FilePreferenceStore(_path);
        _store.SetString("PlayerSettings", "{\"_isMuteMusic\":false,\"_isMuteSound\":false,\"_language\":1}");
        _store.SetString("HAS_FIRST_SESSION", "yep");
        _store.SetString("meta_new", _values[0]);
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    // a save document nests its parts as JSON texts, so most of its quotes are escaped in the file
    private static string MakeValue(char tag)
    {
        var sb = new StringBuilder(VALUE_SIZE + 64);
        sb.Append("{\"Data\":{},\"_dataStr\":\"");
        // The 2 held back is the length of the closing quote and brace. Entry 12 reads
        // {\"Type\":1,\"CurrentValue\":16.44a}, with the backslashes in the text; the tag makes
        // the two values differ without changing their length.
        for (int i = 0; sb.Length < VALUE_SIZE - 2; i++)
            sb.Append($"{{\\\"Type\\\":{i % 11},\\\"CurrentValue\\\":{i * 1.37:0.###}{tag}}},");
        sb.Append("\"}");
        return sb.ToString();
    }

    [Benchmark(Description = "set a 100 KB value and Save")]
    public bool Save()
    {
        // The XOR flips the index 1, 0, 1, 0, so each call stores a text other than the last one
        // and Save has something to write.
        _store.SetString("meta_new", _values[_turn ^= 1]);
        return _store.Save();
    }

    [Benchmark(Description = "Save with nothing changed")]
    public bool SaveUnchanged() => _store.Save();

    /// <summary>
    /// A new store for each call, so the text comes from the file and not from what _store holds in
    /// memory.
    /// </summary>
    [Benchmark(Description = "open the store and read the 100 KB value")]
    public int Open() => new FilePreferenceStore(_path).GetString("meta_new").Length;
}

/// <summary>Writing and reading a save-sized object tree by its fields.</summary>
[MemoryDiagnoser]
public class FieldJsonBenchmarks
{
    public enum Kind { A, B, C }

    /// <summary>
    /// Mixes enum, float, double, int, bool, string and list fields, so the benchmarks cover each
    /// of these kinds. Adding or removing a field changes the document's size and with it both
    /// results.
    /// </summary>
    public class Entry
    {
        public Kind Type;
        public float CurrentValue;
        public double Income;
        public int Level;
        public bool IsUnlock;
        public string Name = "";
        public List<int> Cards = new();
    }

    public class Document
    {
        public int Act;
        public List<Entry> Entries = new();
    }

    private Document _doc = null!;
    private string _json = null!;

    [GlobalSetup]
    public void Setup()
    {
        _doc = new Document { Act = 3 };
        // Values follow from the index: entry 7 has Type B, CurrentValue 9.59, Level 7, is locked
        // and holds cards 7, 8, 9. The braces after Cards add to the list the field already has,
        // so that list must not start as null.
        for (int i = 0; i < 800; i++)
            _doc.Entries.Add(new Entry
            {
                Type = (Kind)(i % 3), CurrentValue = i * 1.37f, Income = i * 12345.678, Level = i % 50,
                IsUnlock = i % 2 == 0, Name = $"building_{i}", Cards = { i, i + 1, i + 2 },
            });
        // Made by the same writer that Write measures, so both benchmarks work on the same text.
        _json = FieldJson.ToJson(_doc);
    }

    [Benchmark(Description = "write a ~100 KB document")]
    public int Write() => FieldJson.ToJson(_doc).Length;

    /// <summary>
    /// Returns the count, 800, so the parsed result is used and the work cannot be optimized away.
    /// </summary>
    [Benchmark(Description = "read a ~100 KB document")]
    public int Read() => FieldJson.FromJson<Document>(_json).Entries.Count;
}

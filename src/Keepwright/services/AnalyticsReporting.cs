using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Keepwright.Engine.Platform;

namespace Keepwright.Services;

/// <summary>The first analytics service: takes named events with their values and sends what it buffered on request.</summary>
public interface IAnalyticsReporter
{
    void ReportEvent(string name, IReadOnlyDictionary<string, object> values);
    void SendEventsBuffer();
}

/// <summary>The second analytics service, which is only initialised.</summary>
public interface ISecondaryAnalytics
{
    void Initialize();
}

/// <summary>The second service has nothing to talk to: its start is a log line.</summary>
public sealed class NullSecondaryAnalytics : ISecondaryAnalytics
{
    public void Initialize() => Log.Info("Secondary analytics: nothing to initialise, events stay in the local file");
}

/// <summary>
/// Analytics without a network: one JSON object per line appended to a file in the data folder,
/// {"t":local time with offset,"name":...,"params":{...}}. The file is opened on the first event and
/// kept open until <see cref="Dispose"/>; once it reaches <see cref="MAX_BYTES"/> it becomes the one
/// older file. A failed write is logged once; the game never hears of it.
/// </summary>
public sealed class JsonLinesAnalyticsReporter : IAnalyticsReporter, IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";
    public const string OLDER_FILE_NAME = "analytics.1.jsonl";
    public const long MAX_BYTES = 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _writer;
    private Stream? _stream;
    private bool _failureLogged;
    private bool _disposed;

    public JsonLinesAnalyticsReporter(string path, string olderPath)
    {
        FilePath = Path.GetFullPath(path);
        OlderPath = Path.GetFullPath(olderPath);
        _writer = new Utf8JsonWriter(_buffer, WriterOptions);
    }

    /// <summary>The reporter of the player's data folder.</summary>
    public static JsonLinesAnalyticsReporter OpenDefault()
    {
        var dir = Application.PersistentDataPath;
        return new JsonLinesAnalyticsReporter(Path.Combine(dir, FILE_NAME), Path.Combine(dir, OLDER_FILE_NAME));
    }

    public string FilePath { get; }
    public string OlderPath { get; }

    /// <summary>Lines written by this reporter.</summary>
    public int Written { get; private set; }

    private readonly Dictionary<string, int> _writtenByName = new(StringComparer.Ordinal);

    /// <summary>Lines written by this reporter, by event name.</summary>
    public IReadOnlyDictionary<string, int> WrittenByName => _writtenByName;

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        if (_disposed) return;
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("t", LocalNow());
        _writer.WriteString("name", name);
        _writer.WriteStartObject("params");
        foreach (var (key, value) in values) WriteValue(key, value);
        _writer.WriteEndObject();
        _writer.WriteEndObject();
        _writer.Flush();
        try
        {
            var stream = _stream ??= OpenFile();
            stream.Write(_buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
            Written++;
            _writtenByName[name] = _writtenByName.GetValueOrDefault(name) + 1;
            if (stream.Length >= MAX_BYTES) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    public void SendEventsBuffer()
    {
        if (_stream == null) return;
        try { _stream.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        SendEventsBuffer();
        Close();
        _writer.Dispose();
        _disposed = true;
    }

    private Stream OpenFile()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void Rotate()
    {
        Close();
        File.Move(FilePath, OlderPath, overwrite: true);
    }

    private void Close()
    {
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }

    private void Fail(Exception e)
    {
        // drop the handle: the next event tries again from a fresh open
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        if (_failureLogged) return;
        _failureLogged = true;
        Log.Error($"Analytics could not be written to {FilePath}: {e.Message}; events are dropped until it can");
    }

    private void WriteValue(string key, object value)
    {
        switch (value)
        {
            case string s: _writer.WriteString(key, s); break;
            case bool b: _writer.WriteBoolean(key, b); break;
            case int i: _writer.WriteNumber(key, i); break;
            case long l: _writer.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): _writer.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): _writer.WriteNumber(key, d); break;
            // the writer refuses non-finite numbers; the line stays valid with their names
            case float f: _writer.WriteString(key, f.ToString(CultureInfo.InvariantCulture)); break;
            case double d: _writer.WriteString(key, d.ToString(CultureInfo.InvariantCulture)); break;
            case null: _writer.WriteNull(key); break;
            default: _writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static string LocalNow()
    {
        var utc = Clock.UtcNow;
        var offset = Clock.Zone.GetUtcOffset(utc);
        return new DateTimeOffset(DateTime.SpecifyKind(utc + offset, DateTimeKind.Unspecified), offset)
            .ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
    }
}

using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Keepwright.Engine.Storage;

namespace Keepwright.State;

/// <summary>
/// The save document: its format version, the player record inline and every part of the game as a JSON
/// text of its own. Only "_version", "Data" and the eleven texts are written. Reading never throws for a
/// broken part: the part stays null and its name and problem are listed in <see cref="Problems"/>. The
/// parts between the record and the time are the application's (see <see cref="GameSave.UseParts"/>);
/// without them registered a document is neither written nor read.
/// </summary>
[Serializable]
public class SaveSnapshot : ISerializationHooks
{
    /// <summary>The format this build writes; a document without "_version" is of version 1, the format before the field.</summary>
    public const int VERSION = 1;

    /// <summary>Written as <see cref="VERSION"/>; on reading, the version the document was stored at.</summary>
    [SerializeField] internal int _version = VERSION;

    /// <summary>The player record; on reading it is replaced by the record read from "_dataStr".</summary>
    public GameData? Data;
    // the registered parts by type: what is written, or what was read (null when absent or unreadable)
    [NonSerialized] private readonly Dictionary<Type, object?> _parts = new();
    /// <summary>When the document was written, a local time; null when its text could not be read.</summary>
    [NonSerialized] public DateTime? Time;
    // the texts of this writing that their parts kept, by key
    [NonSerialized] private readonly Dictionary<string, SaveText> _kept = new();

    [SerializeField] internal string _dataStr = string.Empty;
    [SerializeField] internal string _buildingsStr = string.Empty;
    [SerializeField] internal string _workerStr = string.Empty;
    [SerializeField] internal string _boostsStr = string.Empty;
    [SerializeField] internal string _offerStr = string.Empty;
    [SerializeField] internal string _talentStr = string.Empty;
    [SerializeField] internal string _mailboxStr = string.Empty;
    [SerializeField] internal string _eventsStr = string.Empty;
    [SerializeField] internal string _battleStr = string.Empty;
    [SerializeField] internal string _idleBattleStr = string.Empty;
    [SerializeField] internal string _timeStr = string.Empty;

    /// <summary>The parts that could not be read, by field name, with the reason; empty for a sound document.</summary>
    [NonSerialized] public List<(string Part, string Problem)> Problems = new();

    /// <summary>The loaded values that no play can produce and that were repaired, one line each naming the field.</summary>
    [NonSerialized] public List<string> Repairs = new();

    /// <summary>Notes a repaired value, with one warning naming the field.</summary>
    public void Repaired(string what)
    {
        Repairs.Add(what);
        Engine.Platform.Log.Warning($"The save holds a value no play gives: {what}");
    }

    /// <summary>The record could be read: the document can be loaded, whatever else is missing.</summary>
    public bool HasData => Data != null;

    /// <summary>The keys of the eleven texts, in the order of the document.</summary>
    public static readonly string[] TextKeys =
    [
        "_dataStr", "_buildingsStr", "_workerStr", "_boostsStr", "_offerStr", "_talentStr",
        "_mailboxStr", "_eventsStr", "_battleStr", "_idleBattleStr", "_timeStr",
    ];

    /// <summary>The keys of the registered parts' texts, in the order of the document: those between the record and the time.</summary>
    public static readonly string[] PartKeys = TextKeys[1..^1];

    /// <summary>The part of the type: the one to be written, or the one read; null when it is absent or could not be read.</summary>
    public T? Part<T>() where T : class => (T?)_parts.GetValueOrDefault(Registered(typeof(T)).Type);

    /// <summary>
    /// Copies the read part of the type into <paramref name="model"/>; nothing when either is missing. A
    /// copy that throws is listed in <see cref="Problems"/> under the part's name.
    /// </summary>
    public void CopyPart<T>(T? model, Action<T, T> copy) where T : class => Copy(Registered(typeof(T)).Name, Part<T>(), model, copy);

    private static SavePart Registered(Type type)
    {
        foreach (var part in GameSave.Parts.Parts)
            if (part.Type == type) return part;
        throw new InvalidOperationException($"{type.Name} is no part of the save document");
    }

    internal void Copy<T>(string part, T? saved, T? model, Action<T, T> copy) where T : class
    {
        if (saved == null || model == null) return;
        try
        {
            copy(model, saved);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Problems.Add((part, $"{e.GetType().Name}: {e.Message}"));
        }
    }

    /// <summary>Takes every registered part's live object, to be written.</summary>
    internal void TakeLiveParts()
    {
        foreach (var part in GameSave.Parts.Parts) _parts[part.Type] = part.Live();
    }

    public void OnBeforeSerialize()
    {
        var parts = GameSave.Parts.Parts;
        _version = VERSION;
        _dataStr = Write(Data);
        foreach (var part in parts) Text(part.Key) = WritePart(part.Key, _parts.GetValueOrDefault(part.Type));
        _timeStr = Time is { } t ? SaveDates.Format(t) : string.Empty;
    }

    public void OnAfterDeserialize()
    {
        var parts = GameSave.Parts.Parts;
        Problems = new();
        _parts.Clear();
        Data = (GameData?)Read(typeof(GameData), _dataStr, nameof(Data), required: true);
        foreach (var part in parts) _parts[part.Type] = Read(part.Type, Text(part.Key), part.Name, part.Required);
        Time = SaveDates.TryParse(_timeStr, out var time) ? time : null;
    }

    public static SaveSnapshot? Parse(string? text, out string problem) => Parse(text, out problem, out _);

    /// <summary>
    /// Reads a stored document of the present version. Null, with the reason, when the text is not a JSON
    /// object, its "_version" is no whole number from 1 on or not <see cref="VERSION"/>, or its record cannot
    /// be read; a broken part only leaves that part null. "Data" is not read: the record comes from
    /// "_dataStr", and a value of another kind than text counts as an unreadable text.
    /// </summary>
    /// <param name="version">the document's version (1 without the field); 0 when it could not be told</param>
    public static SaveSnapshot? Parse(string? text, out string problem, out int version)
    {
        problem = string.Empty;
        version = 0;
        if (string.IsNullOrEmpty(text))
        {
            problem = "the document is empty";
            return null;
        }
        var snapshot = new SaveSnapshot();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return null;
            }
            version = 1;
            if (doc.RootElement.TryGetProperty("_version", out var v)
                && (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version) || version < 1))
            {
                version = 0;
                problem = $"\"_version\" is {v.GetRawText()}, no version of the document";
                return null;
            }
            if (version != VERSION)
            {
                problem = version > VERSION
                    ? $"it is of version {version}, newer than the {VERSION} this game knows"
                    : $"it is of version {version}, read only through its migrations";
                return null;
            }
            snapshot._version = version;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : null;
                switch (p.Name)
                {
                    case "_dataStr": snapshot._dataStr = value ?? string.Empty; break;
                    case "_buildingsStr": snapshot._buildingsStr = value ?? string.Empty; break;
                    case "_workerStr": snapshot._workerStr = value ?? string.Empty; break;
                    case "_boostsStr": snapshot._boostsStr = value ?? string.Empty; break;
                    case "_offerStr": snapshot._offerStr = value ?? string.Empty; break;
                    case "_talentStr": snapshot._talentStr = value ?? string.Empty; break;
                    case "_mailboxStr": snapshot._mailboxStr = value ?? string.Empty; break;
                    case "_eventsStr": snapshot._eventsStr = value ?? string.Empty; break;
                    // a battle or adventure value that is no text cannot be told from a broken one
                    case "_battleStr": snapshot._battleStr = value ?? "?"; break;
                    case "_idleBattleStr": snapshot._idleBattleStr = value ?? "?"; break;
                    case "_timeStr": snapshot._timeStr = value ?? string.Empty; break;
                }
            }
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON ({e.Message})";
            return null;
        }
        snapshot.OnAfterDeserialize();
        if (snapshot.Data == null)
        {
            problem = $"the player record could not be read ({snapshot.Problems[0].Problem})";
            return null;
        }
        return snapshot;
    }

    private static string Write(object? part) => part == null ? string.Empty : FieldJson.ToJson(part);

    private string WritePart(string key, object? part)
    {
        if (part is not IKeepsSaveText keeper) return Write(part);
        var kept = keeper.KeptText;
        if (kept == null) keeper.Keep(kept = new SaveText(Write(part)));
        _kept[key] = kept;
        return kept.Text;
    }

    private static readonly JsonWriterOptions DocumentOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>
    /// Writes every part's text now, a consistent snapshot, and returns what puts the document together from
    /// those texts alone, so it may run later on the store's writer: the same text as <see cref="FieldJson.ToJson"/>
    /// of this snapshot, with the kept parts' texts copied in already escaped.
    /// </summary>
    public Func<string> PrepareDocument()
    {
        _kept.Clear();
        OnBeforeSerialize();
        int version = _version;
        string? data = Data == null ? null : _dataStr;
        var texts = new (string Key, string Text, SaveText? Kept)[TextKeys.Length];
        for (int i = 0; i < texts.Length; i++) texts[i] = (TextKeys[i], Text(TextKeys[i]), _kept.GetValueOrDefault(TextKeys[i]));
        return () => Compose(version, data, texts);
    }

    private static string Compose(int version, string? data, (string Key, string Text, SaveText? Kept)[] texts)
    {
        int size = 1024 + (data?.Length ?? 0) * 2;
        foreach (var t in texts) size += t.Kept?.Escaped.EncodedUtf8Bytes.Length ?? t.Text.Length * 2;
        var buffer = new ArrayBufferWriter<byte>(size);
        using (var w = new Utf8JsonWriter(buffer, DocumentOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("_version", version);
            w.WritePropertyName("Data");
            // the record inline is its own text, as the field writer would give it
            if (data == null) w.WriteNullValue();
            else w.WriteRawValue(data, skipInputValidation: true);
            foreach (var t in texts)
            {
                if (t.Kept is { } kept) w.WriteString(t.Key, kept.Escaped);
                else w.WriteString(t.Key, t.Text);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The text field of a part's key.</summary>
    private ref string Text(string key)
    {
        switch (key)
        {
            case "_dataStr": return ref _dataStr;
            case "_timeStr": return ref _timeStr;
            case "_buildingsStr": return ref _buildingsStr;
            case "_workerStr": return ref _workerStr;
            case "_boostsStr": return ref _boostsStr;
            case "_offerStr": return ref _offerStr;
            case "_talentStr": return ref _talentStr;
            case "_mailboxStr": return ref _mailboxStr;
            case "_eventsStr": return ref _eventsStr;
            case "_battleStr": return ref _battleStr;
            case "_idleBattleStr": return ref _idleBattleStr;
            default: throw new ArgumentException($"\"{key}\" is no part's text of the save document", nameof(key));
        }
    }

    private object? Read(Type type, string? text, string part, bool required)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (required) Problems.Add((part, "the text is empty"));
            return null;
        }
        try
        {
            return FieldJson.FromJson(text, type);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // one entry that cannot be read (a building of a type this game lacks) costs that entry, not the part
            if (WithoutUnreadableEntries(text, type, part) is { } kept)
            {
                try
                {
                    return FieldJson.FromJson(kept, type);
                }
                catch (Exception) when (e is not OutOfMemoryException)
                {
                    // the first reason is the one to report
                }
            }
            // hooks of the part may fail on values no sound save holds
            Problems.Add((part, e.Message));
            return null;
        }
    }

    /// <summary>
    /// The part's text without the entries of its lists that cannot be read on their own, each dropped
    /// with a warning; null when there is none to drop or the text is no JSON object.
    /// </summary>
    private static string? WithoutUnreadableEntries(string text, Type type, string part)
    {
        System.Text.Json.Nodes.JsonObject root;
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(text) is not System.Text.Json.Nodes.JsonObject o) return null;
            root = o;
        }
        catch (JsonException)
        {
            return null;
        }
        bool dropped = false;
        foreach (var (name, value) in root.ToArray())
        {
            if (value is not System.Text.Json.Nodes.JsonArray list) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var alone = new System.Text.Json.Nodes.JsonObject { [name] = new System.Text.Json.Nodes.JsonArray(list[i]?.DeepClone()) };
                try
                {
                    FieldJson.FromJson(alone.ToJsonString(), type);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Engine.Platform.Log.Warning($"The save part {part}: entry {i} of {name} cannot be read and is dropped ({e.Message})");
                    list.RemoveAt(i);
                    dropped = true;
                }
            }
        }
        return dropped ? root.ToJsonString() : null;
    }
}

using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Keepwright.Engine.Storage;

/// <summary>
/// Writes and reads objects by their fields.
/// <para>
/// Written: public instance fields, fields marked <see cref="SerializeFieldAttribute"/>, and public
/// init-only auto-properties (the immutable form of a public field), in declaration order with a base
/// class's fields first, under their names. Fields marked <see cref="NonSerializedAttribute"/> are not
/// written; nor are other properties.
/// </para>
/// <para>
/// Values: bool, string, the integer types, float and double (shortest text that reads back exactly;
/// NaN and the infinities as the strings "NaN", "Infinity", "-Infinity"), enumerations as integers,
/// nullable values, nested classes and structs, arrays and lists of any of these (a list interface
/// reads back as a <see cref="List{T}"/>). Fields of other types are left out: dates and times,
/// dictionaries and other collections, delegates, interfaces, abstract types, scene objects and
/// components, framework types other than the System.Numerics vectors, and the types a rule given to
/// <see cref="LeaveOut"/> names (a native library's handles).
/// </para>
/// <para>
/// Reading creates each object with its parameterless constructor (or without one when the type has
/// none), so absent keys keep its defaults; unknown keys are ignored; a value of the wrong kind throws a
/// <see cref="FieldJsonException"/> naming the field. <see cref="ISerializationHooks"/> run on every
/// object before it is written and after it has been read.
/// </para>
/// </summary>
public static class FieldJson
{
    internal const int MAX_DEPTH = 128;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 512 };

    private static readonly JsonWriterOptions CompactOptions = new()
    {
        // quotes in nested JSON texts become \" and non-Latin text stays readable; these files never reach a browser
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
        MaxDepth = MAX_DEPTH * 2 + 8,
    };

    private static readonly JsonWriterOptions IndentedOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
        MaxDepth = MAX_DEPTH * 2 + 8,
        Indented = true,
        NewLine = "\n",
    };

    // hooks may write nested documents while an outer one is being written, so buffers are stacked
    [ThreadStatic] private static Stack<ArrayBufferWriter<byte>>? _buffers;

    /// <summary>The JSON text of <paramref name="value"/>'s fields.</summary>
    public static string ToJson(object value, bool indented = false)
    {
        var buffer = RentBuffer();
        try
        {
            WriteTo(buffer, value, indented);
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        finally
        {
            ReturnBuffer(buffer);
        }
    }

    /// <summary>The UTF-8 JSON of <paramref name="value"/>'s fields.</summary>
    public static byte[] ToUtf8Bytes(object value, bool indented = false)
    {
        var buffer = RentBuffer();
        try
        {
            WriteTo(buffer, value, indented);
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            ReturnBuffer(buffer);
        }
    }

    /// <summary>Reads a new <typeparamref name="T"/> from JSON text; throws <see cref="FieldJsonException"/> when it cannot.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>Reads a new object of <paramref name="type"/> from JSON text; throws <see cref="FieldJsonException"/> when it cannot.</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        var codec = RootCodec(type);
        try
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(json, ReadOptions);
            }
            catch (JsonException e)
            {
                throw new FieldJsonException($"not valid JSON ({e.Message})", e);
            }
            using (doc)
            {
                if (doc.RootElement.ValueKind == JsonValueKind.Null)
                    throw new FieldJsonException("expected an object, found null");
                return codec.Read(doc.RootElement)!;
            }
        }
        catch (FieldJsonException e)
        {
            e.SetRoot(type);
            throw;
        }
    }

    /// <summary>The names <see cref="FieldJson"/> writes for <paramref name="type"/>, in order; empty when it is not an object type.</summary>
    public static IReadOnlyList<string> FieldNames(Type type) =>
        GetCodec(type) is ObjectCodec oc ? oc.Fields.Select(f => f.Name).ToArray() : Array.Empty<string>();

    private static void WriteTo(ArrayBufferWriter<byte> buffer, object value, bool indented)
    {
        ArgumentNullException.ThrowIfNull(value);
        var type = value.GetType();
        var codec = RootCodec(type);
        using var writer = new Utf8JsonWriter(buffer, indented ? IndentedOptions : CompactOptions);
        try
        {
            codec.Write(writer, value, 0);
        }
        catch (FieldJsonException e)
        {
            e.SetRoot(type);
            throw;
        }
        writer.Flush();
    }

    private static Codec RootCodec(Type type) =>
        GetCodec(type) ?? throw new ArgumentException($"{TypeName(type)} cannot be written or read by its fields", nameof(type));

    private static ArrayBufferWriter<byte> RentBuffer()
    {
        var stack = _buffers ??= new Stack<ArrayBufferWriter<byte>>();
        return stack.Count > 0 ? stack.Pop() : new ArrayBufferWriter<byte>(4096);
    }

    private static void ReturnBuffer(ArrayBufferWriter<byte> buffer)
    {
        // a very large buffer is not kept around between saves
        if (buffer.Capacity > 4 * 1024 * 1024) return;
        buffer.ResetWrittenCount();
        _buffers!.Push(buffer);
    }

    internal static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }

    // ---- codec cache ----

    private static readonly ConcurrentDictionary<Type, Codec?> Cache = new();
    private static readonly object BuildLock = new();

    internal static bool TryGetCached(Type type, out Codec? codec) => Cache.TryGetValue(type, out codec);

    private static readonly List<Func<Type, bool>> LeftOut = new();

    /// <summary>
    /// Fields of the types <paramref name="isLeftOut"/> accepts are not written or read: the code that owns
    /// a library whose structs are handles rather than data says so here.
    /// </summary>
    public static void LeaveOut(Func<Type, bool> isLeftOut)
    {
        ArgumentNullException.ThrowIfNull(isLeftOut);
        lock (BuildLock)
        {
            LeftOut.Add(isLeftOut);
            // codecs built before the rule would still write those fields
            Cache.Clear();
        }
    }

    // asked only while codecs are built, under the build lock
    internal static bool IsLeftOut(Type type)
    {
        foreach (var rule in LeftOut)
            if (rule(type)) return true;
        return false;
    }

    internal static Codec? GetCodec(Type type)
    {
        if (Cache.TryGetValue(type, out var codec)) return codec;
        lock (BuildLock)
        {
            if (Cache.TryGetValue(type, out codec)) return codec;
            // a type's fields may name the type again (trees): codecs are published once all are built
            var building = new Dictionary<Type, Codec?>();
            codec = Codecs.Build(type, building);
            foreach (var kv in building) Cache[kv.Key] = kv.Value;
            return codec;
        }
    }
}

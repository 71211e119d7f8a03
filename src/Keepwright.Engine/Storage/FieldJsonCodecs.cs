/*
 * Turns object graphs into JSON and back through codecs chosen by type with reflection.
 * Codecs.Build finds or creates the codec for a type; an ObjectCodec calls it again for its
 * fields, and lists and nullables for their inner type, so codecs nest as the types do and can
 * form cycles. Write walks a value down this structure into a Utf8JsonWriter, and Read walks a
 * JsonElement down it and returns a boxed value. A type that is not data gets null instead of a
 * codec, which drops the fields of that type. Failures start as a FieldJsonException where the
 * mismatch is found, and the enclosing objects and lists add their field name or index while it
 * unwinds.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Keepwright.Engine.Storage;

internal abstract class Codec
{
    /// <summary>
    /// Lists and objects pass depth + 1 to what they hold, but only ObjectCodec tests it. That is
    /// enough: a codec can reach itself only through an ObjectCodec, so an endless descent must
    /// pass the test.
    /// </summary>
    public abstract void Write(Utf8JsonWriter w, object? value, int depth);
    public abstract object? Read(JsonElement e);

    protected static FieldJsonException Wrong(string expected, JsonElement e) =>
        new($"expected {expected}, found {Describe(e)}");

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Clip(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Clip(e.GetRawText())}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps error messages short: 40 characters pass unchanged, 41 become the first 40 plus three
    /// dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}

internal static class Codecs
{
    /// <summary>
    /// Null is a real answer here, meaning the type has no codec. It is stored in the dictionary
    /// like any other, so a rejected type is not examined again during the same build. The
    /// dictionary must be the same one throughout the recursion, because it also holds the object
    /// codecs still being initialised.
    /// </summary>
    public static Codec? Build(Type t, Dictionary<Type, Codec?> building)
    {
        if (FieldJson.TryGetCached(t, out var known)) return known;
        if (building.TryGetValue(t, out known)) return known;
        var codec = Create(t, building);
        building[t] = codec;
        return codec;
    }

    private static Codec? Create(Type t, Dictionary<Type, Codec?> building)
    {
        if (t == typeof(string)) return StringCodec.Instance;
        if (t == typeof(bool)) return BoolCodec.Instance;
        if (t == typeof(float)) return SingleCodec.Instance;
        if (t == typeof(double)) return DoubleCodec.Instance;
        if (t.IsEnum) return new EnumCodec(t);
        // Bool, float and double are primitives too and IntegerCodec.For returns null for them, so
        // their tests have to come first.
        if (t.IsPrimitive) return IntegerCodec.For(Type.GetTypeCode(t));
        if (t.IsPointer || t.IsByRef || t.IsByRefLike || t.ContainsGenericParameters) return null;

        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            var inner = Build(nullable, building);
            return inner == null ? null : new NullableCodec(inner);
        }

        if (t.IsArray)
        {
            // Only one-dimensional arrays have a codec: int[,] is rejected, while int[][] has rank
            // 1 and is handled by building int[] as its element.
            if (t.GetArrayRank() != 1) return null;
            var elem = Build(t.GetElementType()!, building);
            return elem == null ? null : new ListCodec(t.GetElementType()!, elem, ListCodec.Shape.Array);
        }

        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>)
                || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            {
                var elemType = t.GetGenericArguments()[0];
                var elem = Build(elemType, building);
                // A field declared as an interface is read back as a List of the element type,
                // whatever collection it held when written.
                return elem == null ? null : new ListCodec(elemType, elem, def == typeof(List<>) ? ListCodec.Shape.List : ListCodec.Shape.Interface);
            }
        }

        if (!IsRecord(t)) return null;
        var oc = new ObjectCodec(t);
        // Registered before Init so that a type can contain itself. For a class Node with a field
        // of type Node or List<Node>, Init asks Build for Node again and gets this unfinished
        // instance; without the entry the recursion would not end.
        building[t] = oc;
        oc.Init(building);
        return oc;
    }

    // a type whose fields are its data: our own classes and structs (collections of our own included), and the
    // numeric vectors; framework collections other than lists and arrays are left out by their namespace, the
    // types of a native library by the rule its owner registers
    private static bool IsRecord(Type t)
    {
        // Returning false drops the fields of that type, and also lists of it, since a list
        // without an element codec gets none itself.
        if (t.IsInterface || t.IsAbstract || t.IsPrimitive || t == typeof(object)) return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (typeof(Scene.Component).IsAssignableFrom(t) || t == typeof(Scene.SceneObject) || t == typeof(Scene.Scene)) return false;
        var ns = t.Namespace ?? string.Empty;
        // Must precede the next test, whose "System." prefix would reject the vectors.
        if (ns == "System.Numerics") return true;
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal)) return false;
        return !FieldJson.IsLeftOut(t);
    }

    /// <summary>
    /// The compiler marks an init accessor with a required modifier on its return parameter; an
    /// ordinary set accessor lacks it.
    /// </summary>
    private static bool IsInitOnly(MethodInfo setter) =>
        setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));

    /// <summary>The fields written for <paramref name="type"/>: base classes first, each in declaration order.</summary>
    public static List<(string Name, FieldInfo Field)> SelectFields(Type type)
    {
        var chain = new List<Type>();
        // Walks up the base classes because private fields of a base class are not returned when
        // reflecting on the derived type. DeclaredOnly below then keeps inherited fields from
        // turning up twice.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<(string, FieldInfo)>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // GetFields promises no order, so the metadata token supplies a stable one.
            foreach (var f in t.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                // Tested first, so this attribute wins even over a public field or one marked with
                // SerializeFieldAttribute.
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                string? name = null;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true)) name = f.Name;
                if (f.Name.StartsWith('<'))
                {
                    // an auto-property's backing field travels under the property's name
                    var end = f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
                    if (end < 0) continue;
                    // For "<Gold>k__BackingField" end is 5, and the range 1..5 gives "Gold". Other
                    // compiler-made names in angle brackets were skipped above.
                    var propName = f.Name[1..end];
                    var prop = t.GetProperty(propName, flags);
                    // A backing field has a name by now only if it carries
                    // SerializeFieldAttribute. Without it, the property needs a public getter and
                    // an init accessor, as positional record properties have; a plain get/set
                    // property is not written.
                    if (name != null) name = propName;
                    else if (prop?.GetMethod is { IsPublic: true } && prop.SetMethod is { } set && IsInitOnly(set)) name = propName;
                }
                if (name == null) continue;
                // a field that hides one of the base class replaces it
                result.RemoveAll(r => r.Item1 == name);
                // The hiding field takes its place at the end: base fields A, B and a derived A
                // give B, A. Removing the old entry also keeps names unique, without which
                // ToDictionary in ObjectCodec.Init would throw.
                result.Add((name, f));
            }
        }
        return result;
    }
}

/// <summary>
/// One field with its name prepared in three forms: text for lookup and error paths, UTF-8 bytes
/// for comparing with a property without decoding it, and escaped text for the writer.
/// </summary>
internal sealed class FieldPlan
{
    public required string Name;
    public required byte[] Utf8Name;
    public required JsonEncodedText EncodedName;
    public required FieldInfo Field;
    public required Codec Codec;
    /// <summary>
    /// Position in ObjectCodec's field array, from which Read works out the field to expect next.
    /// </summary>
    public int Index;
}

/// <summary>
/// Handles classes and structs field by field. An instance has no fields until Init has run, yet
/// other codecs may already refer to it by then.
/// </summary>
internal sealed class ObjectCodec : Codec
{
    private readonly Type _type;
    private readonly bool _hooks;
    private FieldPlan[] _fields = Array.Empty<FieldPlan>();
    private Dictionary<string, FieldPlan> _byName = new();
    private readonly ConstructorInfo? _ctor;

    public ObjectCodec(Type type)
    {
        _type = type;
        _hooks = typeof(ISerializationHooks).IsAssignableFrom(type);
        if (!type.IsValueType)
            _ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public IReadOnlyList<FieldPlan> Fields => _fields;

    public void Init(Dictionary<Type, Codec?> building)
    {
        var list = new List<FieldPlan>();
        foreach (var (name, field) in Codecs.SelectFields(_type))
        {
            var codec = Codecs.Build(field.FieldType, building);
            // A field whose type has no codec is left out silently: it is not written, and a
            // property of that name is ignored on reading.
            if (codec == null) continue;
            list.Add(new FieldPlan
            {
                Name = name,
                Utf8Name = Encoding.UTF8.GetBytes(name),
                EncodedName = JsonEncodedText.Encode(name, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping),
                Field = field,
                Codec = codec,
                Index = list.Count,
            });
        }
        _fields = list.ToArray();
        _byName = _fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
    }

    private object Create()
    {
        // A parameterless constructor, private ones included, sets defaults that survive for
        // fields missing from the document. An object made blank runs no constructor or
        // initialiser, so its missing fields stay zero or null.
        if (_type.IsValueType) return Activator.CreateInstance(_type)!;
        // records without a parameterless constructor are made blank; their fields come from the document
        return _ctor != null ? _ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(_type);
    }

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        // Turns a reference cycle into an error naming the path before it can exhaust the stack.
        if (depth > FieldJson.MAX_DEPTH)
            throw new FieldJsonException($"nested more than {FieldJson.MAX_DEPTH} levels deep; does it hold a reference to itself?");
        // Runs before any field is read, so values the hook prepares are the ones written. For a
        // struct it acts on the boxed copy, which is also what the fields are read from.
        if (_hooks) ((ISerializationHooks)value).OnBeforeSerialize();
        w.WriteStartObject();
        foreach (var f in _fields)
        {
            w.WritePropertyName(f.EncodedName);
            try
            {
                f.Codec.Write(w, f.Field.GetValue(value), depth + 1);
            }
            catch (FieldJsonException e)
            {
                // Segments are added from the inside out: "Name", then "[2]", then "Items", which
                // FieldPath reverses into "Items[2].Name".
                e.AddField(f.Name);
                throw;
            }
        }
        w.WriteEndObject();
    }

    public override object? Read(JsonElement e)
    {
        // Null is accepted for classes only; for a struct it falls through to the error below.
        if (e.ValueKind == JsonValueKind.Null && !_type.IsValueType) return null;
        if (e.ValueKind != JsonValueKind.Object) throw Wrong("an object", e);
        // Held as object on purpose: a struct stays in one box, which SetValue changes in place.
        var obj = Create();
        int next = 0;
        foreach (var prop in e.EnumerateObject())
        {
            // documents usually come in field order: try the next field before the name lookup
            FieldPlan? f = null;
            if (next < _fields.Length && prop.NameEquals(_fields[next].Utf8Name)) f = _fields[next];
            else _byName.TryGetValue(prop.Name, out f);
            // Unknown properties are skipped and leave the guess as it was. A property that occurs
            // twice is set twice, so the last one wins.
            if (f == null) continue;
            // With fields A, B, C and a document in the order A, C, B: A matches the guess, C is
            // looked up and moves next to 3, and B, now past the end, is looked up too.
            next = f.Index + 1;
            try
            {
                f.Field.SetValue(obj, f.Codec.Read(prop.Value));
            }
            catch (FieldJsonException ex)
            {
                ex.AddField(f.Name);
                throw;
            }
        }
        // Nested objects were completed by their own Read above, so their hooks have run before
        // this one.
        if (_hooks) ((ISerializationHooks)obj).OnAfterDeserialize();
        return obj;
    }
}

internal sealed class ListCodec : Codec
{
    public enum Shape { Array, List, Interface }

    private readonly Type _elemType;
    private readonly Codec _elem;
    private readonly Shape _shape;
    private readonly Type _listType;

    public ListCodec(Type elemType, Codec elem, Shape shape)
    {
        _elemType = elemType;
        _elem = elem;
        _shape = shape;
        _listType = typeof(List<>).MakeGenericType(elemType);
    }

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartArray();
        // Declared outside the try so that the catch can name the element that failed.
        int i = 0;
        try
        {
            // Arrays and List<T> take the indexed path; the other branch serves collections such
            // as a HashSet held in an ICollection field.
            if (value is IList list)
            {
                for (; i < list.Count; i++) _elem.Write(w, list[i], depth + 1);
            }
            else
            {
                foreach (var item in (IEnumerable)value)
                {
                    _elem.Write(w, item, depth + 1);
                    i++;
                }
            }
        }
        catch (FieldJsonException e)
        {
            e.AddIndex(i);
            throw;
        }
        w.WriteEndArray();
    }

    public override object? Read(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Wrong("an array", e);
        // The length of an array, but only the initial capacity of a list, which is why elements
        // are assigned by index in one case and added in the other.
        int n = e.GetArrayLength();
        IList result = _shape == Shape.Array
            ? Array.CreateInstance(_elemType, n)
            : (IList)Activator.CreateInstance(_listType, n)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            object? v;
            try
            {
                v = _elem.Read(item);
            }
            catch (FieldJsonException ex)
            {
                ex.AddIndex(i);
                throw;
            }
            if (_shape == Shape.Array) result[i] = v;
            else result.Add(v);
            i++;
        }
        return result;
    }
}

/// <summary>
/// A boxed nullable is either null or the plain boxed value, so the inner codec needs no special
/// handling. Depth is passed on unchanged because no JSON level is added.
/// </summary>
internal sealed class NullableCodec(Codec inner) : Codec
{
    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value == null) w.WriteNullValue();
        else inner.Write(w, value, depth);
    }

    public override object? Read(JsonElement e) => e.ValueKind == JsonValueKind.Null ? null : inner.Read(e);
}

internal sealed class StringCodec : Codec
{
    public static readonly StringCodec Instance = new();

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        if (value == null) w.WriteNullValue();
        else w.WriteStringValue((string)value);
    }

    public override object? Read(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw Wrong("a string", e),
    };
}

internal sealed class BoolCodec : Codec
{
    public static readonly BoolCodec Instance = new();
    /// <summary>
    /// Boxed once and shared, so reading a bool allocates nothing.
    /// </summary>
    private static readonly object True = true, False = false;

    public override void Write(Utf8JsonWriter w, object? value, int depth) => w.WriteBooleanValue((bool)value!);

    public override object? Read(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => True,
        JsonValueKind.False => False,
        _ => throw Wrong("true or false", e),
    };
}

internal sealed class SingleCodec : Codec
{
    public static readonly SingleCodec Instance = new();

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        var v = (float)value!;
        // JSON has no number for NaN or the infinities and the writer throws on them, so they are
        // written as strings.
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(DoubleCodec.NonFiniteName(v));
    }

    public override object? Read(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v)) return v;
        // Only the three names are accepted as strings; a quoted number such as "1.5" is an error.
        if (e.ValueKind == JsonValueKind.String && DoubleCodec.TryNamed(e.GetString()!, out var d)) return (float)d;
        throw Wrong("a number", e);
    }
}

internal sealed class DoubleCodec : Codec
{
    public static readonly DoubleCodec Instance = new();

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        var v = (double)value!;
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(NonFiniteName(v));
    }

    public override object? Read(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v)) return v;
        if (e.ValueKind == JsonValueKind.String && TryNamed(e.GetString()!, out var d)) return d;
        throw Wrong("a number", e);
    }

    // widening a float keeps NaN and the infinities, so both codecs write the same names
    public static string NonFiniteName(double v) => double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";

    /// <summary>
    /// Matches exactly, case included. The value is 0 when the result is false.
    /// </summary>
    public static bool TryNamed(string s, out double value)
    {
        value = s switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        };
        return s is "NaN" or "Infinity" or "-Infinity";
    }
}

internal sealed class IntegerCodec : Codec
{
    private readonly TypeCode _code;

    private IntegerCodec(TypeCode code) => _code = code;

    private static readonly Dictionary<TypeCode, IntegerCodec> All = new[]
    {
        TypeCode.SByte, TypeCode.Byte, TypeCode.Int16, TypeCode.UInt16,
        TypeCode.Int32, TypeCode.UInt32, TypeCode.Int64, TypeCode.UInt64,
    }.ToDictionary(c => c, c => new IntegerCodec(c));

    // char, IntPtr and other primitives are not data
    public static IntegerCodec? For(TypeCode code) => All.GetValueOrDefault(code);

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        // Unboxing needs the exact type, since casting a boxed short to int throws; hence a case
        // for each code. Only UInt64 is left for the default.
        switch (_code)
        {
            case TypeCode.SByte: w.WriteNumberValue((sbyte)value!); break;
            case TypeCode.Byte: w.WriteNumberValue((byte)value!); break;
            case TypeCode.Int16: w.WriteNumberValue((short)value!); break;
            case TypeCode.UInt16: w.WriteNumberValue((ushort)value!); break;
            case TypeCode.Int32: w.WriteNumberValue((int)value!); break;
            case TypeCode.UInt32: w.WriteNumberValue((uint)value!); break;
            case TypeCode.Int64: w.WriteNumberValue((long)value!); break;
            default: w.WriteNumberValue((ulong)value!); break;
        }
    }

    public override object? Read(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The TryGet methods return false for a fraction or a value out of range, and the
            // break then leads to the error: 256 for a byte reports "a whole number that fits
            // Byte".
            switch (_code)
            {
                case TypeCode.SByte: if (e.TryGetSByte(out var sb)) return sb; break;
                case TypeCode.Byte: if (e.TryGetByte(out var b)) return b; break;
                case TypeCode.Int16: if (e.TryGetInt16(out var s)) return s; break;
                case TypeCode.UInt16: if (e.TryGetUInt16(out var us)) return us; break;
                case TypeCode.Int32: if (e.TryGetInt32(out var i)) return i; break;
                case TypeCode.UInt32: if (e.TryGetUInt32(out var ui)) return ui; break;
                case TypeCode.Int64: if (e.TryGetInt64(out var l)) return l; break;
                default: if (e.TryGetUInt64(out var ul)) return ul; break;
            }
        }
        throw Wrong($"a whole number that fits {_code}", e);
    }

    public static bool IsUnsigned(TypeCode code) => code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;
}

/// <summary>
/// Stores enums by number, so renaming a member keeps old documents readable while renumbering
/// changes what they mean.
/// </summary>
internal sealed class EnumCodec : Codec
{
    private readonly Type _type;
    private readonly IntegerCodec _underlying;
    private readonly bool _unsigned;

    public EnumCodec(Type type)
    {
        _type = type;
        var code = Type.GetTypeCode(Enum.GetUnderlyingType(type));
        _underlying = IntegerCodec.For(code)!;
        _unsigned = IntegerCodec.IsUnsigned(code);
    }

    public override void Write(Utf8JsonWriter w, object? value, int depth)
    {
        // Neither 64-bit type covers both cases: a large ulong value overflows ToInt64, and a
        // negative one overflows ToUInt64.
        if (_unsigned) w.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    public override object? Read(JsonElement e)
    {
        try
        {
            // The underlying codec checks the range only; a number that matches no member is
            // accepted, which lets combined flags through.
            return Enum.ToObject(_type, _underlying.Read(e)!);
        }
        catch (FieldJsonException)
        {
            // Replaces the integer message with one naming the enum. No path is lost, as the
            // integer codec adds no segments.
            throw Wrong($"the integer value of a {_type.Name}", e);
        }
    }
}

/*
 * Checks how FieldJson turns an object's fields into JSON text and back. The nested types are
 * samples, each built around one concern: field selection, number text, nested strings, immutable
 * records, left-out types or cycles. Most tests write a sample, compare the text with a fixed
 * string or read it back, and compare the values. Failures are expected as FieldJsonException,
 * which carries the path of the field at fault. Rules given to FieldJson.LeaveOut are static
 * state, so a test that adds one must not touch types used elsewhere.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Engine.Storage;

namespace Keepwright.Tests.Storage;

public class FieldJsonTests
{
    public enum Kind { None = 0, Big = 7 }
    /// <summary>
    /// Backed by a byte, with a value above 127, so a reader that treated it as signed would get it
    /// wrong.
    /// </summary>
    public enum Small : byte { A = 1, B = 200 }

    public class Leaf
    {
        public string Name = "";
        public float Weight;
    }

    /// <summary>
    /// Puts three cases side by side: a public field and a marked private field are written, and an
    /// unmarked private field is not.
    /// </summary>
    public class BaseRecord
    {
        public int Id = 1;
        [SerializeField] private string _secret = "s";
        private int _private = 5;

        public string Secret => _secret;
        public int Private => _private;
        /// <summary>
        /// Changes both private fields, so a round trip shows that one travels and the other falls
        /// back to its initial value.
        /// </summary>
        public void Set(string secret, int priv) => (_secret, _private) = (secret, priv);
    }

    /// <summary>
    /// Adds to the inherited fields several members that must stay out of the JSON: a field marked
    /// NonSerialized, a date, a dictionary, a delegate and settable properties. The two hooks count
    /// their own calls.
    /// </summary>
    public class Sample : BaseRecord, ISerializationHooks
    {
        public Kind Kind = Kind.Big;
        public float Third = 1f / 3f;
        public List<Leaf> Leaves = new();
        [NonSerialized] public int Skipped = 3;
        public DateTime When = DateTime.UnixEpoch;
        public Dictionary<string, int> Map = new();
        public Action? Callback;

        public int Property { get; set; } = 9;
        public int Before { get; private set; }
        public int After { get; private set; }

        public void OnBeforeSerialize() => Before++;
        public void OnAfterDeserialize() => After++;
    }

    /// <summary>
    /// Fields of the base class come first, then those of Sample in declared order. Enums are
    /// written as numbers, and 0.33333334 is the short text that reads back as the same float as
    /// 1/3.
    /// </summary>
    private const string SampleGolden =
        "{\"Id\":1,\"_secret\":\"s\",\"Kind\":7,\"Third\":0.33333334,\"Leaves\":[{\"Name\":\"a\",\"Weight\":1.5}]}";

    private static Sample MakeSample()
    {
        var s = new Sample();
        s.Leaves.Add(new Leaf { Name = "a", Weight = 1.5f });
        return s;
    }

    [Fact]
    public void Writes_marked_and_public_fields_base_first_and_the_same_text_twice()
    {
        var s = MakeSample();
        var first = FieldJson.ToJson(s);
        Assert.Equal(SampleGolden, first);
        Assert.Equal(first, FieldJson.ToJson(s));
        // One call for each of the two writes. The read hook has not run, since nothing was read.
        Assert.Equal(2, s.Before);
        Assert.Equal(0, s.After);
    }

    [Fact]
    public void Reads_back_fields_and_runs_the_read_hook_once()
    {
        var source = MakeSample();
        source.Set("hidden", 42);
        var back = FieldJson.FromJson<Sample>(FieldJson.ToJson(source));
        Assert.Equal("hidden", back.Secret);
        Assert.Equal(5, back.Private); // not marked: the constructor's value
        Assert.Equal(Kind.Big, back.Kind);
        Assert.Equal(1f / 3f, back.Third);
        Assert.Equal("a", Assert.Single(back.Leaves).Name);
        // The write hook ran on the source object, so the new object has counted only its own
        // read.
        Assert.Equal((1, 0), (back.After, back.Before));
    }

    [Fact]
    public void Absent_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        // Skipped and Property are real members, but they are not serialized, so their values here
        // are ignored just like the unknown key. The empty object in Leaves still makes a Leaf
        // with its defaults.
        var back = FieldJson.FromJson<Sample>("{\"Unknown\":{\"x\":[1,{\"y\":null}]},\"Kind\":0,\"Skipped\":99,\"Property\":1,\"Leaves\":[{}]}");
        Assert.Equal(1, back.Id);
        Assert.Equal("s", back.Secret);
        Assert.Equal(Kind.None, back.Kind);
        Assert.Equal(3, back.Skipped);
        Assert.Equal(9, back.Property);
        Assert.Equal("", Assert.Single(back.Leaves).Name);
    }

    public class Numbers
    {
        public float F;
        public double D;
        public long L;
        public ulong U;
        public Small S;
        public int? N;
    }

    /// <summary>
    /// Pairs ordinary fractions with the smallest, largest and non-finite values, where shortened
    /// or rounded text would first lose something.
    /// </summary>
    public static TheoryData<float, double> NumberCases => new()
    {
        { 0.1f, 0.1 },
        { 1f / 3f, 1.0 / 3.0 },
        { float.Epsilon, double.Epsilon },
        { float.MaxValue, double.MaxValue },
        { -123456.79f, Math.PI },
        { float.NaN, double.NaN },
        { float.PositiveInfinity, double.NegativeInfinity },
        { float.NegativeInfinity, double.PositiveInfinity },
    };

    [Theory, MemberData(nameof(NumberCases))]
    public void Numbers_read_back_exactly_in_any_culture(float f, double d)
    {
        var old = CultureInfo.CurrentCulture;
        // German number format uses a decimal comma, which would break the JSON if the writer
        // followed the current culture. The old culture is restored in the finally block so that
        // other tests on this thread are not affected.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var json = FieldJson.ToJson(new Numbers { F = f, D = d, L = long.MinValue, U = ulong.MaxValue, S = Small.B, N = null });
            // The commas between fields are followed by a quote here, so this text could only come
            // from a decimal comma.
            Assert.DoesNotContain(",5", json);
            var back = FieldJson.FromJson<Numbers>(json);
            // Compared without a tolerance. Assert.Equal treats NaN as equal to NaN, so those
            // cases pass too.
            Assert.Equal(f, back.F);
            Assert.Equal(d, back.D);
            Assert.Equal((long.MinValue, ulong.MaxValue, Small.B, (int?)null), (back.L, back.U, back.S, back.N));
            Assert.Equal(json, FieldJson.ToJson(back));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void Non_finite_numbers_are_named_literals_and_numbers_are_shortest()
    {
        // JSON has no number for NaN or infinity, so they are written as quoted names.
        Assert.Equal("{\"F\":\"NaN\",\"D\":\"-Infinity\",\"L\":0,\"U\":0,\"S\":1,\"N\":3}",
            FieldJson.ToJson(new Numbers { F = float.NaN, D = double.NegativeInfinity, S = Small.A, N = 3 }));
        // S is left at 0, which no member of Small names, and is still written as its number.
        Assert.Equal("{\"F\":0.1,\"D\":0.1,\"L\":0,\"U\":0,\"S\":0,\"N\":null}",
            FieldJson.ToJson(new Numbers { F = 0.1f, D = 0.1 }));
    }

    /// <summary>
    /// An int field refuses a fraction and a number above 2147483647 alike, with no rounding or
    /// wrapping. In a list the path has the index counted from zero, so the second leaf gives
    /// Leaves[1].Weight.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":\"x\"}", "Id")]
    [InlineData("{\"Id\":1.5}", "Id")]
    [InlineData("{\"Id\":3000000000}", "Id")]
    [InlineData("{\"_secret\":4}", "_secret")]
    [InlineData("{\"Kind\":true}", "Kind")]
    [InlineData("{\"Third\":\"heavy\"}", "Third")]
    [InlineData("{\"Leaves\":{}}", "Leaves")]
    [InlineData("{\"Leaves\":[{\"Name\":\"ok\"},{\"Weight\":null}]}", "Leaves[1].Weight")]
    public void A_wrong_kind_of_value_fails_naming_the_field(string json, string path)
    {
        var e = Assert.Throws<FieldJsonException>(() => FieldJson.FromJson<Sample>(json));
        Assert.Equal(path, e.FieldPath);
        Assert.Contains($"'{path}'", e.Message);
        // The message names the type asked for, even when the bad field sits in a nested Leaf.
        Assert.Contains(nameof(Sample), e.Message);
    }

    /// <summary>
    /// Empty text, text cut short, a bare null and an array must all end in FieldJsonException
    /// itself, because Assert.Throws does not accept other exception types.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Id\":1")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void A_document_that_is_not_an_object_fails(string json) =>
        Assert.Throws<FieldJsonException>(() => FieldJson.FromJson<Sample>(json));

    public class Envelope
    {
        public string Inner = "";
        public string? Missing;
    }

    [Fact]
    public void A_string_holding_json_text_round_trips()
    {
        var inner = FieldJson.ToJson(new Envelope { Inner = "quote \" back \\ line\n tab\t Привет <&>" });
        // The inner JSON becomes a plain string value, so its quotes and backslashes are escaped a
        // second time and must be undone one layer at a time.
        var outer = FieldJson.ToJson(new Envelope { Inner = inner });
        Assert.Contains("Привет <&>", outer); // readable, not escaped
        var back = FieldJson.FromJson<Envelope>(outer);
        Assert.Equal(inner, back.Inner);
        Assert.Null(back.Missing);
        Assert.Equal("quote \" back \\ line\n tab\t Привет <&>", FieldJson.FromJson<Envelope>(back.Inner).Inner);
    }

    // immutable rows shared between the design data and the saves
    public sealed record Row(int Id, string Name)
    {
        /// <summary>
        /// Init-only properties are written under their own names, unlike the settable property of
        /// Sample.
        /// </summary>
        public IReadOnlyList<int> Items { get; init; } = Array.Empty<int>();
        /// <summary>
        /// A readonly field must also be filled when reading, not only written.
        /// </summary>
        public readonly Vector2 Spot;
        public Row(int id, string name, Vector2 spot) : this(id, name) => Spot = spot;
    }

    // a container of our own is written by its fields even though it can be enumerated
    public class Bag : IEnumerable<int>
    {
        public List<int> Items = new();
        public IEnumerator<int> GetEnumerator() => Items.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public class Holder
    {
        public Bag Bag = new();
        public Row? Row;
        public byte[] Bytes = Array.Empty<byte>();
        public Keepwright.Engine.Color Tint;
        public Row[] More = Array.Empty<Row>();
    }

    [Fact]
    public void Init_only_records_readonly_fields_structs_and_arrays_round_trip()
    {
        var h = new Holder
        {
            Row = new Row(3, "three", new Vector2(1, 2)) { Items = new[] { 4, 5 } },
            Bytes = new byte[] { 0, 255 },
            Tint = new Keepwright.Engine.Color(0.5f, 0.25f, 1f),
            More = new[] { new Row(1, "one") },
            Bag = { Items = { 7 } },
        };
        var json = FieldJson.ToJson(h);
        // Bytes are written as a list of numbers, and the alpha that was not passed appears as 1.
        // The text is compared only up to Tint; More is checked after reading back.
        Assert.StartsWith("{\"Bag\":{\"Items\":[7]},\"Row\":{\"Id\":3,\"Name\":\"three\",\"Items\":[4,5],\"Spot\":{\"X\":1,\"Y\":2}},\"Bytes\":[0,255],\"Tint\":{\"R\":0.5,\"G\":0.25,\"B\":1,\"A\":1}", json);
        var back = FieldJson.FromJson<Holder>(json);
        // The members are compared one by one because record equality would compare the Items
        // lists by reference, and the list read back is a new object.
        Assert.Equal(h.Row.Id, back.Row!.Id);
        Assert.Equal(h.Row.Spot, back.Row.Spot);
        Assert.Equal(new[] { 4, 5 }, back.Row.Items);
        Assert.Equal(h.Bytes, back.Bytes);
        Assert.Equal(h.Tint, back.Tint);
        Assert.Equal("one", Assert.Single(back.More).Name);
        Assert.Equal(7, Assert.Single(back.Bag.Items));
        Assert.Equal(json, FieldJson.ToJson(back));
    }

    [Fact]
    public void Left_out_types_are_not_written()
    {
        // The list matches the keys of the golden text in name and order.
        Assert.Equal(new[] { "Id", "_secret", "Kind", "Third", "Leaves" }, FieldJson.FieldNames(typeof(Sample)));
    }

    public struct Handle
    {
        public int Id;
    }

    public class Owner
    {
        public int Id = 4;
        public Handle Handle = new() { Id = 9 };
    }

    [Fact]
    public void A_rule_given_after_a_codec_was_built_still_leaves_its_types_out()
    {
        // Asked before the rule is added, so that field information for Owner already exists and
        // the rule has to take effect on it.
        Assert.Equal(new[] { "Id", "Handle" }, FieldJson.FieldNames(typeof(Owner)));
        // Nothing here takes the rule back, so it matches only Handle, a type no other test uses.
        FieldJson.LeaveOut(t => t == typeof(Handle));
        Assert.Equal(new[] { "Id" }, FieldJson.FieldNames(typeof(Owner)));
        Assert.Equal("{\"Id\":4}", FieldJson.ToJson(new Owner()));
        // The text has a Handle, but the left-out field is not read and keeps the 9 from its
        // initializer.
        Assert.Equal(9, FieldJson.FromJson<Owner>("{\"Id\":4,\"Handle\":{\"Id\":1}}").Handle.Id);
    }

    // the tests cannot name Raylib's types: they are found by name, as a saved record's field would meet them
    [Theory]
    [InlineData("Raylib_cs.Color")]
    [InlineData("Raylib_cs.Rectangle")]
    [InlineData("Raylib_cs.Texture2D")]
    public void Raylib_structs_are_not_data_once_the_backend_is_loaded(string name)
    {
        // Runs the backend's static constructor if it has not run yet, since the Raylib types are
        // expected to be left out only after that.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Keepwright.Engine.Backends.RaylibBackend).TypeHandle);
        var type = Type.GetType(name + ", Raylib-cs", throwOnError: true)!;
        // Shows that the type does have public fields, so the empty list below comes from a rule
        // and not from an empty type.
        Assert.NotEmpty(type.GetFields());
        Assert.Empty(FieldJson.FieldNames(type));
    }

    public class Node
    {
        public string Name = "";
        public Node? Next;
    }

    [Fact]
    public void A_reference_cycle_fails_instead_of_overflowing()
    {
        var a = new Node { Name = "a" };
        a.Next = a;
        var e = Assert.Throws<FieldJsonException>(() => FieldJson.ToJson(a));
        // Only the start of the path is checked, because it repeats Next for as many levels as the
        // writer goes before it gives up.
        Assert.StartsWith("Next.Next", e.FieldPath);
        // A type that refers to itself is fine as long as the chain ends.
        var chain = FieldJson.FromJson<Node>("{\"Name\":\"a\",\"Next\":{\"Name\":\"b\",\"Next\":null}}");
        Assert.Equal("b", chain.Next!.Name);
    }
}

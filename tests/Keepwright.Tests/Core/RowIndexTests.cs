/*
 * Compares RowIndex with a plain first-match scan over lists that hold a null row and a duplicate
 * key. Each test looks a key up once, so that an index exists, and then changes the list, the row
 * or the list passed in before asking again. The answer must follow the current content and order
 * of the list.
 */
using Keepwright.Core;

namespace Keepwright.Tests.Core;

/// <summary>The keyed lookup answers as a scan in list order would, also after the list changed under it.</summary>
public sealed class RowIndexTests
{
    public sealed class Row(string key, string name)
    {
        /// <summary>
        /// Writable, unlike Name, so that a test can change a key while the row stays in its list.
        /// </summary>
        public string Key = key;
        public readonly string Name = name;
    }

    // a null row and a second row of "a" behind the first
    private static List<Row> Rows() => [new("a", "first"), null!, new("b", "b"), new("a", "second")];

    /// <summary>
    /// Each entry holds a label, the change, the key to look up and the name expected afterwards.
    /// In the sorted case names descend, giving second, first, b and the null row last, so "a" now
    /// finds "second".
    /// </summary>
    public static TheoryData<string, Action<List<Row>>, string, string?> Changes => new()
    {
        { "unchanged: the first of two wins", static _ => { }, "a", "first" },
        { "unchanged: a missing key", static _ => { }, "z", null },
        { "the first removed", static l => l.RemoveAt(0), "a", "second" },
        // the count stays: only the list's own change stamp tells
        { "one removed, one added", static l => { l.RemoveAt(2); l.Add(new("z", "added")); }, "z", "added" },
        { "one removed, one added: the removed key", static l => { l.RemoveAt(2); l.Add(new("z", "added")); }, "b", null },
        { "set in place", static l => l[0] = new("c", "set"), "a", "second" },
        { "inserted ahead", static l => l.Insert(0, new("a", "ahead")), "a", "ahead" },
        { "added behind", static l => l.Add(new("a", "behind")), "a", "first" },
        { "cleared", static l => l.Clear(), "a", null },
        { "sorted", static l => l.Sort((x, y) => string.CompareOrdinal(y?.Name, x?.Name)), "a", "second" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAfterTheFirstLookupIsSeen(string change, Action<List<Row>> apply, string key, string? expected)
    {
        var rows = Rows();
        var index = new RowIndex<string, Row>(r => r.Key);
        // This lookup comes before the change on purpose: without it the index would be built from
        // the changed list and a stale answer could not show.
        Assert.Equal("first", index.Find(rows, "a")?.Name);

        apply(rows);

        // The scan checks the table's own expectation, so a wrong entry fails here and not as an
        // index error.
        var scan = rows.FirstOrDefault(r => r != null && r.Key == key)?.Name;
        Assert.Equal(scan, expected);
        Assert.True(expected == index.Find(rows, key)?.Name, $"{change}: {index.Find(rows, key)?.Name ?? "null"}, not {expected ?? "null"}");
    }

    [Fact]
    public void AnotherListGetsItsOwnAnswersAndNoListNone()
    {
        var index = new RowIndex<string, Row>(r => r.Key);
        var first = Rows();
        var other = new List<Row> { new("a", "other") };
        Assert.Equal("first", index.Find(first, "a")?.Name);
        Assert.Equal("other", index.Find(other, "a")?.Name);
        // Going back to the first list shows that the answers for the other list do not stick.
        Assert.Equal("first", index.Find(first, "a")?.Name);
        Assert.Null(index.Find(null, "a"));
    }

    [Fact]
    public void TheFilterLeavesRowsOutAndTheNextOneWins()
    {
        var index = new RowIndex<string, Row>(r => r.Key, r => r.Name != "first");
        Assert.Equal("second", index.Find(Rows(), "a")?.Name);
    }

    [Fact]
    public void AKeyChangedInPlaceIsSeenAfterInvalidate()
    {
        var rows = Rows();
        var index = new RowIndex<string, Row>(r => r.Key);
        Assert.Null(index.Find(rows, "c"));
        // Writing a row's field does not touch the list, so nothing in the list reveals the new
        // key; Invalidate has to be called before the next lookup.
        rows[2].Key = "c";
        index.Invalidate();
        Assert.Equal("b", index.Find(rows, "c")?.Name);
        Assert.Null(index.Find(rows, "b"));
    }
}

using System.Runtime.CompilerServices;

namespace Keepwright.Core;

/// <summary>
/// A keyed lookup over a list of rows that answers exactly as a scan in list order would: the first row of
/// a key wins, a key without a row gives null, null rows (and rows the filter leaves out) are never found.
/// It is built on the first lookup and built again whenever it is asked about another list or the list has
/// changed since (any add, remove, clear or set), so rows that tests or loading add later are seen. A key
/// that changes in place on a row already in the list is not noticed: call <see cref="Invalidate"/> there.
/// </summary>
public sealed class RowIndex<TKey, TRow> where TKey : notnull where TRow : class
{
    private readonly Func<TRow, TKey> _key;
    private readonly Func<TRow, bool>? _include;
    private readonly IEqualityComparer<TKey>? _comparer;
    // one immutable snapshot, swapped whole, so a reader never sees a half-built map
    private Snapshot? _snapshot;

    public RowIndex(Func<TRow, TKey> key, Func<TRow, bool>? include = null, IEqualityComparer<TKey>? comparer = null)
    {
        _key = key;
        _include = include;
        _comparer = comparer;
    }

    /// <summary>The first row of <paramref name="rows"/> whose key is <paramref name="key"/>, or null (also for no list).</summary>
    public TRow? Find(List<TRow>? rows, TKey key)
    {
        if (rows == null) return null;
        var s = _snapshot;
        if (s == null || !ReferenceEquals(s.Rows, rows) || s.Version != ListVersion<TRow>.Of(rows))
            _snapshot = s = Build(rows);
        return s.First.TryGetValue(key, out var row) ? row : null;
    }

    /// <summary>The next lookup builds anew (a row's key was changed in place).</summary>
    public void Invalidate() => _snapshot = null;

    private Snapshot Build(List<TRow> rows)
    {
        int version = ListVersion<TRow>.Of(rows);
        var first = new Dictionary<TKey, TRow>(rows.Count, _comparer);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row == null || (_include != null && !_include(row))) continue;
            var key = _key(row);
            if (key is not null) first.TryAdd(key, row);
        }
        return new Snapshot(rows, version, first);
    }

    private sealed record Snapshot(List<TRow> Rows, int Version, Dictionary<TKey, TRow> First);
}

/// <summary>
/// The list's own change stamp, which every Add, Remove, Clear, Sort and indexer set bumps (the same one its
/// enumerator checks); a count alone would miss a remove followed by an add.
/// </summary>
internal static class ListVersion<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int Field(List<T> list);

    public static int Of(List<T> list) => Field(list);
}

using Keepwright.Core;

namespace Keepwright.State;

/// <summary>
/// The subscribers of one notification, called in subscription order. Adding or removing makes a new
/// array, so a delivery in progress keeps walking the list it started with and nested deliveries are safe.
/// </summary>
internal sealed class Subscribers<T> where T : Delegate
{
    private readonly string _name;
    private T[] _items = [];

    public Subscribers(string name) => _name = name;

    public int Count => _items.Length;

    public void Add(T? handler)
    {
        if (handler == null) return;
        var next = new T[_items.Length + 1];
        _items.CopyTo(next, 0);
        next[^1] = handler;
        _items = next;
    }

    /// <summary>Removes the last subscription of the handler, as a multicast delegate would.</summary>
    public void Remove(T? handler)
    {
        if (handler == null) return;
        int i = Array.LastIndexOf(_items, handler);
        if (i < 0) return;
        var next = new T[_items.Length - 1];
        Array.Copy(_items, 0, next, 0, i);
        Array.Copy(_items, i + 1, next, i, _items.Length - i - 1);
        _items = next;
    }

    public void Clear() => _items = [];

    /// <summary>The present subscribers; a delivery walks this array.</summary>
    public T[] Snapshot => _items;

    /// <summary>Logs a subscriber's failure once per subscriber and message; the delivery goes on.</summary>
    public void Report(T handler, Exception e)
    {
        var m = handler.Method;
        ErrorGuard.Report($"{_name} -> {m.DeclaringType?.Name}.{m.Name}", e);
    }
}

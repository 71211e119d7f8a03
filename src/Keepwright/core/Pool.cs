/*
 * Keeps behaviours for reuse, so that Pop can hand back a pushed item in place of a new copy. Pool
 * sends Spawn, Pop and PushToPool to the PoolEntry of their type argument, creating that bucket on
 * first use. Spawn fills a bucket ahead of time with template copies, and Push returns items to
 * it. Init has to run before the first bucket is made, because a bucket keeps the parent it was
 * created under.
 */
using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Core;

/// <summary>Inactive copies of templates kept for reuse, one bucket per exact type.</summary>
public static class Pool
{
    private static Transform? _parent;
    private static readonly List<PoolEntry> _entries = new();

    /// <summary>Puts every later bucket under an inactive "Pool" object below root.</summary>
    public static void Init(Transform? root)
    {
        var pool = new SceneObject("Pool");
        _parent = pool.Transform;
        if (root != null) pool.SetParent(root.SceneObject, false);
        else SceneRegistry.ActiveScene?.AddRoot(pool);
        pool.SetActive(false);
    }

    public static PoolEntry? GetPoolEntry<T>(bool createIfNotExists) where T : BaseBehaviour
    {
        // The match is on the type argument, not the item's runtime type: an item pushed through a
        // base-class variable lands in the base type's bucket, where a Pop of the derived type
        // does not look.
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Type == typeof(T)) return _entries[i];
        if (!createIfNotExists) return null;
        var entry = new PoolEntry(_parent, typeof(T));
        _entries.Add(entry);
        return entry;
    }

    public static void Spawn<T>(int count, Func<T, bool>? predicate = null) where T : BaseBehaviour
        => GetPoolEntry<T>(true)!.Spawn(count, predicate);

    public static T? Pop<T>(Transform? parent, bool activate = true, Func<T, bool>? predicate = null) where T : BaseBehaviour
        => GetPoolEntry<T>(true)!.Pop(parent, activate, predicate);

    public static void PushToPool<T>(T? item) where T : BaseBehaviour => GetPoolEntry<T>(true)!.Push(item);

    public static void Reset()
    {
        // Only the references are dropped, the scene objects are not destroyed here. Later buckets
        // go to the active scene's top level until Init runs again.
        _parent = null;
        _entries.Clear();
    }
}

/// <summary>One bucket of the pool; the last item pushed is the first taken.</summary>
public sealed class PoolEntry
{
    private readonly List<BaseBehaviour> _items = new();
    private readonly Transform _parent;

    public Type Type { get; }
    public int Count => _items.Count;

    /// <summary>Creates the bucket's holder object, named after the type, under poolParent (null: the active scene's top level).</summary>
    public PoolEntry(Transform? poolParent, Type type)
    {
        Type = type;
        var holder = new SceneObject(type.Name);
        _parent = holder.Transform;
        if (poolParent != null) holder.SetParent(poolParent.SceneObject, false);
        else SceneRegistry.ActiveScene?.AddRoot(holder);
    }

    public void Spawn<T>(int count, Func<T, bool>? predicate) where T : BaseBehaviour
    {
        var template = TemplateRegistry.LoadTemplate(predicate);
        if (template == null)
        {
            Log.Error($"There is no prefab of type {typeof(T).FullName}");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var copy = template.Copy(_parent, string.Empty, true);
            // A failed copy ends the loop, so the bucket can gain fewer than count items.
            if (copy == null) return;
            copy.Deactivate();
            _items.Add(copy);
        }
    }

    public void Push<T>(T? item) where T : BaseBehaviour
    {
        if (item == null)
        {
            Log.Error("Trying to push null obj");
            return;
        }
        // a second push would let one object be popped twice
        if (_items.Contains(item))
        {
            Log.Warning($"{item} is already in the pool");
            return;
        }
        item.SetParent(_parent, false);
        item.Deactivate();
        _items.Add(item);
    }

    public T? Pop<T>(Transform? parent, bool activate, Func<T, bool>? predicate) where T : BaseBehaviour
    {
        int index = -1;
        if (predicate == null) index = _items.Count - 1;
        else
        {
            // Scanning from the end gives the newest match: if items 0 and 2 of three fit, index
            // becomes 2.
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                if (!predicate((T)_items[i])) continue;
                index = i;
                break;
            }
        }
        // An empty bucket gives 0 - 1 = -1, and a predicate that fits nothing leaves -1; both lead
        // to a fresh copy, which joins the bucket only when it is pushed.
        if (index < 0)
        {
            return predicate == null
                ? TemplateRegistry.CopyTemplate<T>(parent, string.Empty, activate)
                : TemplateRegistry.CopyTemplate(predicate, parent, string.Empty, activate);
        }
        var item = (T)_items[index];
        _items.RemoveAt(index);
        item.SetParent(parent, true);
        item.transform.LocalPosition = Vector3.Zero;
        // Activation comes last, so the item is already placed under its new parent.
        if (activate) item.Activate();
        return item;
    }
}

namespace Keepwright.Engine.Scene;

/// <summary>Destroyed objects are unlinked at the end of the frame, so walks over children are never disturbed.</summary>
public static class DestroyQueue
{
    private static readonly List<SceneObject> _objects = new();
    private static readonly List<Component> _components = new();
    private static readonly List<(object Target, float Remaining)> _delayed = new();

    internal static void Unlink(SceneObject obj) => _objects.Add(obj);
    internal static void Unlink(Component c) => _components.Add(c);
    internal static void Schedule(object target, float delay) => _delayed.Add((target, delay));

    public static int Pending => _objects.Count + _components.Count;

    /// <summary>Counts down delayed destroys (scaled time).</summary>
    public static void Tick(float deltaTime)
    {
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var (target, remaining) = _delayed[i];
            remaining -= deltaTime;
            if (remaining > 0f)
            {
                _delayed[i] = (target, remaining);
                continue;
            }
            _delayed.RemoveAt(i);
            if (target is SceneObject o) SceneObject.Destroy(o);
            else if (target is Component c) SceneObject.Destroy(c);
        }
    }

    /// <summary>Unlinks everything destroyed this frame; the host calls it at the end of the frame.</summary>
    public static void Flush()
    {
        for (int i = 0; i < _objects.Count; i++) _objects[i].UnlinkNow();
        _objects.Clear();
        for (int i = 0; i < _components.Count; i++) _components[i].SceneObject.RemoveComponentNow(_components[i]);
        _components.Clear();
    }

    public static void Reset()
    {
        _objects.Clear();
        _components.Clear();
        _delayed.Clear();
    }
}

using Keepwright.Engine.Platform;

namespace Keepwright.Core;

/// <summary>
/// Every model, registered once under the type argument it was added with. Start and every
/// frame's update follow the order of registration.
/// </summary>
public static class ModelManager
{
    private static readonly Dictionary<Type, BaseModel> _models = new();
    private static readonly List<BaseModel> _order = new();
    private static readonly List<Type> _orderKeys = new();

    public static T? Add<T>(bool overwriteExisting) where T : BaseModel, new() => Add(new T(), overwriteExisting);

    public static T? Add<T>(T model, bool overwriteExisting) where T : BaseModel
    {
        var key = typeof(T);
        if (_models.ContainsKey(key))
        {
            if (!overwriteExisting)
            {
                Log.Error($"Model of type {key.Name} is already added to Models");
                return null;
            }
            // the replacement takes the old model's place in the order
            _order[_orderKeys.IndexOf(key)] = model;
            _models[key] = model;
            return model;
        }
        _models.Add(key, model);
        _order.Add(model);
        _orderKeys.Add(key);
        return model;
    }

    public static T AddIfNotExists<T>() where T : BaseModel, new() => Get<T>() ?? Add<T>(false)!;

    public static T AddIfNotExists<T>(T model) where T : BaseModel => Get<T>() ?? Add(model, false)!;

    public static T? Get<T>() where T : BaseModel
        => _models.TryGetValue(typeof(T), out var m) ? (T)m : null;

    /// <summary>The first registered model, in registration order, that is a T (an interface a model answers).</summary>
    public static T? Find<T>() where T : class
    {
        for (int i = 0; i < _order.Count; i++)
            if (_order[i] is T t) return t;
        return null;
    }

    public static bool Has<T>() where T : BaseModel => _models.ContainsKey(typeof(T));

    public static T? Remove<T>(T model) where T : BaseModel
    {
        var key = typeof(T);
        if (!_models.Remove(key)) return null;
        int i = _orderKeys.IndexOf(key);
        _orderKeys.RemoveAt(i);
        _order.RemoveAt(i);
        return model;
    }

    public static BaseModel[] All => _order.ToArray();

    /// <summary>Starts every model; one that throws is logged and the later ones still start.</summary>
    public static void Start()
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var m = _order[i];
            try { m.Start(); }
            catch (Exception e) { ErrorGuard.Report($"{m.GetType().Name}.Start", e); }
        }
    }

    /// <summary>Updates every model; one that throws is logged once and the later ones still update.</summary>
    public static void Update(float deltaTime)
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var m = _order[i];
            try { m.Update(deltaTime); }
            catch (Exception e) { ErrorGuard.Report($"{m.GetType().Name}.Update", e); }
        }
    }

    public static void Reset()
    {
        _models.Clear();
        _order.Clear();
        _orderKeys.Clear();
    }
}

using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Core;

/// <summary>
/// Every object template of the game, looked up by the exact runtime type of its component. Each
/// template is kept as an inactive prototype whose fields predicates can read; copying one runs
/// its builder again.
/// </summary>
public static class TemplateRegistry
{
    private static List<BaseBehaviour?> _templates = new();
    private static bool _isInitialized;
    private static Dictionary<Type, BaseBehaviour>? _cachedTemplatesSingle;
    private static Dictionary<Type, List<BaseBehaviour>>? _cachedTemplatesGroups;

    public static bool IsInitialized => _isInitialized;

    /// <summary>Builds the prototypes of the game's list once; later calls do nothing.</summary>
    public static void Init(IReadOnlyList<Template> authored)
    {
        if (_isInitialized) return;
        _templates = new List<BaseBehaviour?>(authored.Count);
        foreach (var t in authored) _templates.Add(Build(t));
        _isInitialized = true;
        CacheTemplates();
    }

    // a builder that throws or builds something other than a game component counts as a missing entry
    private static BaseBehaviour? Build(Template? template)
    {
        if (template == null) return null;
        try
        {
            return template.Prototype as BaseBehaviour;
        }
        catch (Exception e)
        {
            Log.Warning($"Template {template.Name}: {e.Message}");
            return null;
        }
    }

    public static void CacheTemplates()
    {
        _cachedTemplatesSingle = new Dictionary<Type, BaseBehaviour>();
        _cachedTemplatesGroups = new Dictionary<Type, List<BaseBehaviour>>();
        if (_templates.Contains(null))
        {
            Log.Error("Prefabs asset has null entries");
            _templates.RemoveAll(t => t == null);
        }
        foreach (var template in _templates)
        {
            var type = template!.GetType();
            if (_cachedTemplatesGroups.TryGetValue(type, out var group)) group.Add(template);
            else if (_cachedTemplatesSingle.Remove(type, out var earlier))
                _cachedTemplatesGroups.Add(type, new List<BaseBehaviour> { earlier, template });
            else _cachedTemplatesSingle.Add(type, template);
        }
    }

    private static bool Ready<T>()
    {
        if (_cachedTemplatesSingle != null) return true;
        Log.Warning($"Template of type {typeof(T).Name} asked for before the templates were initialised");
        return false;
    }

    /// <summary>The template of exactly type T; with a predicate the first one it accepts, in list order.</summary>
    public static T? LoadTemplate<T>(Func<T, bool>? predicate = null) where T : BaseBehaviour
    {
        if (predicate != null)
        {
            foreach (var t in LoadAllTemplates<T>())
                if (predicate(t)) return t;
            return null;
        }
        if (!Ready<T>()) return null;
        if (_cachedTemplatesSingle!.TryGetValue(typeof(T), out var single)) return (T)single;
        if (_cachedTemplatesGroups!.TryGetValue(typeof(T), out var group)) return (T)group[0];
        return null;
    }

    /// <summary>Every template of exactly type T, in list order.</summary>
    public static List<T> LoadAllTemplates<T>() where T : BaseBehaviour
    {
        var list = new List<T>();
        if (!Ready<T>()) return list;
        if (_cachedTemplatesSingle!.TryGetValue(typeof(T), out var single)) list.Add((T)single);
        else if (_cachedTemplatesGroups!.TryGetValue(typeof(T), out var group))
            foreach (var t in group) list.Add((T)t);
        return list;
    }

    public static T? CopyTemplate<T>(Transform? parent, string? name = null, bool activate = true) where T : BaseBehaviour
    {
        var template = LoadTemplate<T>();
        return template == null ? null : template.Copy(parent, name, activate);
    }

    public static T? CopyTemplate<T>(Func<T, bool> predicate, Transform? parent, string? name = null, bool activate = true) where T : BaseBehaviour
    {
        var template = LoadTemplate(predicate);
        return template == null ? null : template.Copy(parent, name, activate);
    }

    /// <summary>Checks that every builder of the game's list builds a game component.</summary>
    public static bool IsValid(IReadOnlyList<Template> authored, ref List<string>? errors)
    {
        errors ??= new List<string>();
        bool valid = true;
        foreach (var t in authored)
        {
            if (Build(t) != null) continue;
            errors.Add("Missing prefab!");
            valid = false;
        }
        return valid;
    }

    public static void Reset()
    {
        _templates = new List<BaseBehaviour?>();
        _isInitialized = false;
        _cachedTemplatesSingle = null;
        _cachedTemplatesGroups = null;
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Core;

public static class UsefulExtensionMethods
{
    public static bool IsNullOrEmpty([NotNullWhen(false)] this string? str) => string.IsNullOrEmpty(str);

    /// <summary>Null, or a scene object or component that has been destroyed.</summary>
    public static bool IsNull([NotNullWhen(false)] this object? obj) => obj switch
    {
        null => true,
        SceneObject o => !o.IsAlive,
        Component c => c.IsDestroyed || (c.SceneObject != null && !c.SceneObject.IsAlive),
        _ => false,
    };

    /// <summary>The names of the type's public boolean constants (inherited ones too) equal to value.</summary>
    public static List<string> GetBoolConstants(Type type, bool value)
    {
        var names = new List<string>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (!f.IsLiteral || f.IsInitOnly || f.FieldType != typeof(bool)) continue;
            if ((bool)f.GetRawConstantValue()! == value) names.Add(f.Name);
        }
        return names;
    }

    /// <summary>The last element, or the default for an empty list.</summary>
    public static T? LastValue<T>(this IList<T> list) => list.Count == 0 ? default : list[list.Count - 1];

    /// <summary>
    /// count distinct elements in draw order. count equal to the list's count gives the list itself.
    /// When fewer distinct values than asked exist, what was drawn is returned with a warning.
    /// </summary>
    public static IList<T> GetRandom<T>(this IList<T> list, int count)
    {
        if (count == list.Count) return list;
        if (count > list.Count) throw new ArgumentOutOfRangeException(nameof(count), "count must be <= list.count");
        var result = new List<T>();
        var candidates = new List<int>();
        var comparer = EqualityComparer<T>.Default;
        while (result.Count < count)
        {
            candidates.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                bool taken = false;
                for (int j = 0; j < result.Count && !taken; j++) taken = comparer.Equals(result[j], list[i]);
                if (!taken) candidates.Add(i);
            }
            if (candidates.Count == 0)
            {
                Log.Warning($"GetRandom: only {result.Count} distinct of {count} asked");
                break;
            }
            result.Add(list[candidates[Random.Range(0, candidates.Count)]]);
        }
        return result;
    }

    /// <summary>
    /// Re-parents rect under targetRect keeping its world placement; with moveBack it goes straight
    /// back under its old parent, again keeping its world placement.
    /// </summary>
    public static T PlaceInRect<T>(this T rect, Transform targetRect, bool moveBack) where T : Transform
    {
        var oldParent = rect.SceneObject.Parent;
        rect.SceneObject.SetParent(targetRect.SceneObject, worldPositionStays: true);
        if (moveBack) rect.SceneObject.SetParent(oldParent, worldPositionStays: true);
        return rect;
    }
}

using System.Globalization;

namespace Keepwright.Authoring;

/// <summary>Helpers for key/value sheets and number tables.</summary>
public static class GameBalanceTools
{
    /// <summary>Sets each named field of the target (instance, public or not) from its text; other keys are ignored.</summary>
    public static void ApplyValuesToObject(object target, IEnumerable<ConstantsPair> pairs)
    {
        foreach (var pair in pairs)
            ApplyValuesToObject(target, pair.key, pair.value);
    }

    public static void ApplyValuesToObject(object target, IEnumerable<StringFloatPair> pairs)
    {
        foreach (var pair in pairs)
            ApplyValuesToObject(target, pair.key, pair.value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static void ApplyValuesToObject(object target, string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        var field = ImportField.Find(target.GetType(), name);
        field?.SetValue(target, EntityConverter.Convert(field.Type, value));
    }

    /// <summary>Key to value; the first pair of a key wins.</summary>
    public static Dictionary<string, float> ToDictionary(IEnumerable<StringFloatPair> pairs)
    {
        var result = new Dictionary<string, float>();
        foreach (var pair in pairs) result.TryAdd(pair.key, pair.value);
        return result;
    }

    public static Dictionary<byte, float> ToDictionary(IEnumerable<ByteFloatPair> pairs)
    {
        var result = new Dictionary<byte, float>();
        foreach (var pair in pairs) result.TryAdd(pair.key, pair.value);
        return result;
    }

    /// <summary>
    /// Values indexed by their keys: one element longer than the list when the first key is not 0, element
    /// 0 then being 0. A key past the end is left out; the first pair of a key wins.
    /// </summary>
    public static float[] ToFloatArray(IReadOnlyList<ByteFloatPair> pairs)
    {
        if (pairs.Count == 0) return [];
        var result = new float[pairs.Count + (pairs[0].key != 0 ? 1 : 0)];
        var set = new bool[result.Length];
        foreach (var pair in pairs)
        {
            if (pair.key >= result.Length || set[pair.key]) continue;
            result[pair.key] = pair.value;
            set[pair.key] = true;
        }
        return result;
    }
}

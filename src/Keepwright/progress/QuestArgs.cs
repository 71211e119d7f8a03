using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Progress;

/// <summary>The texts of a quest row and the arguments of the events its handler counts.</summary>
public static class QuestArgs
{
    /// <summary>
    /// A member of the enumeration by its name, letter case ignored; empty, unknown names and numbers
    /// give the zero member, the last two with a warning.
    /// </summary>
    public static T ReadName<T>(string? text, int questId) where T : struct, Enum
    {
        var name = (text ?? string.Empty).Trim();
        if (name.Length == 0) return default;
        bool numeric = char.IsDigit(name[0]) || name[0] == '-' || name[0] == '+';
        if (!numeric && Enum.TryParse<T>(name, true, out var value) && Enum.IsDefined(value)) return value;
        Log.Warning($"Quest {questId}: \"{name}\" is no {typeof(T).Name} name");
        return default;
    }

    /// <summary>The argument at the index when it is a T; otherwise false and one warning per handler class.</summary>
    public static bool TryGet<T>(object[] parameters, int index, BaseQuestHandler quest, out T value)
    {
        if (parameters != null && index < parameters.Length && parameters[index] is T v)
        {
            value = v;
            return true;
        }
        var name = quest.GetType().Name;
        LogOnce.Warning($"quest-args {name} {index}",
            $"{name}: argument {index} of its event is not a {typeof(T).Name}; the event is ignored");
        value = default!;
        return false;
    }

    /// <summary>The word filter: an argument of the enumeration that differs from the quest's value.</summary>
    public static bool Differs<T>(object[] parameters, T expected) where T : struct, Enum =>
        parameters != null && parameters.Length > 0 && parameters[0] is T actual && !actual.Equals(expected);
}

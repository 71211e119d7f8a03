using System.Globalization;
using Keepwright.Engine.Platform;

namespace Keepwright.Authoring;

/// <summary>Turns the text of one cell into a value of a field's type.</summary>
public static class EntityConverter
{
    private const NumberStyles NUMBER = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>
    /// The lenient reading: an empty cell gives the type's default (an enumeration's none member), a
    /// number that does not parse is logged and gives the default; a bad truth word or member name throws.
    /// </summary>
    public static object? Convert(Type type, string? value)
    {
        if (type == typeof(string)) return value ?? string.Empty;
        if (string.IsNullOrEmpty(value))
        {
            if (type.IsEnum && NoneMember(type) is { } none) return none;
            return DefaultValue(type);
        }
        try
        {
            if (type == typeof(bool)) return bool.Parse(value);
            if (type.IsEnum) return Enum.Parse(type, value, ignoreCase: true);
            if (TryReadNumber(value, out var number)) return FromNumber(type, number);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cant convert {0} to {1}, returning default", value, type));
            return DefaultValue(type);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cant convert {0} to {1} {2}", value, type, e));
            throw;
        }
    }

    /// <summary>
    /// The strict reading of the authoring command: every failure is an error text, never a default.
    /// Members are read by name only; integers must be whole and in range. An empty cell still gives the
    /// default, except for an enumeration without a none member.
    /// </summary>
    public static bool TryConvertStrict(Type type, string? value, out object? result, out string error)
    {
        result = null;
        error = string.Empty;
        if (type == typeof(string))
        {
            result = value ?? string.Empty;
            return true;
        }
        var text = value?.Trim() ?? string.Empty;
        if (text.Length == 0)
        {
            if (type.IsEnum)
            {
                result = NoneMember(type);
                if (result == null) error = $"an empty cell names no member of {type.Name}";
                return result != null;
            }
            result = DefaultValue(type);
            return true;
        }
        if (type == typeof(bool))
        {
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) result = true;
            else if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) result = false;
            else error = $"\"{value}\" is not true or false";
            return result != null;
        }
        if (type.IsEnum)
        {
            result = MemberByName(type, text);
            if (result == null) error = $"\"{value}\" names no member of {type.Name}";
            return result != null;
        }
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (!TryReadNumber(text, out var number) || float.IsNaN(number) || float.IsInfinity(number))
        {
            error = $"\"{value}\" is not a number";
            return false;
        }
        if (underlying.IsPrimitive && underlying != typeof(float) && underlying != typeof(double))
        {
            if (number != MathF.Round(number))
            {
                error = $"\"{value}\" is not a whole number";
                return false;
            }
            try
            {
                result = System.Convert.ChangeType(number, underlying, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                error = $"\"{value}\" is out of range for {underlying.Name}";
                return false;
            }
            return true;
        }
        try
        {
            result = FromNumber(underlying, number);
            return true;
        }
        catch (Exception e)
        {
            error = $"\"{value}\" cannot be read as {underlying.Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Numbers as authored: "," is a decimal mark like ".", blanks (also non-breaking) are removed, read
    /// in the invariant culture.
    /// </summary>
    public static bool TryReadNumber(string text, out float number)
    {
        var cleaned = text.Replace(',', '.').Replace(" ", string.Empty).Replace("\u00A0", string.Empty);
        return float.TryParse(cleaned, NUMBER, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The member of that name, case ignored; digits and lists of names are refused.</summary>
    public static object? MemberByName(Type enumType, string text)
    {
        foreach (var name in Enum.GetNames(enumType))
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse(enumType, name);
        return null;
    }

    private static object? NoneMember(Type enumType) => MemberByName(enumType, "none");

    private static object? FromNumber(Type type, float number)
    {
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying.IsPrimitive) return System.Convert.ChangeType(number, underlying, CultureInfo.InvariantCulture);
        return Activator.CreateInstance(underlying, number);
    }

    /// <summary>A new instance of the type (0, false, a new object); null, logged, when none can be made.</summary>
    public static object? DefaultValue(Type type)
    {
        try
        {
            if (type == typeof(string)) return string.Empty;
            return Activator.CreateInstance(type);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}", e));
            return null;
        }
    }
}

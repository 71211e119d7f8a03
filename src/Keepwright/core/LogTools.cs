using System.Collections;
using System.Globalization;
using System.Text;

namespace Keepwright.Core;

/// <summary>Turns collections into one line of log text.</summary>
public static class LogTools
{
    public const string OPEN_CHAR = "{";
    public const string CLOSE_CHAR = "}";
    public const string SEPARATOR = ", ";

    /// <summary>
    /// A collection becomes "{a, b}" (its null elements left out), optionally headed by
    /// "Type of Element: "; an empty one "Empty Type of Element". Anything else comes back as it is.
    /// </summary>
    public static object ParseIfEnumerable(object message, bool addCollectionName)
    {
        if (message is string || message is not IEnumerable collection) return message;
        var collectionName = TypeName(message.GetType());
        var text = new StringBuilder();
        if (addCollectionName) text.Append(collectionName);
        bool any = false;
        foreach (var element in collection)
        {
            if (element == null) continue;
            if (!any)
            {
                if (addCollectionName)
                {
                    var elementName = TypeName(element.GetType());
                    if (!collectionName.Contains(elementName, StringComparison.Ordinal)) text.Append(" of ").Append(elementName);
                    text.Append(": ");
                }
                text.Append(OPEN_CHAR);
                any = true;
            }
            text.Append(Convert.ToString(element, CultureInfo.InvariantCulture)).Append(SEPARATOR);
        }
        if (any)
        {
            text.Length -= SEPARATOR.Length;
            return text.Append(CLOSE_CHAR).ToString();
        }
        var arguments = message.GetType().GetGenericArguments();
        return $"Empty {collectionName} of {(arguments.Length > 0 ? TypeName(arguments[0]) : string.Empty)}";
    }

    // a generic type without its arity mark: "List", not "List`1"
    private static string TypeName(Type type)
    {
        var name = type.Name;
        int mark = name.IndexOf('`');
        return mark < 0 ? name : name[..mark];
    }
}

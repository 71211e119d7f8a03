using Keepwright.Core;
using System.Collections.Concurrent;
using System.Reflection;
using Keepwright.State.Balance;

namespace Keepwright.Authoring;

/// <summary>
/// An instance field as the importer sees it. An auto-property's backing field counts as a field named
/// like the property, and the property's attributes apply to it.
/// </summary>
public sealed class ImportField
{
    public FieldInfo Field { get; }
    public string Name { get; }
    public Type Type => Field.FieldType;

    public bool IsDerived { get; }
    public bool SkipPrevious { get; }
    /// <summary>The cell count of a repeated list, 0 for other fields.</summary>
    public int Repeat { get; }
    public string? SheetName { get; }

    private ImportField(FieldInfo field, string name, MemberInfo? property)
    {
        Field = field;
        Name = name;
        bool Has<TAttribute>() where TAttribute : Attribute
            => field.IsDefined(typeof(TAttribute), false) || (property?.IsDefined(typeof(TAttribute), false) ?? false);
        IsDerived = Has<SkipTableValueAttribute>();
        SkipPrevious = Has<SkipPreviousColumn>();
        Repeat = (field.GetCustomAttribute<RepetitiveTableValuesAttribute>() ?? property?.GetCustomAttribute<RepetitiveTableValuesAttribute>())?.Count ?? 0;
        SheetName = (field.GetCustomAttribute<TableSheetNameAttribute>() ?? property?.GetCustomAttribute<TableSheetNameAttribute>())?.TableName;
    }

    public object? GetValue(object target) => Field.GetValue(target);

    public void SetValue(object target, object? value) => Field.SetValue(target, value);

    /// <summary>A value type, or a string: a cell or a constant rather than a sheet.</summary>
    public bool IsScalar => Type.IsValueType || Type == typeof(string);

    /// <summary>List of T, list interface of T or T[]: the element type, else null.</summary>
    public Type? ElementType => ElementOf(Type);

    public static Type? ElementOf(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IList<>)
            || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(ICollection<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A value of the field's list type holding the items.</summary>
    public static object MakeList(Type listType, Type element, System.Collections.IList items)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            items.CopyTo(array, 0);
            return array;
        }
        return items;
    }

    public static System.Collections.IList NewList(Type element)
        => (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<ImportField>> _cache = new();

    /// <summary>Instance fields, public or not, in declaration order, a base class's first.</summary>
    public static IReadOnlyList<ImportField> Of(Type type) => _cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        var result = new List<ImportField>();
        foreach (var c in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in c.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                string name = field.Name;
                MemberInfo? property = null;
                if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                {
                    name = name[1..name.IndexOf('>')];
                    property = c.GetProperty(name, flags);
                }
                result.Add(new ImportField(field, name, property));
            }
        }
        return result;
    });

    public static ImportField? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }
}

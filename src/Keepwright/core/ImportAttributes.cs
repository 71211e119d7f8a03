namespace Keepwright.Core;

// Marks read by the workbook importer; the running game ignores them.

/// <summary>The sheet that holds a class's constants as key/value rows.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TableSheetNameAttribute(string tableName) : Attribute
{
    public string TableName { get; } = tableName;
}

/// <summary>The field has no column: its object's post-import step derives it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SkipTableValueAttribute : Attribute;

/// <summary>One cell is skipped before the field's cell is read.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SkipPreviousColumn : Attribute;

/// <summary>The list takes <see cref="Count"/> consecutive cells of the row.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RepetitiveTableValuesAttribute(int count) : Attribute
{
    public int Count { get; } = count;
}

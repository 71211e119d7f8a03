using System.Globalization;

namespace Keepwright.Authoring;

/// <summary>One authored workbook: a named set of sheets.</summary>
public sealed class Workbook
{
    public string Name;
    public List<DataTable> Tables = new();

    public Workbook(string name) => Name = name;

    /// <summary>The first sheet of that name, else null.</summary>
    public DataTable? GetTable(string name)
    {
        foreach (var table in Tables)
            if (table.Name == name) return table;
        return null;
    }

    public DataTable AddTable(string name)
    {
        var table = new DataTable(name, this);
        Tables.Add(table);
        return table;
    }
}

/// <summary>One sheet: row 0 is the header.</summary>
public sealed class DataTable
{
    public string Name;
    public Workbook? Workbook;
    public List<DataRow> Rows = new();

    public DataTable(string name, Workbook? workbook = null)
    {
        Name = name;
        Workbook = workbook;
    }

    /// <summary>"Workbook/Sheet.csv", the name that messages use.</summary>
    public string Source => Workbook == null ? Name + ".csv" : $"{Workbook.Name}/{Name}.csv";

    public int RowsCount => Rows.Count;

    public DataRow? GetRow(int index) => index >= 0 && index < Rows.Count ? Rows[index] : null;

    public DataRow AddRow(DataRow row)
    {
        row.Index = Rows.Count;
        row.Table = this;
        if (row.Line == 0) row.Line = Rows.Count + 1;
        Rows.Add(row);
        return row;
    }

    public DataRow AddRow(params string[] cells) => AddRow(new DataRow(cells.Select(c => new DataCell(c))));

    /// <summary>While the header holds a comment cell, that position is removed from every row.</summary>
    public void ClearCommentColumns()
    {
        if (Rows.Count < 2) return;
        var header = Rows[0];
        for (int index = header.GetCommentCellIndex(); index >= 0; index = header.GetCommentCellIndex())
            foreach (var row in Rows)
                row.RemoveCellAt(index);
    }

    /// <summary>Rows whose first cell is a comment go; the header stays.</summary>
    public void ClearCommentRows()
    {
        if (Rows.Count < 2) return;
        for (int i = Rows.Count - 1; i >= 1; i--)
        {
            var row = Rows[i];
            if (row.CellsCount > 0 && row.Cells[0].IsComment) Rows.RemoveAt(i);
        }
        for (int i = 0; i < Rows.Count; i++) Rows[i].Index = i;
    }
}

/// <summary>One row of a sheet, with the line it came from.</summary>
public sealed class DataRow
{
    public int Index;
    public DataTable? Table;
    public List<DataCell> Cells = new();
    /// <summary>The line of the source file where the row starts (1-based).</summary>
    public int Line;

    public DataRow() { }

    public DataRow(IEnumerable<DataCell> cells)
    {
        foreach (var cell in cells) AddCell(cell);
    }

    public int CellsCount => Cells.Count;

    public DataCell AddCell(DataCell cell)
    {
        cell.Index = Cells.Count;
        cell.Row = this;
        if (cell.Column == 0) cell.Column = Cells.Count + 1;
        Cells.Add(cell);
        return cell;
    }

    public DataCell? GetCell(int index) => index >= 0 && index < Cells.Count ? Cells[index] : null;

    /// <summary>The position of the first comment cell, or -1.</summary>
    public int GetCommentCellIndex() => Cells.FindIndex(c => c.IsComment);

    public void RemoveCellAt(int index)
    {
        if (index < 0 || index >= Cells.Count) return;
        Cells.RemoveAt(index);
        for (int i = index; i < Cells.Count; i++) Cells[i].Index = i;
    }
}

/// <summary>One cell's text, with the column it came from.</summary>
public sealed class DataCell
{
    public int Index;
    public DataRow? Row;
    public string? RawData;
    /// <summary>The column of the source file (1-based), kept when comment columns are removed.</summary>
    public int Column;

    public DataCell(object? value, int column = 0)
    {
        RawData = value switch
        {
            null => null,
            string s => s,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString(),
        };
        Column = column;
    }

    public bool IsBlank => string.IsNullOrEmpty(RawData);

    public bool IsComment => RawData != null && RawData.StartsWith('#');

    public string? StringValue => RawData;

    public override string ToString() => RawData ?? string.Empty;
}

/// <summary>A column of a sheet; the importer reads by rows and does not use it.</summary>
public sealed class DataColumn
{
    public int Index;
    public DataTable? Table;
    public List<DataCell> Cells = new();

    public DataColumn(DataTable table, int index)
    {
        Table = table;
        Index = index;
        foreach (var row in table.Rows)
        {
            var cell = row.GetCell(index);
            if (cell != null) Cells.Add(cell);
        }
    }

    public int CellsCount => Cells.Count;

    public DataCell? GetCell(int index) => index >= 0 && index < Cells.Count ? Cells[index] : null;

    public int GetCommentCellIndex() => Cells.FindIndex(c => c.IsComment);
}

/// <summary>A constants sheet row: a label column, the field's name, its value text.</summary>
[Serializable]
public sealed class ConstantsPair
{
    [Keepwright.Core.SkipPreviousColumn] public string key = string.Empty;
    public string value = string.Empty;
}

/// <summary>A number table row.</summary>
[Serializable]
public sealed class ByteFloatPair
{
    public byte key;
    public float value;
}

[Serializable]
public sealed class StringFloatPair
{
    public string key = string.Empty;
    public float value;
}

/// <summary>Fields of a type that carries this mark are not imported.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SkipTableAttribute : Attribute;

/// <summary>A transposed sheet: one record per column, the first column holding the field names.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class FirstLineContainsNamesAttribute : Attribute;

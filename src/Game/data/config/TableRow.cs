using System.Globalization;

namespace HaulRoad.Data.Config;

/// <summary>The cells of one data row, read by column as the table's types.</summary>
public readonly struct TableRow
{
    private readonly List<string> _cells;

    internal TableRow(List<string> cells, int index)
    {
        _cells = cells;
        Index = index;
    }

    /// <summary>Index of the row among the data rows.</summary>
    public int Index { get; }

    public int Int(int column, string field)
    {
        var cell = Cell(column);
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw Bad(column, field, cell, "整数");
    }

    public float Float(int column, string field)
    {
        var cell = Cell(column);

        // Non-finite tuning values (NaN, overflow to infinity) would poison every sum they touch.
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        throw Bad(column, field, cell, "小数");
    }

    /// <summary>A text, taken as it stands.</summary>
    public string Text(int column) => Cell(column);

    /// <summary>A member by its name or its number; only members that exist are accepted.</summary>
    public T Enum<T>(int column, string field)
        where T : struct, Enum
    {
        var cell = Cell(column);
        var text = cell.Trim();
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            var member = (T)System.Enum.ToObject(typeof(T), number);
            if (System.Enum.IsDefined(member))
            {
                return member;
            }
        }
        else if (System.Enum.IsDefined(typeof(T), text))
        {
            return System.Enum.Parse<T>(text);
        }

        throw Bad(column, field, cell, typeof(T).Name + " 成员");
    }

    private string Cell(int column) => _cells[column] ?? "";

    private TableFormatException Bad(int column, string field, string cell, string kind) =>
        new($"第 {column + 1} 列 {field} 的单元格 \"{cell}\" 不是有效的{kind}", Index);
}

namespace HaulRoad.Data.Config;

/// <summary>A table file or a table row that cannot be read as written.</summary>
public sealed class TableFormatException : FormatException
{
    public TableFormatException(string message, int rowIndex = -1)
        : base(message)
    {
        RowIndex = rowIndex;
    }

    /// <summary>Index of the offending data row, or -1 when the fault is not in one row.</summary>
    public int RowIndex { get; }
}

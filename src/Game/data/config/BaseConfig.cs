using HaulRoad.Engine.Platform;

namespace HaulRoad.Data.Config;

/// <summary>
/// A read-only configuration table imported from a sheet of text cells. An import either
/// replaces all rows or none: a table whose new sheet has a bad row keeps the rows it had,
/// so a content mistake is reported without leaving a half-filled table behind.
/// </summary>
public abstract class BaseConfig
{
    /// <summary>The table's name in messages and its file name in content.</summary>
    public string TableName => GetType().Name;

    /// <summary>Imports the data rows; on a bad row logs which one and keeps the previous rows.</summary>
    /// <returns>False when the import was refused.</returns>
    public bool ReSetData(List<string> headContents, List<List<string>> data) =>
        Import(headContents, data, row => $"第 {row + 1} 行数据");

    /// <summary>Imports a sheet read from a file; a bad row is reported by its file line.</summary>
    public bool ReSetData(TableFile sheet) =>
        Import(sheet.Header, sheet.Rows, row => $"{sheet.Name} 第 {sheet.LineNumbers[row]} 行");

    /// <summary>
    /// Replaces the rows with those parsed from <paramref name="data"/>. Parse everything
    /// first (<see cref="ParseRows{TRow}"/> throws <see cref="TableFormatException"/> on a bad
    /// row) and assign the table's fields only at the end, so that a refused import changes nothing.
    /// </summary>
    protected abstract void ReSet(List<string> headContents, List<List<string>> data);

    /// <summary>Parses every row, in sheet order; cells right of the last column are ignored.</summary>
    protected static List<TRow> ParseRows<TRow>(List<List<string>> data, int columns, Func<TableRow, TRow> parse)
    {
        if (data == null)
        {
            throw new TableFormatException("没有数据行");
        }

        var rows = new List<TRow>(data.Count);
        for (int i = 0; i < data.Count; i++)
        {
            var cells = data[i] ?? new List<string>();
            if (cells.Count < columns)
            {
                throw new TableFormatException($"只有 {cells.Count} 个单元格，需要 {columns} 个", i);
            }

            rows.Add(parse(new TableRow(cells, i)));
        }

        return rows;
    }

    /// <summary>Reports a lookup miss and yields nothing.</summary>
    protected static TRow? Missing<TRow>(string message)
        where TRow : class
    {
        Log.Error(message);
        return null;
    }

    private bool Import(List<string> headContents, List<List<string>> data, Func<int, string> rowLabel)
    {
        try
        {
            ReSet(headContents, data);
            return true;
        }
        catch (TableFormatException ex)
        {
            var where = ex.RowIndex >= 0 && ex.RowIndex < (data?.Count ?? 0) ? rowLabel(ex.RowIndex) + "，" : "";
            Log.Error($"配置表 {TableName} 导入失败：{where}{ex.Message}；保留导入前的数据");
            return false;
        }
        catch (Exception ex)
        {
            // A table's own import fault must not take the game down with it.
            Log.Exception(ex, $"配置表 {TableName} 导入失败；保留导入前的数据");
            return false;
        }
    }
}

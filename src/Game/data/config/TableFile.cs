using System.Text;

namespace HaulRoad.Data.Config;

/// <summary>
/// A configuration sheet as stored in content: UTF-8, one row per line, cells separated by
/// commas, a cell holding a comma wrapped in double quotes ("" inside is one quote).
/// Lines starting with # are comments, blank lines are skipped, the first other line is the
/// header row.
/// </summary>
public sealed class TableFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private TableFile(string name, List<string> header, List<List<string>> rows, List<int> lineNumbers, bool endsWithLineBreak)
    {
        EndsWithLineBreak = endsWithLineBreak;
        Name = name;
        Header = header;
        Rows = rows;
        LineNumbers = lineNumbers;
    }

    /// <summary>Where the sheet came from, for messages.</summary>
    public string Name { get; }

    public List<string> Header { get; }

    public List<List<string>> Rows { get; }

    /// <summary>False when the last line has no line break, as in a file cut short.</summary>
    public bool EndsWithLineBreak { get; }

    /// <summary>The 1-based line of each data row in the file.</summary>
    public IReadOnlyList<int> LineNumbers { get; }

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="TableFormatException">The file is not UTF-8 or not a sheet.</exception>
    public static TableFile Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException ex)
        {
            throw new TableFormatException($"{path} 不是 UTF-8 文本：{ex.Message}");
        }

        return Parse(text.TrimStart('\uFEFF'), path);
    }

    /// <exception cref="TableFormatException">A quoted cell is malformed, or there is no header row.</exception>
    public static TableFile Parse(string text, string name = "")
    {
        List<string>? header = null;
        var rows = new List<List<string>>();
        var lineNumbers = new List<int>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
            if (string.IsNullOrWhiteSpace(line) || line[0] == '#')
            {
                continue;
            }

            var cells = SplitLine(line, name, i + 1);
            if (header == null)
            {
                header = cells;
            }
            else
            {
                rows.Add(cells);
                lineNumbers.Add(i + 1);
            }
        }

        if (header == null)
        {
            throw new TableFormatException($"{name} 没有表头行");
        }

        return new TableFile(name, header, rows, lineNumbers, text.EndsWith('\n'));
    }

    private static List<string> SplitLine(string line, string name, int lineNumber)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        int i = 0;
        while (true)
        {
            if (i < line.Length && line[i] == '"')
            {
                i++;
                while (true)
                {
                    if (i >= line.Length)
                    {
                        throw new TableFormatException($"{name} 第 {lineNumber} 行：引号没有闭合");
                    }

                    char c = line[i++];
                    if (c != '"')
                    {
                        cell.Append(c);
                    }
                    else if (i < line.Length && line[i] == '"')
                    {
                        cell.Append('"');
                        i++;
                    }
                    else
                    {
                        break;
                    }
                }

                if (i < line.Length && line[i] != ',')
                {
                    throw new TableFormatException($"{name} 第 {lineNumber} 行第 {i + 1} 个字符：引号后应是逗号");
                }
            }
            else
            {
                while (i < line.Length && line[i] != ',')
                {
                    cell.Append(line[i++]);
                }
            }

            cells.Add(cell.ToString());
            cell.Clear();
            if (i >= line.Length)
            {
                return cells;
            }

            i++;
        }
    }
}

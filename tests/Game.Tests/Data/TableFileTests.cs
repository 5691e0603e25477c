/*
 * Checks how TableFile splits csv text into a header, rows and their line numbers, and how it
 * refuses malformed input with a TableFormatException naming the source. Parse works on text given
 * directly; Load reads a file, takes its path as the sheet's name and insists on UTF-8.
 */
using System.Text;

namespace HaulRoad.Game.Tests.Data;

public sealed class TableFileTests
{
    [Fact]
    public void CommentsAndBlankLinesAreSkippedAndRowsKeepTheirFileLines()
    {
        var text = "# upgrade levels\r\n\r\nlevel,oil\r\n1,100\r\n   \r\n# later\r\n2,120\r\n";

        var sheet = TableFile.Parse(text, "T.csv");

        Assert.Equal(new[] { "level", "oil" }, sheet.Header);
        Assert.Equal(new List<List<string>> { new() { "1", "100" }, new() { "2", "120" } }, sheet.Rows);
        Assert.Equal(new[] { 4, 7 }, sheet.LineNumbers);
    }

    /// <summary>
    /// A quote opens a quoted cell only as the cell's first character, and a doubled quote inside
    /// stands for one. Spaces are kept, and # within a row is plain text.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("\"大卡车,红色\",0.5", new[] { "大卡车,红色", "0.5" })]
    [InlineData("\"say \"\"hi\"\"\",x", new[] { "say \"hi\"", "x" })]
    [InlineData("\"\",,\" \"", new[] { "", "", " " })]
    [InlineData("a,b,", new[] { "a", "b", "" })]
    [InlineData(" a , b", new[] { " a ", " b" })]
    [InlineData("ab\"c,#d", new[] { "ab\"c", "#d" })]
    public void CellsSplitAtCommasOutsideQuotes(string row, string[] cells)
    {
        var sheet = TableFile.Parse("h\n" + row);

        Assert.Equal(cells, Assert.Single(sheet.Rows));
    }

    [Theory]
    [InlineData("h\n1,\"open", "第 2 行")]
    [InlineData("h\n\n1,\"ab\"c", "第 3 行")]
    [InlineData("# only a comment\n\n", "没有表头")]
    [InlineData("", "没有表头")]
    public void MalformedSheetsAreRefusedNamingTheLine(string text, string expected)
    {
        var ex = Assert.Throws<TableFormatException>(() => TableFile.Parse(text, "X.csv"));

        Assert.Contains("X.csv", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void LoadReadsUtf8WithByteOrderMarkAndRefusesOtherBytes()
    {
        using var dir = new TempFolder();
        var good = dir.File("good.csv");
        File.WriteAllText(good, "type,chineseName\nType1,小货车\n", new UTF8Encoding(true));
        var bad = dir.File("bad.csv");
        // In UTF-8 the byte 0xC4 needs a continuation byte after it and 0xE3 is not one, so
        // decoding must fail.
        File.WriteAllBytes(bad, new byte[] { 0x68, 0x0A, 0x31, 0x2C, 0xC4, 0xE3, 0x0A });

        var sheet = TableFile.Load(good);

        // An exact match shows that the byte order mark did not end up in the first column name.
        Assert.Equal("type", sheet.Header[0]);
        Assert.Equal("小货车", sheet.Rows[0][1]);
        Assert.Equal(good, sheet.Name);
        var ex = Assert.Throws<TableFormatException>(() => TableFile.Load(bad));
        Assert.Contains(bad, ex.Message);
    }
}

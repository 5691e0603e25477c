/*
 * Checks where TextLayout.Wrap breaks text into lines, using a fake measure in place of a real
 * font so that widths can be counted by hand. Lines turns the returned ranges back into strings.
 */
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Every character is 10 pixels wide.
    private static readonly TextMeasure Monospace = s => s.Length * 10f;

    private static string[] Lines(string text, float width)
    {
        var ranges = new List<Range>();
        TextLayout.Wrap(text, width, Monospace, ranges);
        return ranges.Select(r => text[r]).ToArray();
    }

    /// <summary>
    /// At width 95, "Level 12" takes 80 and one more character after the space would need 100, so
    /// the line breaks and the space is dropped. A word too wide for a line is split, and empty
    /// text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("coins per minute", 100, new[] { "coins per", "minute" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]
    [InlineData("播放广告失败！", 30, new[] { "播放广", "告失败", "！" })]
    [InlineData("Level 12 关卡开始", 95, new[] { "Level 12", "关卡开始" })]
    [InlineData("one\ntwo", 0, new[] { "one", "two" })]
    [InlineData("", 100, new[] { "" })]
    public void LinesBreakWhereTheScriptAllows(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void WithoutAWidthOnlyNewLinesBreak()
    {
        Assert.Equal(new[] { "a very long line indeed" }, Lines("a very long line indeed", 0));
    }
}

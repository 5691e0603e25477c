using HaulRoad.Desktop.Text;

namespace HaulRoad.Desktop.Tests;

/// <summary>Texts written only in the game's code (no content file has them) still find their glyphs in the atlas.</summary>
public sealed class GlyphSetTests
{
    [Theory]
    [InlineData("秒后获得奖励")]
    [InlineData("秒后关闭")]
    [InlineData("播放广告失败！")]
    public void CharactersOfTheGamesCodeAreBuiltIn(string text)
    {
        var builtIn = GlyphSet.BuiltIn();
        Assert.All(text.Where(c => c > 127 && GlyphSet.CjkPunctuation.IndexOf(c) < 0), c => Assert.Contains(c, builtIn));
    }
}

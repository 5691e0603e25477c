using HaulRoad.Desktop.Text;

namespace HaulRoad.Desktop.Tests;

/// <summary>Texts of the text table (the player's texts, in both languages) and of the game's code find their glyphs in the atlas.</summary>
public sealed class GlyphSetTests
{
    [Theory]
    [InlineData("秒后获得奖励")]
    [InlineData("秒后关闭")]
    [InlineData("播放广告失败！")]
    [InlineData("Reward in 5 s")]
    public void TheTextTablesCharactersAreGathered(string text)
    {
        var gathered = GlyphSet.Gather(ContentPaths.Find());
        Assert.All(text.EnumerateRunes(), r => Assert.Contains(r.Value, gathered));
    }

    [Fact]
    public void CharactersOfTheGamesCodeAreBuiltIn()
    {
        var builtIn = GlyphSet.BuiltIn();
        Assert.All("存档数据已损坏".Where(c => c > 127 && GlyphSet.CjkPunctuation.IndexOf(c) < 0), c => Assert.Contains(c, builtIn));
    }
}

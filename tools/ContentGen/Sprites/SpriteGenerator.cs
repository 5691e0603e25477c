using HaulRoad.ContentGen.Output;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// Paints the game's 2D pictures (icons, buttons, panels, the gauge) into content/Sprites as
/// PNG files. Nothing is random and nothing reads a clock: a run paints the same pixels every time.
/// The truck and cargo pictures are rendered from their 3D templates by the desktop build instead.
/// </summary>
public static class SpriteGenerator
{
    public static IReadOnlyList<SpriteDef> All() =>
    [
        .. CoinSprites.All(),
        .. IconSprites.All(),
        .. ButtonSprites.All(),
        .. PanelSprites.All(),
        .. HudSprites.All(),
        .. DialogSprites.All(),
        .. GuideSprites.All(),
        .. FadeSprites.All(),
        .. FrameSprites.All(),
    ];

    /// <summary>Every painted picture: its path under the content folder and its PNG bytes.</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        foreach (var sprite in All())
        {
            var raster = sprite.Render();
            yield return (sprite.Path + ".png", PngFile.Encode(raster.Width, raster.Height, raster.ToBytes()));
        }
    }

    /// <summary>Writes every picture under <paramref name="contentDirectory"/>; files whose bytes would not change are left alone.</summary>
    public static void Run(string contentDirectory)
    {
        int written = Files().Count(f => ContentFiles.WriteIfChanged(contentDirectory, f.Path, f.Bytes));
        Console.WriteLine($"{All().Count} pictures, {written} written, into {Path.Combine(contentDirectory, "Sprites")}");
    }
}

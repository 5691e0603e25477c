namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// A plain rounded frame, white so that the image's colour gives it its shade, painted at half
/// the carport's frame size: stretched twice over, its corners stay round.
/// </summary>
public static class FrameSprites
{
    public static IEnumerable<SpriteDef> All() =>
    [
        new(IconSprites.Folder + "Frame", 340, 580, "rounded frame, white with a slightly darker rim, tinted by its image", Frame),
    ];

    private static void Frame(Raster r)
    {
        var face = Shape.Rect(1.5f, 1.5f, r.Width - 3f, r.Height - 3f, 16f);
        r.Fill(face, Rgba.White.Shade(0.18f), soft: 1f);
        r.Fill(face.Grow(-2.5f), Rgba.White, soft: 1f);
    }
}

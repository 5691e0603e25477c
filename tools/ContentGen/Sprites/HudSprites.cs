/*
 * Paints the bars, the oil gauge and the warning signs seen while driving. The bars and the gauge
 * come as separate pictures meant to be laid over each other, so pictures of one set share their
 * size and derive their geometry from the same helper or constants. BarShape serves the track and
 * the fill; RingRadius and RingWidth serve the face, the ring and the needle. Each painter works
 * from the back layer to the front.
 */
using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>What the drive shows over the road: the progress bar, the oil gauge and the warnings.</summary>
public static class HudSprites
{
    public const string Folder = IconSprites.Folder;

    /// <summary>The gauge's ring: its centre line radius and width, shared by the track, the ring and the needle.</summary>
    public const float RingRadius = 60f;
    /// <summary>
    /// Together with the radius this puts the ring between 51 and 69 px from the centre, inside the
    /// 80 px half-width of the gauge pictures.
    /// </summary>
    public const float RingWidth = 18f;

    public static IEnumerable<SpriteDef> All() =>
    [
        new(Folder + "ProgressBg", 440, 40, "track of the distance bar", BarTrack),
        new(Folder + "ProgressBar", 440, 40, "fill of the distance bar (drawn by horizontal fill over the track)", r => BarFill(r, Look.Green)),
        new(Folder + "BarBg", 200, 24, "track of a truck property bar", BarTrack),
        new(Folder + "BarFill", 200, 24, "fill of a truck property bar", r => BarFill(r, Look.Orange)),
        new(Folder + "OilRingBg", 160, 160, "oil gauge face: dark disc, ring track, a pump mark", RingBg),
        new(Folder + "OilRing", 160, 160, "oil gauge ring in white, tinted by the oil level and drawn by radial fill", Ring),
        new(Folder + "OilNeedle", 160, 160, "oil gauge needle, pointing straight up from the picture's centre", Needle),
        new(Folder + "OilRedBg", 180, 180, "red glow behind the gauge when the tank is nearly empty", RedGlow),
        new(Folder + "OilLess", 64, 64, "low-oil sign: fuel can on a red badge", OilLess),
        new(Folder + "Danger", 200, 176, "too-fast warning: red triangle with an exclamation mark", Danger),
    ];

    /// <summary>
    /// The corner radius is half the height left after the inset, so the ends are full half
    /// circles. A 440 by 40 picture with an inset of 5 gives a bar of 430 by 30 with a radius of
    /// 15.
    /// </summary>
    private static Shape BarShape(Raster r, float inset) =>
        Shape.Rect(inset, inset, r.Width - (inset * 2f), r.Height - (inset * 2f), (r.Height - (inset * 2f)) * 0.5f);

    private static void BarTrack(Raster r)
    {
        // Scales with the height, 4 px at 40 and 2.4 px at 24, so one painter serves both bar
        // sizes. The extra pixel in the inset keeps the grown white rim off the picture's border.
        float outline = r.Height / 10f;
        var bar = BarShape(r, outline + 1f);
        r.Fill(bar.Grow(outline), Rgba.White, soft: 1.5f);
        r.Fill(bar, Paint.Vertical(0f, Look.Ink.Shade(0.3f), r.Height, Look.Ink.Tint(0.15f)), soft: 1.2f);
    }

    private static void BarFill(Raster r, Rgba fill)
    {
        float outline = r.Height / 10f;
        // Inset further than the track, so a dark margin stays visible around the fill. At a
        // height of 40 the inset is about 7.9 against the track's 5.
        var bar = BarShape(r, outline + 1f + (r.Height / 14f));
        r.Fill(bar, Paint.Vertical(0f, fill.Tint(0.25f), r.Height, fill.Shade(0.12f)), soft: 1.2f);
        var gloss = Shape.Rect(outline * 3f, r.Height * 0.3f, r.Width - (outline * 6f), r.Height * 0.14f, r.Height * 0.07f);
        r.Fill(gloss, Rgba.White.WithAlpha(0.45f), soft: 1.4f);
    }

    private static void RingBg(Raster r)
    {
        var c = r.Centre;
        // White disc of radius 77 under a dark one of 74, which leaves a 3 px white rim.
        r.Fill(Shape.Circle(c, RingRadius + (RingWidth * 0.5f) + 8f), Rgba.White.WithAlpha(0.9f), soft: 1.6f);
        r.Fill(Shape.Circle(c, RingRadius + (RingWidth * 0.5f) + 5f), Paint.Vertical(0f, Look.Ink.Tint(0.1f), r.Height, Look.Ink.Shade(0.3f)), soft: 1.3f, opacity: 0.88f);
        r.Fill(Shape.Circle(c, RingRadius).Shell(RingWidth), Rgba.Black.WithAlpha(0.35f), soft: 1.2f);
        // The groove minus a copy 3 px lower leaves a sliver along its outer edge at the top and
        // its inner edge at the bottom, which makes it look sunk.
        r.Fill(Shape.Circle(c, RingRadius).Shell(RingWidth).Subtract(Shape.Circle(c, RingRadius).Shell(RingWidth).Move(0f, 3f)), Rgba.Black.WithAlpha(0.35f), soft: 1.2f);
        r.Fill(Shape.Circle(c, RingRadius + (RingWidth * 0.5f)).Shell(1.5f), Rgba.White.WithAlpha(0.25f), soft: 1.2f);
        r.Fill(Shape.Circle(c, RingRadius - (RingWidth * 0.5f)).Shell(1.5f), Rgba.White.WithAlpha(0.25f), soft: 1.2f);

        // A pump on the face, above the gap the ring never fills.
        var at = c + new Vector2(-1f, RingRadius * 0.52f);
        var pump = Shape.Rect(at.X - 8f, at.Y - 9f, 13f, 18f, 2.5f).Subtract(Shape.Rect(at.X - 5f, at.Y - 6f, 7f, 5f, 1f))
            .Union(Shape.Capsule(at + new Vector2(5f, -5f), at + new Vector2(10f, 2f), 1.8f));
        r.Fill(pump, Rgba.White.WithAlpha(0.9f), soft: 1.1f);
    }

    private static void Ring(Raster r)
    {
        // Two pixels narrower than the groove. The gray copy below, grown by 1 px, fills the
        // groove's full width and shows as a thin rim.
        var band = Shape.Circle(r.Centre, RingRadius).Shell(RingWidth - 2f);
        r.Fill(band.Grow(1f), Rgba.Hex("#D9D9D9"), soft: 1.3f);
        r.Fill(band, Paint.Vertical(r.Centre.Y - RingRadius, Rgba.White, r.Centre.Y + RingRadius, Rgba.Hex("#E6E6E6")), soft: 1.2f);
        r.Fill(Shape.Circle(r.Centre, RingRadius + 3f).Shell(3f), Rgba.White, soft: 1.2f);
    }

    private static void Needle(Raster r)
    {
        var c = r.Centre;
        // Measured from the picture's centre, so turning the picture about its centre turns the
        // needle about its hub. The tip lies 58 px up, within the ring. The base corners lie about
        // 11.7 px from the centre, just under the white hub of radius 12.
        var needle = Shape.RoundedPolygon(2f, c + new Vector2(-8.5f, 8f), c + new Vector2(0f, -(RingRadius - 2f)), c + new Vector2(8.5f, 8f));
        r.Fill(needle.Grow(2.5f), Rgba.White, soft: 1.3f);
        r.Fill(needle, Paint.Vertical(c.Y - RingRadius, Look.Red.Tint(0.1f), c.Y, Look.Red.Shade(0.25f)), soft: 1.1f);
        r.Fill(Shape.Circle(c, 12f), Rgba.White, soft: 1.2f);
        r.Fill(Shape.Circle(c, 9f), Look.Ink, soft: 1.2f);
        r.Fill(Shape.Circle(c + new Vector2(-2.5f, -2.5f), 3f), Rgba.White.WithAlpha(0.45f), soft: 1.2f);
    }

    private static void RedGlow(Raster r)
    {
        var c = r.Centre;
        // Clear at 88 px, short of the picture's half-width of 90, so the glow ends without a cut
        // edge.
        r.Fill(Shape.Circle(c, 88f), Paint.Radial(c, 88f, Look.Red.WithAlpha(0.9f), Look.Red.WithAlpha(0f)), soft: 2f);
    }

    private static void OilLess(Raster r)
    {
        var disc = Shape.Circle(r.Centre - new Vector2(0f, 1f), 26f);
        Look.Sticker(r, disc, Look.Red, 3f);
        Look.Glyph(r, Symbols.Jerrycan(r.Centre - new Vector2(0f, 2f), 30f), Look.Edge(Look.Red), 1.5f);
    }

    private static void Danger(Raster r)
    {
        // These points fit the 200 by 176 size given in All. The outline ends at y = 166, which
        // leaves the rows below for the shadow.
        var triangle = Shape.RoundedPolygon(14f, new(100f, 12f), new(190f, 160f), new(10f, 160f));
        Look.Sticker(r, triangle, Look.Red, 6f);
        r.Fill(Shape.RoundedPolygon(9f, new(100f, 36f), new(168f, 148f), new(32f, 148f)).Shell(4f), Rgba.White.WithAlpha(0.85f), soft: 1.3f);
        Look.Glyph(r, Symbols.Exclamation(new Vector2(100f, 104f), 64f), Look.Edge(Look.Red), 3f);
    }
}

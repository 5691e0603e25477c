/*
 * Paints the pictures used by dialogs and the tutorial hand, straight onto a raster. All pairs
 * each name and size with the method that paints it, so those sizes and the fixed coordinates in
 * the painters belong together: changing one means changing the other. Within a painter, later
 * fills lie over earlier ones, so the order of calls is the order of the layers. Outlined parts go
 * through Look.Sticker, the rest through plain fills.
 */
using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>Pictures of the dialogs: the win banner, the locked mark, the light rays, the toggles.</summary>
public static class DialogSprites
{
    public const string Folder = IconSprites.Folder;

    public static IEnumerable<SpriteDef> All() =>
    [
        new(Folder + "WinBanner", 520, 200, "win banner: red ribbon under three gold stars", WinBanner),
        new(Folder + "Question", 120, 120, "question mark on purple: the next truck is still locked", r => Look.RoundButton(r, Look.Purple, Symbols.Question(r.Centre - new Vector2(0f, 2f), 62f))),
        new(Folder + "LightRays", 512, 512, "turning light rays behind a reward", LightRays),
        new(Folder + "ToggleBg", 120, 56, "switch track, off", r => Track(r, Look.Gray)),
        new(Folder + "ToggleOn", 120, 56, "switch track, on (shown over the off track)", r => Track(r, Look.Green)),
        new(Folder + "ToggleKnob", 56, 56, "switch knob", Knob),
        new(Folder + "Finger", 128, 160, "tutorial hand; the fingertip is at (50, 8)", Hand.Paint),
    ];

    private static void WinBanner(Raster r)
    {
        var red = Look.Red;
        var dark = red.Shade(0.35f);

        // The folded tails behind the band.
        var left = Shape.RoundedPolygon(3f, new(14f, 112f), new(96f, 112f), new(96f, 178f), new(14f, 178f), new(40f, 145f));
        // Mirrored about x = 260, so the tails stay symmetric. The left tail ends at x = 96 while
        // the band starts at x = 64, which hides the inner edges once the band is painted over
        // them.
        var right = left.MirrorX(r.Width * 0.5f);
        Look.Sticker(r, left.Union(right), dark, 5f, gloss: 0f);

        var band = Shape.RoundedPolygon(6f, new(64f, 96f), new(456f, 96f), new(440f, 164f), new(80f, 164f));
        Look.Sticker(r, band, red, 5.5f, gloss: 0.28f);
        r.Fill(Shape.Rect(84f, 104f, 352f, 4f, 2f), Rgba.White.WithAlpha(0.5f), soft: 1.3f);

        foreach (var (x, y, size) in new[] { (172f, 66f, 32f), (260f, 54f, 42f), (348f, 66f, 32f) })
        {
            var star = Shape.Star(new Vector2(x, y), size, size * 0.48f).Grow(3f);
            Look.Sticker(r, star, Look.Gold, 4.5f, gloss: 0.35f);
        }
    }

    private static void LightRays(Raster r)
    {
        var c = r.Centre;
        const int rays = 14;
        Shape? all = null;
        for (int i = 0; i < rays; i++)
        {
            float a = i * 360f / rays;
            // With 14 rays the step is about 25.7 degrees. Half a ray is about 6.9, so a ray takes
            // 13.9 degrees and leaves a gap of 11.8.
            float half = 360f / rays * 0.27f;
            var tip1 = c + (Direction(a - half) * 300f);
            var tip2 = c + (Direction(a + half) * 300f);
            var wedge = Shape.Polygon(c, tip1, tip2);
            all = all == null ? wedge : all.Union(wedge);
        }

        var fade = Paint.Radial(c, 250f, Rgba.Hex("#FFF6C8").WithAlpha(0.75f), Rgba.Hex("#FFE27A").WithAlpha(0f));
        // The wedges reach 300 px and are cut to a circle of 252. The fade is already clear at
        // 250, so the cut does not show.
        r.Fill(all!.Intersect(Shape.Circle(c, 252f)), fade, soft: 2.5f);
        r.Fill(Shape.Circle(c, 120f), Paint.Radial(c, 120f, Rgba.White.WithAlpha(0.6f), Rgba.White.WithAlpha(0f)), soft: 2f);
    }

    private static Vector2 Direction(float degrees) => new(MathF.Cos(Shape.Radians(degrees)), MathF.Sin(Shape.Radians(degrees)));

    private static void Track(Raster r, Rgba fill)
    {
        float outline = 3.5f;
        // The extra 2 px of height taken off leave room at the foot. At 120 by 56 the track is 111
        // by 45 with a radius of 22.5, a full pill. Both states share this geometry, so the green
        // one covers the gray one exactly.
        var track = Shape.Rect(outline + 1f, outline + 1f, r.Width - (outline * 2f) - 2f, r.Height - (outline * 2f) - 4f, (r.Height - (outline * 2f) - 4f) * 0.5f);
        Look.Sticker(r, track, fill, outline, gloss: 0.2f, shadow: false);

        // An inner shadow along the top: the track is sunk.
        r.Fill(track.Subtract(track.Move(0f, 4f)), fill.Shade(0.35f).WithAlpha(0.45f), soft: 1.5f);
    }

    private static void Knob(Raster r)
    {
        var disc = Shape.Circle(r.Centre - new Vector2(0f, 1.5f), 22f);
        Look.Sticker(r, disc, Rgba.Hex("#FBFCFD"), 3f, gloss: 0.4f, edge: Rgba.Hex("#7C8894"));
    }
}

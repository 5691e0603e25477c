/*
 * Paints the icons for cards, hints and settings, and holds the folder prefix that the other
 * sprite lists build their names from. Shapes that should share one outline are joined before
 * Look.Sticker draws them; details and glyphs go on top afterwards. Some painters place parts
 * relative to the centre, others by fixed coordinates that fit the size given in All, so a new
 * size needs a look at the painter too.
 */
using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>The icons of the upgrade cards, the loss hints and the settings rows.</summary>
public static class IconSprites
{
    /// <summary>
    /// Ends with a slash because names are appended to it directly.
    /// </summary>
    public const string Folder = "Sprites/UI/";

    public static IEnumerable<SpriteDef> All() =>
    [
        new(Folder + "IconOil", 120, 120, "red fuel can: the oil card, the oil hint", Oil),
        new(Folder + "IconPower", 120, 120, "lightning bolt: the power card, the power hint", Power),
        new(Folder + "IconEarnings", 120, 120, "coin stack with a green arrow: the earnings card", Earnings),
        new(Folder + "IconSpeed", 120, 120, "speedometer in the red: the too-fast hint", Speed),
        new(Folder + "IconVideo", 80, 80, "video camera with a play mark: rewarded-video offers", Video),
        new(Folder + "IconMusic", 72, 72, "music note: the music toggle", r => Look.Sticker(r, Symbols.Note(r.Centre, 60f), Look.Blue, 3.5f)),
        new(Folder + "IconVibrate", 72, 72, "shaking phone: the vibration toggle", r => Look.Sticker(r, Symbols.Vibrate(r.Centre, 60f), Look.Blue, 3.5f)),
    ];

    private static void Oil(Raster r)
    {
        // Lifted by 2 px, and the panel and cross are placed from this same point, so they move
        // with the can.
        var c = r.Centre + new Vector2(0f, -2f);
        var can = Symbols.Jerrycan(c, 96f);
        Look.Sticker(r, can, Look.Red, 4.5f);

        // The pressed cross on the can's side, a shade lighter than the can: a pattern, not a "no".
        var mid = c + new Vector2(6f, 16f);
        var panel = Shape.Box(mid, new Vector2(40f, 46f), 7f);
        r.Fill(panel.Shell(3f), Look.Red.Shade(0.2f).WithAlpha(0.5f), soft: 1.3f);
        var cross = Shape.Capsule(mid + new Vector2(-12f, -14f), mid + new Vector2(12f, 14f), 3f)
            .Union(Shape.Capsule(mid + new Vector2(12f, -14f), mid + new Vector2(-12f, 14f), 3f));
        r.Fill(cross, Look.Red.Tint(0.22f), soft: 1.3f);
    }

    private static void Power(Raster r)
    {
        var bolt = Symbols.Bolt(r.Centre + new Vector2(2f, -2f), 100f);
        // The edge is passed in because Look.Edge returns its warm brown only for exactly
        // Look.Gold. This yellow would otherwise get its own half-dark shade.
        Look.Sticker(r, bolt, Rgba.Hex("#FFB81F"), 4.5f, gloss: 0.35f, edge: Rgba.Hex("#B0560C"));
    }

    private static void Earnings(Raster r)
    {
        // From the bottom coin up, at y = 96, 79 and 62, so that each coin covers the back of the
        // one below it.
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2(46f, 96f - (i * 17f));
            CoinSide(r, at, 34f, 11f, 9f);
        }

        // Head and shaft overlap between y = 36 and 40, so the union has no seam and gets one
        // outline around both.
        var arrow = Shape.RoundedPolygon(2.5f, new(92f, 12f), new(114f, 40f), new(70f, 40f))
            .Union(Shape.Rect(84f, 36f, 16f, 38f, 3f));
        Look.Sticker(r, arrow, Look.Green, 3.5f);
    }

    /// <summary>A coin lying flat, seen from a little above: its edge as a band, its face as an ellipse.</summary>
    private static void CoinSide(Raster r, Vector2 at, float rx, float ry, float thick)
    {
        // The given point is the centre of the coin's lower ellipse; the face sits higher by the
        // thickness. The rectangle joins the two ellipses at their widest points. Gloss is off
        // because the face gets its own gradient, which runs exactly over its height.
        var radii = new Vector2(rx, ry);
        var face = Shape.Ellipse(at - new Vector2(0f, thick), radii);
        var whole = face.Union(Shape.Ellipse(at, radii), Shape.Rect(at.X - rx, at.Y - thick, rx * 2f, thick));
        Look.Sticker(r, whole, Look.Gold, 3.5f, gloss: 0f);
        r.Fill(face, Paint.Vertical(at.Y - thick - ry, Look.Gold.Tint(0.35f), at.Y - thick + ry, Look.Gold), soft: 1.2f);
        r.Fill(Shape.Ellipse(at - new Vector2(0f, thick), radii * 0.66f).Shell(2.5f), Look.Gold.Shade(0.25f).WithAlpha(0.7f), soft: 1.2f);
    }

    private static void Speed(Raster r)
    {
        var c = r.Centre + new Vector2(0f, 4f);
        var dial = Shape.Circle(c, 48f);
        Look.Sticker(r, dial, Rgba.Hex("#F4F7FA"), 4.5f, gloss: 0.2f, edge: Look.Ink);
        // The last two numbers are start and sweep in degrees, with y pointing down, so angles run
        // clockwise on screen. Each arc starts where the one before ends: 150 to 260, 260 to 320,
        // 320 to 390. The gap of 120 degrees is centred straight down.
        r.Fill(Shape.Arc(c, 37f, 9f, 150f, 110f), Look.Green, soft: 1.2f);
        r.Fill(Shape.Arc(c, 37f, 9f, 260f, 60f), Look.Gold, soft: 1.2f);
        r.Fill(Shape.Arc(c, 37f, 9f, 320f, 70f), Look.Red, soft: 1.2f);
        // Minus 25 degrees is the same as 335, which falls in the red arc. At 36 px the tip
        // reaches into the coloured band.
        var tip = c + (new Vector2(MathF.Cos(Shape.Radians(-25f)), MathF.Sin(Shape.Radians(-25f))) * 36f);
        var needle = Shape.Capsule(c, tip, 3.5f);
        r.Fill(needle.Grow(1.5f), Look.Red.Shade(0.5f), soft: 1.2f);
        r.Fill(needle, Look.Red, soft: 1.2f);
        r.Fill(Shape.Circle(c, 8f), Look.Ink, soft: 1.2f);
        r.Fill(Shape.Circle(c + new Vector2(-2f, -2f), 3f), Rgba.White.WithAlpha(0.5f), soft: 1.2f);
    }

    private static void Video(Raster r)
    {
        var body = Shape.Rect(8f, 18f, 48f, 44f, 9f);
        // Starts at x = 52, inside the body that ends at 56, so that the two merge into one
        // outline.
        var lens = Shape.RoundedPolygon(3f, new(52f, 40f), new(74f, 24f), new(74f, 56f));
        Look.Sticker(r, body.Union(lens), Look.Purple, 3.5f);
        Look.Glyph(r, Symbols.Play(new Vector2(33f, 40f), 24f), Look.Edge(Look.Purple), 1.5f);
    }
}

/*
 * Declares the button sprites and the code that paints them. All pairs each name and size with a
 * callback, so nothing is drawn until a callback receives its Raster. Pills share one face and
 * differ by colour, the plain round buttons combine Look.RoundButton with a glyph placed by
 * Symbol, and Next and Start add layers of their own.
 */
using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>Button faces: wide pills that carry a text, and round buttons with a symbol.</summary>
public static class ButtonSprites
{
    /// <summary>
    /// Names are appended with no separator, so a trailing slash has to be part of the constant.
    /// </summary>
    public const string Folder = IconSprites.Folder;

    public static IEnumerable<SpriteDef> All() =>
    [
        new(Folder + "BtGreen", 240, 88, "green pill button: collect, take, buy", r => Pill(r, Look.Green)),
        new(Folder + "BtOrange", 240, 88, "orange pill button: the video offers", r => Pill(r, Look.Orange)),
        new(Folder + "BtBlue", 240, 88, "blue pill button: continue, choose", r => Pill(r, Look.Blue)),
        new(Folder + "BtGray", 240, 88, "grey pill button: the plain upgrade button, give up", r => Pill(r, Look.Gray)),
        new(Folder + "SetBt", 96, 96, "settings: gear on blue", r => Look.RoundButton(r, Look.Blue, Symbols.Gear(Symbol(r), 50f))),
        new(Folder + "RetryBt", 96, 96, "retry the level: circular arrow on blue", r => Look.RoundButton(r, Look.Blue, Symbols.Refresh(Symbol(r), 58f))),
        new(Folder + "NextBt", 96, 96, "skip the level by video: chevrons on orange with a video mark", Next),
        new(Folder + "ChangeBt", 96, 96, "change the truck: swap arrows on green", r => Look.RoundButton(r, Look.Green, Symbols.Swap(Symbol(r), 54f))),
        new(Folder + "CloseBt", 80, 80, "close: white cross on red", r => Look.RoundButton(r, Look.Red, Symbols.Cross(Symbol(r), 46f))),
        new(Folder + "Start", 240, 240, "the pulsing start picture: a big green play button", Start),
    ];

    /// <summary>Where a round button's symbol sits: its disc is lifted a little above its shadow.</summary>
    private static Vector2 Symbol(Raster r) => r.Centre - new Vector2(0f, MathF.Min(r.Width, r.Height) / 60f);

    private static void Pill(Raster r, Rgba fill)
    {
        // The face leaves 5.5 px at the left, top and right but 9.5 px below: on 240 by 88 it is
        // 229 by 73.
        float outline = 4.5f;
        var face = Shape.Rect(outline + 1f, outline + 1f, r.Width - (outline * 2f) - 2f, r.Height - (outline * 2f) - 6f, 30f);
        Look.Sticker(r, face, fill, outline, gloss: 0.28f);
    }

    private static void Next(Raster r)
    {
        Look.RoundButton(r, Look.Orange, Symbols.Forward(Symbol(r) + new Vector2(-2f, 0f), 56f));
        // Fixed pixels, fitted to the 96 by 96 raster. The triangle's tip at x = 83 lies inside
        // the body, which ends at 86, so the union is one outline; the play mark's (71, 70) is the
        // body's centre.
        var badge = Shape.Rect(56f, 58f, 30f, 24f, 6f).Union(Shape.RoundedPolygon(1.5f, new(83f, 70f), new(92f, 62f), new(92f, 78f)));
        Look.Sticker(r, badge, Look.Purple, 2.5f, gloss: 0.25f);
        r.Fill(Symbols.Play(new Vector2(71f, 70f), 13f), Rgba.White, soft: 1.1f);
    }

    private static void Start(Raster r)
    {
        var c = r.Centre - new Vector2(0f, 4f);
        // The halo fades to zero alpha at 114, just past its own radius of 112, and is painted
        // first so the disc covers its middle.
        r.Fill(Shape.Circle(c, 112f), Paint.Radial(c, 114f, Look.Green.Tint(0.5f).WithAlpha(0.55f), Look.Green.WithAlpha(0f)), soft: 2f);
        var disc = Shape.Circle(c, 88f);
        Look.Sticker(r, disc, Look.Green, 7f, gloss: 0.32f);
        r.Fill(Shape.Circle(c, 74f).Shell(4f), Look.Green.Tint(0.35f).WithAlpha(0.6f), soft: 1.5f);
        Look.Glyph(r, Symbols.Play(c + new Vector2(6f, 0f), 92f), Look.Edge(Look.Green), 4f);
    }
}

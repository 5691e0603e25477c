/*
 * Paints the coin and the upgrade arrow as stacked layers, later fills covering earlier ones, so
 * the order of calls matters. All wraps both painters in sprite definitions; Coin is public and
 * takes a centre and radius, so other sprites can draw it too.
 */
using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>The gold coin and the green upgrade arrow.</summary>
public static class CoinSprites
{
    public static IEnumerable<SpriteDef> All() =>
    [
        new("Sprites/coin", 96, 96, "gold coin (price, balance, flying coins)", r => Coin(r, r.Centre, 40f)),
        new("Sprites/up", 64, 80, "green upgrade arrow (level-up sparks)", UpArrow),
    ];

    /// <summary>A coin of <paramref name="radius"/> at <paramref name="centre"/>: rim, raised face and a star.</summary>
    public static void Coin(Raster r, Vector2 centre, float radius)
    {
        // Sizes follow the radius: at 40 the outline is about 3.6 and the disc 36.4, together 40
        // again. The softness values are fixed and do not scale.
        float outline = radius / 11f;
        centre -= new Vector2(0f, outline * 0.4f);
        var disc = Shape.Circle(centre, radius - outline);
        Look.Sticker(r, disc, Look.Gold, outline, gloss: 0f);
        var face = Shape.Circle(centre, radius * 0.7f);
        r.Fill(face.Shell(radius * 0.07f), Look.Gold.Shade(0.3f).WithAlpha(0.75f), soft: 1.3f);
        r.Fill(face.Grow(-radius * 0.05f), Paint.Vertical(centre.Y - radius, Look.Gold.Tint(0.25f), centre.Y + radius, Look.Gold), soft: 1.2f);
        var star = Shape.Star(centre + new Vector2(0f, radius * 0.04f), radius * 0.46f, radius * 0.2f).Grow(radius * 0.03f);
        // This dark copy sits 0.05 radius lower (2 px at 40), so only its lower rim shows once the
        // star is painted over it.
        r.Fill(star.Move(0f, radius * 0.05f), Look.Gold.Shade(0.35f).WithAlpha(0.8f), soft: 1.3f);
        r.Fill(star, Rgba.Hex("#FFE58A"), soft: 1.2f);
        var shine = Shape.Ellipse(centre + new Vector2(-radius * 0.38f, -radius * 0.42f), new Vector2(radius * 0.22f, radius * 0.12f)).Rotate(-40f, centre + new Vector2(-radius * 0.38f, -radius * 0.42f));
        r.Fill(shine, Rgba.White.WithAlpha(0.7f), soft: 1.5f);
    }

    private static void UpArrow(Raster r)
    {
        float w = r.Width, h = r.Height;
        float outline = 3.5f;
        // At 64 by 80 the head's base is at y = 40 and the shaft starts at 36, an overlap that
        // leaves no gap in the union.
        var head = Shape.Polygon(new(w * 0.5f, h * 0.12f), new(w * 0.86f, h * 0.5f), new(w * 0.14f, h * 0.5f)).Grow(2.5f);
        var shaft = Shape.Rect(w * 0.33f, h * 0.45f, w * 0.34f, h * 0.38f, 3f);
        Look.Sticker(r, head.Union(shaft), Look.Green, outline);
    }
}

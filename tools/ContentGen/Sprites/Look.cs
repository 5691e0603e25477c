using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// The one look every picture shares: flat colour under a soft darker outline, a slightly lighter
/// top, a darker rim along the bottom, a glossy highlight, and a faint shadow below.
/// </summary>
public static class Look
{
    public static readonly Rgba Green = Rgba.Hex("#5CC93B");
    public static readonly Rgba Orange = Rgba.Hex("#FF9A1F");
    public static readonly Rgba Gold = Rgba.Hex("#FFC531");
    public static readonly Rgba Blue = Rgba.Hex("#3A9BF0");
    public static readonly Rgba Red = Rgba.Hex("#F2493F");
    public static readonly Rgba Purple = Rgba.Hex("#9B5DE5");
    public static readonly Rgba Gray = Rgba.Hex("#A7B1BC");
    public static readonly Rgba Cream = Rgba.Hex("#FFF5E1");
    public static readonly Rgba Ink = Rgba.Hex("#2B3440");

    /// <summary>Outline colour for a fill: the same hue, much darker.</summary>
    public static Rgba Edge(Rgba fill) => fill == Gold ? GoldEdge : fill.Shade(0.5f);

    /// <summary>Darkened gold turns olive; a warm brown edges it instead.</summary>
    public static readonly Rgba GoldEdge = Rgba.Hex("#A8620F");

    /// <param name="outline">Outline width in pixels, outside the shape.</param>
    /// <param name="gloss">Opacity of the white highlight on the upper part.</param>
    public static void Sticker(Raster r, Shape shape, Rgba fill, float outline, float gloss = 0.3f, bool shadow = true, Rgba? edge = null)
    {
        var (left, top, right, bottom) = r.Bounds(shape);
        float w = right - left, h = bottom - top;
        var outer = shape.Grow(outline);
        if (shadow)
        {
            r.Fill(outer.Move(0f, MathF.Max(1.5f, outline * 0.7f)), Rgba.Black.WithAlpha(0.22f), soft: MathF.Max(2f, outline * 1.2f));
        }

        r.Fill(outer, edge ?? Edge(fill), soft: 1.6f);
        r.Fill(shape, Paint.Vertical(top, fill.Tint(0.16f), bottom, fill.Shade(0.06f)), soft: 1.2f);

        // The bottom rim: the part of the shape that a copy lifted a little does not cover.
        var rim = shape.Subtract(shape.Move(0f, -Math.Clamp(h * 0.09f, 2f, outline * 2.5f)));
        r.Fill(rim, fill.Shade(0.25f).WithAlpha(0.6f), soft: 1.4f);

        if (gloss > 0f)
        {
            var band = Shape.Ellipse(new Vector2((left + right) * 0.5f, top + (h * 0.06f)), new Vector2(w * 0.62f, h * 0.44f));
            r.Fill(shape.Grow(-MathF.Max(1.5f, outline * 0.6f)).Intersect(band), Rgba.White.WithAlpha(gloss), soft: 1.6f);
        }
    }

    /// <summary>A white symbol standing on a coloured sticker, with a thin edge of <paramref name="edge"/> and a drop below.</summary>
    public static void Glyph(Raster r, Shape glyph, Rgba edge, float outline, Rgba? fill = null)
    {
        var (_, top, _, bottom) = r.Bounds(glyph);
        r.Fill(glyph.Grow(outline).Move(0f, MathF.Max(1f, outline * 0.8f)), edge.WithAlpha(0.45f), soft: 1.5f);
        r.Fill(glyph.Grow(outline), edge, soft: 1.4f);
        var white = fill ?? Rgba.White;
        r.Fill(glyph, Paint.Vertical(top, white, bottom, Rgba.Mix(white, edge, 0.12f)), soft: 1.1f);
    }

    /// <summary>A round button of the whole picture's size with a symbol on it.</summary>
    public static void RoundButton(Raster r, Rgba fill, Shape symbol)
    {
        float size = MathF.Min(r.Width, r.Height);
        float outline = size / 24f;
        var disc = Shape.Circle(r.Centre - new Vector2(0f, outline * 0.4f), (size * 0.5f) - (outline * 1.9f));
        Sticker(r, disc, fill, outline);
        Glyph(r, symbol, Edge(fill), outline * 0.75f);
    }
}

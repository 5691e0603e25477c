/*
 * Paints rounded backgrounds for dialogs, cards, badges and pills. Each face is a rectangle
 * derived from the raster's size minus the outline, with more room left at the foot than at the
 * top where Look.Sticker adds its shadow. Card is shared by several entries and is also the base
 * that CardPretty paints on. The two dark pills skip Look.Sticker and use plain see-through fills.
 */
using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// Backgrounds with rounded corners. The interface stretches a picture to its rectangle, so each
/// is painted at the size it is meant to be shown at; corners stay round only near that size.
/// </summary>
public static class PanelSprites
{
    public const string Folder = IconSprites.Folder;

    public static readonly Rgba PanelEdge = Rgba.Hex("#B7773A");

    public static IEnumerable<SpriteDef> All() =>
    [
        new(Folder + "Panel", 600, 760, "dialog background: cream with a warm edge and an inner line", Panel),
        new(Folder + "Card", 220, 300, "upgrade card background", r => Card(r, Rgba.Hex("#EAF4FF"), Rgba.Hex("#4E6F93"))),
        new(Folder + "CardPretty", 220, 300, "upgrade card when affordable: warm gold", CardPretty),
        new(Folder + "CarportBg", 240, 170, "carport entrance panel behind the truck picture", r => Card(r, Rgba.Hex("#DDEFFF"), Rgba.Hex("#3F6A96"))),
        new(Folder + "LevelBg", 240, 80, "level badge: blue pill for the level number", r => Badge(r, Look.Blue)),
        new(Folder + "CoinBg", 260, 72, "coin balance: dark pill with a coin at its left end", CoinBg),
        new(Folder + "Notice", 560, 96, "notice message: dark see-through pill", Notice),
    ];

    private static void Panel(Raster r)
    {
        float outline = 7f;
        // At 600 by 760 the face spans 9 to 591 across and 9 to 745 down. With the outline, 2 px
        // stay free at the sides and 8 at the foot, where the shadow falls.
        var face = Shape.Rect(outline + 2f, outline + 2f, r.Width - (outline * 2f) - 4f, r.Height - (outline * 2f) - 10f, 40f);
        Look.Sticker(r, face, Look.Cream, outline, gloss: 0.0f, edge: PanelEdge);
        // The inner line keeps 14 px from the face at the sides and top, and 16 at the bottom.
        var inner = Shape.Rect(outline + 16f, outline + 16f, r.Width - (outline * 2f) - 32f, r.Height - (outline * 2f) - 40f, 28f);
        r.Fill(inner.Shell(3f), PanelEdge.WithAlpha(0.25f), soft: 1.4f);
        r.Fill(Shape.Rect(outline + 26f, outline + 14f, r.Width - (outline * 2f) - 52f, 6f, 3f), Rgba.White.WithAlpha(0.7f), soft: 1.5f);
    }

    private static void Card(Raster r, Rgba fill, Rgba edge)
    {
        float outline = 5f;
        var face = Shape.Rect(outline + 1f, outline + 1f, r.Width - (outline * 2f) - 2f, r.Height - (outline * 2f) - 6f, 24f);
        Look.Sticker(r, face, fill, outline, gloss: 0.35f, edge: edge);
    }

    private static void CardPretty(Raster r)
    {
        // Has to come first: the card's fill would cover the glow and the sparkles.
        Card(r, Rgba.Hex("#FFE27A"), Rgba.Hex("#C46A10"));
        // At 220 by 300 the centre is (110, 102), so the glow of radius 90 stays inside the card's
        // face.
        var c = new Vector2(r.Width * 0.5f, r.Height * 0.34f);
        r.Fill(Shape.Circle(c, 90f), Paint.Radial(c, 90f, Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0f)), soft: 2f);
        foreach (var (x, y, s) in new[] { (38f, 40f, 9f), (182f, 64f, 7f), (170f, 250f, 6f) })
        {
            r.Fill(Shape.Star(new Vector2(x, y), s, s * 0.35f, 4), Rgba.White.WithAlpha(0.9f), soft: 1.2f);
        }
    }

    private static void Badge(Raster r, Rgba fill)
    {
        float outline = 4.5f;
        // The face is 65 px high at a picture height of 80. A radius of 30 therefore leaves 5 px
        // of straight side.
        var face = Shape.Rect(outline + 1f, outline + 1f, r.Width - (outline * 2f) - 2f, r.Height - (outline * 2f) - 6f, 30f);
        Look.Sticker(r, face, fill, outline, gloss: 0.3f, edge: Rgba.White);
    }

    private static void CoinBg(Raster r)
    {
        // The height of 48 and the radius of 24 make full round ends. The pill starts at x = 26 so
        // that the coin, painted last, can stand over its left end.
        var pill = Shape.Rect(26f, 12f, r.Width - 30f, r.Height - 24f, 24f);
        r.Fill(pill.Grow(3f), Rgba.White.WithAlpha(0.85f), soft: 1.6f);
        r.Fill(pill, Look.Ink.WithAlpha(0.72f), soft: 1.2f);
        CoinSprites.Coin(r, new Vector2(34f, r.Height * 0.5f), 32f);
    }

    private static void Notice(Raster r)
    {
        var pill = Shape.Rect(6f, 6f, r.Width - 12f, r.Height - 12f, 40f);
        // The white fill lies under the whole pill, not just around it, so it also shows through
        // the dark layer and lightens it.
        r.Fill(pill.Grow(2f), Rgba.White.WithAlpha(0.35f), soft: 2f);
        r.Fill(pill, Look.Ink.WithAlpha(0.82f), soft: 1.4f);
    }
}

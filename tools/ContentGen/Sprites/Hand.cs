using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>The tutorial's pointing hand: the index finger straight up, the other fingers curled, the thumb across.</summary>
public static class Hand
{
    public static readonly Rgba Skin = Rgba.Hex("#FFE0C2");
    public static readonly Rgba SkinEdge = Rgba.Hex("#8A4B2A");

    public static void Paint(Raster r)
    {
        var index = Shape.Capsule(new Vector2(50f, 26f), new Vector2(50f, 92f), 14f);
        var palm = Shape.RoundedPolygon(16f, new(34f, 76f), new(104f, 78f), new(110f, 124f), new(92f, 152f), new(48f, 152f), new(32f, 120f));
        var knuckles = Shape.Circle(80f, 84f, 13f).Union(Shape.Circle(100f, 92f, 12f), Shape.Circle(108f, 110f, 11f));
        var thumb = Shape.Capsule(new Vector2(28f, 104f), new Vector2(56f, 124f), 13f);
        var hand = index.Union(palm, knuckles, thumb);
        Look.Sticker(r, hand, Skin, 4.5f, gloss: 0.3f, edge: SkinEdge);

        // Creases between the curled fingers and along the thumb.
        var crease = SkinEdge.WithAlpha(0.45f);
        r.Fill(Shape.Arc(new Vector2(80f, 84f), 13f, 2.5f, 100f, 120f), crease, soft: 1.2f);
        r.Fill(Shape.Arc(new Vector2(100f, 92f), 12f, 2.5f, 110f, 110f), crease, soft: 1.2f);
        r.Fill(Shape.Capsule(new Vector2(40f, 106f), new Vector2(56f, 117f), 1.4f), crease, soft: 1.2f);

        // The nail at the tip.
        var nail = Shape.Box(new Vector2(50f, 24f), new Vector2(14f, 14f), 6f);
        r.Fill(nail, Rgba.Hex("#FFF3E8"), soft: 1.2f);
        r.Fill(nail.Shell(1.8f), crease, soft: 1.2f);
    }
}

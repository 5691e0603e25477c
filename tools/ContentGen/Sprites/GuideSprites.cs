namespace HaulRoad.ContentGen.Sprites;

/// <summary>The tutorial's touch mark: a soft white glow inside a bright ring, drawn under the fingertip.</summary>
public static class GuideSprites
{
    public static IEnumerable<SpriteDef> All() =>
    [
        new(IconSprites.Folder + "TouchRing", 128, 128, "tutorial touch mark: soft glow in a white ring", TouchRing),
    ];

    private static void TouchRing(Raster r)
    {
        var c = r.Centre;
        r.Fill(Shape.Circle(c, 52f), Paint.Radial(c, 52f, Rgba.White.WithAlpha(0.55f), Rgba.White.WithAlpha(0.08f)), soft: 2f);
        r.Fill(Shape.Circle(c, 52f).Shell(7f).Grow(1.2f), Look.Gold.Shade(0.35f).WithAlpha(0.35f), soft: 2f);
        r.Fill(Shape.Circle(c, 52f).Shell(6f), Rgba.White.WithAlpha(0.95f), soft: 1.5f);
    }
}

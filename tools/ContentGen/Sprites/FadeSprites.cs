using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// Soft bands for flat backdrops: white, clear at the top and solid towards the bottom, tinted by
/// the image's colour. Layered, they give a sky that brightens towards the horizon without the
/// hard edges of flat colour bands. The last rows turn clear again: pictures are sampled with
/// wrap-around, and a solid bottom row would bleed into the top edge as a thin line. Lay the
/// band's foot under something solid (the ground).
/// </summary>
public static class FadeSprites
{
    public static IEnumerable<SpriteDef> All() =>
    [
        new(IconSprites.Folder + "FadeDown", 32, 256, "white band, clear at the top to solid near the bottom; its foot is clear again", FadeDown),
    ];

    private static void FadeDown(Raster r) =>
        r.Fill(Shape.Rect(-2f, -2f, r.Width + 4f, r.Height + 4f), new SmoothFade(r.Height), soft: 0.5f);

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Eased at both ends, so that neither end of the fade shows as a line.</summary>
    private sealed class SmoothFade(float height) : Paint
    {
        public override Rgba At(Vector2 p)
        {
            float t = Math.Clamp(p.Y / height, 0f, 1f);
            return Rgba.White.WithAlpha(Smooth(t / 0.86f) * (1f - Smooth((t - 0.93f) / 0.06f)));
        }
    }
}

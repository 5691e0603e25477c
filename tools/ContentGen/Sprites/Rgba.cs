/*
 * Parses, darkens, lightens and blends colours as immutable values, so each operation returns a
 * new colour. Shade and Tint both go through Mix and keep the alpha they started with; Mix itself
 * does not limit its weight, and only Shade clamps its channels.
 */
using System.Globalization;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>A colour with straight (not premultiplied) alpha, channels 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            throw new ArgumentException($"\"{hex}\" is not a colour (#RRGGBB or #RRGGBBAA)", nameof(hex));
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so an opaque byte is appended (3A3A3A becomes 3A3A3AFF)
            // and one unpacking serves both lengths.
            v = (v << 8) | 0xFF;
        }

        return new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Towards black by <paramref name="t"/>, a touch more saturated, as shadows look in flat art.</summary>
    public Rgba Shade(float t)
    {
        var d = Mix(this, Black, t);
        float mean = (d.R + d.G + d.B) / 3f;
        float boost = 1f + (0.25f * t);
        // Pushes each channel away from the mean: (0.8, 0.4, 0.2) at 0.5 mixes to (0.4, 0.2, 0.1),
        // then spreads to about (0.42, 0.20, 0.08). Alpha comes from this colour because Mix moved
        // d.A towards Black's 1.
        return new Rgba(Clamp(mean + ((d.R - mean) * boost)), Clamp(mean + ((d.G - mean) * boost)), Clamp(mean + ((d.B - mean) * boost)), A);
    }

    /// <summary>Towards white by <paramref name="t"/>.</summary>
    public Rgba Tint(float t) => Mix(this, White.WithAlpha(A), t);

    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);
}

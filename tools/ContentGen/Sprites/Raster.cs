using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// An RGBA picture being painted: shapes are laid over it one after another, each edge
/// anti-aliased from its distance. Held premultiplied, so layering and edges mix without fringes.
/// </summary>
public sealed class Raster
{
    private readonly float[] _px;

    public Raster(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} × {height} cannot be made");
        }

        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    public Vector2 Centre => Size * 0.5f;

    /// <summary>
    /// Lays <paramref name="paint"/> over the picture inside <paramref name="shape"/>. The edge fades
    /// over <paramref name="soft"/> pixels (1 is crisp, larger is a soft edge or a glow).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float soft = 1f, float opacity = 1f)
    {
        soft = MathF.Max(soft, 0.01f);
        float reach = soft * 0.5f;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape.Distance(p);
                if (d >= reach)
                {
                    continue;
                }

                float cover = Math.Clamp(0.5f - (d / soft), 0f, 1f) * opacity;
                var c = paint.At(p);
                float a = c.A * cover;
                if (a <= 0f)
                {
                    continue;
                }

                int i = ((y * Width) + x) * 4;
                float keep = 1f - a;
                _px[i] = (c.R * a) + (_px[i] * keep);
                _px[i + 1] = (c.G * a) + (_px[i + 1] * keep);
                _px[i + 2] = (c.B * a) + (_px[i + 2] * keep);
                _px[i + 3] = a + (_px[i + 3] * keep);
            }
        }
    }

    /// <summary>Takes the alpha away inside <paramref name="shape"/> (a hole through everything painted so far).</summary>
    public void Erase(Shape shape, float soft = 1f)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = shape.Distance(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - (d / soft), 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }

                int i = ((y * Width) + x) * 4;
                float keep = 1f - cover;
                for (int k = 0; k < 4; k++)
                {
                    _px[i + k] *= keep;
                }
            }
        }
    }

    /// <summary>The pixel-aligned box of the shape's inside (empty at the origin when nothing is inside).</summary>
    public (float Left, float Top, float Right, float Bottom) Bounds(Shape shape)
    {
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (shape.Distance(new Vector2(x + 0.5f, y + 0.5f)) < 0f)
                {
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x + 1);
                    top = MathF.Min(top, y);
                    bottom = MathF.Max(bottom, y + 1);
                }
            }
        }

        return left > right ? (0f, 0f, 0f, 0f) : (left, top, right, bottom);
    }

    /// <summary>Alpha at a pixel, 0..1.</summary>
    public float AlphaAt(int x, int y) => _px[(((y * Width) + x) * 4) + 3];

    /// <summary>
    /// Straight-alpha RGBA bytes. Fully clear pixels take the colour of their painted neighbours,
    /// so that a filtered, scaled draw of the picture does not darken its edges.
    /// </summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            byte alpha = ToByte(a);
            if (alpha == 0)
            {
                continue;
            }

            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = alpha;
        }

        EdgeBleed.Apply(bytes, Width, Height);
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

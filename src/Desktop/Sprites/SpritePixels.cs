using System.Numerics;
using Raylib_cs;

namespace HaulRoad.Desktop.Sprites;

/// <summary>
/// A picture in premultiplied RGBA floats, top row first, and what is done to a render before it
/// is saved: cropped to what was drawn, scaled down with an area filter (which is what smooths
/// the edges of a render drawn without multisampling), placed on its canvas, outlined.
/// </summary>
public sealed class SpritePixels
{
    private readonly float[] _px;

    public SpritePixels(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 4;
            return new Vector4(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
        }

        set
        {
            int i = ((y * Width) + x) * 4;
            _px[i] = value.X;
            _px[i + 1] = value.Y;
            _px[i + 2] = value.Z;
            _px[i + 3] = value.W;
        }
    }

    /// <summary>
    /// The subject drawn once over black and once over white: where the two agree the subject
    /// covers the pixel, where they differ by the whole range it does not, and in between it
    /// covers a share; over black the pixel is already the premultiplied colour.
    /// </summary>
    public static SpritePixels FromMatte(byte[] onBlack, byte[] onWhite, int width, int height)
    {
        var p = new SpritePixels(width, height);
        for (int i = 0; i < width * height * 4; i += 4)
        {
            float seen = ((onWhite[i] - onBlack[i]) + (onWhite[i + 1] - onBlack[i + 1]) + (onWhite[i + 2] - onBlack[i + 2])) / (3f * 255f);
            float a = Math.Clamp(1f - seen, 0f, 1f);
            p._px[i] = MathF.Min(onBlack[i] / 255f, a);
            p._px[i + 1] = MathF.Min(onBlack[i + 1] / 255f, a);
            p._px[i + 2] = MathF.Min(onBlack[i + 2] / 255f, a);
            p._px[i + 3] = a;
        }

        return p;
    }

    public static unsafe byte[] CopyBytes(Image image)
    {
        int length = image.Width * image.Height * 4;
        var bytes = new byte[length];
        new ReadOnlySpan<byte>(image.Data, length).CopyTo(bytes);
        return bytes;
    }

    /// <summary>The smallest box holding every pixel with any coverage; null when nothing was drawn.</summary>
    public (int X, int Y, int Width, int Height)? CoveredBox(float threshold = 1f / 255f)
    {
        int left = Width, top = Height, right = -1, bottom = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (_px[(((y * Width) + x) * 4) + 3] >= threshold)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        return right < 0 ? null : (left, top, right - left + 1, bottom - top + 1);
    }

    public SpritePixels Crop(int x0, int y0, int width, int height)
    {
        var p = new SpritePixels(width, height);
        for (int y = 0; y < height; y++)
        {
            Array.Copy(_px, (((y + y0) * Width) + x0) * 4, p._px, y * width * 4, width * 4);
        }

        return p;
    }

    /// <summary>Scaled to <paramref name="width"/> × <paramref name="height"/>, each new pixel the mean of the old ones it covers.</summary>
    public SpritePixels Resize(int width, int height)
    {
        var wide = new SpritePixels(width, Height);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                wide[x, y] = Mean(x * Width / (float)width, (x + 1) * Width / (float)width, i => this[i, y]);
            }
        }

        var result = new SpritePixels(width, height);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                result[x, y] = Mean(y * Height / (float)height, (y + 1) * Height / (float)height, i => wide[x, i]);
            }
        }

        return result;
    }

    /// <summary>Lays <paramref name="top"/> over this picture with its corner at <paramref name="x"/>, <paramref name="y"/>.</summary>
    public void Over(SpritePixels top, int x, int y)
    {
        for (int ty = 0; ty < top.Height; ty++)
        {
            for (int tx = 0; tx < top.Width; tx++)
            {
                int px = x + tx, py = y + ty;
                if (px < 0 || py < 0 || px >= Width || py >= Height)
                {
                    continue;
                }

                var s = top[tx, ty];
                this[px, py] = s + (this[px, py] * (1f - s.W));
            }
        }
    }

    /// <summary>
    /// A soft band of <paramref name="color"/> <paramref name="radius"/> pixels wide around everything
    /// drawn, and a faint shadow under it, both laid beneath the picture.
    /// </summary>
    public SpritePixels Outlined(float radius, Vector3 color, float shadowAlpha = 0.22f, int shadowDrop = 2)
    {
        var reach = Dilate(radius);
        var result = new SpritePixels(Width, Height);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float shadow = y - shadowDrop >= 0 ? reach[((y - shadowDrop) * Width) + x] * shadowAlpha : 0f;
                var under = new Vector4(0f, 0f, 0f, shadow);
                float edge = reach[(y * Width) + x];
                var band = new Vector4(color * edge, edge);
                under = band + (under * (1f - edge));
                var s = this[x, y];
                result[x, y] = s + (under * (1f - s.W));
            }
        }

        return result;
    }

    /// <summary>Straight-alpha bytes; clear pixels take <paramref name="clearColor"/>, so a filtered draw blends towards the outline, not black.</summary>
    public byte[] ToBytes(Vector3 clearColor)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            byte alpha = ToByte(a);
            var rgb = alpha == 0 ? clearColor : new Vector3(_px[i], _px[i + 1], _px[i + 2]) / a;
            bytes[i] = ToByte(rgb.X);
            bytes[i + 1] = ToByte(rgb.Y);
            bytes[i + 2] = ToByte(rgb.Z);
            bytes[i + 3] = alpha;
        }

        return bytes;
    }

    /// <summary>Writes the picture as PNG through raylib; false when it could not be written.</summary>
    public unsafe bool Export(string path, Vector3 clearColor)
    {
        var bytes = ToBytes(clearColor);
        var image = Raylib.GenImageColor(Width, Height, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            bytes.CopyTo(new Span<byte>(image.Data, bytes.Length));
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Vector4 Mean(float from, float to, Func<int, Vector4> at)
    {
        var sum = Vector4.Zero;
        for (int i = (int)MathF.Floor(from); i < to; i++)
        {
            float share = MathF.Min(i + 1, to) - MathF.Max(i, from);
            sum += at(i) * share;
        }

        return sum / (to - from);
    }

    /// <summary>For each pixel, the most coverage found within <paramref name="radius"/>, fading over the last pixel.</summary>
    private float[] Dilate(float radius)
    {
        int r = (int)MathF.Ceiling(radius) + 1;
        var offsets = new List<(int Dx, int Dy, float Weight)>();
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                float w = Math.Clamp(radius + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                if (w > 0f)
                {
                    offsets.Add((dx, dy, w));
                }
            }
        }

        var reach = new float[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float best = 0f;
                foreach (var (dx, dy, w) in offsets)
                {
                    int sx = x + dx, sy = y + dy;
                    if (sx >= 0 && sy >= 0 && sx < Width && sy < Height)
                    {
                        best = MathF.Max(best, _px[(((sy * Width) + sx) * 4) + 3] * w);
                    }
                }

                reach[(y * Width) + x] = best;
            }
        }

        return reach;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

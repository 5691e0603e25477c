using System.Numerics;

namespace HaulRoad.Engine.UI;

/// <summary>
/// The shape of a partly drawn image as a triangle fan in the rectangle's own space (y up),
/// with texture coordinates whose v runs down the picture. Linear fills give a quad; a radial
/// fill gives the centre, the start on the edge, the corners passed and the end.
/// </summary>
public static class FillGeometry
{
    /// <summary>Centre, start, four corners, end.</summary>
    public const int MaxPoints = 7;

    public static int Build(Rect rect, FillMethod method, float amount, FillOrigin origin, bool clockwise, Span<Vector2> points, Span<Vector2> uvs)
    {
        if (points.Length < MaxPoints || uvs.Length < MaxPoints)
        {
            throw new ArgumentException($"room for {MaxPoints} points and texture coordinates is needed");
        }

        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (rect.Width <= 0 || rect.Height <= 0 || (method != FillMethod.None && amount <= 0f))
        {
            return 0;
        }

        int count = method switch
        {
            FillMethod.Horizontal => Horizontal(rect, amount, origin == FillOrigin.Right, points),
            FillMethod.Vertical => Vertical(rect, amount, origin == FillOrigin.Top, points),
            FillMethod.Radial360 => Radial(rect, amount, origin, clockwise, points),
            _ => Quad(rect, points),
        };

        for (int i = 0; i < count; i++)
        {
            uvs[i] = new Vector2((points[i].X - rect.X) / rect.Width, 1f - ((points[i].Y - rect.Y) / rect.Height));
        }

        return count;
    }

    private static int Quad(Rect r, Span<Vector2> p)
    {
        p[0] = r.Min;
        p[1] = new Vector2(r.X + r.Width, r.Y);
        p[2] = r.Max;
        p[3] = new Vector2(r.X, r.Y + r.Height);
        return 4;
    }

    private static int Horizontal(Rect r, float amount, bool fromRight, Span<Vector2> p)
    {
        float w = r.Width * amount;
        return Quad(r with { X = fromRight ? r.X + r.Width - w : r.X, Width = w }, p);
    }

    private static int Vertical(Rect r, float amount, bool fromTop, Span<Vector2> p)
    {
        float h = r.Height * amount;
        return Quad(r with { Y = fromTop ? r.Y + r.Height - h : r.Y, Height = h }, p);
    }

    private static int Radial(Rect r, float amount, FillOrigin origin, bool clockwise, Span<Vector2> p)
    {
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float sweep = amount * 2 * MathF.PI;
        float dir = clockwise ? -1f : 1f;
        var centre = r.Center;
        var half = r.Size * 0.5f;

        // Corners passed by the sweep, in the order it reaches them.
        Span<float> passed = stackalloc float[4];
        int n = 0;
        float a = MathF.Atan2(half.Y, half.X);
        ReadOnlySpan<float> corners = [a, MathF.PI - a, -MathF.PI + a, -a];
        foreach (float corner in corners)
        {
            float along = Wrap((corner - start) * dir);
            if (along > 0f && along < sweep)
            {
                int j = n++;
                while (j > 0 && passed[j - 1] > along)
                {
                    passed[j] = passed[j - 1];
                    j--;
                }

                passed[j] = along;
            }
        }

        int count = 0;
        p[count++] = centre;
        p[count++] = Edge(centre, half, start);
        for (int i = 0; i < n; i++)
        {
            p[count++] = Edge(centre, half, start + (dir * passed[i]));
        }

        p[count++] = Edge(centre, half, start + (dir * sweep));
        if (clockwise)
        {
            // Keep every fan counter-clockwise on screen.
            p[1..count].Reverse();
        }

        return count;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 centre, Vector2 half, float angle)
    {
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        float tx = MathF.Abs(cos) > 1e-6f ? half.X / MathF.Abs(cos) : float.MaxValue;
        float ty = MathF.Abs(sin) > 1e-6f ? half.Y / MathF.Abs(sin) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(cos * t, sin * t);
    }

    private static float Wrap(float angle)
    {
        float full = 2 * MathF.PI;
        angle %= full;
        return angle < 0 ? angle + full : angle;
    }
}

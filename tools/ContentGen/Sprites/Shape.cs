using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside), so that its edge can be drawn
/// anti-aliased at any softness and shapes can be grown, hollowed and combined. Pixel space:
/// x to the right, y down; angles in degrees, clockwise on screen, 0 pointing right.
/// </summary>
public sealed class Shape
{
    private readonly Func<Vector2, float> _distance;

    public Shape(Func<Vector2, float> distance) => _distance = distance;

    public float Distance(Vector2 p) => _distance(p);

    public static Shape Circle(Vector2 centre, float radius) => new(p => Vector2.Distance(p, centre) - radius);

    public static Shape Circle(float x, float y, float radius) => Circle(new Vector2(x, y), radius);

    /// <summary>An ellipse; the distance is an estimate, exact enough for an anti-aliased edge.</summary>
    public static Shape Ellipse(Vector2 centre, Vector2 radii) => new(p =>
    {
        var q = (p - centre) / radii;
        float k0 = q.Length();
        float k1 = ((p - centre) / (radii * radii)).Length();
        return k1 < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
    });

    /// <summary>A box of <paramref name="size"/> around <paramref name="centre"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Shape Box(Vector2 centre, Vector2 size, float radius = 0f)
    {
        radius = MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f);
        var half = (size * 0.5f) - new Vector2(radius);
        return new(p =>
        {
            var q = Vector2.Abs(p - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    /// <summary>A box given by its left, top, width and height.</summary>
    public static Shape Rect(float x, float y, float width, float height, float radius = 0f) =>
        Box(new Vector2(x + (width * 0.5f), y + (height * 0.5f)), new Vector2(width, height), radius);

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => new(p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - (ba * h)).Length() - radius;
    });

    /// <summary>A closed polygon (either winding), exact distance.</summary>
    public static Shape Polygon(params Vector2[] v)
    {
        var points = (Vector2[])v.Clone();
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, points[0]);
            float s = 1f;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
            {
                var e = points[j] - points[i];
                var w = p - points[i];
                var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= points[i].Y, c2 = p.Y < points[j].Y, c3 = (e.X * w.Y) > (e.Y * w.X);
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    s = -s;
                }
            }

            return s * MathF.Sqrt(d);
        });
    }

    /// <summary>
    /// A polygon whose corners are rounded by <paramref name="radius"/> while its edges stay where
    /// they are: the edges are moved in, the smaller polygon is grown back out.
    /// </summary>
    public static Shape RoundedPolygon(float radius, params Vector2[] v)
    {
        int n = v.Length;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % n];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        float side = area > 0f ? 1f : -1f;
        var inset = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = v[(i + n - 1) % n];
            var here = v[i];
            var next = v[(i + 1) % n];
            var e0 = Vector2.Normalize(here - prev);
            var e1 = Vector2.Normalize(next - here);
            var n0 = new Vector2(-e0.Y, e0.X) * side;
            var n1 = new Vector2(-e1.Y, e1.X) * side;
            var p0 = prev + (n0 * radius);
            var p1 = here + (n1 * radius);
            float cross = (e0.X * e1.Y) - (e0.Y * e1.X);
            if (MathF.Abs(cross) < 1e-5f)
            {
                inset[i] = here + (n0 * radius);
                continue;
            }

            // Where the two moved edges meet.
            var d = p1 - p0;
            float t = ((d.X * e1.Y) - (d.Y * e1.X)) / cross;
            inset[i] = p0 + (e0 * t);
        }

        return Polygon(inset).Grow(radius);
    }

    /// <summary>A regular star of <paramref name="points"/> tips, the first pointing straight up.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = (-90f + (i * 180f / points)) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return Polygon(v);
    }

    /// <summary>
    /// A stroke along a circle of <paramref name="radius"/>, <paramref name="width"/> wide, with round
    /// ends, from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/> clockwise.
    /// </summary>
    public static Shape Arc(Vector2 centre, float radius, float width, float startDegrees, float sweepDegrees)
    {
        float mid = Radians(startDegrees + (sweepDegrees * 0.5f));
        float half = Radians(Math.Clamp(MathF.Abs(sweepDegrees) * 0.5f, 0f, 180f));
        var axis = new Vector2(MathF.Cos(mid), MathF.Sin(mid));
        var side = new Vector2(-axis.Y, axis.X);
        var sc = new Vector2(MathF.Sin(half), MathF.Cos(half));
        return new(p =>
        {
            var q = p - centre;
            var l = new Vector2(MathF.Abs(Vector2.Dot(q, side)), Vector2.Dot(q, axis));
            float d = (sc.Y * l.X) > (sc.X * l.Y) ? (l - (sc * radius)).Length() : MathF.Abs(l.Length() - radius);
            return d - (width * 0.5f);
        });
    }

    /// <summary>Everything on the far side of a line: the half-plane where (p − point) · normal is positive is outside.</summary>
    public static Shape HalfPlane(Vector2 point, Vector2 outward)
    {
        var n = Vector2.Normalize(outward);
        return new(p => Vector2.Dot(p - point, n));
    }

    /// <summary>The edge pushed out by <paramref name="by"/> pixels (in when negative); corners round off.</summary>
    public Shape Grow(float by) => new(p => _distance(p) - by);

    /// <summary>A band <paramref name="width"/> wide centred on the edge.</summary>
    public Shape Shell(float width) => new(p => MathF.Abs(_distance(p)) - (width * 0.5f));

    public Shape Union(params Shape[] others) => new(p =>
    {
        float d = _distance(p);
        foreach (var o in others)
        {
            d = MathF.Min(d, o._distance(p));
        }

        return d;
    });

    public Shape Intersect(Shape other) => new(p => MathF.Max(_distance(p), other._distance(p)));

    public Shape Subtract(Shape other) => new(p => MathF.Max(_distance(p), -other._distance(p)));

    public Shape Move(Vector2 by) => new(p => _distance(p - by));

    public Shape Move(float x, float y) => Move(new Vector2(x, y));

    /// <summary>Turned clockwise on screen by <paramref name="degrees"/> about <paramref name="about"/>.</summary>
    public Shape Rotate(float degrees, Vector2 about)
    {
        float a = Radians(degrees);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new(p =>
        {
            var q = p - about;
            return _distance(about + new Vector2((q.X * c) + (q.Y * s), (-q.X * s) + (q.Y * c)));
        });
    }

    public Shape Scale(float factor, Vector2 about) => new(p => _distance(about + ((p - about) / factor)) * factor);

    /// <summary>Mirrored left to right about the vertical line x = <paramref name="x"/>.</summary>
    public Shape MirrorX(float x) => new(p => _distance(new Vector2((2f * x) - p.X, p.Y)));

    public static float Radians(float degrees) => degrees * MathF.PI / 180f;
}

/*
 * Builds button and icon symbols as signed-distance shapes, by joining and cutting the primitives
 * of Shape; no pixel is touched until a raster fills the result. Measures are fractions of the
 * given size, so a symbol scales as a whole, and negative y offsets go up. The more irregular
 * symbols are plotted on a 100 by 100 grid through a local P, where bare lengths and radii must be
 * multiplied by s themselves.
 */
using System.Numerics;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>The symbols drawn on buttons and icons, each fitted into a square of <c>size</c> around <c>c</c>.</summary>
public static class Symbols
{
    /// <summary>A rounded triangle pointing right, its weight centred on <paramref name="c"/>.</summary>
    public static Shape Play(Vector2 c, float size)
    {
        float h = size * 0.5f, r = size * 0.08f;
        return Shape.RoundedPolygon(
            r,
            c + new Vector2(-h * 0.62f, -h * 0.86f),
            c + new Vector2(h * 0.98f, 0f),
            c + new Vector2(-h * 0.62f, h * 0.86f));
    }

    public static Shape Exclamation(Vector2 c, float size)
    {
        float h = size * 0.5f;
        // Grow rounds the corners and also widens the bar, whose bottom lands at 0.46h; the dot
        // starts at 0.65h, which leaves the gap between them.
        var bar = Shape.Polygon(
            c + new Vector2(-h * 0.2f, -h),
            c + new Vector2(h * 0.2f, -h),
            c + new Vector2(h * 0.11f, h * 0.42f),
            c + new Vector2(-h * 0.11f, h * 0.42f)).Grow(h * 0.04f);
        return bar.Union(Shape.Circle(c + new Vector2(0f, h * 0.82f), h * 0.17f));
    }

    public static Shape Question(Vector2 c, float size)
    {
        float h = size * 0.5f;
        // Runs clockwise from 160°, at the left, over the top to 410° (50°), at the lower right,
        // where its round end overlaps the start of the stem.
        var hook = Shape.Arc(c + new Vector2(0f, -h * 0.42f), h * 0.42f, h * 0.26f, 160f, 250f);
        var stem = Shape.Capsule(c + new Vector2(h * 0.16f, -h * 0.08f), c + new Vector2(0f, h * 0.3f), h * 0.13f);
        return hook.Union(stem, Shape.Circle(c + new Vector2(0f, h * 0.78f), h * 0.17f));
    }

    public static Shape Cross(Vector2 c, float size)
    {
        // w is a capsule radius, so the strokes are 0.24 of size thick and reach 0.36 + 0.12 =
        // 0.48 from the centre, just inside the square.
        float h = size * 0.36f, w = size * 0.12f;
        return Shape.Capsule(c + new Vector2(-h, -h), c + new Vector2(h, h), w)
            .Union(Shape.Capsule(c + new Vector2(h, -h), c + new Vector2(-h, h), w));
    }

    public static Shape Gear(Vector2 c, float size, int teeth = 8)
    {
        float outer = size * 0.5f, inner = size * 0.37f;
        var points = new List<Vector2>();
        float step = 360f / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * step;
            // Angles are in tooth steps. The +0.5 valley point is left to the next tooth's -0.5:
            // repeating it would give a zero-length edge, which RoundedPolygon cannot normalise.
            // With 8 teeth, the first tip spans -9° to 9°.
            foreach (var (da, r) in new[] { (-0.5f, inner), (-0.3f, inner), (-0.2f, outer), (0.2f, outer), (0.3f, inner) })
            {
                float t = Shape.Radians(a + (da * step));
                points.Add(c + (new Vector2(MathF.Cos(t), MathF.Sin(t)) * r));
            }
        }

        var wheel = Shape.RoundedPolygon(size * 0.025f, [.. points]);
        return wheel.Subtract(Shape.Circle(c, size * 0.16f));
    }

    /// <summary>A circular arrow turning clockwise, as on a retry button.</summary>
    public static Shape Refresh(Vector2 c, float size)
    {
        float radius = size * 0.34f, width = size * 0.15f;
        float start = -70f, sweep = 270f;
        var arc = Shape.Arc(c, radius, width, start, sweep);
        float end = Shape.Radians(start + sweep);
        var at = c + (new Vector2(MathF.Cos(end), MathF.Sin(end)) * radius);
        var radial = new Vector2(MathF.Cos(end), MathF.Sin(end));
        // A quarter turn clockwise on screen from the radius, hence the direction in which the
        // sweep is travelling when it ends at 200°.
        var tangent = new Vector2(-radial.Y, radial.X);
        float head = width * 1.3f;
        // The base lies across the stroke's end, 0.39 of size wide against a stroke of 0.15, and
        // the point runs ahead into the 90° opening.
        var tip = Shape.Polygon(at + (radial * head), at + (tangent * head * 1.25f), at - (radial * head)).Grow(size * 0.015f);
        return arc.Union(tip);
    }

    /// <summary>Two chevrons pointing right.</summary>
    public static Shape Forward(Vector2 c, float size)
    {
        float h = size * 0.26f, w = size * 0.075f;
        // Both strokes share the elbow at x + h/2, so their round ends merge into one smooth
        // joint.
        Shape Chevron(float x) => Shape.Capsule(c + new Vector2(x - (h * 0.5f), -h), c + new Vector2(x + (h * 0.5f), 0f), w)
            .Union(Shape.Capsule(c + new Vector2(x + (h * 0.5f), 0f), c + new Vector2(x - (h * 0.5f), h), w));
        return Chevron(-h * 0.55f).Union(Chevron(h * 0.55f));
    }

    /// <summary>An arrow to the right above an arrow to the left: "change".</summary>
    public static Shape Swap(Vector2 c, float size)
    {
        float h = size * 0.5f, w = size * 0.075f;
        Shape Arrow(float y, float dir)
        {
            var tip = c + new Vector2(dir * h * 0.78f, y);
            // The shaft stops 0.3h short of the tip, where its round end is still hidden inside
            // the head; run any further, it would blunt the point.
            var shaft = Shape.Capsule(c + new Vector2(-dir * h * 0.7f, y), tip - new Vector2(dir * h * 0.3f, 0f), w);
            var head = Shape.Polygon(tip, tip + new Vector2(-dir * h * 0.42f, -h * 0.3f), tip + new Vector2(-dir * h * 0.42f, h * 0.3f)).Grow(size * 0.02f);
            return shaft.Union(head);
        }

        return Arrow(-h * 0.34f, 1f).Union(Arrow(h * 0.34f, -1f));
    }

    public static Shape Bolt(Vector2 c, float size)
    {
        float s = size / 100f;
        // Maps grid point (50, 50) to c: at size 200, s is 2 and P(62, 2) is c + (24, -96).
        Vector2 P(float x, float y) => c + (new Vector2(x - 50f, y - 50f) * s);
        return Shape.RoundedPolygon(2.5f * s, P(62, 2), P(18, 56), P(46, 56), P(34, 98), P(82, 40), P(54, 40), P(70, 2));
    }

    /// <summary>A fuel can seen from the side: spout up-left, handle on top.</summary>
    public static Shape Jerrycan(Vector2 c, float size)
    {
        float s = size / 100f;
        Vector2 P(float x, float y) => c + (new Vector2(x - 50f, y - 50f) * s);
        // The box covers x 23 to 85 and y 24 to 96; the half-plane slices off its upper-left
        // corner from (23, 46) to (45, 24), where the spout is attached.
        var body = Shape.Box(P(54, 60), new Vector2(62, 72) * s, 9f * s)
            .Intersect(Shape.HalfPlane(P(23, 46), new Vector2(-1f, -1f)));
        // The hole is cut before the union, so it opens the handle without biting into the body,
        // which covers the hole's part below y = 24.
        var handle = Shape.Box(P(66, 20), new Vector2(34, 22) * s, 8f * s).Subtract(Shape.Box(P(66, 22), new Vector2(18, 9) * s, 4f * s));
        var spout = Shape.Capsule(P(32, 36), P(17, 17), 7.5f * s);
        return body.Union(handle, spout);
    }

    /// <summary>An eighth note pair.</summary>
    public static Shape Note(Vector2 c, float size)
    {
        float s = size / 100f;
        Vector2 P(float x, float y) => c + (new Vector2(x - 50f, y - 50f) * s);
        // A negative angle turns anticlockwise, lifting the right side of the head towards its
        // stem, which it overlaps.
        var head1 = Shape.Ellipse(P(28, 78), new Vector2(15, 11) * s).Rotate(-20f, P(28, 78));
        var head2 = Shape.Ellipse(P(76, 68), new Vector2(15, 11) * s).Rotate(-20f, P(76, 68));
        var stem1 = Shape.Rect(P(37, 20).X, P(37, 20).Y, 8f * s, 58f * s);
        var stem2 = Shape.Rect(P(85, 10).X, P(85, 10).Y, 8f * s, 58f * s);
        // Spans from the left side of the first stem (37) to the right side of the second (93),
        // rising 10 units to match their different tops.
        var beam = Shape.Polygon(P(37, 20), P(93, 10), P(93, 26), P(37, 36));
        return head1.Union(head2, stem1, stem2, beam);
    }

    /// <summary>A phone with shake marks either side.</summary>
    public static Shape Vibrate(Vector2 c, float size)
    {
        float s = size / 100f;
        Vector2 P(float x, float y) => c + (new Vector2(x - 50f, y - 50f) * s);
        // The screen opening sits 3 units above the phone's middle, leaving a 10-unit border on
        // top and 16 below.
        var phone = Shape.Box(P(50, 50), new Vector2(40, 72) * s, 9f * s).Subtract(Shape.Box(P(50, 47), new Vector2(26, 46) * s, 3f * s));
        float w = 4.5f * s;
        // Marks mirror about x = 50 and shorten outwards; with radius 4.5 the outer ones end 1.5
        // units inside the grid.
        var marks = Shape.Capsule(P(18, 36), P(18, 64), w).Union(
            Shape.Capsule(P(6, 42), P(6, 58), w),
            Shape.Capsule(P(82, 36), P(82, 64), w),
            Shape.Capsule(P(94, 42), P(94, 58), w));
        return phone.Union(marks);
    }
}

using System.Numerics;

namespace HaulRoad.Engine.Splines;

/// <summary>
/// One piece of a centripetal Catmull-Rom curve, from <c>p1</c> to <c>p2</c>, stored as a cubic
/// in u ∈ [0, 1]. Centripetal knots (square root of the chord) keep a winding road free of
/// cusps and of the little loops that uniform Catmull-Rom makes between uneven points.
/// </summary>
internal readonly struct CurveSegment
{
    private readonly Vector3 _a;
    private readonly Vector3 _b;
    private readonly Vector3 _c;
    private readonly Vector3 _d;

    private CurveSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        _a = a;
        _b = b;
        _c = c;
        _d = d;
    }

    public static CurveSegment Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float t01 = Knot(p0, p1);
        float t12 = Knot(p1, p2);
        float t23 = Knot(p2, p3);

        // Hermite tangents of the non-uniform Catmull-Rom, scaled to this segment's knot span.
        var m1 = t12 * (((p1 - p0) / t01) - ((p2 - p0) / (t01 + t12)) + ((p2 - p1) / t12));
        var m2 = t12 * (((p2 - p1) / t12) - ((p3 - p1) / (t12 + t23)) + ((p3 - p2) / t23));

        var a = (2f * p1) - (2f * p2) + m1 + m2;
        var b = (-3f * p1) + (3f * p2) - (2f * m1) - m2;
        return new CurveSegment(a, b, m1, p1);
    }

    public Vector3 Position(float u) => (((((_a * u) + _b) * u) + _c) * u) + _d;

    public Vector3 Derivative(float u) => (((3f * _a * u) + (2f * _b)) * u) + _c;

    /// <summary>Arc length between two parameters (3-point Gauss-Legendre; exact enough for a cubic's speed).</summary>
    public double Length(float u0, float u1)
    {
        const float node = 0.7745966692f; // sqrt(3/5)
        float half = (u1 - u0) * 0.5f;
        float mid = u0 + half;
        double sum = (5.0 / 9.0 * Derivative(mid - (half * node)).Length())
            + (8.0 / 9.0 * Derivative(mid).Length())
            + (5.0 / 9.0 * Derivative(mid + (half * node)).Length());
        return sum * half;
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-6f);
}

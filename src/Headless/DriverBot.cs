using System.Numerics;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Headless;

/// <summary>
/// A careful driver: full throttle on the straight, but ahead of and through a bend it keeps the
/// truck under its danger speed; it coasts once the final line is crossed.
/// </summary>
public sealed class DriverBot
{
    /// <summary>Share of the danger speed the driver keeps under when a bend is ahead.</summary>
    public float Caution { get; init; } = 0.85f;

    /// <summary>
    /// Frames the finger stays down after the final line: nothing to the game, which ignores the
    /// throttle there, but a recorded run replayed in a window that runs slower still gets there.
    /// </summary>
    public int HoldPastFinalFrames { get; init; }

    /// <summary>Seconds of road ahead the driver looks at.</summary>
    public float LookAheadSeconds { get; init; } = 1.6f;

    /// <summary>Heading change ahead, in degrees, that counts as a bend: the game counts any turn at all.</summary>
    public float BendDegrees { get; init; } = 0.1f;

    public bool WantsThrottle(TruckController controller, SplineFollower head, float dangerSpeed)
    {
        if (controller.IsArriveFinal || controller.IsTurnOff)
        {
            return false;
        }

        var spline = head.Spline;
        if (spline == null)
        {
            return true;
        }

        // Straight road ahead: full throttle, whatever the speed. A bend ahead: keep well under the danger speed.
        float speed = controller.Speed;
        float here = head.AbsolutePosition;
        float ahead = MathF.Min(spline.Length, here + MathF.Max(6f, speed * LookAheadSeconds));
        bool bendAhead = HeadingChangeDegrees(spline, here, ahead) >= BendDegrees;
        return !bendAhead || speed < dangerSpeed * Caution;
    }

    /// <summary>The largest turn of the road's heading (ignoring hills) between two distances.</summary>
    public static float HeadingChangeDegrees(RoadSpline spline, float from, float to)
    {
        var start = Flat(spline.GetTangentAtDistance(from));
        float worst = 0f;
        const int samples = 6;
        for (int i = 1; i <= samples; i++)
        {
            var t = Flat(spline.GetTangentAtDistance(from + ((to - from) * i / samples)));
            float cos = Math.Clamp(Vector2.Dot(start, t), -1f, 1f);
            worst = MathF.Max(worst, MathF.Acos(cos) * 180f / MathF.PI);
        }

        return worst;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-12f ? Vector2.Normalize(f) : Vector2.UnitY;
    }
}

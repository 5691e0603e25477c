using System.Numerics;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Headless;

/// <summary>How a driver treats the throttle.</summary>
public enum DriverStyle
{
    /// <summary>Full throttle on the straight, under the danger speed ahead of and through a bend.</summary>
    Careful,

    /// <summary>Full throttle until the danger warning shows; lets go (after a human reaction) until it has gone.</summary>
    Rusher,

    /// <summary>Never lets go.</summary>
    Holder,
}

/// <summary>
/// A driver: by default careful (full throttle on the straight, but ahead of and through a bend it
/// keeps the truck under its danger speed); every style coasts once the final line is crossed.
/// </summary>
public sealed class DriverBot
{
    public DriverStyle Style { get; init; } = DriverStyle.Careful;

    /// <summary>
    /// Frames the rusher takes to react to the warning: a player's reaction to a picture varies,
    /// so each warning draws one from this range, the same way every run.
    /// </summary>
    public (int Min, int Max) ReactionFrames { get; init; } = (8, 30);

    private readonly Random _reactions = new(16);
    private int _warnedFrames;
    private int _reaction = -1;

    /// <summary>Share of the danger speed the driver keeps under when a bend is ahead.</summary>
    public float Caution { get; init; } = 0.85f;

    /// <summary>
    /// Frames the finger stays down after the final line: nothing to the game, which ignores the
    /// throttle there, but a recorded run replayed in a window that runs slower still gets there.
    /// </summary>
    public int HoldPastFinalFrames { get; init; }

    /// <summary>Seconds of road ahead the driver looks at.</summary>
    public float LookAheadSeconds { get; init; } = 1.6f;

    /// <summary>
    /// The drop under the load (units per second², speed² × the road's crest curvature) the careful
    /// driver allows itself over a bump, a crest or a dip ahead.
    /// </summary>
    public float RoughDrop { get; init; } = 40f;

    /// <summary>Seconds of road ahead the driver looks at for bumps, crests and dips.</summary>
    public float RoughLookAheadSeconds { get; init; } = 2.6f;

    /// <summary>Heading change ahead, in degrees, that counts as a bend: the game counts any turn at all.</summary>
    public float BendDegrees { get; init; } = 0.1f;

    public bool WantsThrottle(TruckController controller, SplineFollower head, float dangerSpeed)
    {
        if (controller.IsArriveFinal || controller.IsTurnOff)
        {
            return false;
        }

        switch (Style)
        {
            case DriverStyle.Holder:
                return true;
            case DriverStyle.Rusher:
                return RusherWants(controller);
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
        if (bendAhead && speed >= dangerSpeed * Caution)
        {
            return false;
        }

        // Over rough road the load stays on at a speed where the bed drops away gently enough; slowing
        // down for it from full speed takes longer than for a bend.
        // The last trailer still has to cross what the head has left behind.
        float roughAhead = MathF.Min(spline.Length, here + MathF.Max(6f, speed * RoughLookAheadSeconds));
        float tail = TruckMgr.Instance.CurTruck?.Bodies.Select(b => b.Waggon?.AbsolutePosition ?? here).DefaultIfEmpty(here).Min() ?? here;
        float crest = CrestCurvature(spline, MathF.Max(0f, tail - 4f), roughAhead);
        return crest <= 0f || speed * speed * crest < RoughDrop;
    }

    private bool RusherWants(TruckController controller)
    {
        if (controller.DangerTime <= 0f)
        {
            _warnedFrames = 0;
            _reaction = -1;
            return true;
        }

        if (_reaction < 0)
        {
            _reaction = _reactions.Next(ReactionFrames.Min, ReactionFrames.Max + 1);
        }

        return ++_warnedFrames <= _reaction;
    }

    /// <summary>The sharpest crest (1 / radius, in the vertical) between two distances; 0 when the road only sags.</summary>
    public static float CrestCurvature(RoadSpline spline, float from, float to)
    {
        const float step = 1f;
        float worst = 0f;
        for (float d = from + step; d < to - step && d < spline.Length - step; d += step)
        {
            float bend = (spline.GetPositionAtDistance(d + step).Y - (2f * spline.GetPositionAtDistance(d).Y) + spline.GetPositionAtDistance(d - step).Y) / (step * step);
            worst = MathF.Max(worst, -bend);
        }

        return worst;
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

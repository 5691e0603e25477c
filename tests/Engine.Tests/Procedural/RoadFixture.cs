using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Engine.Tests.Procedural;

/// <summary>Hilly, winding roads made in code, as the levels have them.</summary>
internal static class RoadFixture
{
    /// <summary>A road of about <paramref name="length"/> units that bends and climbs.</summary>
    public static RoadSpline Winding(World world, float length, float hill = 12f, Node? parent = null)
    {
        var points = new List<Vector3>();
        var p = Vector3.Zero;
        for (float s = 0; s <= length; s += 10f)
        {
            // The heading swings both ways but never turns back, so the road never meets itself.
            points.Add(p with { Y = hill * MathF.Sin(s / 90f) * MathF.Min(1f, s / 60f) });
            float heading = 0.9f * MathF.Sin(s / 80f);
            p += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 10f;
        }

        var node = world.CreateNode("Spline", parent);
        var spline = new RoadSpline { Points = points };
        node.AddComponent(spline);
        return spline;
    }
}

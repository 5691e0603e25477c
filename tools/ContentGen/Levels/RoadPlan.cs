using System.Numerics;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Splines;

namespace HaulRoad.ContentGen.Levels;

/// <summary>
/// The road of one level: a start straight, bends with smoothly rising and falling curvature
/// (no kink, no bend tighter than <see cref="MinRadius"/>), straights between them, a straight
/// finish, and heights that follow the land with a capped slope and level stretches where the
/// truck starts and stops, under low obstacles and through water. The curve is the same
/// <see cref="SplineCurve"/> the game builds from the control points, so every distance the
/// generator writes is a distance the game measures.
/// </summary>
public sealed class RoadPlan
{
    public const float MinRadius = 26f;
    public const float PointSpacing = 10f;

    /// <summary>Road sections closer than this (away from each other along the road) would share the terrain's levelled band.</summary>
    public const float MinSeparation = 80f;

    private RoadPlan(List<Vector3> points, List<(float From, float To)> bends, List<float> water, List<float> ceilings)
    {
        // Rounded as the template writes them, so that this curve is exactly the game's.
        Points = points.Select(p => new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3))).ToList();
        Curve = new SplineCurve(Points) { Name = "generated road" };
        Bends = bends;
        Water = water;
        Ceilings = ceilings;
    }

    public List<Vector3> Points { get; }

    public SplineCurve Curve { get; }

    public float Length => Curve.Length;

    /// <summary>Stretches of the planned road that curve (planned distances, close to curve distances).</summary>
    public List<(float From, float To)> Bends { get; }

    /// <summary>Curve distances of the water crossings and the low obstacles.</summary>
    public List<float> Water { get; }

    public List<float> Ceilings { get; }

    /// <summary>Unit vector to the right of the road at a curve distance, level across.</summary>
    public Vector3 RightAt(float distance)
    {
        var t = Curve.GetTangentAtDistance(distance);
        var r = Vector3.Cross(Vector3.UnitY, t);
        return r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
    }

    /// <summary>Heading in degrees about +Y (0 along +Z), as a template's rotation reads it.</summary>
    public float YawAt(float distance)
    {
        var t = Curve.GetTangentAtDistance(distance);
        return MathF.Atan2(t.X, t.Z) * 180f / MathF.PI;
    }

    public bool InBend(float distance, float margin) => Bends.Any(b => distance > b.From - margin && distance < b.To + margin);

    /// <summary>
    /// Plans a road; <paramref name="keepClear"/> lists planned distances and offsets to the right
    /// of points that no earlier part of the road may come near (the platform and the turntable).
    /// </summary>
    public static RoadPlan Make(LevelRow row, Layout layout, TerrainLook land, IReadOnlyList<Vector2> keepClear)
    {
        float sharpness = row.Sharpness;
        for (int attempt = 0; attempt < 200; attempt++)
        {
            // Every 40 failed layouts the bends get shallower, so a crowded row still ends with a road.
            if (attempt > 0 && attempt % 40 == 0)
            {
                sharpness *= 0.8f;
            }

            var rng = new Rng(row.Seed, 100 + attempt);
            var path = Path2D.Lay(row, layout, sharpness, rng);
            if (path.Crosses(MinSeparation, keepClear, row.Length - layout.StopFromEnd))
            {
                continue;
            }

            var water = path.PickStraightSpots(row.Water, 18f, rng, layout, row.Length);
            var ceilings = path.PickStraightSpots(row.Ceilings, 14f, rng, layout, row.Length, avoid: water);
            var heights = Profile(path, row, layout, land, water, ceilings);
            // Denser points in bends keep the game's curve as wide as the plan there.
            var points = new List<Vector3>();
            for (float s = 0; s < path.Length - 1f; s += path.Bends.Any(b => s > b.From - PointSpacing && s < b.To + PointSpacing) ? PointSpacing * 0.5f : PointSpacing)
            {
                points.Add(path.At(s, heights));
            }

            points.Add(path.At(path.Length, heights));
            var plan = new RoadPlan(points, path.Bends, [], []);
            plan.Water.AddRange(water.Select(s => plan.Curve.GetNearestDistance(path.At(s, heights))));
            plan.Ceilings.AddRange(ceilings.Select(s => plan.Curve.GetNearestDistance(path.At(s, heights))));
            return plan;
        }

        throw new DesignException($"levels.csv: no road layout for {row.Template} keeps clear of itself; lower its bends or sharpness or change its seed");
    }

    /// <summary>Heights per unit of planned distance: the land, smoothed, slope-capped, level where it must be.</summary>
    private static float[] Profile(Path2D path, LevelRow row, Layout layout, TerrainLook land, List<float> water, List<float> ceilings)
    {
        int n = path.Samples.Count;
        var h = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = path.Samples[i];
            h[i] = TerrainPatch.HillsAt(row.Seed, 0f, row.Hills, land.HillScale, p.X, p.Y);
        }

        for (int pass = 0; pass < 3; pass++)
        {
            h = BoxBlur(h, 30);
        }

        float maxSlope = 0.05f + (0.1f * MathF.Min(1f, row.Hills / 25f));
        CapSlope(h, maxSlope);
        var windows = new List<(float Centre, float Half, float Blend)>
        {
            (0f, layout.StartStraight - 5f, 40f),
            (path.Length, layout.FinalLineFromEnd + 25f, 40f),
        };
        windows.AddRange(water.Select(s => (s, 18f, 30f)));
        windows.AddRange(ceilings.Select(s => (s, 14f, 30f)));
        foreach (var (centre, half, blend) in windows)
        {
            float level = h[Math.Clamp((int)MathF.Round(centre), 0, n - 1)];
            for (int i = 0; i < n; i++)
            {
                float d = MathF.Abs(i - centre);
                float w = d <= half ? 1f : d >= half + blend ? 0f : Ease(1f - ((d - half) / blend));
                h[i] += (level - h[i]) * w;
            }
        }

        CapSlope(h, maxSlope);
        return h;
    }

    private static float Ease(float t) => t * t * (3f - (2f * t));

    private static float[] BoxBlur(float[] h, int radius)
    {
        var result = new float[h.Length];
        for (int i = 0; i < h.Length; i++)
        {
            float sum = 0f;
            int count = 0;
            for (int k = Math.Max(0, i - radius); k <= Math.Min(h.Length - 1, i + radius); k++)
            {
                sum += h[k];
                count++;
            }

            result[i] = sum / count;
        }

        return result;
    }

    private static void CapSlope(float[] h, float slope)
    {
        for (int i = 1; i < h.Length; i++)
        {
            h[i] = Math.Clamp(h[i], h[i - 1] - slope, h[i - 1] + slope);
        }

        for (int i = h.Length - 2; i >= 0; i--)
        {
            h[i] = Math.Clamp(h[i], h[i + 1] - slope, h[i + 1] + slope);
        }
    }
}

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

    /// <summary>
    /// A short change of the road's height on a straight, as a cosine over its length: a bump (a
    /// sharp rise and fall), a crest (a longer hump) or a dip. Its top is where the bed drops away
    /// under the load, and the faster the truck, the harder: taken fast it throws the load up into
    /// the body's ceiling (and into a low gate just after it); taken slowly it does nothing.
    /// </summary>
    public readonly record struct Feature(string Kind, float Height, float Length)
    {
        // Over the top the bed drops away under the load, at speed² × 2π² × height / length²; past
        // about 80 a second² the load starts to lift off it, and well past that it flies into the
        // body's ceiling. Bump, dip and crest take it off from about 36, 37 and 45 a second.
        public static readonly Feature Bump = new("Bump", 0.2f, 8f);
        public static readonly Feature Crest = new("Crest", 0.8f, 20f);
        public static readonly Feature Dip = new("Dip", -0.3f, 10f);

        /// <summary>Bumps, crests and dips take turns along a road.</summary>
        public static Feature Nth(int i) => (i % 3) switch { 0 => Bump, 1 => Crest, _ => Dip };

        /// <summary>Height added at <paramref name="d"/> units from the feature's centre.</summary>
        public float At(float d) => MathF.Abs(d) >= Length * 0.5f ? 0f : Height * 0.5f * (1f + MathF.Cos(2f * MathF.PI * d / Length));
    }

    /// <summary>How far before a low gate its bump is, so that a load thrown by it meets the gate.</summary>
    public const float GateBumpAhead = 9f;

    /// <summary>
    /// A climb steeper than the land ever is: up at <see cref="ClimbSlope"/> over <see cref="ClimbRise"/>,
    /// a short top, and a gentler way down, so that heavy, weakly powered trucks slow and need a run at it.
    /// </summary>
    public const float ClimbSlope = 0.2f; // the mean slope of the way up
    public const float ClimbRise = 7f;
    public const float ClimbTop = 20f;
    public const float ClimbDownSlope = 0.07f;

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

    /// <summary>Curve distances of the bumps, crests and dips (those before the low gates included) with their kind.</summary>
    public List<(float At, Feature Kind)> Features { get; } = new();

    /// <summary>Curve distances where the steep climbs start and where their tops end.</summary>
    public List<(float From, float To)> Climbs { get; } = new();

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
            var ceilings = path.PickStraightSpots(row.Ceilings, 24f, rng, layout, row.Length, avoid: water);
            var bumps = path.PickStraightSpots(row.Bumps, 10f, rng, layout, row.Length, avoid: [.. water, .. ceilings]);
            var climbs = path.PickStraightSpots(row.Climbs, 20f, rng, layout, row.Length, avoid: [.. water, .. ceilings, .. bumps]);
            var features = bumps.Select((s, i) => (At: s, Kind: Feature.Nth(i)))
                .Concat(ceilings.Select(s => (At: s - GateBumpAhead, Kind: Feature.Bump)))
                // Only where the road runs straight: the dense points over a feature would pinch a bend.
                .Where(f => !path.Bends.Any(b => f.At + (f.Kind.Length * 0.5f) + PointSpacing > b.From && f.At - (f.Kind.Length * 0.5f) - PointSpacing < b.To))
                .OrderBy(f => f.At).ToList();
            var heights = Profile(path, row, layout, land, water, ceilings);
            AddClimbs(heights, climbs);
            foreach (var (at, kind) in features)
            {
                for (int i = Math.Max(0, (int)(at - kind.Length)); i < Math.Min(heights.Length, (int)(at + kind.Length) + 1); i++)
                {
                    heights[i] += kind.At(i - at);
                }
            }

            // Denser points in bends keep the game's curve as wide as the plan there; over a bump,
            // dip or crest one a unit keeps its shape, and the spacing grows back gradually.
            var points = new List<Vector3>();
            for (float s = 0; s < path.Length - 1f;)
            {
                points.Add(path.At(s, heights));
                bool bend = path.Bends.Any(b => s > b.From - PointSpacing && s < b.To + PointSpacing);
                float step = bend ? PointSpacing * 0.5f : PointSpacing;
                foreach (var f in features)
                {
                    float beyond = MathF.Abs(s - f.At) - (f.Kind.Length * 0.5f);
                    step = MathF.Min(step, MathF.Max(1f, 1f + (0.5f * beyond)));
                }

                s += step;
            }

            points.Add(path.At(path.Length, heights));
            var plan = new RoadPlan(points, path.Bends, [], []);
            plan.Water.AddRange(water.Select(s => plan.Curve.GetNearestDistance(path.At(s, heights))));
            plan.Ceilings.AddRange(ceilings.Select(s => plan.Curve.GetNearestDistance(path.At(s, heights))));
            plan.Features.AddRange(features.Select(f => (plan.Curve.GetNearestDistance(path.At(f.At, heights)), f.Kind)));
            plan.Climbs.AddRange(climbs.Select(s => (plan.Curve.GetNearestDistance(path.At(s - (ClimbRise / ClimbSlope), heights)), plan.Curve.GetNearestDistance(path.At(s + ClimbTop, heights)))));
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

    /// <summary>
    /// Raises the road from each climb's foot to its top, <see cref="ClimbRise"/> higher, and
    /// lets it down again gently after the top; the land levels itself to the road.
    /// </summary>
    private static void AddClimbs(float[] h, List<float> climbs)
    {
        float up = ClimbRise / ClimbSlope, down = ClimbRise / ClimbDownSlope;
        foreach (float top in climbs)
        {
            for (int i = 0; i < h.Length; i++)
            {
                float d = i - top;
                float lift = d < -up ? 0f
                    : d < 0f ? ClimbRise * Ramp((d + up) / up)
                    : d < ClimbTop ? ClimbRise
                    : d < ClimbTop + down ? ClimbRise * (1f - Ramp((d - ClimbTop) / down))
                    : 0f;
                h[i] += lift;
            }
        }
    }

    // Steady in the middle, eased at both ends, so the slope reaches its value without a kink.
    private static float Ramp(float t)
    {
        const float ease = 0.15f;
        t = Math.Clamp(t, 0f, 1f);
        float scale = 1f / (1f - ease);
        if (t < ease)
        {
            return scale * t * t / (2f * ease);
        }

        return t > 1f - ease ? 1f - (scale * (1f - t) * (1f - t) / (2f * ease)) : scale * (t - (ease * 0.5f));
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

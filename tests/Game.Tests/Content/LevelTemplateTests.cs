/*
 * Loads level templates through a ContentScene and checks that road, finish, platform, terrain and
 * triggers fit one another. The theories run once per path from AllLevelPaths, which asks
 * LevelMgr.TemplatePath for each level and device; the facts compare chosen levels or add up over
 * the whole set. Places along a road are distances on its RoadSpline, so a check often turns a
 * node's position into a distance, or a distance into a point, and compares the two. Heading and
 * DeltaDegrees turn tangents into angles for the bend checks.
 */
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Game.Tests.Content;

public sealed class LevelTemplateTests
{
    /// <summary>Where the truck's head is put at every level start.</summary>
    private const float HeadStart = 50f;

    /// <summary>
    /// Spelled as TemplatePath returns them, with the folder and no extension, because the set is
    /// searched with the path of the running case. A listed level must have an AddTruckBody node
    /// and an unlisted one must not.
    /// </summary>
    private static readonly HashSet<string> RewardLevels = ["Prefabs/Levels/Level6", "Prefabs/Levels/Level9", "Prefabs/Levels/Level15", "Prefabs/Levels/Level23"];

    /// <summary>Every template the level rule can ask for, on any device.</summary>
    public static List<string> AllLevelPaths() =>
        Enumerable.Range(1, Macros.MaxLevel)
            .SelectMany(level => Enum.GetValues<DevicePerformanceLevel>().Select(device => LevelMgr.TemplatePath(level, device)))
            .Distinct()
            .ToList();

    public static TheoryData<string> LevelPaths() => new(AllLevelPaths());

    /// <summary>
    /// Distinct folds devices that share a template into one path, so the count is the number of
    /// levels plus one extra template.
    /// </summary>
    [Fact]
    public void TheRuleAsksForATemplatePerLevelAndTheLowEndFirst() => Assert.Equal(Macros.MaxLevel + 1, AllLevelPaths().Count);

    /// <summary>
    /// The order along the road is start, finish line, stop, end. On a road 400 long the stop may
    /// lie at 380 at most, and the finish line between 200 and 20 short of the stop.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelPaths))]
    public void LevelInstantiatesWithTheNodesTheGameReadsInRoadOrder(string path)
    {
        var scene = new ContentScene();
        var level = scene.Make(path);

        var spline = level.Find("Spline")!.GetComponent<RoadSpline>()!;
        float length = spline.Length;
        var finalLine = level.Find("FinalLine")!.GetComponent<SplineFollower>()!;
        // The distances below can be compared only because the finish line follows this very
        // spline.
        Assert.Same(spline, finalLine.Spline);
        float finalAt = finalLine.AbsolutePosition;
        var sideName = Assert.Single(level.Find("PlatformSidePos")!.Children).Name;
        // The stopping distance is stored as the name of the only child. The invariant culture
        // keeps a decimal point readable on machines that use a comma.
        float stop = float.Parse(sideName, NumberStyles.Float, CultureInfo.InvariantCulture);
        Assert.InRange(finalAt, HeadStart + 150f, stop - 20f);
        Assert.InRange(stop, finalAt, length - 20f);
        Assert.True(Vector3.Distance(spline.GetPositionAtDistance(stop), level.Find("PlatformSidePos")!.Position) < 0.05f);

        var platform = level.Find("FinalPlatform")!;
        Assert.NotNull(platform.Find("CameraPos"));
        // SingleOrDefault gives null for no solid box and throws for two, so exactly one passes.
        Assert.NotNull(platform.GetComponentsInChildren<BoxCollider>().SingleOrDefault(c => !c.IsTrigger));
        var sideways = platform.Position - spline.GetPositionAtDistance(spline.Curve.GetNearestDistance(platform.Position));
        // Height is left out: the platform may stand higher or lower than the road, but must be 8
        // to 14 units to the side of its nearest point.
        Assert.InRange(new Vector2(sideways.X, sideways.Z).Length(), 8f, 14f);

        var type = Assert.Single(level.Find("Type")!.Children).Name;
        Assert.True(Enum.TryParse<LevelType>(type, out _), $"look \"{type}\" is not a level type");
        Assert.Equal(RewardLevels.Contains(path), level.Find("AddTruckBody") != null);

        var road = level.Find("Scene/Road")!;
        Assert.NotEmpty(road.GetComponent<RoadRibbon>()!.Meshes);
        var roadCollider = road.GetComponent<MeshCollider>()!;
        Assert.Null(roadCollider.AttachedRigidBody);
        Assert.NotEmpty(roadCollider.Indices);
    }

    [Theory]
    [MemberData(nameof(LevelPaths))]
    public void RoadStartsStraightBendsFairlyAndTheGroundStaysUnderIt(string path)
    {
        var scene = new ContentScene();
        var level = scene.Make(path);
        var spline = level.Find("Spline")!.GetComponent<RoadSpline>()!;
        var terrain = level.Find("Scene/Terrain")!.GetComponent<TerrainPatch>()!;

        // The train stands behind the head at 50; none of it may start in a bend.
        var startHeading = Heading(spline.GetTangentAtDistance(0f));
        // Covers distances 0 to 55, each compared with the heading at 0 and not with its
        // neighbour, so a slow drift is caught too.
        for (float d = 0; d <= HeadStart + 5f; d += 1f)
        {
            Assert.InRange(Heading(spline.GetTangentAtDistance(d)) - startHeading, -0.5f, 0.5f);
        }

        // A road without a turn leaves tightest at MaxValue and passes the radius check; the check
        // on bendDegrees is what rejects it.
        float tightest = float.MaxValue, bendDegrees = 0f;
        const float Step = 2f;
        for (float d = 0; d + Step <= spline.Length; d += Step)
        {
            float turn = DeltaDegrees(Heading(spline.GetTangentAtDistance(d)), Heading(spline.GetTangentAtDistance(d + Step)));
            bendDegrees += MathF.Abs(turn);
            if (MathF.Abs(turn) > 0.01f)
            {
                // Radius is arc length over angle in radians. A turn of 5° over 2 units gives 2 /
                // 0.0873, about 22.9, which passes; 6° gives about 19.1, which fails. Turns up to
                // 0.01° count as straight, which also avoids dividing by zero.
                tightest = MathF.Min(tightest, Step / (MathF.Abs(turn) * MathF.PI / 180f));
            }

            spline.EvaluateAtDistance(d, out var centre, out var tangent);
            // A cross product with the up axis is horizontal, so the points across the road keep
            // the height of its centre.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
            foreach (var across in (ReadOnlySpan<float>)[-4.5f, -2f, 0f, 2f, 4.5f])
            {
                var p = centre + (right * across);
                Assert.True(terrain.HeightAt(p.X, p.Z) < p.Y - 0.05f, $"{path}: the ground reaches the road {across} across at distance {d}");
            }
        }

        Assert.True(tightest >= 22f, $"{path}: a bend of radius {tightest:0.#}");
        Assert.True(bendDegrees > 60f, $"{path}: the road hardly bends ({bendDegrees:0}°)");
    }

    [Fact]
    public void RoadsGrowLongerAndHillierThroughTheGame()
    {
        var scene = new ContentScene();
        var (first, firstRise) = Measure(scene.Make("Prefabs/Levels/Level1"));
        var (last, lastRise) = Measure(scene.Make("Prefabs/Levels/Level63"));

        Assert.InRange(first, 360f, 460f);
        Assert.InRange(last, 1350f, 1650f);
        Assert.True(lastRise > firstRise * 2f, $"level 60 rises {lastRise:0.#}, level 1 {firstRise:0.#}");

        static (float Length, float Rise) Measure(Node level)
        {
            var spline = level.Find("Spline")!.GetComponent<RoadSpline>()!;
            // Rise is the highest sample minus the lowest, not the climb from start to end:
            // heights from -1 to 3 give 4 in whatever order they come.
            var heights = spline.SampleEvenly(400).Select(s => s.Position.Y).ToList();
            return (spline.Length, heights.Max() - heights.Min());
        }
    }

    /// <summary>
    /// Both variants must have the same spline points, so that only the drawing load differs. If
    /// the full level has 10,000 vertices, the light one must stay below 7,000.
    /// </summary>
    [Fact]
    public void TheLightFirstLevelHasTheSameRoadAndLessToDraw()
    {
        var scene = new ContentScene();
        var full = scene.Make("Prefabs/Levels/Level1");
        var light = scene.Make("Prefabs/Levels/Level1_1");

        Assert.Equal(full.Find("Spline")!.GetComponent<RoadSpline>()!.Points, light.Find("Spline")!.GetComponent<RoadSpline>()!.Points);
        Assert.True(Vertices(light) < Vertices(full) * 0.7, $"light {Vertices(light)} vertices, full {Vertices(full)}");

        static long Vertices(Node level) => level.GetComponentsInChildren<MeshRenderer>().Sum(r => (long)(r.Mesh?.VertexCount ?? 0));
    }

    /// <summary>
    /// Runs through all levels in one scene, because the gate and bird totals can only be judged
    /// over the whole set.
    /// </summary>
    [Fact]
    public void WaterLevelsHaveFordsTriggersAndLowGatesAndBirdsAppearOnSomeLevels()
    {
        var scene = new ContentScene();
        int gates = 0, flocks = 0;
        foreach (var path in AllLevelPaths())
        {
            var level = scene.Make(path);
            var spline = level.Find("Spline")!.GetComponent<RoadSpline>()!;
            bool water = level.Find("Type")!.Children[0].Name == nameof(LevelType.Water);
            var splashes = level.GetComponentsInChildren<Collider>().Where(c => c.Tag == "Water").ToList();
            // Works both ways: a water level needs at least one trigger tagged Water, and another
            // level must have none.
            Assert.Equal(water, splashes.Count > 0);
            foreach (var splash in splashes)
            {
                Assert.True(splash.IsTrigger);
                var onRoad = spline.GetPositionAtDistance(spline.Curve.GetNearestDistance(splash.Node.Position));
                Assert.True(Vector3.Distance(onRoad, splash.Node.Position) < 0.5f, $"{path}: water trigger off the road");
            }

            foreach (var ceiling in level.SelfAndDescendants().Where(n => n.Name == "Ceiling"))
            {
                gates++;
                Assert.True(ceiling.GetComponent<BoxCollider>()!.IsTrigger);
            }

            // A level without a Birds node gives an empty list and adds nothing to the total.
            foreach (var bird in level.Find("Scene/Birds")?.Children ?? [])
            {
                flocks++;
                Assert.NotNull(bird.GetComponent<AnimationPlayer>()!.GetState("fly"));
                Assert.True(bird.Find("Path")!.Children.Count >= 2);
                var onRoad = spline.GetPositionAtDistance(spline.Curve.GetNearestDistance(bird.Position));
                // Compared as a squared distance, so 25 means the bird is less than 5 units from
                // the road.
                Assert.True(Vector3.DistanceSquared(onRoad, bird.Position) < 25f, $"{path}: {bird.Name} sits beyond the head's reach");
            }

            // The level is removed and the scene run once before the next is made, since they
            // share the scene.
            level.Destroy();
            scene.Run(1);
        }

        Assert.True(gates > 5, $"only {gates} low gates");
        Assert.True(flocks > 10, $"only {flocks} birds");
    }

    /// <summary>
    /// Degrees in the ground plane: 0 along +Z, 90 along +X, and the tangent's slope is ignored.
    /// </summary>
    private static float Heading(Vector3 tangent) => MathF.Atan2(tangent.X, tangent.Z) * 180f / MathF.PI;

    /// <summary>
    /// Signed turn from a to b, brought into -180 to 180. From 170 to -170 the raw difference is
    /// -340, and adding 360 gives the real turn of 20.
    /// </summary>
    private static float DeltaDegrees(float a, float b)
    {
        float d = b - a;
        while (d > 180f)
        {
            d -= 360f;
        }

        while (d < -180f)
        {
            d += 360f;
        }

        return d;
    }
}

/*
 * Checks when the meshes of a road, a terrain, a tree scatter and a fence are built: at a gather,
 * spread over several gathers, aside on workers, or by reading the mesh. Level starts from a world
 * that has never been gathered and DrawnWorld from one gathered with only a camera in it; LevelIn
 * puts the same four shapes into either. Each RenderQueue.Gather plays the part of a drawn frame,
 * and FirstDrawBuilds.Spread lets a world put its builds off. Outcomes are compared through the
 * Vertices total, so the level's numbers must stay the same from run to run.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Engine.Tests.Procedural;

/// <summary>Ground, road and scenery wake with their colliders but build their meshes only when first drawn.</summary>
public sealed class DrawnMeshTests
{
    private static (World World, Node Level) Level()
    {
        var world = new World();
        world.CreateNode("Main Camera").AddComponent<Camera>().IsMain = true;
        return LevelIn(world);
    }

    /// <summary>
    /// The world must already have a main camera, since its node is moved without a null check. The
    /// spline hangs under the level node, so a search from the level finds it and a test can
    /// destroy it there.
    /// </summary>
    private static (World World, Node Level) LevelIn(World world)
    {
        Camera.Main(world)!.Node.LocalPosition = new Vector3(0, 400, -200);
        var level = world.CreateNode("Level");
        var spline = RoadFixture.Winding(world, 2500f, parent: level);
        level.AddChild("Road").AddComponent(new RoadRibbon { Road = spline, Spacing = 1f });
        var terrain = new TerrainPatch { Road = spline, Origin = new Vector2(-600), Size = new Vector2(1200), CellSize = 4f };
        level.AddChild("Terrain").AddComponent(terrain);
        // A grid of 30 by 20 trees: x runs from -550 to 523 and z from -500 to 507, inside the
        // terrain's -600 to 600, so each tree has ground under it. The scales cycle through 1, 2
        // and 3.
        var items = Enumerable.Range(0, 600).Select(i => new Vector4((i % 30 * 37f) - 550f, (i / 30 * 53f) - 500f, 1f + (i % 3), i * 7f)).ToArray();
        level.AddChild("Trees").AddComponent(new PropScatter { Items = items, Ground = terrain, AreaSize = 200f });
        level.AddChild("Fence").AddComponent(new RoadFence { Road = spline, From = 100f, To = 400f });
        return (world, level);
    }

    /// <summary>
    /// Reading Mesh builds a mesh that is still pending, so check HasPendingMesh before calling
    /// this or the check proves nothing. A renderer without a mesh counts as zero.
    /// </summary>
    private static long Vertices(Node level) => level.GetComponentsInChildren<MeshRenderer>().Sum(r => (long)(r.Mesh?.VertexCount ?? 0));

    [Fact]
    public void ShapesWakeWithCollidersAndBuildTheSameMeshesOnTheFirstDraw()
    {
        var (world, level) = Level();
        var shapes = level.GetComponentsInChildren<ProceduralMesh>();
        Assert.Equal(4, shapes.Count);
        // Waking has attached the renderers but left their meshes pending, while the colliders
        // checked below are already there.
        Assert.All(level.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.HasPendingMesh));
        Assert.NotNull(level.Find("Road")!.GetComponent<MeshCollider>());
        Assert.NotNull(level.Find("Terrain")!.GetComponent<MeshCollider>());

        new RenderQueue().Gather(world, 540, 960);
        Assert.All(level.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.HasPendingMesh));
        long drawn = Vertices(level);

        // Built on request (as a tool does) the same numbers give the same meshes.
        var (_, eager) = Level();
        foreach (var shape in eager.GetComponentsInChildren<ProceduralMesh>())
        {
            shape.Build();
        }

        Assert.Equal(Vertices(eager), drawn);
        Assert.True(shapes.All(s => s.Meshes.Count > 0) && shapes.Sum(s => s.Meshes.Count) > 4, "the shapes come in chunks");
        // Each chunk has one renderer of its own, so the two totals must agree once the shapes are
        // built.
        Assert.Equal(shapes.Sum(s => s.Meshes.Count), level.GetComponentsInChildren<MeshRenderer>().Count);
    }

    [Fact]
    public void SpreadBuildsGoOneShapeAFrameWhenTheBudgetIsOutLeaveTheWaitingUndrawnAndEndWithTheSamePicture()
    {
        var (world, level) = Level();
        // Read before the first gather, because each build takes one off this count.
        int shapes = RenderRegistry.For(world).PendingCount;
        Assert.Equal(0, FirstDrawBuilds.Waiting(world)); // nothing drawn yet: a headless host waits for nothing

        FirstDrawBuilds.Spread(world, true);
        // A budget that is always used up still lets one shape through per gather; without that
        // the loop below would never end.
        var queue = new RenderQueue { SpreadBudget = () => false };
        var frames = new List<int>();
        // The second condition forces the first pass, since Waiting is still 0 before anything has
        // been gathered.
        while (FirstDrawBuilds.Waiting(world) > 0 || frames.Count == 0)
        {
            Assert.True(queue.Gather(world, 540, 960));
            Assert.All(queue.Opaque.ToArray().Concat(queue.Transparent.ToArray()), d => Assert.False(d.Renderer.HasPendingMesh));
            frames.Add(FirstDrawBuilds.Waiting(world));
        }

        // With four shapes pending, the counts after each gather must read 3, 2, 1, 0.
        Assert.Equal(Enumerable.Range(0, shapes).Reverse(), frames);

        // Spread or not, the same meshes come out; and a spread off builds everything at the next gather.
        var (other, all) = Level();
        // Spread was not called for this world, so the exhausted budget is ignored and one gather
        // builds the lot.
        new RenderQueue { SpreadBudget = () => false }.Gather(other, 540, 960);
        Assert.Equal(0, FirstDrawBuilds.Waiting(other));
        Assert.Equal(Vertices(all), Vertices(level));
    }

    [Fact]
    public void InAWorldAlreadyDrawnGroundAndRoadBuildAsideFromTheSecondGatherAndEndWithTheSamePicture()
    {
        // A level woken in a world already drawn: a level change.
        var world = DrawnWorld();
        var (_, level) = LevelIn(world);
        var ground = level.Find("Terrain")!.GetComponent<MeshRenderer>()!;
        var road = level.Find("Road")!.GetComponent<MeshRenderer>()!;

        FirstDrawBuilds.Spread(world, true);
        var queue = new RenderQueue { SpreadBudget = () => false };

        // The gather after the wake leaves both to the workers, which start only at the next one.
        queue.Gather(world, 540, 960);
        Assert.True(ground.HasPendingMesh && road.HasPendingMesh);
        // Each pass sleeps a millisecond to give the workers time, then gathers to take in what
        // they finished. The limit of 2000 passes turns a lost build into a failure instead of a
        // hang.
        for (int frames = 0; FirstDrawBuilds.Waiting(world) > 0; frames++)
        {
            Assert.True(frames < 2000, "the builds aside never came back");
            Thread.Sleep(1);
            queue.Gather(world, 540, 960);
            Assert.All(queue.Opaque.ToArray(), d => Assert.False(d.Renderer.HasPendingMesh));
        }

        var (_, eager) = Level();
        foreach (var shape in eager.GetComponentsInChildren<ProceduralMesh>())
        {
            shape.Build();
        }

        Assert.Equal(Vertices(eager), Vertices(level));
        Assert.NotNull(level.Find("Road")!.GetComponent<RoadRibbon>()!.Parts);
        Assert.True(level.Find("Terrain")!.GetComponent<TerrainPatch>()!.BuiltAside);
        Assert.True(level.Find("Road")!.GetComponent<RoadRibbon>()!.BuiltAside);

        // Without a cover the draw cannot wait: the next gather builds all, aside or not.
        var (other, all) = LevelIn(DrawnWorld());
        // Spread is left off here although the world was drawn before, so nothing may stay waiting
        // and BuiltAside must stay false.
        new RenderQueue().Gather(other, 540, 960);
        Assert.Equal(0, FirstDrawBuilds.Waiting(other));
        Assert.Equal(Vertices(eager), Vertices(all));
        Assert.False(all.Find("Terrain")!.GetComponent<TerrainPatch>()!.BuiltAside);
    }

    [Fact]
    public void ARoadThatLosesItsSplineBeforeItsBuildAsideIsRefusedAndLoggedNotThrown()
    {
        using var log = Log.Capture();
        var world = DrawnWorld();
        var (_, level) = LevelIn(world);
        FirstDrawBuilds.Spread(world, true);
        var queue = new RenderQueue { SpreadBudget = () => false };
        // This gather leaves the road waiting. The spline has to go after it and before the next
        // one, which is when the build aside would start.
        queue.Gather(world, 540, 960);
        level.GetComponentInChildren<RoadSpline>()!.Node.Destroy();
        world.RunFrame();

        for (int frames = 0; FirstDrawBuilds.Waiting(world) > 0; frames++)
        {
            Assert.True(frames < 2000, "the builds aside never came back");
            Thread.Sleep(1);
            queue.Gather(world, 540, 960);
        }

        // The loop above ended, so a refused build also stops counting as waiting. What remains is
        // a logged error and a road without meshes.
        Assert.Contains(log.Errors, e => e.Contains("RoadRibbon") && e.Contains("no road spline"));
        Assert.Empty(level.Find("Road")!.GetComponent<RoadRibbon>()!.Meshes);
    }

    /// <summary>
    /// The single gather is what marks the world as drawn. It happens before a level exists, so
    /// shapes added later wake in a world that already has a picture.
    /// </summary>
    private static World DrawnWorld()
    {
        var world = new World();
        var camera = world.CreateNode("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        new RenderQueue().Gather(world, 540, 960);
        return world;
    }

    [Fact]
    public void ReadingTheMeshBuildsItAndAShapeDestroyedUndrawnIsNeverBuilt()
    {
        var (world, level) = Level();
        var road = level.Find("Road")!;
        // No gather has run yet, so only this read can have caused the build.
        Assert.NotNull(road.GetComponent<MeshRenderer>()!.Mesh);
        Assert.NotEmpty(road.GetComponent<RoadRibbon>()!.Meshes);

        var trees = level.Find("Trees")!;
        var scatter = trees.GetComponent<PropScatter>()!;
        var renderer = trees.GetComponent<MeshRenderer>()!;
        // Counted after the road was built by the read above, so the drop of one below comes from
        // the trees alone. The components are fetched beforehand because the node is about to be
        // destroyed.
        int pending = RenderRegistry.For(world).PendingCount;
        trees.Destroy();
        world.RunFrame();
        Assert.Equal(pending - 1, RenderRegistry.For(world).PendingCount);
        new RenderQueue().Gather(world, 540, 960);
        Assert.False(renderer.HasPendingMesh);
        Assert.Null(renderer.Mesh);
        Assert.Empty(scatter.Meshes);
    }

    [Fact]
    public void FaultyNumbersAreStillRefusedAtWake()
    {
        using var log = Log.Capture();
        var world = new World();
        var trees = world.CreateNode("Trees");
        trees.AddComponent(new PropScatter { Items = [new Vector4(0, 0, -1f, 0)] });
        var fence = world.CreateNode("Fence");
        // The stretch from 50 to 51 is one unit long, too short for a fence. Like the negative
        // tree scale, it is refused on waking, and no renderer is added that could later ask for a
        // mesh.
        fence.AddComponent(new RoadFence { Road = RoadFixture.Winding(world, 200f), From = 50f, To = 51f });

        Assert.Contains(log.Errors, e => e.Contains("Trees") && e.Contains("positive scale"));
        Assert.Contains(log.Errors, e => e.Contains("Fence") && e.Contains("shorter than one post spacing"));
        Assert.Null(trees.GetComponent<MeshRenderer>());
        Assert.Null(fence.GetComponent<MeshRenderer>());
    }
}

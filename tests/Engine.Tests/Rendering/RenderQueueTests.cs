/*
 * Builds small worlds in code, gathers them into a render queue and checks what comes out: the
 * draws and their order, the mesh chosen for each, and the meshes released. Each test takes a
 * fresh world with a main camera from NewScene, fills it and reads the queue's lists after Gather.
 * A queue carries state from one gather to the next, so several tests change the world between
 * gathers on the same queue and compare the results.
 */
using System.Numerics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another, which keeps
/// other members from running beside the allocation measurement.
/// </summary>
[Collection("Allocation")]
public sealed class RenderQueueTests
{
    /// <summary>
    /// A portrait target with an aspect of 540 / 960 = 0.5625. The matrix test divides the same two
    /// values to get its expected projection.
    /// </summary>
    private const int W = 540, H = 960;

    private static (World World, Camera Camera) NewScene()
    {
        var world = new World();
        var camera = world.CreateNode("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        return (world, camera);
    }

    /// <summary>
    /// Each box gets a material of its own, so a test can change one without touching another. The
    /// position is local: it equals the world position only when no parent is given.
    /// </summary>
    private static MeshRenderer Box(World world, string name, Vector3 position, BlendMode blend = BlendMode.Opaque, Node? parent = null)
    {
        var node = world.CreateNode(name, parent);
        node.LocalPosition = position;
        var r = node.AddComponent<MeshRenderer>();
        r.Primitive = MeshPrimitive.Box;
        r.Material = new Material { Name = name, Blend = blend };
        return r;
    }

    [Fact]
    public void GathersOnlyVisibleRenderersSortedForDrawing()
    {
        var (world, _) = NewScene();
        var near = Box(world, "near", new Vector3(0, 0, 5));
        var far = Box(world, "far", new Vector3(0, 0, 50));
        var glassNear = Box(world, "glassNear", new Vector3(1, 0, 8), BlendMode.AlphaBlend);
        var glassFar = Box(world, "glassFar", new Vector3(1, 0, 30), BlendMode.Additive);
        Box(world, "hidden", new Vector3(0, 0, 10)).Node.SetActive(false);
        Box(world, "disabled", new Vector3(0, 0, 10)).Enabled = false;
        Box(world, "behind", new Vector3(0, 0, -10));
        // A renderer with neither mesh nor primitive has nothing to draw and must be passed over.
        world.CreateNode("empty").AddComponent<MeshRenderer>();
        var queue = new RenderQueue();

        Assert.True(queue.Gather(world, W, H));

        // Opaque draws come nearest first, 5 before 50. Transparent ones come farthest first, 30
        // before 8, because each blends over what already lies behind it. The near glass was
        // created first, so plain creation order would fail the second check.
        Assert.Equal([near, far], queue.Opaque.ToArray().Select(d => d.Renderer));
        Assert.Equal([glassFar, glassNear], queue.Transparent.ToArray().Select(d => d.Renderer));
        // Only "behind" counts as culled. The hidden, disabled and empty renderers drop out
        // without being counted.
        Assert.Equal(1, queue.CulledCount);

        queue.FrustumCulling = false;
        queue.Gather(world, W, H);
        // Without the frustum test the box behind the camera joins near and far, which makes
        // three.
        Assert.Equal(3, queue.Opaque.Length);
        Assert.Equal(0, queue.CulledCount);
    }

    [Fact]
    public void AMeshIsReleasedWhenItsLastRendererLeavesAndNotWhileAnotherHoldsIt()
    {
        var (world, _) = NewScene();
        var queue = new RenderQueue();
        queue.Gather(world, W, H);
        var shared = MeshBuilder.Box(Vector3.One);
        var own = MeshBuilder.Box(Vector3.One);
        var far = MeshBuilder.Box(Vector3.One);
        var a = Box(world, "a", new Vector3(0, 0, 5));
        var b = Box(world, "b", new Vector3(0, 0, 6));
        a.Mesh = shared;
        a.FarMesh = far;
        b.Mesh = shared;

        // Hidden is not gone; replacing a mesh lets the old one go at once.
        b.Node.SetActive(false);
        a.Mesh = own;
        queue.Gather(world, W, H);
        // The hidden b still holds the shared mesh, so moving a to its own mesh leaves nothing
        // without a holder.
        Assert.Empty(queue.Released);

        a.Node.Destroy();
        queue.Gather(world, W, H);
        // Both meshes of a, the real one and the far one, lost their only holder, while b keeps
        // the shared one.
        Assert.Equal([own, far], queue.Released);

        // The shared mesh goes with its last holder; one taken up again before the gather stays.
        b.Node.Destroy();
        Box(world, "c", new Vector3(0, 0, 7)).Mesh = shared;
        queue.Gather(world, W, H);
        Assert.Empty(queue.Released);
        // A second gather shows that the release was not merely put off by a frame.
        queue.Gather(world, W, H);
        Assert.Empty(queue.Released);
    }

    [Theory]
    [InlineData(250f, true, true, false)]   // partly fogged: the real mesh
    [InlineData(310f, true, true, true)]    // wholly in complete fog: the stand-in
    [InlineData(310f, false, true, false)]  // no fog this frame
    [InlineData(310f, true, false, false)]  // a material that takes no fog shows its colours at any distance
    public void AFarStandInIsDrawnOnlyWhereTheFogCoversTheWholeRenderer(float distance, bool fog, bool receivesFog, bool standIn)
    {
        var (world, camera) = NewScene();
        // Keeps the box at 310 well inside the view range, so that it is drawn and not cut off by
        // the far plane.
        camera.Far = 2000f;
        var settings = RenderSettings.For(world);
        (settings.FogEnabled, settings.FogMode, settings.FogStart, settings.FogEnd) = (fog, FogMode.Linear, 40f, 300f);
        // The extra half unit puts the front face of a box one unit deep at the given distance,
        // since the whole renderer has to be in complete fog.
        var r = Box(world, "tree", new Vector3(0, 0, distance + 0.5f));
        r.Material.ReceivesFog = receivesFog;
        r.FarMesh = MeshBuilder.Box(new Vector3(0.5f));
        var queue = new RenderQueue();

        queue.Gather(world, W, H);

        Assert.Same(standIn ? r.FarMesh : r.ResolvedMesh, queue.Opaque[0].Mesh);
        Assert.Equal(standIn ? 1 : 0, queue.FarDraws);
    }

    [Fact]
    public void AStandInReachingBackIntoThePartlyFoggedDistanceIsNotUsed()
    {
        var (world, camera) = NewScene();
        camera.Far = 2000f;
        var settings = RenderSettings.For(world);
        (settings.FogEnabled, settings.FogStart, settings.FogEnd) = (true, 40f, 300f);
        var r = Box(world, "tree", new Vector3(0, 0, 301f));
        r.FarMesh = MeshBuilder.Box(new Vector3(1f, 1f, 10f));
        var queue = new RenderQueue();

        queue.Gather(world, W, H);

        Assert.Same(r.ResolvedMesh, queue.Opaque[0].Mesh);
    }

    [Fact]
    public void DrawsCarryWorldMatricesAndFollowShowHideAndDestroy()
    {
        var (world, camera) = NewScene();
        var parent = world.CreateNode("Truck");
        parent.Position = new Vector3(0, 0, 20);
        parent.LocalScale = new Vector3(2);
        var wheel = Box(world, "wheel", new Vector3(1, 0, 0), parent: parent);
        var queue = new RenderQueue();

        queue.Gather(world, W, H);
        var draw = Assert.Single(queue.Opaque.ToArray());
        Assert.Equal(wheel.Node.LocalToWorld, draw.World);
        // The wheel's local x of 1 is doubled by the truck's scale and then moved by its position:
        // (2, 0, 0) + (0, 0, 20).
        Assert.Equal(new Vector3(2, 0, 20), draw.World.Translation);
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        Assert.Equal(camera.ViewMatrix * camera.ProjectionMatrix(W / (float)H), queue.ViewProjection);

        parent.SetActive(false);
        queue.Gather(world, W, H);
        Assert.Equal(0, queue.Opaque.Length);

        parent.SetActive(true);
        queue.Gather(world, W, H);
        Assert.Equal(1, queue.Opaque.Length);

        wheel.Node.Destroy();
        queue.Gather(world, W, H);
        Assert.Equal(0, queue.Opaque.Length);
    }

    [Fact]
    public void CameraLeavesOutLayersOutsideItsMask()
    {
        var (world, camera) = NewScene();
        Box(world, "scene", new Vector3(0, 0, 5));
        Box(world, "ui", new Vector3(0, 0, 5)).Layer = 5;
        // Clears bit 5 and leaves the other layers on. Both boxes stand at the same place, so only
        // the mask can tell them apart.
        camera.CullingMask = ~(1u << 5);
        var queue = new RenderQueue();

        queue.Gather(world, W, H);

        Assert.Equal("scene", Assert.Single(queue.Opaque.ToArray()).Renderer.Name);
    }

    [Fact]
    public void GathersLiveParticleSystemsLightsAndSettings()
    {
        var (world, _) = NewScene();
        var smoke = world.CreateNode("Smoke").AddComponent<ParticleSystem>();
        smoke.Node.Position = new Vector3(0, 0, 10);
        smoke.Emit(5);
        var idle = world.CreateNode("Idle").AddComponent<ParticleSystem>();
        // Stopped and cleared, this system has no live particles and must not yield a draw.
        idle.Stop(clear: true);
        var sun = world.CreateNode("Sun").AddComponent<Light>();
        world.CreateNode("Lamp").AddComponent(new Light { Kind = LightKind.Point }).Node.SetActive(false);
        RenderSettings.For(world).FogEnabled = true;
        var queue = new RenderQueue();

        queue.Gather(world, W, H);

        var draw = Assert.Single(queue.Particles.ToArray());
        Assert.Same(smoke, draw.System);
        Assert.Equal(smoke.Node.LocalToWorld, draw.ToWorld);
        Assert.Same(sun, queue.Sun);
        // The lamp's node is hidden, which leaves the sun as the only light.
        Assert.Single(queue.Lights.ToArray());
        Assert.True(queue.Settings!.FogEnabled);
    }

    [Fact]
    public void WithoutAMainCameraNothingIsGathered()
    {
        var (world, camera) = NewScene();
        Box(world, "box", new Vector3(0, 0, 5));
        camera.IsMain = false;
        var queue = new RenderQueue();

        Assert.False(queue.Gather(world, W, H));
        Assert.Equal(0, queue.Opaque.Length);
        // The settings are filled in even when there is no camera to draw with.
        Assert.NotNull(queue.Settings);

        // A camera passed in explicitly is used although it is not marked as main.
        Assert.True(queue.Gather(world, W, H, camera));
        Assert.Equal(1, queue.Opaque.Length);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var (world, camera) = NewScene();
        // Rows of 20 boxes run from z = -10 to z = 32, so some lie behind the camera and some
        // ahead. Every seventh is transparent, so both lists get filled.
        for (int i = 0; i < 300; i++)
        {
            Box(world, "box" + i, new Vector3((i % 20) - 10, 0, (i / 20 * 3) - 10), i % 7 == 0 ? BlendMode.AlphaBlend : BlendMode.Opaque);
        }

        for (int i = 0; i < 10; i++)
        {
            var ps = world.CreateNode("fx" + i).AddComponent<ParticleSystem>();
            ps.Node.Position = new Vector3(i, 0, i * 4 - 10);
        }

        world.CreateNode("Sun").AddComponent<Light>();
        var queue = new RenderQueue();
        // 120 frames of 3 degrees make one full circle, so the second turn meets the same views as
        // the first and needs no longer lists.
        void Turn()
        {
            for (int i = 0; i < 120; i++)
            {
                camera.Node.LocalEulerAngles = new Vector3(0, i * 3f, 0);
                Frames.Run(world, 1f / 60f);
                queue.Gather(world, W, H);
            }
        }

        // The first turn grows the lists and runs every path once; the second must not allocate.
        Turn();
        // The counter covers the current thread only, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Turn();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing merely because the queue had nothing to handle.
        Assert.True(queue.Opaque.Length + queue.CulledCount > 0);
    }
}

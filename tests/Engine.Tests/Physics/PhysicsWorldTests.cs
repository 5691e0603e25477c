/*
 * Checks the physics world as a whole: what it registers and gives back, how frame time turns into
 * fixed steps, whether runs repeat exactly, and how it refuses bad input. BuildLevel supplies a
 * busy level for the leak and repeatability tests, with fixed, kinematic, simulated and trigger
 * shapes that overlap. The other tests use bare worlds or single nodes so that their counts stay
 * easy to follow.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>A small level: a mesh road, a water trigger, a kinematic truck bed with a ceiling and cargo.</summary>
    private static (Node Level, Node Bed) BuildLevel(PhysicsScene scene)
    {
        var level = scene.World.CreateNode("Level");
        var road = level.AddChild("Road");
        var mesh = new MeshCollider();
        mesh.SetMesh([new(-5, 0, -50), new(5, 0, -50), new(5, 0, 50), new(-5, 0, 50)], [0, 2, 1, 0, 3, 2]);
        road.AddComponent(mesh);
        var water = level.AddChild("Pond");
        water.Tag = "Water";
        water.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 10), IsTrigger = true });

        // Top face at 1 + 0.25 = 1.25, so the lowest crates, with their bottoms at 1.3, start just
        // clear of it.
        var bed = scene.Box("TruckBody", new Vector3(0, 1, 0), new Vector3(3, 0.5f, 6), kinematic: true, parent: level).Node;
        var ceiling = bed.AddChild("Ceiling");
        // Local to the bed, so the trigger spans y 3.9 to 4.1 and cuts through the top row of
        // crates. Trigger pairs therefore exist when the level is torn down.
        ceiling.LocalPosition = new Vector3(0, 3, 0);
        ceiling.AddComponent(new BoxCollider { Size = new Vector3(3, 0.2f, 6), IsTrigger = true });
        for (int i = 0; i < 6; i++)
        {
            // Integer division picks the row and the remainder picks the side: i = 3 gives x = 0.5
            // and y = 1.8 + 1 * 1.05 = 2.85. Rows are 0.05 apart at the start.
            var crate = scene.Box($"Cargo{i}", new Vector3((i % 2) - 0.5f, 1.8f + (i / 2 * 1.05f), 0), parent: bed).Node;
            crate.AddComponent<TriggerLog>();
        }

        return (level, bed);
    }

    [Fact]
    public void Destroying_a_node_takes_its_bodies_out_and_a_thousand_level_loads_leave_nothing_behind()
    {
        using var scene = new PhysicsScene();
        var (level, _) = BuildLevel(scene);
        scene.Run(3);
        // The ceiling adds no body of its own, as it belongs to the bed's; colliders without a
        // RigidBody count as one body each.
        Assert.Equal(9, scene.Physics.BodyCount); // road, pond, bed, six crates

        level.Destroy();
        // Checked with no frame in between: destroying the node must remove the bodies at once.
        Assert.Equal(0, scene.Physics.BodyCount);

        for (int load = 0; load < 1000; load++)
        {
            var (_, bed) = BuildLevel(scene);
            // Moving the bed under its load keeps contacts and triggers busy up to the moment the
            // scene is cleared.
            scene.Run(2, beforeEach: i => bed.Position += new Vector3(0, 0, 0.3f));
            scene.World.ClearScene();
            scene.Run(1);
        }

        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.ShapeCount);
        Assert.Empty(scene.Physics.RegisteredColliders);
        Assert.Equal(0, scene.Physics.Triggers.PairCount);
        // Pairs and waiting notifications are held apart from the bodies, so they could pile up
        // even while BodyCount reads zero.
        Assert.Equal(0, scene.Physics.Triggers.PendingCount);
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_in_identical_poses()
    {
        // Static and with its own scene, so the two runs can share no state through captured
        // variables.
        static List<(Vector3, Quaternion)> Run()
        {
            using var scene = new PhysicsScene();
            var (_, bed) = BuildLevel(scene);
            var tumbler = scene.Box("Tumbler", new Vector3(2, 8, 3)).Node;
            tumbler.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0.1f);
            float z = 0;
            // Uneven frame times, as a real window gives.
            for (int i = 0; i < 400; i++)
            {
                z += 0.1f;
                bed.Position = new Vector3(0, 1 + (0.05f * MathF.Sin(i * 0.3f)), z);
                // Against steps of 1/60 s these frames are worth 1.5, 0.75 and 0.75 steps.
                // Leftover time must carry over, and three frames add up to 0.05 s, or three
                // steps.
                scene.Run(1, frameSeconds: i % 3 == 0 ? 0.025f : 0.0125f);
            }

            return scene.World.Root.SelfAndDescendants().Select(n => (n.Position, n.Rotation)).ToList();
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first.Count, second.Count);
        // Compared exactly, without a tolerance, because a tiny difference would grow over later
        // steps.
        Assert.True(first.SequenceEqual(second), "poses differ between two runs");
    }

    /// <summary>
    /// Steps are 1/60 s long. Frames of 1/120 s give a step every second frame, frames of 1/30 s
    /// give two each, and three one-second frames give 3 * 4 = 12.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 60)]
    [InlineData(1f / 120f, 120, 60)]
    [InlineData(1f / 30f, 30, 60)]
    [InlineData(1f, 3, 12)] // a frozen window does not make the physics catch up: 4 steps a frame at most
    [InlineData(0f, 10, 0)] // paused game
    public void Fixed_steps_follow_frame_time(float frameSeconds, int frames, long expectedSteps)
    {
        using var scene = new PhysicsScene();
        scene.Run(frames, frameSeconds);
        Assert.Equal(expectedSteps, scene.Physics.StepCount);
    }

    [Fact]
    public void One_physics_per_scene_in_its_frame_systems_until_disposed()
    {
        // Built without PhysicsScene because the physics is disposed halfway through while the
        // world lives on.
        var world = new World();
        var physics = PhysicsWorld.For(world);
        Assert.Same(physics, PhysicsWorld.For(world));
        Assert.NotSame(physics, PhysicsWorld.For(new World()));
        Assert.Single(world.FrameSystems);

        var crate = world.CreateNode("Crate");
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>();
        physics.Dispose();

        Assert.Empty(world.FrameSystems);
        Assert.Equal(0, physics.BodyCount);
        // Passing means no exception: nodes whose components were registered must still be
        // destroyable, and the world must still run, after the physics is gone.
        crate.Destroy();
        world.RunFrame();
    }

    [Fact]
    public void Bad_sizes_and_meshes_log_an_error_and_build_nothing()
    {
        using var log = Log.Capture();
        using var scene = new PhysicsScene();
        var node = scene.World.CreateNode("Broken");
        node.AddComponent(new BoxCollider { Size = new Vector3(1, -2, 1) });
        var mesh = new MeshCollider();
        // Index 7 points past the three vertices. The second mesh has two indices, which do not
        // make a whole triangle.
        mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 7]);
        node.AddComponent(mesh);
        var uneven = new MeshCollider();
        uneven.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1]);
        node.AddComponent(uneven);

        scene.Run(2);

        Assert.Equal(0, scene.Physics.BodyCount);
        // One error for each bad collider although two frames ran, so a broken shape is not
        // reported again on every frame.
        Assert.Equal(3, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("index 7"));

        // Fixing the data brings the shape in.
        mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
        scene.Run(1);
        Assert.Equal(1, scene.Physics.BodyCount);
    }

    [Fact]
    public void A_bad_mass_or_damping_is_refused_and_changes_nothing()
    {
        // Never attached to a node, so the setters must check their values without a physics
        // world.
        var body = new RigidBody { Mass = 3 };
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Damping = (1.5f, 0));
        Assert.Equal(3f, body.Mass);
        // Damping was not set successfully here, so these are the defaults; the refused pair must
        // not be half applied.
        Assert.Equal((0f, 0.005f), body.Damping);
    }
}

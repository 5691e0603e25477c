/*
 * Covers the life of a single rigid body: falling and coming to rest, gathering colliders from
 * child nodes, following or ignoring its node, and taking impulses. The central rule is who owns
 * the pose. A kinematic body takes its pose from the node, while a simulated body writes its pose
 * to the node and accepts direct moves by game code. The tests run frames between changes, because
 * that is when the two sides are brought together.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;

namespace HaulRoad.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// The last row repeats the box floor with the collider added before the body, an order that
    /// must give the same result.
    /// </summary>
    [Theory]
    [InlineData("box floor", false)]
    [InlineData("mesh floor", false)]
    [InlineData("scaled box floor", false)]
    [InlineData("box floor", true)]
    public void A_dropped_box_comes_to_rest_on_the_floor(string floor, bool colliderAddedFirst)
    {
        using var scene = new PhysicsScene();
        switch (floor)
        {
            case "box floor":
                scene.Floor(new Vector3(20, 1, 20));
                break;
            case "mesh floor":
                scene.MeshFloor(10);
                break;
            default:
                // A unit box stretched by its node: the box lands beyond the unit size.
                var node = scene.World.CreateNode("Floor");
                // The scaled box is 1 high and centred at -0.5, so its top is at y = 0 like the
                // other floors and one set of expectations fits all three.
                node.LocalScale = new Vector3(20, 1, 20);
                node.Position = new Vector3(0, -0.5f, 0);
                node.AddComponent(new BoxCollider());
                break;
        }

        var crate = scene.World.CreateNode("Crate");
        crate.Position = new Vector3(4, 3, 0);
        if (colliderAddedFirst)
        {
            crate.AddComponent(new BoxCollider());
            crate.AddComponent(new RigidBody());
        }
        else
        {
            crate.AddComponent(new RigidBody());
            crate.AddComponent(new BoxCollider());
        }

        scene.RunSeconds(4);

        Assert.Equal(0.5f, crate.Position.Y, 0.02f);
        Assert.Equal(4f, crate.Position.X, 0.01f);
        // A dot product of 0.9999 allows about 1.6 degrees of tilt.
        Assert.True(Quaternion.Dot(crate.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        // One floor and one crate. A collider that arrived before its RigidBody must not leave a
        // separate fixed body behind.
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    [Fact]
    public void Colliders_on_child_nodes_make_one_body_whose_offsets_hold()
    {
        using var scene = new PhysicsScene();
        scene.Floor(new Vector3(20, 1, 20));
        var bench = scene.World.CreateNode("Bench");
        bench.Position = new Vector3(0, 2, 0);
        bench.AddComponent(new RigidBody { Mass = 5 });
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            var leg = bench.AddChild("Leg");
            // The leg is 1 high and centred 0.5 below the bench's origin, so its foot is 1 below.
            // The bench therefore drops from 2 and stops at 1.
            leg.LocalPosition = new Vector3(x, -0.5f, 0);
            leg.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1, 0.5f) });
        }

        var top = bench.AddChild("Top");
        top.LocalPosition = new Vector3(0, 0.1f, 0);
        top.AddComponent(new BoxCollider { Size = new Vector3(4, 0.2f, 1) });

        scene.RunSeconds(3);

        // The legs stand on the floor, 1 unit under the node's origin, and the bench stays level.
        Assert.Equal(1f, bench.Position.Y, 0.02f);
        Assert.True(Quaternion.Dot(bench.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Equal(3, bench.GetComponent<RigidBody>()!.Colliders.Count);
        // The search for the owning body goes up the tree, so colliders on child nodes find the
        // bench's RigidBody.
        Assert.All(bench.GetComponentsInChildren<Collider>(), c => Assert.Same(bench.GetComponent<RigidBody>(), c.AttachedRigidBody));
    }

    [Fact]
    public void A_kinematic_body_stays_put_until_it_is_simulated_then_falls()
    {
        using var scene = new PhysicsScene();
        scene.Floor(new Vector3(20, 1, 20));
        var (node, body) = scene.Box("Cargo", new Vector3(0, 5, 0), kinematic: true);

        scene.RunSeconds(1);
        // Compared exactly, since physics must not write to the node of a kinematic body, not even
        // with rounding.
        Assert.Equal(5f, node.Position.Y);
        Assert.Equal(5f, body.Position.Y, 1e-4f);

        body.IsKinematic = false;
        scene.RunSeconds(0.5f);
        // Below the start at 5 and above the resting height of 0.5, so the box is caught in
        // mid-fall.
        Assert.InRange(node.Position.Y, 0.6f, 4.5f);
        Assert.True(body.Velocity.Y < -1f);

        scene.RunSeconds(3);
        Assert.Equal(0.5f, node.Position.Y, 0.02f);

        // Kinematic again: it hangs where the game puts it.
        body.IsKinematic = true;
        node.Position = new Vector3(0, 3, 0);
        scene.RunSeconds(1);
        Assert.Equal(3f, body.Position.Y, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_node_with_the_velocity_of_the_move_and_jumps_on_a_teleport()
    {
        using var scene = new PhysicsScene();
        var (node, body) = scene.Box("Truck", Vector3.Zero, kinematic: true);

        // Each frame moves the node 20/60 of a unit. Divided by the frame time that is a speed of
        // 20, and 30 frames end at z = 10.
        scene.Run(30, beforeEach: i => node.Position = new Vector3(0, 0, 20f * (i + 1) * PhysicsScene.Frame));
        Assert.Equal(10f, body.Position.Z, 1e-3f);
        Assert.Equal(20f, body.Velocity.Z, 1e-2f);

        // A turn of pi/60 per frame at 60 frames a second makes pi radians a second around Y.
        scene.Run(30, beforeEach: _ => node.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 60));
        Assert.True(Quaternion.Dot(body.Rotation, node.Rotation) > 0.99999f);
        Assert.Equal(MathF.PI, body.AngularVelocity.Y, 1e-2f);

        // Read as motion, a jump of 500 units in one frame would be about 30,000 units a second
        // and would fling away whatever it touched. It has to count as a teleport with zero
        // velocity.
        node.Position = new Vector3(500, 0, 0);
        scene.Run(1);
        Assert.Equal(500f, body.Position.X, 1e-3f);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Game_code_moving_a_simulated_body_moves_it_but_a_moving_parent_does_not_drag_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor(new Vector3(40, 1, 40));
        var load = scene.World.CreateNode("Load");
        var (crate, _) = scene.Box("Crate", new Vector3(0, 0.5f, 0), parent: load);
        scene.RunSeconds(1);

        // A direct write to the node of a simulated body is taken over by the body, unlike the
        // parent's move further down, which is undone.
        crate.Position = new Vector3(5, 0.5f, 0);
        scene.Run(1);
        Assert.Equal(5f, crate.Position.X, 0.01f);

        // The physics owns the world pose: moving the parent shows the crate moved for a frame, then it is back.
        load.Position = new Vector3(0, 0, 3);
        scene.Run(2);
        Assert.Equal(0f, crate.Position.Z, 0.01f);

        // A new parent keeping the world place does not make it jump.
        var level = scene.World.CreateNode("Level");
        level.Position = new Vector3(-7, 2, 9);
        // The local position changes here but the world position does not, so physics must not
        // mistake the new parent for a move.
        crate.SetParent(level, worldPositionStays: true);
        scene.Run(2);
        Assert.Equal(5f, crate.Position.X, 0.01f);
        Assert.Equal(0.5f, crate.Position.Y, 0.02f);
    }

    [Fact]
    public void Forces_and_impulses_push_simulated_bodies_only()
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var (_, free) = scene.Box("Free", new Vector3(0, 0, 0));
        var (_, held) = scene.Box("Held", new Vector3(10, 0, 0), kinematic: true);
        // Mass is changed after the body is in the scene and must still count: 4 / 2 gives a speed
        // of 2. With gravity off, the impulse is the sole source of motion.
        free.Mass = 2;

        free.AddImpulse(new Vector3(4, 0, 0));
        held.AddImpulse(new Vector3(4, 0, 0));
        scene.Run(1);

        Assert.Equal(2f, free.Velocity.X, 1e-3f);
        // An impulse on a kinematic body is dropped without an exception.
        Assert.Equal(Vector3.Zero, held.Velocity);
    }
}

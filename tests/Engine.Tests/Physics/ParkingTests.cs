/*
 * Exercises how a body behaves when it leaves and rejoins the simulation: switched between
 * kinematic and simulated, released, or stowed. Each test builds a small PhysicsScene, changes the
 * flags or the node's place, and then checks the body, sometimes before any further frame has run
 * and sometimes after a few. A node and its body can therefore disagree for a moment, and several
 * tests rest on that gap.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;

namespace HaulRoad.Engine.Tests.Physics;

public sealed class ParkingTests
{
    [Fact]
    public void Bodies_that_cannot_touch_keep_no_pairs_until_one_is_simulated_again_and_then_it_collides()
    {
        using var scene = new PhysicsScene();
        scene.MeshFloor(20f);
        var (_, bed) = scene.Box("Bed", new Vector3(0, -0.25f, 0), new Vector3(6, 0.5f, 6), kinematic: true);
        // Bottom face at y = 0, level with the bed's top (-0.25 + 0.25). B starts 0.01 to the side
        // of A, close enough to pair without overlapping.
        var (_, a) = scene.Box("A", new Vector3(0, 0.5f, 0));
        var (_, b) = scene.Box("B", new Vector3(1.01f, 0.5f, 0));
        scene.RunSeconds(0.5f);
        Assert.True(scene.Physics.PairCount > 0);

        // Everything kinematic or fixed: the pairs go at once, not when the boxes drift apart.
        a.IsKinematic = true;
        b.IsKinematic = true;
        Assert.Equal(0, scene.Physics.PairCount);
        scene.RunSeconds(0.5f);
        Assert.Equal(0, scene.Physics.PairCount);

        // Simulated again, a box finds the bed and its neighbour before the next step.
        a.IsKinematic = false;
        Assert.True(scene.Physics.PairCount >= 2);
        scene.RunSeconds(1f);
        Assert.Equal(0.5f, a.Position.Y, 0.02f);
        Assert.True(bed.IsKinematic);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 0f)]
    public void Release_carries_on_from_the_body_while_clearing_kinematic_jumps_to_the_node(bool clearFlag, float expectedZ)
    {
        using var scene = new PhysicsScene();
        scene.Physics.Gravity = Vector3.Zero;
        var (node, body) = scene.Box("Crate", Vector3.Zero, kinematic: true);
        scene.Run(5);

        // No frame runs between this move and the branch below, so the body is still at z = 0
        // while its node is at 5.
        node.Position = new Vector3(0, 0, 5f);
        if (clearFlag)
        {
            body.IsKinematic = false;
        }
        else
        {
            body.Release(new Vector3(0, 0, 6f), Vector3.Zero);
        }

        scene.Run(1);
        Assert.False(body.IsKinematic);
        // Clearing the flag starts from the node: 5 with no speed. Release starts from the body: 0
        // + 6 * 1/60 = 0.1 after one frame, and the node is pulled back from 5 to match.
        Assert.Equal(expectedZ + (clearFlag ? 0f : 6f * PhysicsScene.Frame), body.Position.Z, 1e-3f);
        Assert.Equal(body.Position.Z, node.Position.Z, 1e-4f);
    }

    [Fact]
    public void A_stowed_body_follows_its_node_but_nothing_touches_it_or_sees_it_until_it_is_taken_out()
    {
        using var scene = new PhysicsScene();
        var (shelfNode, shelf) = scene.Box("Shelf", new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), kinematic: true);
        var gate = scene.World.CreateNode("Gate");
        gate.Position = new Vector3(5f, 0f, 0f);
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f) });
        var log = gate.AddComponent<TriggerLog>();

        shelf.IsStowed = true;
        var (ball, _) = scene.Box("Ball", new Vector3(0, 2f, 0), new Vector3(0.5f));
        scene.RunSeconds(1f);
        // A solid shelf would have stopped the ball at y = 0.5, its top at 0.25 plus the ball's
        // half size.
        Assert.True(ball.Position.Y < -1f);

        // It still follows its node, through the gate unseen.
        shelfNode.Position = new Vector3(5f, 0f, 0f);
        scene.Run(2);
        Assert.Equal(5f, shelf.Position.X, 1e-3f);
        Assert.Empty(log.Events);

        shelf.IsStowed = false;
        scene.Run(1);
        Assert.Equal(["enter Shelf/"], log.Events);
        // The shelf is 4 wide around x = 5, so its left face is at 3; stale bounds from the old
        // place would give -2.
        Assert.True(shelf.TryGetWorldBounds(out var min, out _) && min.X > 2.9f);

        // Simulated means in the simulation: clearing kinematic takes a stowed body out first.
        shelf.IsStowed = true;
        shelf.IsKinematic = false;
        Assert.False(shelf.IsStowed);
        Assert.True(shelf.TryGetWorldBounds(out _, out _));
    }
}

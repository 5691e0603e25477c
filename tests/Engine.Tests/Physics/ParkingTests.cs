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
        Assert.Equal(expectedZ + (clearFlag ? 0f : 6f * PhysicsScene.Frame), body.Position.Z, 1e-3f);
        Assert.Equal(body.Position.Z, node.Position.Z, 1e-4f);
    }
}

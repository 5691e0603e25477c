/*
 * Checks that loose crates ride on a moving kinematic bed through contact alone. LoadedBed builds
 * the bed and its stack, the scene runs briefly so the crates settle, and a callback then moves
 * the bed while the simulation runs. One test expects the stack to stay aboard, the other expects
 * a crate placed off the bed to drop and be left behind.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Physics;

public class CargoRideTests
{
    private static readonly Vector3 BedSize = new(3, 0.5f, 6);

    /// <summary>A kinematic bed with 8 unit crates in two layers of 2 × 2 on it.</summary>
    private static (Node Bed, List<Node> Crates) LoadedBed(PhysicsScene scene)
    {
        var bed = scene.Box("Bed", Vector3.Zero, BedSize, kinematic: true).Node;
        var crates = new List<Node>();
        for (int i = 0; i < 8; i++)
        {
            // Integer division picks layer and row: crate 5 gets x 0.51, y 1.75 and z -0.51. The
            // bed's top is at 0.25, so a unit crate rests with its centre at 0.75, and the 1.02
            // spacing leaves a gap of 0.02.
            var place = new Vector3((i % 2 * 1.02f) - 0.51f, 0.75f + (i / 4), ((i / 2) % 2 * 1.02f) - 0.51f);
            crates.Add(scene.Box($"Crate{i}", place).Node);
        }

        return (bed, crates);
    }

    [Fact]
    public void A_bumpy_bed_speeding_up_to_20_units_a_second_keeps_a_stack_of_8_on_board()
    {
        using var scene = new PhysicsScene();
        var (bed, crates) = LoadedBed(scene);
        scene.RunSeconds(2);
        // The crates are asleep before the bed starts, so its motion also has to wake them.
        Assert.All(crates, c => Assert.True(c.GetComponent<RigidBody>()!.IsSleeping));

        // Speeds up at 2.5 units/s² (gentler than friction 0.6 can hold) to 20 units/s, then cruises.
        float speed = 0, distance = 0, time = 0;
        scene.RunSeconds(14, _ =>
        {
            time += PhysicsScene.Frame;
            speed = MathF.Min(20, speed + (2.5f * PhysicsScene.Frame));
            distance += speed * PhysicsScene.Frame;
            bed.Position = new Vector3(0, 0.05f * MathF.Sin(time * 8), distance);
            bed.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.02f * MathF.Sin(time * 5));
        });

        // Only position and rotation were written, so this speed must be derived from the bed's
        // movement.
        Assert.Equal(20f, bed.GetComponent<RigidBody>()!.Velocity.Z, 0.5f);
        // Reaching 20 takes 8 seconds and about 80 units; 6 more seconds add 120, about 200 in
        // total.
        Assert.True(distance > 180);
        foreach (var crate in crates)
        {
            // Measuring in the bed's own space removes its travel, bobbing and tilt, leaving only
            // the crate's drift.
            var onBed = bed.InverseTransformPoint(crate.Position);
            Assert.InRange(onBed.Y, 0.6f, 2f);
            Assert.InRange(MathF.Abs(onBed.X), 0f, 1f);
            Assert.InRange(MathF.Abs(onBed.Z), 0f, 1.2f);
        }
    }

    [Fact]
    public void Cargo_lost_from_a_moving_bed_stays_behind_and_falls()
    {
        using var scene = new PhysicsScene();
        scene.Floor(new Vector3(20, 1, 400)).Position = new Vector3(0, -3.5f, 150);
        var (bed, crates) = LoadedBed(scene);
        scene.RunSeconds(1);

        float distance = 0;
        scene.RunSeconds(3, _ =>
        {
            distance += 8 * PhysicsScene.Frame;
            bed.Position = new Vector3(0, 0, distance);
        });
        var lost = crates[7];
        // The bed reaches 3 units back from its centre, so 4 units back puts the crate clear of
        // the rear edge.
        lost.Position = bed.Position + new Vector3(0, 0, -4);
        scene.RunSeconds(3, _ =>
        {
            distance += 8 * PhysicsScene.Frame;
            bed.Position = new Vector3(0, 0, distance);
        });

        // The floor's top is at -3, so a unit crate comes to rest at -2.5.
        Assert.Equal(-2.5f, lost.Position.Y, 0.05f);
        Assert.True(bed.Position.Z - lost.Position.Z > 10);
    }
}

/*
 * Checks how truck parts move apart from plain driving: wheel roll, the drop-in of a new truck
 * type, the bounce of a repeated one, and the turnover. The head and the bodies are handled alike
 * as TruckPart, each with a Waggon that carries it along the road. A drop-in suspends that
 * following until the part lands, a turnover ends it by handing the part to physics, and loading
 * the truck again restores it. Timings assume 60 frames a second.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Game.Tests.Drive;

[Collection("Game")]
public sealed class TruckMotionTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-10f, -40f)] // rolling back turns them backwards
    [InlineData(2.5f, 10f)]
    public void WheelsTurnFourDegreesPerUnitOfSpeedAboutTheirOwnAxleTheRightOnesMirrored(float speed, float leftDegrees)
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1, bodies: 2);
        // The wheels start turned about Y, so a roll about the parent's X axis, or one that
        // overwrote the rotation, would not match. At speed 0 the tilt must remain as it is.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var wheels = new TruckPart[] { truck.Head! }.Concat(truck.Bodies)
            .SelectMany(p => new[] { ("Left", p.Node.Find("Go/Wheels/Left/Wheel1")!), ("Right", p.Node.Find("Go/Wheels/Right/Wheel0")!) })
            .ToList();
        foreach (var (_, wheel) in wheels)
        {
            wheel.LocalRotation = tilt;
        }

        truck.WheelRot(speed);

        foreach (var (side, wheel) in wheels)
        {
            float degrees = side == "Left" ? leftDegrees : -leftDegrees;
            var expected = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
            // A quaternion and its negative describe the same rotation, so the sign of the dot
            // product is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, wheel.LocalRotation)) > 0.99999f, $"{side} wheel {wheel.LocalRotation}, expected {expected}");
        }
    }

    [Fact]
    public void ANewTypeDropsInFromAboveWithItsFollowersOffThenSmokesAndTheSmokeIsPooled()
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type3, bodies: 2);
        var parts = new TruckPart[] { truck.Head! }.Concat(truck.Bodies).ToList();
        // Taken before the first frame, while the parts still have their road positions; one frame
        // later they hang DropHeight above.
        var onRoad = parts.Select(p => (Position: p.Position, World: p.Node.Position)).ToList();

        // The drive starts while they are still in the air: the road positions must not move.
        rig.Frames(1);
        foreach (var part in parts)
        {
            // With Follow off this speed must not carry a part forward. After landing the same
            // speed moves it on, which the later position check relies on.
            part.Waggon!.Speed = 30f;
        }

        for (int i = 0; i < parts.Count; i++)
        {
            Assert.False(parts[i].Waggon!.Follow);
            Assert.Equal(onRoad[i].World.Y + TruckPart.DropHeight, parts[i].Node.Position.Y, 2);
        }

        rig.Seconds(0.35f);
        for (int i = 0; i < parts.Count; i++)
        {
            // InSine: slow at first, so past half time it is still in the upper half.
            float height = parts[i].Node.Position.Y - onRoad[i].World.Y;
            // At half time InSine has covered 1 − cos 45° ≈ 0.29 of the fall and leaves about 0.71
            // of the height, where an even fall would leave 0.5.
            Assert.InRange(height, TruckPart.DropHeight * 0.5f, TruckPart.DropHeight * 0.9f);
            Assert.Equal(onRoad[i].Position, parts[i].Position);
        }

        rig.Seconds(0.4f);
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            Assert.True(part.Waggon!.Follow);
            Assert.True(part.Position > onRoad[i].Position, "moves on once it has landed");
            Assert.Equal("Drop", part.Node.GetComponentInChildren<AnimationPlayer>()!.CurrentState);
            var smokes = part.Node.Children.Where(c => c.Name == "DropSmoke(Clone)").ToList();
            // One puff on each side of the part. They are sorted because the order of the children
            // does not matter.
            Assert.Equal([-1f, 1f], smokes.Select(s => s.LocalPosition.X).Order());
        }

        rig.Seconds(5f);
        // The head and two bodies make two puffs each, so six return to the pool once their time
        // is over.
        Assert.Equal(2 * parts.Count, PoolMgr.Instance.CountOf(TruckPart.DropSmokeKey));
        Assert.All(parts, p => Assert.DoesNotContain(p.Node.Children, c => c.Name == "DropSmoke(Clone)"));

        // The next new type takes its smoke from the pool.
        rig.LoadTruck(TruckType.Type4, bodies: 2);
        rig.Seconds(1f);
        Assert.Equal(2 * parts.Count, rig.Loader.Made(Paths.DropSmoke));
    }

    [Theory]
    [InlineData(TruckType.Type1)] // the first type the game starts with does not drop in
    [InlineData(TruckType.Type3)]
    public void TheSameTypeAgainOnlyBouncesWhereItStands(TruckType type)
    {
        var rig = new DriveRig();
        // Type3 is new on its first load and would drop in, so that load and its fall are finished
        // here first. Type1 is the starting type and needs no such step.
        if (type != TruckType.Type1)
        {
            rig.LoadTruck(type, bodies: 1);
            rig.Seconds(1f);
        }

        var truck = rig.LoadTruck(type, bodies: 1);
        var onRoad = truck.Head!.Node.Position;
        rig.Frames(2);

        Assert.True(truck.Head.Waggon!.Follow);
        Assert.Equal(onRoad, truck.Head.Node.Position);
        Assert.Equal("Drop", truck.Head.Node.Find("Go")!.GetComponent<AnimationPlayer>()!.CurrentState);
    }

    [Theory]
    [InlineData(0f, true)] // standing still, the roll must not pile up frame on frame
    [InlineData(30f, false)]
    public void ATurnoverRollsAQuarterTurnInOneSecondWhileSlowingThenThePhysicsTakesOverAndTheFailIsReportedOnce(float speed, bool isTurnLeft)
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1, bodies: 2);
        var parts = new TruckPart[] { truck.Head! }.Concat(truck.Bodies).ToList();
        foreach (var part in parts)
        {
            part.Waggon!.Speed = speed;
        }

        truck.OnTurnOver(speed, isTurnLeft);
        float sign = isTurnLeft ? 1f : -1f;

        // Half of the one-second roll: 45° of 90°, and the speed down to half, for example 30 to
        // 15.
        rig.Frames(30);
        foreach (var part in parts)
        {
            Assert.Equal(sign * 45f, RollAgainstTheRoad(rig, part), 1);
            Assert.Equal(speed / 2f, part.Waggon!.Speed, 3);
        }

        // Frame 59 of 60, so 59/60 × 90° = 88.5°. The roll is not over, and no fail may have been
        // sent yet.
        rig.Frames(29);
        Assert.All(parts, p => Assert.Equal(sign * 88.5f, RollAgainstTheRoad(rig, p), 1));
        Assert.DoesNotContain(HaulRoad.Game.Tests.GameFlow.TestGame.Sent, s => s.Contains(" Fail ", StringComparison.Ordinal));

        rig.Frames(2);
        foreach (var part in parts)
        {
            Assert.False(part.Node.GetComponent<RigidBody>()!.IsKinematic);
            // Without a spline the part is off the road, and with kinematic off the rigid body
            // moves it. Both must change together, or two movers would compete for the part.
            Assert.Null(part.Waggon!.Spline);
            Assert.Equal(0f, part.Waggon.Speed);
        }

        // Three parts finish their roll, yet the run reports a single fail.
        Assert.Single(HaulRoad.Game.Tests.GameFlow.TestGame.Sent, s => s.Contains(" Fail ", StringComparison.Ordinal));
    }

    [Fact]
    public void ARetryDuringATurnoverPutsThePartsBackOnTheRoadAndTheOldTurnoverReportsNothing()
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1, bodies: 1);
        truck.OnTurnOver(20f, true);
        rig.Frames(30);

        rig.LoadTruck(TruckType.Type1, bodies: 1);
        // Together with the 30 frames before the retry this passes the 60 at which the old
        // turnover would have ended, so a roll left running would show itself.
        rig.Frames(60);

        Assert.DoesNotContain(HaulRoad.Game.Tests.GameFlow.TestGame.Sent, s => s.Contains(" Fail ", StringComparison.Ordinal));
        foreach (var part in new TruckPart[] { truck.Head! }.Concat(truck.Bodies))
        {
            Assert.True(part.Node.GetComponent<RigidBody>()!.IsKinematic);
            Assert.Same(rig.Road, part.Waggon!.Spline);
            Assert.Equal(0f, RollAgainstTheRoad(rig, part), 2);
        }
    }

    /// <summary>Degrees the part is turned about its own forward axis from standing upright on the road.</summary>
    private static float RollAgainstTheRoad(DriveRig rig, TruckPart part)
    {
        // Takes out the road's own heading and slope, so that only the turn relative to the road
        // remains.
        var relative = Quaternion.Inverse(rig.RoadRotationAt(part.Position)) * part.Node.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, relative);
        // The angle below is a pure roll only while the part still faces along the road; any yaw
        // or pitch would distort it.
        Assert.True(Vector3.Dot(forward, Vector3.UnitZ) > 0.9999f, $"still faces along the road: {forward}");
        var up = Vector3.Transform(Vector3.UnitY, relative);
        // A left roll is positive: at 90° the up vector becomes (−1, 0, 0), and Atan2(1, 0) gives
        // 90°.
        return MathF.Atan2(-up.X, up.Y) * MathUtil.Rad2Deg;
    }
}

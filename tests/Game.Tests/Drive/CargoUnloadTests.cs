/*
 * Checks how a truck body unloads crates onto a platform node: the pauses between items, the
 * flight and landing spots, and when the win is reported. The tests build a CargoRig, fill the bed
 * through LoadCrates, call UnloadCargos and then step the game. Progress is read from the crates'
 * rigid bodies: a crate is dynamic while it waits on the bed, kinematic while it flies and dynamic
 * again once released.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game.Tests.Drive;

[Collection("Game")]
public sealed class CargoUnloadTests
{
    /// <summary>
    /// The last start is the pause times (count - 1): ten Timber items at 0.05 s give 9 * 0.05 =
    /// 0.45. Type 9 has no enum name and covers unloading without a pause.
    /// </summary>
    [Theory]
    [InlineData(CargoType.Timber, 10, 0.45f)]
    [InlineData(CargoType.Wood, 3, 0.4f)]
    [InlineData(CargoType.CementPipe, 4, 0.3f)]
    [InlineData((CargoType)9, 3, 0f)]
    public void Items_leave_one_per_pause_and_the_win_comes_with_the_last(CargoType type, int count, float lastStart)
    {
        var rig = CargoRig.Start();
        AppData.Instance.truckInfo.cargoType = type;
        rig.LoadCrates(count, type);
        var platform = Platform(rig, Vector3.Zero, 0f);
        var bodies = rig.Items.Select(i => i.GetComponent<RigidBody>()!).ToArray();
        var starts = new double?[count];
        // Taken after LoadCrates, which itself runs 0.65 s of frames.
        double start = rig.Host.Time.Time;
        double? won = null;
        void Note()
        {
            double now = rig.Host.Time.Time - start;
            for (int i = 0; i < count; i++)
            {
                // Keeps the first time the item was seen kinematic; later calls leave it alone.
                starts[i] ??= bodies[i].IsKinematic ? now : null;
            }

            won ??= CargoRig.WinReported() ? now : null;
        }

        rig.Truck.UnloadCargos(platform);
        // No frame has run since the unload began, so the first item must show a start of exactly
        // 0.
        Note();
        rig.Run(lastStart + 0.1f, frame: 0.001f, beforeEachFrame: Note);

        Assert.Equal(0.0, starts[0]);
        Assert.All(starts, s => Assert.NotNull(s));
        // Equal starts pass too, which the case without a pause needs.
        Assert.Equal(starts.OrderBy(s => s), starts);
        Assert.InRange(starts[^1]!.Value, lastStart, lastStart + 0.01);
        // Exact equality holds because one Note call stamps both with the same time: the win comes
        // as the last item leaves, not when it lands.
        Assert.Equal(starts[^1], won);
    }

    [Fact]
    public void A_body_with_nothing_left_to_unload_reports_the_win_at_once()
    {
        var rig = CargoRig.Start();
        rig.LoadCrates(3);
        foreach (var item in rig.Items)
        {
            rig.ThrowIntoCeiling(item);
        }

        rig.Truck.UnloadCargos(Platform(rig, Vector3.Zero, 0f));

        Assert.True(CargoRig.WinReported());
    }

    [Fact]
    public void Items_fly_in_two_moves_to_spread_places_on_the_platform_and_then_fall_under_physics()
    {
        var rig = CargoRig.Start();
        AppData.Instance.truckInfo.cargoType = CargoType.WoodenBox;
        rig.LoadCrates(12);

        // A turned platform off to the side, and a low obstacle across the flight path.
        var platform = Platform(rig, new Vector3(20f, 1f, 10f), 90f);
        // Named like the ceiling and a trigger as well; the remaining rate of 1 checked below
        // shows that crossing it costs no cargo.
        var obstacle = rig.World.CreateNode(Cargo.CeilingName, rig.LevelRoot);
        obstacle.Position = new Vector3(10f, 3f, 5f);
        obstacle.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 10f, 30f) });
        var bodies = rig.Items.Select(i => i.GetComponent<RigidBody>()!).ToArray();
        var landed = new Vector3?[12];
        bool allKinematicInFlight = true, childrenInFlight = true;
        void Note()
        {
            for (int i = 0; i < 12; i++)
            {
                if (landed[i] == null && bodies[i].IsKinematic)
                {
                    childrenInFlight &= rig.Items[i].Parent == rig.Load!.Node;
                }
            }
        }

        rig.Truck.UnloadCargos(platform);
        Assert.False(rig.Ceiling.ActiveSelf);
        rig.Run(1.5f, Note);
        var midFlight = rig.Items[^1];
        allKinematicInFlight &= bodies[^1].IsKinematic && midFlight.Position.Y > platform.Position.Y + 0.5f;
        rig.Run(2f, () =>
        {
            Note();
            for (int i = 0; i < 12; i++)
            {
                // A waiting crate is dynamic too, so this relies on them all having left the bed
                // within the first 1.5 s. The platform has no collider, so the position is taken
                // at the first sight of release.
                landed[i] ??= bodies[i].IsKinematic ? null : rig.Items[i].Position;
            }
        });

        Assert.True(allKinematicInFlight);
        Assert.True(childrenInFlight);
        Assert.Equal(1f, rig.Truck.GetRemainCargosRate());
        var along = new List<float>();
        var across = new List<float>();
        foreach (var place in landed)
        {
            Assert.NotNull(place);
            var offset = place.Value - platform.Position;
            along.Add(Vector3.Dot(offset, platform.Forward));
            across.Add(Vector3.Dot(offset, platform.Right));

            // The sequence ends 2 lower than the point it flew to, which is 2 above the platform.
            // (A step of physics has run since, and may have pushed apart two items landing together;
            // the solver's inner order differs between runs, so that push was seen up to 0.12.)
            Assert.InRange(Vector3.Dot(offset, platform.Up), -0.25f, 0.25f);
        }

        Assert.All(along, a => Assert.InRange(a, -3.1f, 3.1f));
        // Across the platform the spots run from -3 to 7, centred on 2 rather than 0, plus 0.1 of
        // slack; hence the positive average below.
        Assert.All(across, a => Assert.InRange(a, -3.1f, 7.1f));
        Assert.True(along.Max() - along.Min() > 3f);
        Assert.True(across.Max() - across.Min() > 5f);
        Assert.True(across.Average() > 0.5f);
        Assert.True(CargoRig.WinReported());
    }

    private static Node Platform(CargoRig rig, Vector3 position, float yawDegrees)
    {
        var platform = rig.World.CreateNode("FinalPlatform", rig.LevelRoot);
        platform.Position = position;
        platform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return platform;
    }
}

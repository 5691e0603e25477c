using System.Numerics;
using HaulRoad.Engine.Splines;
using Xunit.Abstractions;

namespace HaulRoad.Game.Tests.Drive;

[Collection("Game")]
public sealed class CargoRideTests(ITestOutputHelper output)
{
    private const float Frame = CargoRig.Frame;

    [Fact]
    public void A_full_load_rides_a_winding_hilly_road_driven_by_the_game_controller()
    {
        // The game's own controller and truck, fully upgraded, on a long road of bends and hills;
        // the finger holds except in a bend at the danger speed, as a careful player does.
        var rig = new DriveRig(WindingHillyRoad(bends: 12, bendDegrees: 60f, hillHeight: 6f, hillLength: 240f));
        rig.Loader.CargoItems = 8;
        AppData.Instance.oilLevel = AppData.Instance.powerLevel = 40;

        // The test tables' engine tops out near 14 units/s: a danger speed under it makes every bend count.
        Macros.BaseDangerSpeed = 9f;
        var truck = rig.LoadTruck(Enums.TruckType.Type1, bodies: 1);
        rig.Frames(60);
        var gm = GameMgr.Instance;
        gm.RefreshTruckData();
        gm.IsLevelStart = true;
        gm.Oil = float.MaxValue;
        var controller = truck.Controller!;
        var body = truck.Bodies[0];
        var load = body.Cargos!;
        var items = load.CargoList.ToList();
        var settled = items.Select(i => load.Node.InverseTransformPoint(i.Position)).ToArray();
        var head = truck.Head!.Waggon!;
        var road = head.Spline!;
        var tangent = road.GetTangentAtDistance(head.AbsolutePosition);
        float maxSpeed = 0f, maxShift = 0f;
        float gap = head.AbsolutePosition - body.Waggon!.AbsolutePosition, gapDrift = 0f;
        int frames = 0, releases = 0;
        bool held = false;
        while (!controller.IsArriveFinal && !controller.IsTurnOff && frames < 120 * 60)
        {
            var next = road.GetTangentAtDistance(head.AbsolutePosition);
            bool inBend = MathF.Abs(Vector3.Cross(next, tangent).Y) > 1e-4f;
            tangent = next;
            bool want = !(inBend && controller.Speed >= gm.DangerSpeed * 0.95f);
            releases += held && !want ? 1 : 0;
            rig.Frames(1, new Engine.Platform.InputSnapshot { PointerPressed = want && !held, PointerReleased = held && !want, PointerHeld = want });
            held = want;
            frames++;
            maxSpeed = MathF.Max(maxSpeed, controller.Speed);
            gapDrift = MathF.Max(gapDrift, MathF.Abs(head.AbsolutePosition - body.Waggon.AbsolutePosition - gap));
            for (int i = 0; i < items.Count; i++)
            {
                maxShift = MathF.Max(maxShift, Vector3.Distance(load.Node.InverseTransformPoint(items[i].Position), settled[i]));
            }
        }

        output.WriteLine($"{items.Count} items at the start, {load.CargoList.Count} at the end; {head.AbsolutePosition:F0} of {road.Length:F0} units in {frames / 60f:F1} s, top {maxSpeed:F1} (danger {gm.DangerSpeed:F1}), {releases} releases; items shifted at most {maxShift:F2}, the trailer's gap moved {gapDrift:F2}");

        // The run reaches the finish without a turnover, above the danger speed on the straights, letting go in bends.
        Assert.True(controller.IsArriveFinal, $"stopped at {head.AbsolutePosition:F0} of {road.Length:F0}");
        Assert.False(controller.IsTurnOff);
        Assert.True(maxSpeed > gm.DangerSpeed, $"top {maxSpeed}");
        Assert.True(releases >= 10, $"{releases} releases");
        Assert.True(gapDrift < 0.5f, $"the trailer drifted {gapDrift} from its place behind the head");

        // Every item stays on board, close to where it was loaded.
        Assert.Equal(8, items.Count);
        Assert.Equal(items, load.CargoList);
        Assert.All(items, item => Assert.False(item.GetComponent<Cargo>()!._isHit));
        Assert.InRange(maxShift, 0f, 0.6f);
    }

    [Theory]
    [InlineData(2f * Frame, true)]
    [InlineData(0.6f, false)]
    public void Only_a_sharp_jolt_of_the_bed_throws_cargo_into_the_ceiling(float riseSeconds, bool throwsCargo)
    {
        var rig = CargoRig.Start();
        var follower = rig.PutOnRoad([new(0, 0, 0), new(0, 0, 200), new(0, 0, 400)], 20f);
        var load = rig.LoadCrates(12);
        float speed = 30f, time = 0f;
        const float height = 0.6f, startAt = 1f;

        // Cruising, then the bed rises 0.6 and stays there: at once, or eased over 0.6 s.
        rig.Run(3f, () =>
        {
            time += Frame;
            follower.Move(speed * Frame);
            float t = Math.Clamp((time - startAt) / riseSeconds, 0f, 1f);
            rig.Body.Position += rig.Body.Up * (height * (1f - MathF.Cos(MathF.PI * t)) / 2f);
        });

        var lost = rig.Items.Where(i => i.GetComponent<Cargo>()!._isHit).ToList();
        output.WriteLine($"rise in {riseSeconds:F3} s: {lost.Count} of 12 lost");
        if (throwsCargo)
        {
            Assert.NotEmpty(lost);
            Assert.All(lost, item => Assert.Same(rig.LevelRoot, item.Parent));
            Assert.Equal(12 - lost.Count, load.CargoList.Count);
        }
        else
        {
            Assert.Empty(lost);
            Assert.Equal(12, load.CargoList.Count);
        }

        // What stayed on board sits on the bed again.
        Assert.All(load.CargoList, item => Assert.InRange(rig.OnBed(item).Y, 0f, 2.1f));
    }

    [Fact]
    public void A_load_built_while_the_body_drops_in_from_the_sky_lands_with_it()
    {
        // A new truck type drops its parts from 15 above in 0.7 s (InSine); the load is built 0.1 s in.
        var rig = CargoRig.Start();
        var ground = rig.Body.Position;
        float time = 0f;
        void Drop() => rig.Body.Position = ground + new Vector3(0f, 15f * MathF.Cos(MathF.PI / 2f * Math.Clamp(time / 0.7f, 0f, 1f)), 0f);
        void Fall()
        {
            time += Frame;
            Drop();
        }

        Drop();
        var load = rig.LoadCrates(12, beforeEachFrame: Fall);
        rig.Run(1.5f, Fall);

        Assert.Equal(12, load.CargoList.Count);
        Assert.All(load.CargoList, item => Assert.InRange(rig.OnBed(item).Y, 0f, 2.1f));
    }

    /// <summary>
    /// Straights of 90 units and bends of 30 turning alternately left and right, over hills
    /// of <paramref name="hillHeight"/> every <paramref name="hillLength"/> units.
    /// </summary>
    private static List<Vector3> WindingHillyRoad(int bends, float bendDegrees, float hillHeight, float hillLength)
    {
        var points = new List<Vector3> { Vector3.Zero };
        var position = Vector3.Zero;
        float heading = 0f, distance = 0f;
        void Go(float length, float turn)
        {
            const int Steps = 6;
            for (int i = 0; i < Steps; i++)
            {
                heading += turn / Steps;
                position += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * (length / Steps);
                distance += length / Steps;
                points.Add(position with { Y = hillHeight * MathF.Sin(2f * MathF.PI * distance / hillLength) });
            }
        }

        for (int b = 0; b < bends; b++)
        {
            Go(90f, 0f);
            Go(30f, (b % 2 == 0 ? 1f : -1f) * bendDegrees * MathF.PI / 180f);
        }

        Go(90f, 0f);
        return points;
    }
}

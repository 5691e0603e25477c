/*
 * Checks that the cargo templates fit the truck bodies, first at rest and then in a physics run
 * along the first level. The fit test compares each item's rendered bounds with the inner faces of
 * the walls and the ceiling. The ride test lets the load settle, drives the truck along the road
 * to the final line and brakes, then checks that no item touched the ceiling or left the bed.
 * PathOf supplies the template path for both, and each case builds its own ContentScene.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Game.Tests.Content;

public sealed class CargoTemplateTests
{
    /// <summary>
    /// Pairs each cargo type with truck bodies 0 and 8. A new enum value adds two cases by itself
    /// and needs a template at the path that PathOf gives.
    /// </summary>
    public static TheoryData<CargoType, int> Loads()
    {
        var data = new TheoryData<CargoType, int>();
        foreach (var cargo in Enum.GetValues<CargoType>())
        {
            data.Add(cargo, 0);
            data.Add(cargo, 8);
        }

        return data;
    }

    private static string PathOf(CargoType cargo) => $"Prefabs/Trucks/Cargos/{cargo}s";

    [Theory]
    [MemberData(nameof(Loads))]
    public void LoadSitsOnTheBedWithinTheWallsAndJustUnderTheCeiling(CargoType cargo, int truck)
    {
        var scene = new ContentScene();
        var body = scene.Make($"Prefabs/Trucks/Body/TruckBody{truck}");
        var load = scene.Make(PathOf(cargo), body);

        Assert.InRange(load.Children.Count, 8, 12);
        var right = body.Find("Walls/Right")!.GetComponent<BoxCollider>()!;
        var front = body.Find("Walls/Front")!.GetComponent<BoxCollider>()!;
        // Half the inner width and length of the hold, taken from the inner faces of the right and
        // front walls; the Y of this vector is a distance along Z. The checks below mirror both
        // values, so they rely on a hold centred on the body's origin.
        var hold = new Vector2(right.Center.X - (right.Size.X * 0.5f), front.Center.Z - (front.Size.Z * 0.5f));
        var ceiling = body.Find("Ceiling")!.GetComponent<BoxCollider>()!;
        float ceilingBottom = ceiling.Center.Y - (ceiling.Size.Y * 0.5f);
        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var item in load.Children)
        {
            Assert.NotNull(item.GetComponent<RigidBody>());
            Assert.False(item.GetComponent<RigidBody>()!.IsKinematic);
            Assert.NotNull(item.GetComponent<Collider>());
            // Joins the bounds of all meshes under the item. Aggregate throws on an empty
            // sequence, so an item without a mesh fails here.
            var box = item.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
            lowest = MathF.Min(lowest, box.Min.Y);
            highest = MathF.Max(highest, box.Max.Y);
            // Details (end grain, bands) may stand a little proud of the collider.
            Assert.InRange(box.Min.X, -hold.X - 0.03f, hold.X);
            Assert.InRange(box.Max.X, -hold.X, hold.X + 0.03f);
            Assert.InRange(box.Min.Z, -hold.Y - 0.03f, hold.Y);
            Assert.InRange(box.Max.Z, -hold.Y, hold.Y + 0.03f);
        }

        // Rounding to one decimal leaves some room above and below the bed. The next check is
        // stricter downwards and allows a depth of only 0.03.
        Assert.Equal(Load.BedTop, lowest, 1);
        Assert.True(lowest >= Load.BedTop - 0.03f, $"the load starts {lowest:0.###}, inside the bed at {Load.BedTop}");
        Assert.InRange(ceilingBottom - highest, 0.1f, 0.7f);
    }

    /// <summary>
    /// These cargo types are listed by hand, so a new enum value has to be added here to be driven
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(CargoType.Woodlog)]
    [InlineData(CargoType.CementPipe)]
    [InlineData(CargoType.Wood)]
    [InlineData(CargoType.WoodenBox)]
    [InlineData(CargoType.Carton)]
    [InlineData(CargoType.Timber)]
    public void LoadSettlesAndRidesTheFirstLevelAtFullSpeedWithoutTouchingTheCeiling(CargoType cargo)
    {
        var scene = new ContentScene();
        var level = scene.Make("Prefabs/Levels/Level1");
        var body = scene.Make("Prefabs/Trucks/Body/TruckBody1");
        var follower = body.GetComponent<SplineFollower>()!;
        follower.Attach(level.Find("Spline")!.GetComponent<RoadSpline>()!);
        // The truck takes its place on the road before the load is made under it, so the items
        // start on the bed there and are not dragged along by a jump.
        follower.AbsolutePosition = 45f;
        var load = scene.Make(PathOf(cargo), body);
        var ceiling = body.Find("Ceiling")!.GetComponent<BoxCollider>()!;
        var touched = new List<string>();
        body.Find("Ceiling")!.AddComponent(new TouchRecorder(touched));

        // Local positions leave out where the truck stands on the road, so the distances below
        // measure only how far the items shift while it waits.
        var start = load.Children.ToDictionary(c => c, c => c.LocalPosition);
        scene.Run(90);
        foreach (var (item, at) in start)
        {
            Assert.True(Vector3.Distance(at, item.LocalPosition) < 0.12f, $"{item.Name} moved {Vector3.Distance(at, item.LocalPosition):0.###} while standing");
        }

        // Up to 30 units a second (about the early trucks' top speed, below their danger speed) through
        // the bends to the final line, then braking as the game does towards the platform.
        float speed = 0f, finish = level.Find("FinalLine")!.GetComponent<SplineFollower>()!.AbsolutePosition;
        // Each step moves the truck by a sixtieth of its speed. Gaining 0.1 per step, it reaches
        // 30 after 300 steps and about 75 units; braking from there takes 200 steps.
        scene.Run(900, () =>
        {
            speed = follower.AbsolutePosition < finish ? MathF.Min(30f, speed + 0.1f) : MathF.Max(0f, speed - 0.15f);
            follower.Move(speed / 60f);
        });

        // Guards the checks below: without it, a truck that stopped short of the line could pass
        // without having ridden the whole road.
        Assert.True(follower.AbsolutePosition >= finish);
        Assert.Empty(touched);
        foreach (var item in load.Children)
        {
            // In the body's own space the limits are the same wherever the truck has stopped and
            // whichever way it faces. The height check catches items that fell through the bed or
            // were thrown out.
            var onBed = body.InverseTransformPoint(item.Position);
            Assert.True(onBed.Y > Load.BedTop && onBed.Y < ceiling.Center.Y, $"{item.Name} is {onBed.Y:0.##} above the road on the body");
            Assert.True(MathF.Abs(onBed.X) < 1.3f && MathF.Abs(onBed.Z) < 3.2f, $"{item.Name} slid to {onBed}");
        }
    }

    /// <summary>Records what enters the trigger it sits next to.</summary>
    private sealed class TouchRecorder(List<string> touched) : Component, ITriggerListener
    {
        /// <summary>
        /// Keeps names instead of a count, so a failed Assert.Empty shows which items hit the
        /// ceiling.
        /// </summary>
        public void OnTriggerEnter(Collider other) => touched.Add(other.Node.Name);
    }
}

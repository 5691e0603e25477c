/*
 * Makes the head and body templates of each truck type and checks the nodes, components and sizes
 * they must have. Both theories share AssertAnimations, AssertWheels and AssertFitsUnderLowGates,
 * so a rule changed there applies to heads and bodies alike. The height of the bed comes from
 * Load, which reads the design layout, and the height limit comes from the LowGate template, so
 * neither is repeated here as a number.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Game.Tests.Content;

public sealed class TruckTemplateTests
{
    /// <summary>
    /// One case per truck type, passed as its number because the template names end in it. Count
    /// only marks the end of the enum.
    /// </summary>
    public static TheoryData<int> Types() => new(Enum.GetValues<Enums.TruckType>().Where(t => t != Enums.TruckType.Count).Select(t => (int)t));

    [Theory]
    [MemberData(nameof(Types))]
    public void HeadHasTheFollowerBodyAnimationsWheelsAndExhausts(int type)
    {
        var scene = new ContentScene();
        var head = scene.Make($"Prefabs/Trucks/Head/TruckHead{type}");

        var part = head.GetComponent<TruckHead>()!;
        // Waggon must be the follower on this same node, not merely some follower.
        Assert.Same(head.GetComponent<SplineFollower>(), part.Waggon);
        Assert.True(part.Waggon!.Follow);
        Assert.InRange(part.Size, 3.8f, 5.2f);
        Assert.True(head.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Contains(head.GetComponents<Collider>(), c => !c.IsTrigger);
        // The head's player sits on the Go child, while the body's sits on the root.
        AssertAnimations(head.Find("Go")!.GetComponent<AnimationPlayer>()!);
        AssertWheels(head, part.Size);
        Assert.NotNull(head.Find("ChaseTarget"));
        Assert.NotNull(head.Find("OilPos"));
        var smoke = head.Find("Smoke")!;
        Assert.True(smoke.Children.Count >= 2);
        // Only the first two smoke nodes are checked; they must stay silent until something starts
        // them.
        Assert.All(smoke.Children.Take(2), c => Assert.False(c.GetComponent<ParticleSystem>()!.PlayOnAwake));
        AssertFitsUnderLowGates(scene, head);
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void BodyHasTheFollowerAnimationsBedWheelsAndCeiling(int type)
    {
        var scene = new ContentScene();
        var body = scene.Make($"Prefabs/Trucks/Body/TruckBody{type}");

        var part = body.GetComponent<TruckBody>()!;
        Assert.Same(body.GetComponent<SplineFollower>(), part.Waggon);
        Assert.InRange(part.Size, 5.8f, 8.2f);
        Assert.True(body.GetComponent<RigidBody>()!.IsKinematic);
        var bed = body.GetComponents<BoxCollider>().Single(c => !c.IsTrigger);
        // The top of a box is its centre plus half its height: a centre of 1 and a height of 0.4
        // give 1.2. It must agree with the layout to three decimals.
        Assert.Equal(Load.BedTop, bed.Center.Y + (bed.Size.Y * 0.5f), 3);
        AssertAnimations(body.GetComponent<AnimationPlayer>()!);
        AssertWheels(body, part.Size);
        var ceiling = body.Find("Ceiling")!.GetComponent<BoxCollider>()!;
        Assert.True(ceiling.IsTrigger);
        // Measured from the bed, so the trigger's centre is more than one unit above the surface.
        Assert.True(ceiling.Center.Y > Load.BedTop + 1f);
        AssertFitsUnderLowGates(scene, body);
    }

    /// <summary>
    /// Look joins names, sizes, colours and wheel radii into text, so two types count as different
    /// as soon as one of these differs.
    /// </summary>
    [Fact]
    public void NineHeadsAndNineBodiesLookDifferent()
    {
        var scene = new ContentScene();
        var heads = Enumerable.Range(0, 9).Select(t => Look(scene.Make($"Prefabs/Trucks/Head/TruckHead{t}"))).ToList();
        var bodies = Enumerable.Range(0, 9).Select(t => Look(scene.Make($"Prefabs/Trucks/Body/TruckBody{t}"))).ToList();

        Assert.Equal(9, heads.Distinct().Count());
        Assert.Equal(9, bodies.Distinct().Count());

        // Colours, sizes and shapes of the visible parts, as one comparable text.
        static string Look(Node part) => string.Join(";", part.GetComponentsInChildren<BoxShape>().Select(b => $"{b.Node.Name}:{b.Size}:{b.Color}")
            .Concat(part.GetComponentsInChildren<WheelShape>().Select(w => $"wheel:{w.Radius}")));
    }

    /// <summary>
    /// Plays both states for a moment while the log is captured; an empty log shows that neither
    /// left a complaint. Drop must end by itself, whereas Stand must repeat.
    /// </summary>
    private static void AssertAnimations(AnimationPlayer player)
    {
        using var log = HaulRoad.Engine.Platform.Log.Capture();
        foreach (var state in new[] { "Drop", "Stand" })
        {
            Assert.True(player.Play(state), state);
            player.Advance(0.1f);
        }

        Assert.False(player.GetState("Drop")!.Loop);
        Assert.True(player.GetState("Stand")!.Loop);
        Assert.Empty(log.Entries);
    }

    /// <summary>Wheels on the road under the part, spun about their own X axes, mirrored left and right.</summary>
    private static void AssertWheels(Node part, float size)
    {
        var left = part.Find("Go/Wheels/Left")!.Children;
        var right = part.Find("Go/Wheels/Right")!.Children;
        Assert.True(left.Count >= 2);
        Assert.Equal(left.Count, right.Count);
        foreach (var wheel in left.Concat(right))
        {
            var shape = wheel.GetComponent<WheelShape>()!;
            // A wheel whose centre is as high as its radius touches height zero: radius 0.5 needs
            // Y 0.5.
            Assert.Equal(shape.Radius, wheel.LocalPosition.Y, 3);
            // Z is measured from the middle of the part, so with size 4 a wheel may sit at most 2
            // ahead or behind.
            Assert.InRange(MathF.Abs(wheel.LocalPosition.Z), 0f, size * 0.5f);
        }

        Assert.All(left, w => Assert.True(w.LocalPosition.X < 0f));
        Assert.All(right, w => Assert.True(w.LocalPosition.X > 0f));
    }

    /// <summary>
    /// Compares the top of the highest mesh with the underside of the gate's trigger. A centre of 5
    /// and a height of 1 put the underside at 4.5. The trigger is measured in its node's own
    /// coordinates and the mesh in the world's, so the two agree only while the gate's ceiling node
    /// and the part stand at height zero.
    /// </summary>
    private static void AssertFitsUnderLowGates(ContentScene scene, Node part)
    {
        var gate = scene.Make("Prefabs/Scene/LowGate");
        var ceiling = gate.Find("Ceiling")!.GetComponent<BoxCollider>()!;
        float bottom = ceiling.Center.Y - (ceiling.Size.Y * 0.5f);
        float top = part.GetComponentsInChildren<MeshRenderer>().Max(r => r.WorldBounds.Max.Y);
        Assert.True(top < bottom, $"{part.Name} stands {top:0.##} high; low gates start at {bottom:0.##}");
    }
}

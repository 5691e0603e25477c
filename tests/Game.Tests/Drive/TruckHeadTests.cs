/*
 * Checks the effects tied to the truck's head: the water splash, the exhaust, the upgrade light
 * and the cab animation. Each test builds its own DriveRig, loads a Type1 truck, triggers the
 * effect and steps frames. It then reads the scene nodes, and where reuse or number matters, the
 * loader's count of objects made.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Game.Tests.Drive;

/// <summary>
/// The tests drive static managers, and xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection("Game")]
public sealed class TruckHeadTests
{
    [Theory]
    [InlineData("Water", 1)]
    [InlineData("", 0)] // a "Ceiling" or any other trigger makes no splash
    public void TheHeadEnteringWaterSplashesUnderTheLevelWhereTheHeadIs(string tag, int splashes)
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1, bodies: 2);
        var head = truck.Head!;
        // Placed where the head already stands, so the trigger is entered without driving. Three
        // frames inside it must still give one splash, not one per frame.
        rig.AddTrigger(head.Position, tag);

        rig.Frames(3);

        var made = rig.Level.Node.Children.Where(c => c.Name == "SplashWater(Clone)").ToList();
        Assert.Equal(splashes, made.Count);
        Assert.All(made, s => Assert.True(Vector3.Distance(head.Node.Position, s.Position) < 0.01f));
        Assert.Equal(splashes, rig.Loader.Made(Paths.SplashWater));
    }

    [Fact]
    public void TheExhaustPlaysAtFullThenThinsByFivePerFrameAndAResetStopsIt()
    {
        var rig = new DriveRig();
        var head = rig.LoadTruck(TruckType.Type1).Head!;
        Assert.Equal(2, head.Smokes.Count);

        head.PlaySmokes();
        Assert.All(head.Smokes, s => Assert.Equal(400, s.MaxParticles));
        Assert.All(head.Smokes, s => Assert.True(s.IsEmitting));
        rig.Frames(3);
        Assert.All(head.Smokes, s => Assert.Equal(400, s.MaxParticles));

        head.StopSmokes();
        rig.Frames(10);
        // Ten frames at five particles each take 50 off 400.
        Assert.All(head.Smokes, s => Assert.Equal(350, s.MaxParticles));
        // 85 frames would take off 425, more than the 400 there were, so this also shows that the
        // count stops at zero.
        rig.Frames(75);
        Assert.All(head.Smokes, s => Assert.Equal(0, s.MaxParticles));

        head.PlaySmokes();
        Assert.All(head.Smokes, s => Assert.Equal(400, s.MaxParticles));
        // Loading again resets the head that is already held here, so the same smokes are checked.
        rig.LoadTruck(TruckType.Type1);
        Assert.All(head.Smokes, s => Assert.False(s.IsEmitting));
    }

    [Fact]
    public void TheUpgradeLightShowsOverTheCabForFiveSecondsAndIsReused()
    {
        var rig = new DriveRig();
        var head = rig.LoadTruck(TruckType.Type1).Head!;

        head.ShowUpLight();
        var light = head.Node.FindChild("TruckUpLight(Clone)")!;
        Assert.Equal(TruckHead.UpLightOffset, light.LocalPosition);
        // 4.9 seconds and then 5.1 bracket the light's five-second life.
        rig.Seconds(4.9f);
        Assert.Same(head.Node, light.Parent);

        rig.Seconds(0.2f);
        Assert.False(light.ActiveSelf);
        head.ShowUpLight();
        Assert.Same(light, head.Node.FindChild("TruckUpLight(Clone)"));
        Assert.Equal(1, rig.Loader.Made(Paths.TruckUpLight));
    }

    [Fact]
    public void TheEngineStartsAndStopsTheCab()
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1);
        var cab = truck.Head!.Node.Find("Go")!.GetComponent<AnimationPlayer>()!;
        // Stopped first, so that the start below has to bring the speed back from 0 to 1.
        truck.StopEngine();
        Assert.Equal(0f, cab.Speed);

        truck.StartEngine();
        Assert.Equal("Stand", cab.CurrentState);
        Assert.Equal(1f, cab.Speed);

        rig.Frames(5);
        Assert.True(cab.IsPlaying("Stand"));

        truck.StopEngine();
        Assert.Equal(0f, cab.Speed);
    }
}

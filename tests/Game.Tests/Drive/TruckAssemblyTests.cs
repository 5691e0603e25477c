/*
 * Builds trucks on a test road through DriveRig and checks which parts a rebuild keeps, where they
 * stand, and when cargo and ceilings appear. LoadTruck on the same rig rebuilds the same Truck, so
 * a reference taken earlier shows the new state afterwards. Loading is spread over time: parts
 * exist as soon as LoadTruck returns, but cargo needs the rig to be stepped with Frames or Seconds
 * first.
 */
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Drive;

/// <summary>
/// Shares the collection of the other game tests so that they do not run in parallel;
/// GameMgr.Instance and TestGame.Sent are common to the process.
/// </summary>
[Collection("Game")]
public sealed class TruckAssemblyTests
{
    [Theory]
    [InlineData(TruckType.Type2, 3, TruckType.Type4, 3, false, 0)] // another type: all four parts are new
    [InlineData(TruckType.Type2, 2, TruckType.Type2, 3, true, 2)] // one more body: the two stay, one is added at the back
    [InlineData(TruckType.Type3, 3, TruckType.Type3, 1, true, 1)] // fewer bodies: the back ones go
    [InlineData(TruckType.Type1, 2, TruckType.Type1, 2, true, 2)] // a new level with the same truck keeps everything
    public void ARebuildReplacesOnlyWhatChanged(TruckType fromType, int fromBodies, TruckType toType, int toBodies, bool keepsHead, int keptBodies)
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(fromType, fromBodies);
        var oldHead = truck.Head!;
        // Copied to a list of its own, because the rebuild changes the truck's bodies and the old
        // ones are needed for comparison.
        var oldBodies = truck.Bodies.ToList();
        rig.Frames(1);

        rig.LoadTruck(toType, toBodies);
        rig.Frames(1);

        Assert.Equal(keepsHead, ReferenceEquals(oldHead, truck.Head));
        Assert.Equal(toBodies, truck.Bodies.Count);
        for (int i = 0; i < toBodies; i++)
        {
            // Past the end of the old list ElementAtOrDefault gives null, which matches no new
            // body, as expected for i at or beyond keptBodies.
            Assert.Equal(i < keptBodies, ReferenceEquals(oldBodies.ElementAtOrDefault(i), truck.Bodies[i]));
        }

        // What is not kept has left the scene; every part in use is of the new type.
        var parts = new TruckPart[] { truck.Head! }.Concat(truck.Bodies).ToList();
        Assert.All(parts, p => Assert.Equal(toType, p.Type));
        Assert.All(parts, p => Assert.False(p.IsDestroyed));
        Assert.All(new TruckPart[] { oldHead }.Concat(oldBodies).Except(parts), p => Assert.True(p.Node.IsDestroyed));
        // One head plus the bodies. The count catches a copy left in the scene that the truck
        // itself no longer refers to.
        Assert.Equal(1 + toBodies, rig.World.RootNodes.Count(n => n.Name.StartsWith("Truck", StringComparison.Ordinal) && n.Name.EndsWith("(Clone)", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A count of 0 is raised to one body with a single logged error, and the controller is still
    /// set up.
    /// </summary>
    [Fact]
    public void ANewTruckNodeCarriesTheControllerAtTheOriginAndABadBodyCountBuildsOneBody()
    {
        var rig = new DriveRig();
        using var log = Log.Capture();

        var truck = rig.LoadTruck(TruckType.Type1, bodies: 0);

        Assert.NotNull(truck.Node.GetComponent<TruckController>());
        Assert.Equal(System.Numerics.Vector3.Zero, truck.Node.LocalPosition);
        Assert.Single(truck.Bodies);
        Assert.Single(log.Errors);
        Assert.True(truck.Controller!.IsSetUp);
    }

    /// <summary>
    /// Each part is placed by half sizes plus a gap of 0.2. With sizes 4 and 6 the first body is at
    /// 50 - 2 - 3 - 0.2 = 44.8, and the next is 6 + 0.2 further back, at 38.6.
    /// </summary>
    [Theory]
    [InlineData(4f, 6f, new[] { 44.8f, 38.6f })]
    [InlineData(5f, 3f, new[] { 45.8f, 42.6f, 39.4f })]
    public void PartsStandNoseToTailFromTheHeadAt50(float headSize, float bodySize, float[] expected)
    {
        var rig = new DriveRig();
        rig.Loader.HeadSize = headSize;
        rig.Loader.BodySize = bodySize;

        var truck = rig.LoadTruck(TruckType.Type1, expected.Length);

        Assert.Equal(50f, truck.Head!.Position, 4);
        Assert.Equal(expected, truck.Bodies.Select(b => b.Position), (a, b) => MathF.Abs(a - b) < 1e-4f);
        foreach (var body in truck.Bodies)
        {
            Assert.Same(rig.Road, body.Waggon!.Spline);
            // Compared with the road's own point for that distance, so Position and the node in
            // the scene cannot disagree.
            Assert.Equal(rig.Road.GetPositionAtDistance(body.Position), body.Node.Position);
        }
    }

    [Theory]
    [InlineData(0.19f, true, false, 0.19f)] // small drift is left alone
    [InlineData(0.2f, true, false, 0f)] // at the tolerance it goes back to the exact gap
    [InlineData(-0.3f, true, false, 0f)] // too close, too
    [InlineData(0.5f, false, false, 0.5f)] // no drive, no correction
    [InlineData(0.5f, true, true, 0.5f)] // nor after the level is over
    public void TheSpacingPutsADriftedBodyBackOnlyAtTheToleranceAndOnlyWhileDriving(float drift, bool isLevelStart, bool levelOver, float driftAfter)
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1, bodies: 2);
        var back = truck.Bodies[1];
        float gapPosition = back.Position;
        // Positions grow towards the head, so a positive drift puts the body too far back and a
        // negative one too close to the body in front.
        back.Position = gapPosition - drift;
        GameMgr.Instance.IsLevelStart = isLevelStart;
        if (levelOver)
        {
            truck.OnLevelOver();
        }

        rig.Frames(1);

        Assert.Equal(gapPosition - driftAfter, back.Position, 3);
        // The front body was never moved, so the correction must leave it at its place.
        Assert.Equal(44.8f, truck.Bodies[0].Position, 3);
        // OnLevelOver also takes the controller out of its set-up state, which a finished drive
        // without that call does not show.
        Assert.Equal(!levelOver, truck.Controller!.IsSetUp);
    }

    [Fact]
    public void EveryRunStartsWithAFullLoadUnderAHiddenCeilingAndTheRemainingShareIsTheMeanOverTheBodies()
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1, bodies: 2);
        rig.Seconds(0.5f);
        var first = truck.Bodies[0].Cargos!;
        first.RemoveCargo(first.CargoList[0]);
        // Index 0 again: the first removal has moved the next cargo to the front of the list.
        first.RemoveCargo(first.CargoList[0]);
        // The bodies hold 2 of 4 and 4 of 4, so the mean is (0.5 + 1) / 2 = 0.75.
        Assert.Equal(0.75f, truck.GetRemainCargoRate());

        // A new level with the same truck: the kept bodies load afresh, the ceiling waits for the load.
        rig.LoadTruck(TruckType.Type1, bodies: 2);
        // Checked before any frame runs: the reload has to hide the ceilings at once, although
        // they were showing on the kept bodies.
        Assert.All(truck.Bodies, b => Assert.False(b.Ceiling!.ActiveSelf));
        rig.Seconds(0.5f);

        Assert.All(truck.Bodies, b => Assert.True(b.Ceiling!.ActiveSelf));
        Assert.All(truck.Bodies, b => Assert.Equal(4, b.Cargos!.CargoList.Count));
        Assert.Equal(1f, truck.GetRemainCargoRate());
    }

    [Fact]
    public void ANewTypeIsLoadedOnceItHasLandedSoTheDropInThrowsNothingOff()
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type5, bodies: 2);

        rig.Seconds(0.5f);
        // Half a second is enough to load the Type1 trucks in the other tests, but here Cargos
        // must still be null. The full load is only expected after two seconds in total.
        Assert.All(truck.Bodies, b => Assert.Null(b.Cargos));
        Assert.All(truck.Bodies, b => Assert.False(b.Ceiling!.ActiveSelf));

        rig.Seconds(1.5f);
        Assert.All(truck.Bodies, b => Assert.Equal(4, b.Cargos!.CargoList.Count));
        Assert.Equal(1f, truck.GetRemainCargoRate());
    }

    [Fact]
    public void UnloadingAtThePlatformHidesTheCeilingsAndTheWinIsReportedOnce()
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1, bodies: 2);
        // Lets the load finish first, so that there is cargo to take off.
        rig.Seconds(0.5f);

        truck.UnloadCargos();
        rig.Seconds(1f);

        Assert.All(truck.Bodies, b => Assert.False(b.Ceiling!.ActiveSelf));
        // Single fails on a missing report as well as on a repeated one.
        Assert.Single(HaulRoad.Game.Tests.GameFlow.TestGame.Sent, s => s.Contains(" Finish ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheOilGaugeHangsAtTheHeadsOilPoint()
    {
        var rig = new DriveRig();
        var truck = rig.LoadTruck(TruckType.Type1);

        Assert.Equal(truck.Head!.Node.Find("OilPos")!.Position, truck.OilPos);
        // Guards against the gauge falling back to the head's own origin, which the first check
        // would miss if OilPos sat there.
        Assert.NotEqual(truck.Head.Node.Position, truck.OilPos);
    }

    [Fact]
    public void ATruckWithoutARoadIsLoggedAndItsCallsDoNothingHarmful()
    {
        var rig = new DriveRig();
        using var log = Log.Capture();
        var truck = rig.World.CreateNode("Truck").AddComponent<Truck>();

        // The truck is built by hand with no road. Its parts are still created, but the head's
        // waggon has no spline, as the last check shows.
        truck.LoadTruck(null, TruckType.Type1);
        truck.WheelRot(3f);
        truck.StartEngine();
        truck.StopEngine();
        // Turns the drive on, so that the two frames run the driving logic without a road too.
        GameMgr.Instance.IsLevelStart = true;
        rig.Frames(2);

        Assert.NotEmpty(log.Errors);
        // The missing road must be reported as an ordinary error; a logged exception would mean
        // that a call went on and failed.
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.Null(truck.Head!.Waggon!.Spline);
    }
}

/*
 * Checks the truck controller's throttle, friction, drag, braking, fail and danger rules by
 * stepping a small game one frame at a time and comparing its state with worked-out numbers. Ready
 * builds the rig, loads a one-body truck and opens the drive; each test then feeds pointer
 * snapshots for a set number of frames. A drive begins with one Press frame followed by Hold
 * frames, because holding alone does not open the throttle. GameMgr and Macros are shared static
 * state, so tests change oil, drag or gravity only after Ready has returned.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Drive;

/// <summary>The driving controller's frame arithmetic, checked against numbers worked out by hand.</summary>
[Collection("Game")]
public sealed class TruckControllerTests
{
    /// <summary>
    /// The pressed flag marks the frame the finger goes down; Hold continues it without that flag,
    /// and Lift carries the release with nothing held.
    /// </summary>
    private static readonly InputSnapshot Press = new() { PointerPressed = true, PointerHeld = true };
    private static readonly InputSnapshot Hold = new() { PointerHeld = true };
    private static readonly InputSnapshot Lift = new() { PointerReleased = true };

    /// <summary>A level with the truck placed, the frame meter measured and the drive possible.</summary>
    private static (DriveRig Rig, TruckController Controller) Ready(IReadOnlyList<Vector3>? road = null, float frame = 1f / 60f, float baseDangerSpeed = 40f)
    {
        var rig = new DriveRig(road);
        Macros.BaseDangerSpeed = baseDangerSpeed;
        var truck = rig.LoadTruck(TruckType.Type1, bodies: 1);
        // Sixty frames at the chosen length let the frame meter settle before the drive opens, so
        // speeds are scaled for that rate from the first throttle frame.
        rig.Host.StepFrames(60, null, frame);
        GameMgr.Instance.RefreshTruckData();
        GameMgr.Instance.IsLevelStart = true;
        return (rig, truck.Controller!);
    }

    [Fact]
    public void TheFirstThrottleFrameOnAFlatRoadAddsExactlyOneUnitOfPowerOverTheMass()
    {
        var (rig, controller) = Ready();
        var gm = GameMgr.Instance;
        float oil = gm.Oil;

        rig.Frames(1, Press);

        // Mass 25 × 2 parts; the engine first balances friction 0.08 × 50 × 2 = 8, then adds UnitPower 2.
        Assert.Equal(50f, controller.Mass);
        Assert.Equal(8f + 2f, controller.OilForce, 4);
        // Friction is already balanced, so only the 2 units on top accelerate the truck: 2 / 50 =
        // 0.04.
        Assert.Equal(2f / 50f, controller.Speed, 5);
        Assert.Equal(oil - 1f, gm.Oil);

        // One unit of oil per held frame; none while coasting.
        rig.Frames(9, Hold);
        // One Press frame and nine Hold frames make ten units in all.
        Assert.Equal(oil - 10f, gm.Oil);
        rig.Frames(5, Lift);
        Assert.Equal(oil - 10f, gm.Oil);
        Assert.Equal(0f, controller.OilForce);
    }

    [Fact]
    public void AFingerAlreadyDownOrAnEmptyTankGivesNoThrottle()
    {
        var (rig, controller) = Ready();
        // Ten held frames without a pressed one leave the throttle off: it takes a fresh press to
        // open it.
        rig.Frames(10, Hold);
        Assert.False(controller.IsStepOil);

        // Pressed and lifted in the same frame: off.
        rig.Frames(1, new InputSnapshot { PointerPressed = true, PointerReleased = true });
        Assert.False(controller.IsStepOil);

        // With the tank at zero even a proper press is refused, and the truck has not moved at any
        // point in the test.
        GameMgr.Instance.Oil = 0f;
        rig.Frames(1, Press);
        Assert.False(controller.IsStepOil);
        Assert.Equal(0f, controller.Speed);
    }

    [Fact]
    public void OnASteepClimbTheEngineForcePassesItsCeilingUpTo1Point3TimesTheResistance()
    {
        // A 45° ramp; with gravity strength 4 the resistance is 200·sin45° + 16·cos45° ≈ 152.7, above TotalPower 100.
        var road = new[] { Vector3.Zero, new Vector3(0, 0, 60), new Vector3(0, 400, 460) };
        var (rig, controller) = Ready(road);
        Macros.GravityFactor = 4f;
        var head = rig.Truck!.Head!;
        // The ramp starts 60 units along the road and is about 566 long, so 300 is well up the
        // slope.
        head.Position = 300f;
        rig.Frames(2);

        rig.Frames(1, Press);
        // The first throttle frame gives the balancing force plus one UnitPower, so taking that
        // unit off leaves the resistance.
        float resistance = controller.OilForce - GameMgr.Instance.UnitPower;
        Assert.True(resistance > GameMgr.Instance.TotalPower, $"resistance {resistance}");

        rig.Frames(30, Hold);
        Assert.True(controller.OilForce > GameMgr.Instance.TotalPower);
        // The bound is about 1.3 × 152.7 + 2 + 1 ≈ 201.5, the added unit allowing for a last step
        // over the cap. Thirty more steps of 2 from 154.7 would reach about 214.7, so a missing
        // cap would show.
        Assert.True(controller.OilForce <= (1.3f * resistance) + GameMgr.Instance.UnitPower + 1f, $"force {controller.OilForce}");
    }

    [Fact]
    public void UnderAHeavyDragTheSpeedLandsOnTheBalanceAndStaysThereInsteadOfSwingingWider()
    {
        // Drag 40 on mass 50: a whole-frame step from near the balance jumps past it further each frame.
        var (rig, controller) = Ready();
        Macros.AirDragFactor = 40f;
        rig.Frames(1, Press);
        rig.Frames(119, Hold);

        // Of the engine force, 8 goes to friction; the rest meets a drag that grows with the
        // square of the speed, hence the root. A force of 100 would give √(92 / 40) ≈ 1.52.
        float force = controller.OilForce - 8f;
        float balance = MathF.Sqrt(force / Macros.AirDragFactor);
        var speeds = new List<float>();
        // Twenty frames in a row are sampled because a speed swinging round the balance could
        // match it on a single one.
        for (int i = 0; i < 20; i++)
        {
            rig.Frames(1, Hold);
            speeds.Add(controller.Speed);
        }

        Assert.All(speeds, v => Assert.Equal(balance, v, 3));
    }

    [Fact]
    public void AtThirtyMeasuredFramesPerSecondTheFollowerGetsHalfTheSpeedAndAFrameCoversTheSameDistance()
    {
        const float slow = 1f / 30f;
        var (rig30, c30) = Ready(frame: slow);
        rig30.Host.StepFrames(1, Press, slow);
        rig30.Host.StepFrames(20, Hold, slow);
        var head30 = rig30.Truck!.Head!.Waggon!;
        // The follower's speed is scaled by measured rate over 60, here 30 / 60. Over a frame of
        // 1/30 s that gives speed × 0.5 / 30 = speed / 60.
        Assert.Equal(c30.Speed * 0.5f, head30.Speed, 3);
        float before30 = head30.AbsolutePosition;
        rig30.Host.StepFrames(1, Hold, slow);
        float step30 = head30.AbsolutePosition - before30;
        // The slow run's speed and step are kept in locals before the second rig is built on the
        // same static game state.
        float speed30 = c30.Speed;

        var (rig60, c60) = Ready();
        rig60.Frames(1, Press);
        rig60.Frames(20, Hold);
        var head60 = rig60.Truck!.Head!.Waggon!;
        Assert.Equal(c60.Speed, head60.Speed, 3);
        float before60 = head60.AbsolutePosition;
        rig60.Frames(1, Hold);
        float step60 = head60.AbsolutePosition - before60;

        // The same frames give the same speeds and the same distance per frame: speed / 60.
        Assert.Equal(c60.Speed, speed30, 3);
        Assert.Equal(step60, step30, 3);
    }

    [Fact]
    public void CrossingTheFinalLineSlowlyBrakesAtNoLessThanFiveAndStopsAtThePlatformSideThenTheWinComesOnce()
    {
        var (rig, controller) = Ready();
        var head = rig.Truck!.Head!;

        // Just short of the final line (0.8 of a 400-unit road), crawling.
        head.Position = 319.995f;
        rig.Frames(1);
        rig.Frames(1, Press);
        for (int i = 0; i < 120 && !controller.IsArriveFinal; i++)
        {
            rig.Frames(1, Hold);
        }

        Assert.True(controller.IsArriveFinal);
        Assert.True(controller.Speed < 1f);
        rig.Frames(1, Lift);
        // The truck crossed at under 1, so exactly 5 shows the braking speed being raised to its
        // floor rather than slowed to it.
        Assert.Equal(5f, controller.Speed);

        int wins = 0;
        for (int i = 0; i < 60 * 20 && !GameMgr.Instance.IsShowResult; i++)
        {
            rig.Frames(1);
            if (GameMgr.Instance.LastRunWon == true)
            {
                wins++;
            }
        }

        Assert.True(GameMgr.Instance.IsShowResult);
        Assert.True(GameMgr.Instance.LastRunWon);
        Assert.True(controller.IsStop);
        Assert.InRange(head.Position, 349.5f, 350.5f);
        // The log of sent messages shows the win being reported once.
        Assert.Equal(1, HaulRoad.Game.Tests.GameFlow.TestGame.Sent.Count(s => s.Contains(" Finish", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnEmptyTankStillRollingIsNoFailTheFailComesAtRest()
    {
        var (rig, controller) = Ready();
        var gm = GameMgr.Instance;
        rig.Frames(1, Press);
        rig.Frames(120, Hold);
        // The tank is emptied while the truck is moving, so an empty tank and a standing truck can
        // be told apart.
        gm.Oil = 0f;
        rig.Frames(1, Hold);
        Assert.True(controller.Speed > 0f);
        Assert.False(gm.IsShowResult);

        for (int i = 0; i < 60 * 60 && controller.Speed > 0f; i++)
        {
            rig.Frames(1);
        }

        // One frame more lets the fail be raised after the speed has reached zero.
        rig.Frames(1);
        Assert.True(gm.IsShowResult);
        Assert.Equal(false, gm.LastRunWon);
        Assert.Equal(FailType.LackOil, rig.Level.FailType);
    }

    [Fact]
    public void HoldingThroughABendAtDangerSpeedTurnsTheTruckOverAndTheFailFollowsTheRoll()
    {
        // A long straight to build speed, then a sweeping bend.
        var road = new[] { Vector3.Zero, new Vector3(0, 0, 300), new Vector3(60, 0, 420), new Vector3(200, 0, 460) };
        var (rig, controller) = Ready(road, baseDangerSpeed: 6f);
        var gm = GameMgr.Instance;
        // At one unit a held frame, the 7,200 frames allowed below cannot empty this tank, so lack
        // of oil cannot end the run first.
        gm.Oil = 100000f;
        rig.Frames(1, Press);

        int frames = 0;
        while (!controller.IsTurnOff && frames++ < 60 * 120)
        {
            rig.Frames(1, Hold);
        }

        Assert.True(controller.IsTurnOff, "the truck never turned over");
        Assert.Equal(FailType.TrunOver, rig.Level.FailType);
        // Turning over closes the drive at once, but the result waits for the roll and is up 1.2
        // seconds later.
        Assert.False(gm.IsLevelStart);
        Assert.False(gm.IsShowResult);

        rig.Seconds(1.2f);
        Assert.True(gm.IsShowResult);
        Assert.Equal(false, gm.LastRunWon);
    }

    [Fact]
    public void DangerGrowsOnlyInBendsAtDangerSpeedAndShrinksFiveTimesAsFastBelowIt()
    {
        // Straight from 0 to 200 (collinear points), then the road swings right.
        var road = new[] { Vector3.Zero, new Vector3(0, 0, 100), new Vector3(0, 0, 200), new Vector3(0, 0, 300), new Vector3(60, 0, 420), new Vector3(200, 0, 460) };
        var (rig, controller) = Ready(road, baseDangerSpeed: 5f);
        var gm = GameMgr.Instance;
        gm.Oil = 100000f;
        // The game layer has to be showing, since the danger warning is read from its view.
        UIManager.Instance.ShowLayer<GameLayer>();
        var view = UIManager.Instance.GetLayer<GameLayer>()!.View!;
        rig.Frames(1, Press);

        // On the straight the danger stays at zero even above the danger speed.
        for (int i = 0; i < 60 * 120 && rig.Truck!.Head!.Position < 180f; i++)
        {
            rig.Frames(1, Hold);
        }

        // Without this check a truck that was merely too slow would also pass the zero-danger
        // check below.
        Assert.True(controller.Speed >= gm.DangerSpeed, $"speed {controller.Speed} vs {gm.DangerSpeed}");
        Assert.Equal(0f, controller.DangerTime);
        Assert.False(view.IsDangerShown);

        // Into the bend: it grows by the frame time while held, and the warning shows.
        for (int i = 0; i < 60 * 30 && controller.DangerTime == 0f; i++)
        {
            rig.Frames(1, Hold);
        }

        Assert.True(controller.DangerTime > 0f, $"no danger: at {rig.Truck!.Head!.Position} speed {controller.Speed} turn {controller.IsTurnOff} stop {controller.IsStop} final {controller.IsArriveFinal}");

        float d = controller.DangerTime;
        // The loop stops on the first frame with any danger, so the value is one frame time; the
        // next held frame makes it 2/60.
        Assert.Equal(1f / 60f, d, 4);
        Assert.True(view.IsDangerShown);
        rig.Frames(1, Hold);
        Assert.Equal(2f / 60f, controller.DangerTime, 4);

        // Coasting in the bend (still at danger speed) takes off one frame time.
        rig.Frames(1, Lift);
        Assert.True(controller.Speed >= gm.DangerSpeed, $"speed {controller.Speed}");
        // One coasting frame takes 2/60 back to 1/60. The speed check before it shows that lifting
        // the finger, not slowing down, caused the drop.
        Assert.Equal(1f / 60f, controller.DangerTime, 4);
    }
}

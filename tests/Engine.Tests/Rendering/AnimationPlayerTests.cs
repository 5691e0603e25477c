/*
 * Checks keyframe playback: how curves blend between keys, and how a player moves through a
 * state's time, ends or loops it and writes the pose to nodes found by path. Most tests take a
 * small truck with a one-shot state and a looping one, start a state and step the world by fixed
 * frame times, so that the expected poses can be worked out by hand. Play applies its first pose
 * at once, while later poses need a frame or a direct call to Advance.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another.
/// </summary>
[Collection("Allocation")]
public sealed class AnimationPlayerTests
{
    private static readonly Vector3 Up = new(0, 4, 0);

    /// <summary>A truck part: "Go" bounces once on "Drop", its wheel spins on "Stand".</summary>
    private static (World World, AnimationPlayer Player, Node Go, Node Wheel) NewTruck(Action<AnimationPlayer>? setup = null)
    {
        var world = new World();
        var root = new Node("TruckBody0");
        var go = root.AddChild("Go");
        var wheel = go.AddChild("Wheels").AddChild("Wheel0");
        var player = root.AddComponent<AnimationPlayer>();
        // Paths start below the player's own node. Drop rises to (2, 4, 0) after one second and is
        // down at (2, 0, 0) after two; Stand turns the wheel once a second.
        player.States =
        [
            new AnimationState { Name = "Drop", Length = 2f }
                .Animate("Go", AnimatedProperty.Position, (0f, Vector3.Zero), (1f, new Vector3(2, 4, 0)), (2f, new Vector3(2, 0, 0))),
            new AnimationState { Name = "Stand", Length = 1f, Loop = true }
                .Animate("Go/Wheels/Wheel0", AnimatedProperty.Rotation, (0f, Vector3.Zero), (1f, new Vector3(360, 0, 0))),
        ];
        // The setup runs while the truck is still outside the world, so changes to states or to
        // the default state are there when SetParent wakes the player.
        setup?.Invoke(player);
        root.SetParent(world.Root);
        return (world, player, go, wheel);
    }

    /// <summary>
    /// The keys hold y = 0, 2, 4, 4, 2 at times 0, 0.5, 1, 2, 3. Time 0.125 is a quarter of the way
    /// to the second key: linear gives 0.5, and smooth gives 3t² - 2t³ = 0.15625 of 2, or 0.3125.
    /// Smooth also stays at 4 between two equal keys, and times outside the keys take the nearest
    /// end.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 1f)]
    [InlineData(KeyInterpolation.Step, 0.25f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.125f, 0.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.125f, 0.3125f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.75f, 3f)]
    [InlineData(KeyInterpolation.Linear, 1.5f, 4f)]
    [InlineData(KeyInterpolation.Smooth, 1.5f, 4f)]
    [InlineData(KeyInterpolation.Linear, 9f, 2f)]
    public void CurvesBlendBetweenKeysAndHoldBeyondThem(KeyInterpolation interpolation, float time, float expectedY)
    {
        var curve = new AnimationCurve
        {
            Interpolation = interpolation,
            Keys = [new(0f, Vector3.Zero), new(0.5f, new Vector3(0, 2, 0)), new(1f, new Vector3(0, 4, 0)), new(2f, new Vector3(0, 4, 0)), new(3f, new Vector3(0, 2, 0))],
        };

        Assert.Equal(expectedY, curve.Evaluate(time).Y, 4);
    }

    [Fact]
    public void PlayingAStateMovesTheNodeAtItsPathBetweenKeys()
    {
        var (world, player, go, _) = NewTruck();

        Assert.True(player.Play("Drop"));
        Frames.Run(world, 0.25f, 2);
        Assert.Equal(new Vector3(1, 2, 0), go.LocalPosition);
        // Six frames of 0.25 make 1.5 seconds, halfway down from 4 to 0 and three quarters of the
        // state's length.
        Frames.Run(world, 0.25f, 4);
        Assert.Equal(new Vector3(2, 2, 0), go.LocalPosition);
        Assert.Equal("Drop", player.CurrentState);
        Assert.Equal(0.75f, player.NormalizedTime, 4);
    }

    [Fact]
    public void OneShotStateHoldsItsLastPoseAndReportsItsEndOnce()
    {
        var (world, player, go, _) = NewTruck();
        var ended = new List<string>();
        player.StateEnded += (_, name) => ended.Add(name);

        player.Play("Drop");
        Frames.Run(world, 0.5f, 3);
        Assert.Empty(ended);
        // Seven frames reach 3.5 seconds, well past the length of 2, yet the end is reported once
        // and the last pose stays.
        Frames.Run(world, 0.5f, 4);

        Assert.Equal(["Drop"], ended);
        Assert.True(player.IsFinished);
        Assert.False(player.IsPlaying("Drop"));
        Assert.Equal(new Vector3(2, 0, 0), go.LocalPosition);

        // Playing it again bounces again from the start.
        player.Play("Drop");
        Assert.Equal(Vector3.Zero, go.LocalPosition);
        // Four frames land on exactly 2 seconds, which already counts as the end.
        Frames.Run(world, 0.5f, 4);
        Assert.Equal(["Drop", "Drop"], ended);
    }

    [Fact]
    public void LoopingStateWrapsAroundCountsLoopsAndNeverEnds()
    {
        var (world, player, _, wheel) = NewTruck();
        var ended = 0;
        player.StateEnded += (_, _) => ended++;

        player.Play("Stand");
        // 2.25 seconds of a one second loop: two full loops and a quarter turn. The keys of 0 and
        // 360 degrees are the same orientation, so this works only if the angles are blended and
        // not the finished rotations.
        Frames.Run(world, 0.25f, 9);

        Assert.Equal(2, player.LoopCount);
        Assert.Equal(0.25f, player.NormalizedTime, 4);
        Assert.Equal(0, ended);
        AssertTurnedAboutX(wheel, 90f);
    }

    [Fact]
    public void SpeedScalesPlaybackFreezesItAtZeroAndRunsItBackwards()
    {
        var (world, player, go, _) = NewTruck();
        var ended = 0;
        player.StateEnded += (_, _) => ended++;

        player.Speed = 0f;
        player.Play("Drop");
        Frames.Run(world, 0.5f, 4);
        Assert.Equal(Vector3.Zero, go.LocalPosition);

        player.Speed = 2f;
        // One frame of 0.25 at double speed reaches 0.5 seconds, a quarter of the way into Drop.
        Frames.Run(world, 0.25f);
        Assert.Equal(new Vector3(1, 2, 0), go.LocalPosition);

        player.Speed = -1f;
        Frames.Run(world, 0.25f);
        Assert.Equal(new Vector3(0.5f, 1, 0), go.LocalPosition);
        // Running backwards, the first of these frames is back at time 0. That ends the state, and
        // the second frame must not report it again.
        Frames.Run(world, 0.25f, 2);
        Assert.Equal(1, ended);
        Assert.Equal(Vector3.Zero, go.LocalPosition);
    }

    [Fact]
    public void PlayCanStartPartWayAndRefusesUnknownStates()
    {
        using var log = Log.Capture();
        var (_, player, go, _) = NewTruck();

        // The start is a fraction of the length: 0.5 of 2 seconds is the top of the bounce at (2,
        // 4, 0). Taken as seconds it would give (1, 2, 0).
        player.Play("Drop", 0.5f);
        Assert.Equal(new Vector3(2, 4, 0), go.LocalPosition);

        Assert.False(player.Play("fly"));
        Assert.Equal("Drop", player.CurrentState);
        Assert.Contains(log.Errors, e => e.Contains("\"fly\""));
    }

    [Fact]
    public void DefaultStatePlaysWhenShownAndMissingNodesAreSkippedWithAWarning()
    {
        using var log = Log.Capture();
        var (world, player, go, _) = NewTruck(p =>
        {
            p.DefaultState = "Drop";
            // Adding a state under a name already in use replaces the old one, so the count stays
            // at 2. The curve with the missing node comes first, to show that the one after it
            // still plays.
            p.AddState(new AnimationState { Name = "Drop", Length = 1f }
                .Animate("Missing", AnimatedProperty.Scale, (0f, Vector3.Zero), (1f, Vector3.One))
                .Animate("Go", AnimatedProperty.Scale, (0f, Vector3.One), (1f, new Vector3(3))));
        });

        Assert.Equal("Drop", player.CurrentState);
        Assert.Equal(2, player.States.Length);
        Frames.Run(world, 0.5f);
        Assert.Equal(new Vector3(2), go.LocalScale);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Missing\""));
    }

    [Fact]
    public void OutOfOrderKeysAreSortedWithAWarning()
    {
        using var log = Log.Capture();
        var (_, player, go, _) = NewTruck(p => p.AddState(new AnimationState { Name = "Drop" }
            .Animate("Go", AnimatedProperty.Position, (1f, new Vector3(1, 0, 0)), (0f, Vector3.Zero))));

        player.Play("Drop");
        // Advance moves the player without a world frame. Once sorted, the keys run from 0 to 1,
        // so half a second gives 0.5.
        player.Advance(0.5f);

        Assert.Equal(new Vector3(0.5f, 0, 0), go.LocalPosition);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void PlayingStatesAllocateNothingPerFrame()
    {
        var (world, player, _, _) = NewTruck();
        player.Play("Stand");
        // These frames come before the measurement so that one-time allocations are not counted.
        // The 300 measured frames last five seconds and so take in several wraps of the loop.
        Frames.Run(world, 1f / 60f, 10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames.Run(world, 1f / 60f, 300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Compares where the up axis ends up instead of the quaternions themselves, since a quaternion
    /// and its negative are the same rotation.
    /// </summary>
    private static void AssertTurnedAboutX(Node node, float degrees)
    {
        var expected = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad));
        var actual = Vector3.Transform(Vector3.UnitY, node.LocalRotation);
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

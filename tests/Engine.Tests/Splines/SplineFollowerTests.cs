/*
 * Checks how a SplineFollower carries its node along a RoadSpline: travel over time, clamping and
 * end events, offsets, detaching, finding a road by path, refused numbers and allocation. Most
 * tests build a Rig, which holds a world, a road and an attached follower, then set properties and
 * step frames. They compare the follower's stored position with the expected distance, and the
 * node's pose with the spline evaluated at that distance. Log.Capture must start before the action
 * whose errors a test inspects.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;
using static HaulRoad.Engine.Tests.Splines.SplineCurveTests;

namespace HaulRoad.Engine.Tests.Splines;

/// <summary>
/// Tests in the same xUnit collection do not run in parallel with each other, which keeps
/// allocation-measuring tests apart. FocusNavigatorTests shares this collection.
/// </summary>
[Collection("Allocation")]
public sealed class SplineFollowerTests
{
    /// <summary>
    /// A fresh world for each test, so no position, speed or event handler carries over. The points
    /// are set before Attach, so the follower joins a road that already has its shape.
    /// </summary>
    private sealed class Rig
    {
        public Rig(string road = "serpentine")
        {
            World = new World();
            Spline = World.CreateNode("Spline").AddComponent<RoadSpline>();
            Spline.Points = Road(road).ToList();
            Follower = World.CreateNode("Truck").AddComponent<SplineFollower>();
            Follower.Attach(Spline);
        }

        public World World { get; }

        public RoadSpline Spline { get; }

        public SplineFollower Follower { get; }

        public Node Node => Follower.Node;

        /// <summary>
        /// Advances the clock before running the frame, so components see this frame's dt. With the
        /// default dt, 60 frames make one second, and a speed of 10 covers 10 units.
        /// </summary>
        public void Frames(int count, float dt = 1f / 60f)
        {
            for (int i = 0; i < count; i++)
            {
                World.Time.Advance(dt, 0);
                World.RunFrame();
            }
        }
    }

    /// <summary>
    /// Compares the node with the road at a distance given by the caller, not with the follower's
    /// own value, so an error in the follower cannot hide itself.
    /// </summary>
    private static void AssertStandsOnRoad(RoadSpline spline, Node node, float distance)
    {
        spline.EvaluateAtDistance(distance, out var position, out var tangent);
        AssertNear(position, node.Position);
        AssertNear(tangent, node.Forward);
        // Position and forward leave the roll about the road free. A dot product above 0.7 keeps
        // the node's up within about 45 degrees of vertical, which allows slopes but not a node on
        // its side.
        Assert.True(Vector3.Dot(node.Up, Vector3.UnitY) > 0.7f, $"node up {node.Up}");
    }

    /// <summary>
    /// The rows cover 6, 6 and 20 units: 12 * 1/60 * 30, 6 * 1/30 * 30 and 40 * 0.01 * 50.
    /// </summary>
    [Theory]
    [InlineData(12f, 1f / 60f, 30)]
    [InlineData(6f, 1f / 30f, 30)] // half the speed at half the frame rate: the same distance per frame
    [InlineData(40f, 0.01f, 50)]
    public void MovesSpeedTimesFrameTimeAlongTheCurvedRoad(float speed, float dt, int frames)
    {
        var rig = new Rig();
        // The nearest position comes back as a fraction of the road, so it is multiplied by Length
        // to get a distance. Starting 3 units before that point makes even the 6-unit rows pass
        // through it and end 3 units beyond.
        float from = (rig.Spline.GetNearestRelativePosition(new Vector3(8, 0, 4)) * rig.Spline.Length) - 3f;
        rig.Follower.AbsolutePosition = from;
        var start = rig.Node.Position;
        rig.Follower.Speed = speed;

        rig.Frames(frames, dt);

        float travelled = speed * dt * frames;
        Assert.Equal(from + travelled, rig.Follower.AbsolutePosition, 0.001f);
        Assert.Equal((from + travelled) / rig.Spline.Length, rig.Follower.RelativePosition, 5);
        AssertStandsOnRoad(rig.Spline, rig.Node, from + travelled);

        // Along the road, not as the crow flies: through the bend the straight line is shorter.
        Assert.True(Vector3.Distance(start, rig.Node.Position) < travelled * 0.95f);
    }

    [Fact]
    public void BackwardDirectionMovesTowardsTheStartStillFacingTheRoadForward()
    {
        var rig = new Rig();
        rig.Follower.RelativePosition = 0.5f;
        float start = rig.Follower.AbsolutePosition;
        // Direction alone decides which way the follower goes. The negative speed set next reads
        // back as 10, so the two signs do not cancel into forward motion, and one second takes it
        // 10 units towards the start.
        rig.Follower.Direction = FollowDirection.Backward;
        rig.Follower.Speed = -10f;

        rig.Frames(60);

        Assert.Equal(10f, rig.Follower.Speed);
        Assert.Equal(start - 10f, rig.Follower.AbsolutePosition, 0.001f);
        AssertStandsOnRoad(rig.Spline, rig.Node, start - 10f);
    }

    [Fact]
    public void SwitchedOffItStaysPutButSetPositionsStillPlaceTheNode()
    {
        var rig = new Rig();
        rig.Follower.Speed = 20f;
        rig.Follower.Follow = false;

        rig.Frames(30);
        // At speed 20 these 30 frames would have covered 10 units, so a position of exactly 0
        // shows that Follow gates the movement.
        Assert.Equal(0f, rig.Follower.RelativePosition);

        rig.Follower.AbsolutePosition = 15f;
        AssertStandsOnRoad(rig.Spline, rig.Node, 15f);

        // Something else may move the node meanwhile (a drop-in tween); the follower leaves it alone.
        rig.Node.Position += new Vector3(0, 15, 0);
        rig.Frames(10);
        Assert.Equal(15f, rig.Follower.AbsolutePosition, 0.001f);
        Assert.Equal(rig.Spline.GetPositionAtDistance(15f).Y + 15f, rig.Node.Position.Y, 3);

        // Half a second at 20 adds 10 units to the stored 15. The first move also puts the node
        // back on the road, dropping the 15 units of height added above.
        rig.Follower.Follow = true;
        rig.Frames(30);
        Assert.Equal(25f, rig.Follower.AbsolutePosition, 0.001f);
        AssertStandsOnRoad(rig.Spline, rig.Node, 25f);
    }

    [Fact]
    public void StopsExactlyAtTheEndAndSaysSoOnce()
    {
        var rig = new Rig();
        int ends = 0;
        rig.Follower.EndReached += _ => ends++;
        // One unit from the end at 0.5 units a frame, the follower arrives after about two frames.
        // The remaining frames would raise the count if EndReached fired again while it stands
        // there.
        rig.Follower.AbsolutePosition = rig.Spline.Length - 1f;
        rig.Follower.Speed = 30f;

        rig.Frames(10);

        Assert.Equal(1f, rig.Follower.RelativePosition);
        Assert.Equal(rig.Spline.Length, rig.Follower.AbsolutePosition, 0.001f);
        Assert.True(rig.Follower.IsAtEnd);
        Assert.Equal(1, ends);
        AssertNear(Road("serpentine")[^1], rig.Node.Position);

        rig.Follower.Direction = FollowDirection.Backward;
        rig.Follower.Speed = 60f;
        // Ten seconds at 60 is enough for 600 units, so the road must be shorter than that. The
        // second event shows that EndReached is also raised on arriving at the start.
        rig.Frames(600);
        Assert.Equal(0f, rig.Follower.RelativePosition);
        Assert.True(rig.Follower.IsAtStart);
        Assert.Equal(2, ends);
    }

    [Theory]
    [InlineData(-5f, 1.4f)]
    [InlineData(2f, 1.4f)]
    [InlineData(-0.5f, 0f)]
    public void PositionsAreClampedToTheRoad(float relative, float absoluteTimesLength)
    {
        var rig = new Rig();
        rig.Follower.RelativePosition = relative;
        Assert.Equal(Math.Clamp(relative, 0f, 1f), rig.Follower.RelativePosition);

        // The absolute factors clamp to exactly 0 or 1, so the result can be compared without a
        // tolerance: 1.4 lengths gives 1.
        rig.Follower.AbsolutePosition = absoluteTimesLength * rig.Spline.Length;
        Assert.Equal(Math.Clamp(absoluteTimesLength, 0f, 1f), rig.Follower.RelativePosition);
    }

    [Fact]
    public void OffsetStandsTheNodeBehindWithoutChangingThePosition()
    {
        var rig = new Rig();
        var second = rig.World.CreateNode("Body").AddComponent<SplineFollower>();
        second.Attach(rig.Spline);
        // Offset shifts only where the node stands. Both followers go from 20 to 26 in half a
        // second at 12, but this one's node is placed at 26 - 6 = 20.
        second.Offset = -6f;
        rig.Follower.AbsolutePosition = 20f;
        second.AbsolutePosition = 20f;
        rig.Follower.Speed = second.Speed = 12f;

        rig.Frames(30);

        Assert.Equal(26f, second.AbsolutePosition, 0.001f);
        AssertStandsOnRoad(rig.Spline, rig.Node, 26f);
        AssertStandsOnRoad(rig.Spline, second.Node, 20f);
    }

    [Fact]
    public void DetachedItNoLongerMovesAndKeepsItsRelativePosition()
    {
        using var log = Log.Capture();
        var rig = new Rig();
        rig.Follower.RelativePosition = 0.25f;
        rig.Follower.Speed = 10f;
        rig.Follower.Detach();
        var at = rig.Node.Position;

        rig.Frames(20);
        // Without a road there is no length to turn a distance into a fraction, so this set logs
        // an error and leaves the stored 0.25 alone. Reading the absolute position gives 0.
        rig.Follower.AbsolutePosition = 3f;

        Assert.Null(rig.Follower.Spline);
        Assert.Equal(at, rig.Node.Position);
        Assert.Equal(0.25f, rig.Follower.RelativePosition);
        Assert.Equal(0f, rig.Follower.AbsolutePosition);
        Assert.Contains(log.Errors, m => m.Contains("not on a road"));

        // Attaching places the node at once from the kept fraction; no frame runs before the
        // check.
        rig.Follower.Attach(rig.Spline);
        AssertStandsOnRoad(rig.Spline, rig.Node, 0.25f * rig.Spline.Length);
    }

    [Fact]
    public void TemplateFollowerFindsItsRoadByPathWhenTheLevelJoinsTheWorld()
    {
        using var log = Log.Capture();
        var world = new World();
        var level = new Node("Level(Clone)");
        level.AddChild("Spline").AddComponent(new RoadSpline { Points = Road("hill").ToList() });
        // RelativePosition is set before the follower has a road, so it has to be kept until the
        // path is resolved.
        var finalLine = new SplineFollower { SplinePath = "Spline", RelativePosition = 0.8f, Follow = false };
        level.AddChild("FinalLine").AddComponent(finalLine);
        var lost = new SplineFollower { SplinePath = "Nowhere" };
        level.AddChild("Lost").AddComponent(lost);

        // Joining the world triggers the lookup. Both followers are checked without running a
        // frame, and a path that finds nothing leaves Spline null and logs the path.
        level.SetParent(world.Root);

        Assert.Same(level.Find("Spline")!.GetComponent<RoadSpline>(), finalLine.Spline);
        Assert.Equal(0.8f, finalLine.RelativePosition);
        AssertStandsOnRoad(finalLine.Spline!, finalLine.Node, 0.8f * finalLine.Spline!.Length);
        Assert.Null(lost.Spline);
        Assert.Contains(log.Errors, m => m.Contains("Nowhere"));
    }

    [Fact]
    public void BadNumbersAreRefusedAndNothingIsLost()
    {
        using var log = Log.Capture();
        var rig = new Rig();
        rig.Follower.RelativePosition = 0.3f;

        // Each of the three refused values logs one error and keeps what was there: 0.3 for the
        // position and the initial 0 for the speed.
        rig.Follower.RelativePosition = float.NaN;
        rig.Follower.AbsolutePosition = float.PositiveInfinity;
        rig.Follower.Speed = float.NaN;

        Assert.Equal(0.3f, rig.Follower.RelativePosition);
        Assert.Equal(0f, rig.Follower.Speed);
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void ARemovedRoadStopsTheFollowerQuietly()
    {
        using var log = Log.Capture();
        var rig = new Rig();
        rig.Follower.Speed = 10f;
        rig.Frames(5);
        var at = rig.Node.Position;

        // Unlike setting a distance on a detached follower, losing the road during play logs
        // nothing, and the node stays where it last stood.
        rig.Spline.Node.Destroy();
        rig.Frames(5);

        Assert.Equal(at, rig.Node.Position);
        Assert.Empty(log.Errors);
    }

    // Fully optimised from the start: the loop's on-stack replacement near iteration 1000 would
    // otherwise compile on this thread, inside the measured window.
    [Fact]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void MovingDoesNotAllocate()
    {
        var rig = new Rig("hill");
        rig.Follower.Speed = 1f;
        long before = 0;
        for (int i = 0; i < 2000; i++)
        {
            // The first 1000 passes let one-time allocations happen before the count is read; the
            // last 1000 are measured.
            if (i == 1000)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            // The alternating signs exercise movement both ways, and the property set below covers
            // the direct placement path.
            rig.Follower.Move(i % 2 == 0 ? 0.37f : -0.2f);
            rig.Follower.AbsolutePosition += 0.01f;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Checks RoadSpline, the component that places a spline curve in a node's space and answers in
 * world space. MakeRoad puts a road in a world with its points and transform already set, so the
 * curve is ready at once. Later edits to the points or the scale are noticed but leave the
 * measured length as it was until Refresh is called. Road shapes and AssertNear come from
 * SplineCurveTests.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;
using static HaulRoad.Engine.Tests.Splines.SplineCurveTests;

namespace HaulRoad.Engine.Tests.Splines;

public sealed class RoadSplineTests
{
    /// <summary>
    /// Points and transform are set before AddComponent, because the curve is built when the
    /// component wakes; a later change of points or scale would need Refresh.
    /// </summary>
    private static RoadSpline MakeRoad(World world, Vector3[] points, Vector3 position = default, float yawDegrees = 0f)
    {
        var node = world.CreateNode("Spline");
        node.LocalPosition = position;
        node.LocalEulerAngles = new Vector3(0, yawDegrees, 0);
        var spline = new RoadSpline { Points = points.ToList() };
        node.AddComponent(spline);
        return spline;
    }

    [Fact]
    public void CurveIsInTheNodesSpaceAndAnswersInWorldSpace()
    {
        var world = new World();
        // A yaw of 90 degrees turns local +Z into world +X, so the 20-unit road runs from x = 100
        // to x = 120 and its middle is at x = 110.
        var spline = MakeRoad(world, [new(0, 0, 0), new(0, 0, 20)], new Vector3(100, 5, -20), yawDegrees: 90f);

        Assert.Equal(20f, spline.Length, 4);
        AssertNear(new Vector3(100, 5, -20), spline.GetPosition(0f));
        AssertNear(new Vector3(110, 5, -20), spline.GetPosition(0.5f));
        AssertNear(new Vector3(115, 5, -20), spline.GetPositionAtDistance(15f));
        AssertNear(Vector3.UnitX, spline.GetTangent(0.5f));
        AssertNear(Vector3.UnitX, spline.GetTangentAtDistance(3f));
        AssertNear(Vector3.UnitZ, spline.GetLocalTangent(0.5f));
        // The query is 4 above and 3 beside the road; neither offset changes the nearest point, 15
        // / 20 = 0.75 along.
        Assert.Equal(0.75f, spline.GetNearestRelativePosition(new Vector3(115, 9, -17)), 4);

        var samples = spline.SampleEvenly(5);
        AssertNear(new Vector3(105, 5, -20), samples[1].Position);
        Assert.Equal(5f, samples[1].Distance, 4);
        AssertNear(Vector3.UnitX, samples[4].Tangent);
    }

    [Fact]
    public void DistancesAreWorldUnitsOfAScaledRoadAndAScaleChangeIsPending()
    {
        var world = new World();
        var spline = MakeRoad(world, Road("zigzag"));
        float localLength = spline.Curve.Length;
        spline.Node.LocalScale = new Vector3(2f);
        Assert.True(spline.HasPendingChanges);
        Assert.Equal(localLength, spline.Length, 3);

        spline.Refresh();

        Assert.False(spline.HasPendingChanges);
        Assert.Equal(2f * localLength, spline.Length, 3);
        // Distances are now in scaled units: half the local length out of twice the local length
        // is 0.25.
        Assert.Equal(0.25f, spline.DistanceToRelative(0.5f * localLength), 4);
        Assert.Equal(localLength, spline.RelativeToDistance(0.5f), 3);
        AssertNear(spline.GetPosition(0.5f), spline.GetPositionAtDistance(localLength));
        Assert.Equal(2f * localLength, spline.SampleEvenly(3)[2].Distance, 3);
    }

    [Fact]
    public void TemplateBuiltDetachedIsReadyWhenItJoinsTheWorld()
    {
        var world = new World();
        var level = new Node("Level");
        var spline = new RoadSpline();
        level.AddChild("Spline").AddComponent(spline);
        // Assigned after AddComponent, but the node is still detached, so joining the world builds
        // the curve from these points without a Refresh.
        spline.Points = Road("hill").ToList();

        level.SetParent(world.Root);

        Assert.False(spline.HasPendingChanges);
        AssertNear(Road("hill")[^1], spline.GetPosition(1f));
    }

    [Fact]
    public void EditedPointsWaitForRefresh()
    {
        var world = new World();
        var spline = MakeRoad(world, [new(0, 0, 0), new(0, 0, 20)]);

        // An edit inside the list, with no property set, must be noticed as well.
        spline.Points.Add(new Vector3(0, 0, 50));
        Assert.True(spline.HasPendingChanges);
        Assert.Equal(20f, spline.Length, 4);

        spline.Refresh();
        Assert.False(spline.HasPendingChanges);
        Assert.Equal(50f, spline.Length, 4);
    }
}

using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Procedural;

public sealed class RoadRibbonTests
{
    [Fact]
    public void LongRoadComesInChunksWithinSixteenBitsAndHasAColliderOfItsSurface()
    {
        var world = new World();
        var spline = RoadFixture.Winding(world, 3000f);
        var node = world.CreateNode("Road");
        var ribbon = new RoadRibbon { Road = spline, Spacing = 1f };
        node.AddComponent(ribbon);

        var parts = ribbon.Parts!;
        Assert.True(parts.Surface.Length > 1);
        Assert.NotEmpty(parts.Markings);
        Assert.NotEmpty(parts.Kerbs);
        Assert.All(ribbon.Meshes, m => Assert.InRange(m.VertexCount, 3, Mesh.MaxVertices));
        Assert.Equal(ribbon.Meshes.Count, node.GetComponentsInChildren<MeshRenderer>().Count);

        var collider = node.GetComponent<MeshCollider>()!;
        Assert.Equal(parts.Surface.Sum(m => m.VertexCount), collider.Vertices.Length);
        Assert.Equal(parts.Surface.Sum(m => m.Indices.Length), collider.Indices.Length);
    }

    [Fact]
    public void SurfaceIsTheRoadWidthAcrossTheCurveAndFollowsItsHeight()
    {
        var world = new World();
        var spline = RoadFixture.Winding(world, 600f, hill: 15f);
        var node = world.CreateNode("Road");
        node.Position = new Vector3(5, 0, 0);
        var ribbon = new RoadRibbon { Road = spline, Width = 9f, Solid = false };
        node.AddComponent(ribbon);

        Assert.Null(node.GetComponent<MeshCollider>());
        var surface = ribbon.Parts!.Surface[0];
        for (int i = 0; i + 1 < surface.VertexCount; i += 2)
        {
            var left = node.TransformPoint(surface.Positions[i]);
            var right = node.TransformPoint(surface.Positions[i + 1]);
            Assert.Equal(9f, Vector3.Distance(left, right), 3);
            var centre = (left + right) * 0.5f;
            var onCurve = spline.GetPositionAtDistance(spline.Curve.GetNearestDistance(centre));
            Assert.True(Vector3.Distance(centre, onCurve) < 0.05f, $"sample {i / 2} is {Vector3.Distance(centre, onCurve)} off the curve");
            Assert.Equal(left.Y, right.Y, 3);
        }
    }

    [Fact]
    public void RoadWithoutASplineLogsAndBuildsNothing()
    {
        using var log = Log.Capture();
        var world = new World();
        var node = world.CreateNode("Road");
        node.AddComponent(new RoadRibbon());

        Assert.Null(node.GetComponent<MeshRenderer>());
        Assert.Contains(log.Errors, e => e.Contains("Road") && e.Contains("no road spline"));
    }

    [Fact]
    public void FencePostsStandAtTheirOffsetBesideTheRoad()
    {
        var world = new World();
        var spline = RoadFixture.Winding(world, 400f);
        var fence = new RoadFence { Road = spline, From = 100, To = 160, Offset = -6f, Spacing = 3f, Rails = 2 };
        world.CreateNode("Fence").AddComponent(fence);

        var mesh = Assert.Single(fence.Meshes);
        // 21 posts and 20 spans of 2 rails, 24 vertices a box.
        Assert.Equal((21 + 40) * 24, mesh.VertexCount);
        foreach (var p in mesh.Positions)
        {
            float d = spline.Curve.GetNearestDistance(p with { Y = spline.GetPositionAtDistance(spline.Curve.GetNearestDistance(p)).Y });
            var centre = spline.GetPositionAtDistance(d);
            var flat = new Vector2(p.X - centre.X, p.Z - centre.Z).Length();
            Assert.InRange(flat, 5.5f, 6.5f);
        }
    }
}

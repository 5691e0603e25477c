/*
 * Checks the geometry that a road ribbon and a road fence derive from a spline: how the mesh is
 * split, how wide and high it lies, and what its collider looks like. The tests put a winding road
 * from the shared fixture in a new world, add the shape to a node, which wakes it at once, and
 * read the resulting meshes or collider without drawing a frame. Expected counts are worked out
 * from the spline's measured length, since the fixture's length is approximate.
 */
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

        // The collider is coarser than the drawing: a pair of edge points every 4 units.
        var collider = node.GetComponent<MeshCollider>()!;
        // One sample at each end and no gap over 4 units. A length of 10 would give ceil(2.5) + 1
        // = 4 samples, so 8 vertices and 3 spans of two triangles, 18 indices.
        int samples = (int)MathF.Ceiling(spline.Length / 4f) + 1;
        Assert.Equal(samples * 2, collider.Vertices.Length);
        Assert.Equal((samples - 1) * 6, collider.Indices.Length);
    }

    /// <summary>
    /// At a spacing of 1.5, a chunk of 60 units has 40 spans and so 41 samples, and 7.5 units give
    /// 6. Zero, negative and NaN lengths fall back to 200 samples a mesh.
    /// </summary>
    [Theory]
    [InlineData(60f, 41)]
    [InlineData(7.5f, 6)]
    [InlineData(0f, 200)]
    [InlineData(-5f, 200)]
    [InlineData(float.NaN, 200)]
    public void EachSurfaceMeshCoversAboutTheChunkLengthOfRoad(float chunkLength, int samplesPerMesh)
    {
        var world = new World();
        var spline = RoadFixture.Winding(world, 900f);
        var ribbon = new RoadRibbon { Road = spline, Spacing = 1.5f, ChunkLength = chunkLength };
        world.CreateNode("Road").AddComponent(ribbon);

        // Neighbouring meshes share their seam sample.
        int samples = (int)MathF.Ceiling(spline.Length / 1.5f) + 1;
        // This is (samples - 1) / (samplesPerMesh - 1) rounded up in whole numbers. With 41
        // samples a mesh, 601 samples give 639 / 40 = 15 meshes, and one sample more gives 16.
        int expected = (samples - 2 + (samplesPerMesh - 1)) / (samplesPerMesh - 1);
        Assert.Equal(expected, ribbon.Parts!.Surface.Length);
        Assert.Equal(expected, ribbon.Parts.Kerbs.Length);
        // A bending stretch is never longer end to end than along its curve, so the arc length
        // bounds the mesh. The 12 units added below leave room for the road's width and its climb.
        float reach = (samplesPerMesh - 1) * 1.5f;
        Assert.All(ribbon.Parts.Surface, m => Assert.True(m.Bounds.Size.Length() < reach + 12f, $"a mesh spans {m.Bounds.Size}"));
    }

    [Fact]
    public void ColliderCoversTheRoadAndItsShouldersFacingUp()
    {
        var world = new World();
        var spline = RoadFixture.Winding(world, 500f, hill: 12f);
        var node = world.CreateNode("Road");
        node.AddComponent(new RoadRibbon { Road = spline, ShoulderWidth = 10f, ShoulderDrop = 0.3f, ColliderSpacing = 3f });

        var collider = node.GetComponent<MeshCollider>()!;
        var v = collider.Vertices;
        // With shoulders each cross-section has four vertices: outer edge, two road edges, outer
        // edge. The outer ones are 20 apart, twice ShoulderWidth, so that width counts from the
        // centre line and not from the road's edge. They also lie ShoulderDrop below the road.
        for (int i = 0; i + 3 < v.Length; i += 4)
        {
            var centre = (v[i + 1] + v[i + 2]) * 0.5f;
            Assert.Equal(20f, new Vector2(v[i + 3].X - v[i].X, v[i + 3].Z - v[i].Z).Length(), 2);
            Assert.Equal(centre.Y - 0.3f, v[i].Y, 3);
            Assert.Equal(centre.Y, v[i + 1].Y, 3);
        }

        var idx = collider.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product follows the winding order, so a positive Y means that the triangle
            // faces up.
            var n = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            Assert.True(n.Y > 0f, $"collider triangle {t / 3} faces down");
        }
    }

    [Fact]
    public void SurfaceIsTheRoadWidthAcrossTheCurveAndFollowsItsHeight()
    {
        var world = new World();
        var spline = RoadFixture.Winding(world, 600f, hill: 15f);
        var node = world.CreateNode("Road");
        // Moving the node off the origin proves that vertices are stored relative to it: taken
        // back to world space, they must still lie on the spline.
        node.Position = new Vector3(5, 0, 0);
        var ribbon = new RoadRibbon { Road = spline, Width = 9f, Solid = false };
        node.AddComponent(ribbon);

        Assert.Null(node.GetComponent<MeshCollider>());
        var surface = ribbon.Parts!.Surface[0];
        // Surface vertices come in pairs, one on each edge of the road, and both are at the same
        // height because the road does not bank.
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
            // The nearest distance is looked up twice. The first gives the road's height beside
            // the vertex, and the second searches from that height, so that how high a vertex sits
            // on its post does not shift the result along a sloping road.
            float d = spline.Curve.GetNearestDistance(p with { Y = spline.GetPositionAtDistance(spline.Curve.GetNearestDistance(p)).Y });
            var centre = spline.GetPositionAtDistance(d);
            var flat = new Vector2(p.X - centre.X, p.Z - centre.Z).Length();
            // The offset of 6 with half a unit either way, for the thickness of posts and rails.
            Assert.InRange(flat, 5.5f, 6.5f);
        }
    }
}

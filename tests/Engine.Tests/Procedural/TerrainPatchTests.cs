/*
 * Checks the ground and the props that stand on it: how terrain height follows hills, road and
 * pads, how the surface is cut into chunks, and how the coarse far meshes compare with the fine
 * ones. Most of this rests on HeightAt, which the tests treat as the true height and against which
 * they compare drawn vertices, far meshes and the feet of props. A shared helper supplies a
 * terrain fitted around a winding road, and tests that need exact numbers set up their own.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Engine.Tests.Procedural;

public sealed class TerrainPatchTests
{
    /// <summary>
    /// The road bends, so its extent is measured from 200 samples and widened by 80 units on every
    /// side. In the Vector2 values, Y stands for world Z.
    /// </summary>
    private static (RoadSpline Road, TerrainPatch Terrain) HillyLevel(float roadLength = 900f, float hills = 18f)
    {
        var world = new World();
        var road = RoadFixture.Winding(world, roadLength, hill: 10f);
        var samples = road.SampleEvenly(200);
        var min = new Vector2(samples.Min(s => s.Position.X), samples.Min(s => s.Position.Z)) - new Vector2(80);
        var max = new Vector2(samples.Max(s => s.Position.X), samples.Max(s => s.Position.Z)) + new Vector2(80);
        var terrain = new TerrainPatch { Road = road, Seed = 11, Origin = min, Size = max - min, HillHeight = hills, HillScale = 90f };
        world.CreateNode("Terrain").AddComponent(terrain);
        return (road, terrain);
    }

    [Fact]
    public void GroundLiesUnderTheRoadSurfaceAlongTheWholeRoadAndItsKerbs()
    {
        var (road, terrain) = HillyLevel();
        float half = 4.5f;
        for (float d = 0; d <= road.Length; d += 0.5f)
        {
            road.EvaluateAtDistance(d, out var centre, out var tangent);
            // Up crossed with the tangent is horizontal, so the points across the road keep the
            // height of the centre line even on a slope.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
            for (float across = -half; across <= half; across += 0.75f)
            {
                var p = centre + (right * across);
                float ground = terrain.HeightAt(p.X, p.Z);
                // The ground must stay at least 0.05 below the road, or it would show through the
                // surface.
                Assert.True(ground < p.Y - 0.05f, $"ground {ground} reaches the road at {p} (distance {d})");
            }
        }
    }

    [Fact]
    public void FarFromTheRoadTheGroundIsTheHillsAndItRisesAboveTheRoadSomewhere()
    {
        var (road, terrain) = HillyLevel();
        int far = 0, above = 0;
        for (int j = 0; j < terrain.Rows; j += 7)
        {
            for (int i = 0; i < terrain.Columns; i += 7)
            {
                float x = terrain.Origin.X + (i * terrain.CellSize), z = terrain.Origin.Y + (j * terrain.CellSize);
                // The search starts from height 0 and works in three dimensions, so on a climbing
                // road the point found may not be quite the nearest one seen from above. The 2
                // extra units in the test below allow for that.
                var nearest = road.GetPositionAtDistance(road.Curve.GetNearestDistance(new Vector3(x, 0, z)));
                float flat = new Vector2(nearest.X - x, nearest.Z - z).Length();
                if (flat > terrain.FlatWidth + terrain.BlendWidth + 2f)
                {
                    far++;
                    // The 11, 18 and 90 repeat the seed, hill height and hill scale of HillyLevel
                    // and have to change together with them.
                    Assert.Equal(TerrainPatch.HillsAt(11, 0f, 18f, 90f, x, z), terrain.HeightAt(x, z), 3);
                    above += terrain.HeightAt(x, z) > nearest.Y + 2f ? 1 : 0;
                }
            }
        }

        // Without these two checks the test would also pass if no sample lay far from the road, or
        // if the hills were flat.
        Assert.True(far > 100);
        Assert.True(above > 0, "the hills never rise above the road: the test proves nothing");
    }

    [Fact]
    public void ChunksFitSixteenBitIndicesAndDrawTheSameHeightsAsHeightAt()
    {
        var (_, terrain) = HillyLevel(roadLength: 1500f);
        Assert.True(terrain.Meshes.Count > 1);
        Assert.All(terrain.Meshes, m => Assert.InRange(m.VertexCount, 4, Mesh.MaxVertices));

        // Neighbouring chunks share only their seam: one extra row and column of samples per chunk.
        int cells = terrain.ChunkCells, chunksX = (terrain.Columns - 2 + cells) / cells, chunksZ = (terrain.Rows - 2 + cells) / cells;
        Assert.Equal(terrain.Meshes.Count, chunksX * chunksZ);
        Assert.Equal((terrain.Columns - 1 + chunksX) * (terrain.Rows - 1 + chunksZ), terrain.Meshes.Sum(m => m.VertexCount));
        foreach (var mesh in terrain.Meshes)
        {
            for (int v = 0; v < mesh.VertexCount; v += 97)
            {
                var p = mesh.Positions[v];
                Assert.Equal(p.Y, terrain.HeightAt(p.X, p.Z), 3);
            }

            Assert.NotNull(mesh.Colors);
        }

        var collider = terrain.Node.GetComponent<MeshCollider>()!;
        // Unlike the drawing, the collider is one grid without doubled seams.
        Assert.Equal(terrain.Columns * terrain.Rows, collider.Vertices.Length);
    }

    [Fact]
    public void EachChunkHasACoarseFarStandInOnTheSameGroundWithSkirtsBelowItsEdges()
    {
        var (_, terrain) = HillyLevel(roadLength: 600f);
        var renderers = terrain.Renderers;
        Assert.True(renderers.Count > 4);
        // Some chunks have no far mesh at all, so the loop below must skip them.
        Assert.Contains(renderers, r => r.FarMesh == null);
        foreach (var r in renderers.Where(r => r.FarMesh != null))
        {
            var (fine, far) = (r.Mesh!, r.FarMesh!);
            Assert.InRange(far.TriangleCount, 1, fine.TriangleCount / 2);
            // Two triangles a cell mark a chunk of full size. Those cut short at the terrain's
            // edge only have to meet the looser limit of half.
            if (fine.TriangleCount == 2 * terrain.ChunkCells * terrain.ChunkCells)
            {
                Assert.True(far.TriangleCount * 5 < fine.TriangleCount, $"a full chunk's stand-in has {far.TriangleCount} triangles");
            }

            // The coarse grid's corners are samples of the ground itself.
            var top = far.Positions.Where(p => Math.Abs(p.Y - terrain.HeightAt(p.X, p.Z)) < 1e-3f).ToArray();
            Assert.True(top.Length >= 4, "no coarse sample lies on the ground");

            // Along the chunk's rim every fine sample stays above the skirt's lower edge: no gap to a finer neighbour.
            var (min, max) = (fine.Bounds.Min, fine.Bounds.Max);
            foreach (var p in fine.Positions.Where(p => p.X <= min.X + 0.01f || p.X >= max.X - 0.01f || p.Z <= min.Z + 0.01f || p.Z >= max.Z - 0.01f))
            {
                // Takes the lowest far vertex within about four cells of the rim sample, measured
                // along X plus Z. If there were none, Min would throw and the test would fail as
                // well.
                float skirtBottom = far.Positions
                    .Where(q => Math.Abs(q.X - p.X) + Math.Abs(q.Z - p.Z) < terrain.CellSize * 4.01f)
                    .Min(q => q.Y);
                Assert.True(skirtBottom < p.Y, $"the skirt near {p} ends at {skirtBottom}");
            }

            Assert.Equal(fine.Bounds.Min.X, far.Bounds.Min.X, 3);
            Assert.Equal(fine.Bounds.Max.Z, far.Bounds.Max.Z, 3);
        }
    }

    [Fact]
    public void PadsLevelTheGroundAroundTheirCentre()
    {
        var world = new World();
        // The pad is centred on x 10, z 20 and levels the ground to -3. The second point checked
        // is 8 and 4 units away, about 8.9 in all, and so still within the pad's 12.
        var terrain = new TerrainPatch { Origin = new Vector2(-100), Size = new Vector2(200), HillHeight = 20f, Pads = [new Vector4(10, 20, 12, -3)], Solid = false };
        world.CreateNode("Terrain").AddComponent(terrain);

        Assert.Equal(-3f, terrain.HeightAt(10, 20), 3);
        Assert.Equal(-3f, terrain.HeightAt(18, 24), 3);
        Assert.Null(terrain.Node.GetComponent<MeshCollider>());
    }

    [Theory]
    [InlineData(PropKind.Tree)]
    [InlineData(PropKind.Pine)]
    [InlineData(PropKind.SnowPine)]
    [InlineData(PropKind.Bush)]
    [InlineData(PropKind.Rock)]
    [InlineData(PropKind.Cactus)]
    public void EachAreaHasACheaperFarStandInOfTheSameOutline(PropKind kind)
    {
        var world = new World();
        // Six columns by five rows, 15 apart, cover 75 by 60 units, which is more than one area of
        // 50.
        var items = Enumerable.Range(0, 30).Select(i => new Vector4((i % 6) * 15f, (i / 6) * 15f, 1f, i * 40)).ToArray();
        var scatter = new PropScatter { Kind = kind, Items = items, AreaSize = 50f };
        world.CreateNode("Props").AddComponent(scatter);

        Assert.True(scatter.Renderers.Count > 1);
        foreach (var r in scatter.Renderers)
        {
            var far = r.FarMesh!;
            Assert.InRange(far.TriangleCount, 1, r.Mesh!.TriangleCount * 2 / 3);

            // The same props in the same places, about as large: the outline is what shows in complete fog.
            var (a, b) = (r.Mesh.Bounds, far.Bounds);
            // Comparing opposite corners of the bounds catches a far mesh that is shifted as well
            // as one of the wrong size.
            Assert.True(Vector3.Distance(a.Min, b.Min) < 0.6f && Vector3.Distance(a.Max, b.Max) < 0.6f, $"{kind}: {a} against {b}");
        }
    }

    [Fact]
    public void PropsStandOnTheGroundInAreaChunks()
    {
        var (_, terrain) = HillyLevel();
        var items = new List<Vector4>();
        for (int i = 0; i < 60; i++)
        {
            items.Add(new Vector4(terrain.Origin.X + 30 + (i * 11), terrain.Origin.Y + 40 + ((i * 37) % 300), 0.8f + (i % 3 * 0.2f), i * 33));
        }

        var scatter = new PropScatter { Kind = PropKind.Pine, Items = items.ToArray(), Ground = terrain, AreaSize = 100f };
        // The props have to join the terrain's own world, not a new one.
        terrain.Node.World!.CreateNode("Trees").AddComponent(scatter);

        Assert.True(scatter.Meshes.Count > 1);
        foreach (var item in items)
        {
            float ground = terrain.HeightAt(item.X, item.Y);
            // Looks only at vertices close to the prop's axis, with a radius that grows with its
            // scale, so that neighbours and wide branches do not count.
            float lowest = scatter.Meshes
                .SelectMany(m => m.Positions)
                .Where(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(item.X, item.Y)) < 0.3f * item.Z)
                .Min(p => p.Y);
            // The foot may sink by up to half a unit times the scale but must not float above the
            // ground.
            Assert.InRange(lowest, ground - (0.5f * item.Z), ground);
        }
    }
}

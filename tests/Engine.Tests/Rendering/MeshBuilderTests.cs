/*
 * Checks the geometry that MeshBuilder produces: basic shapes, flattening, merging, roads and
 * terrain, along with the checks Mesh makes on its own data. The shape theories pass names to
 * Make, which turns them into meshes, so a name in the data lists must have a case there.
 * FaceNormal works out a triangle's direction from its winding, independently of the stored
 * normals, and Area sums triangle sizes to measure road markings. Several tests use inputs too
 * large for sixteen-bit indices, to force a split into chunks and then check that no triangle is
 * lost and the seams match.
 */
using System.Numerics;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Vertex and index counts written as sums that show the layout. The box has 6 faces of 4
    /// vertices and 6 indices, giving 24 and 36. An eight-sided wall has two rings of 9 vertices,
    /// one more than its sides, and capping it adds 18 vertices and 48 indices. The sphere has 13
    /// by 9 vertices, and its indices cover 7 bands rather than 8 because the quads at the poles
    /// shrink to single triangles.
    /// </summary>
    public static TheoryData<string, int, int> ShapeCounts => new()
    {
        { "box", 24, 36 },
        { "cylinder8", (4 * 8) + 4, 12 * 8 },
        { "cylinder8open", 2 * 9, 6 * 8 },
        { "cone8", (2 * 9) + 9, (3 * 8) + (3 * 8) },
        { "sphere12x8", 13 * 9, 6 * 12 * 7 },
        { "quad", 4, 6 },
        { "plane3x2", 4 * 3, 6 * 6 },
    };

    /// <summary>
    /// The open cylinder, quad and plane are left out because they enclose no space, so they have
    /// no outside to face.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "cylinder8", "cone8", "frustum", "sphere12x8" };

    [Theory]
    [MemberData(nameof(ShapeCounts))]
    public void ShapesHaveTheExpectedVertexAndIndexCounts(string shape, int vertices, int indices)
    {
        var mesh = Make(shape);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.Indices.Length);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesHaveUnitNormalsAndTrianglesFacingOutwards(string shape)
    {
        var mesh = Make(shape);
        // Outwards is judged from the middle of the bounds, which works because these shapes are
        // convex. A closed shape with a hollow could be correct and still fail here.
        var centre = mesh.Bounds.Center;
        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }

        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - centre) > 0f, $"{shape}: normal {i} points inwards");
        }

        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var face = FaceNormal(mesh, t);
            var mid = (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{shape}: triangle {t / 3} is wound inwards");
            // Winding and stored normals are separate data, so each could be right about the
            // outside while the other is wrong. This ties them together through the triangle's
            // first vertex.
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t]]) > 0f, $"{shape}: triangle {t / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void BoxFacesAreFlatAndCoverItsSize()
    {
        var mesh = MeshBuilder.Box(new Vector3(2, 4, 6), center: new Vector3(1, 0, 0));
        // Size 2, 4, 6 around x = 1 spans 0 to 2, -2 to 2 and -3 to 3.
        Assert.Equal(new Bounds(new Vector3(0, -2, -3), new Vector3(2, 2, 3)), mesh.Bounds);
        var axes = mesh.Normals.Distinct().ToArray();
        Assert.Equal(6, axes.Length);
        // For a unit vector the absolute parts add up to 1 only when it lies along an axis; a
        // diagonal one would give about 1.41.
        Assert.All(axes, n => Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 5));
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Every vertex lies on the face its normal names.
            var n = mesh.Normals[i];
            var p = mesh.Positions[i] - mesh.Bounds.Center;
            // On the +X face the normal picks the half size 1 on the left and the vertex's
            // distance from the centre, 2 - 1 = 1, on the right.
            Assert.Equal(Vector3.Dot(mesh.Bounds.Extents, Vector3.Abs(n)), Vector3.Dot(p, n), 5);
        }
    }

    [Fact]
    public void FlattenGivesEveryTriangleItsOwnFaceNormal()
    {
        var flat = MeshBuilder.Flatten(MeshBuilder.Sphere(1f, 6, 4));
        // Equal counts mean no vertex is shared between triangles, which is what lets each
        // triangle carry its own normal. The sphere here has 36 triangles, so both counts are 108.
        Assert.Equal(flat.Indices.Length, flat.VertexCount);
        for (int t = 0; t < flat.Indices.Length; t += 3)
        {
            var face = FaceNormal(flat, t);
            for (int k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Distance(face, flat.Normals[flat.Indices[t + k]]) < 1e-4f);
            }
        }
    }

    [Fact]
    public void MergeCarriesPartsByTheirTransformsAndKeepsMirroredPartsFacingOut()
    {
        // Two copies of one box, the second mirrored in x. Mirroring reverses the winding, so the
        // merge has to turn the index order back for that part.
        var box = MeshBuilder.Box(Vector3.One);
        var merged = MeshBuilder.Merge(
        [
            new MeshPart(box, Matrix4x4.CreateTranslation(-2, 0, 0), Color.Red),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0)),
        ]);

        var mesh = Assert.Single(merged);
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(new Bounds(new Vector3(-2.5f, -0.5f, -0.5f), new Vector3(2.5f, 0.5f, 0.5f)), mesh.Bounds);
        Assert.NotNull(mesh.Colors);
        Assert.All(mesh.Colors!.Take(24), c => Assert.Equal(Color.Red, c));
        // The second part has no tint, but colours are stored for the whole mesh once one part
        // needs them, so its vertices are filled with white.
        Assert.All(mesh.Colors!.Skip(24), c => Assert.Equal(Color.White, c));
        // A box has 36 indices, so the second part's triangles are at 36 to 71.
        for (int t = 36; t < 72; t += 3)
        {
            // One corner is enough here, not the triangle's middle: each corner of a cube's face
            // is the same 0.5 from the centre along that face's normal.
            var mid = mesh.Positions[mesh.Indices[t]];
            Assert.True(Vector3.Dot(FaceNormal(mesh, t), mid - new Vector3(2, 0, 0)) > 0f, "mirrored part turned inside out");
            Assert.True(Vector3.Dot(FaceNormal(mesh, t), mesh.Normals[mesh.Indices[t]]) > 0.99f);
        }
    }

    [Fact]
    public void MergeIntoOneMeshGivesExactlyWhatAppendingPartByPartGives()
    {
        var tinted = MeshBuilder.Box(new Vector3(1, 2, 3), Color.FromBytes(200, 40, 40));
        var plain = MeshBuilder.Quad(2f, 1f);
        // The parts cover different paths: own colours with no tint given, a mirrored and unevenly
        // scaled part with a tint but no colours of its own, and own colours with an explicit
        // white tint.
        MeshPart[] parts =
        [
            new(tinted, Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4, 0, 1)),
            new(plain, Matrix4x4.CreateScale(-1f, 1f, 2f), new Color(0.5f, 0.9f, 1f)),
            new(tinted, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0, 5, 0), Color.White),
        ];
        var slow = new MeshBuilder();
        foreach (var part in parts)
        {
            slow.Append(part.Mesh, part.Transform, part.Tint);
        }

        var expected = slow.ToMesh("m");
        var merged = Assert.Single(MeshBuilder.Merge(parts, "m"));

        // The arrays are compared without a tolerance, so Merge must do the same arithmetic in the
        // same order as Append; a rearranged formula that rounds differently would fail.
        Assert.Equal(expected.Positions, merged.Positions);
        Assert.Equal(expected.Normals, merged.Normals);
        Assert.Equal(expected.Indices, merged.Indices);
        Assert.Equal(expected.Colors, merged.Colors);
        Assert.Equal(expected.Uvs, merged.Uvs);
    }

    [Fact]
    public void MergeBeyondSixteenBitIndicesSplitsWithoutLosingTriangles()
    {
        // By the layout above, this sphere has 25 * 17 = 425 vertices, and 200 of them make
        // 85,000, more than the 65,536 values a sixteen-bit index can hold.
        var sphere = MeshBuilder.Sphere(0.5f, 24, 16);
        var parts = Enumerable.Range(0, 200).Select(i => new MeshPart(sphere, Matrix4x4.CreateTranslation(i, 0, 0))).ToArray();

        var merged = MeshBuilder.Merge(parts);

        Assert.True(merged.Length > 1);
        Assert.All(merged, m => Assert.InRange(m.VertexCount, 1, Mesh.MaxVertices));
        Assert.Equal(sphere.TriangleCount * 200, merged.Sum(m => m.TriangleCount));
    }

    [Fact]
    public void MeshRejectsBadDataAndCountsItsChanges()
    {
        // In turn: an index of 1 with only one vertex, one vertex more than the limit, and a
        // position that is not a number.
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [Vector3.UnitY], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[Mesh.MaxVertices + 1], new Vector3[Mesh.MaxVertices + 1], []));
        Assert.Throws<ArgumentException>(() => new Mesh([new Vector3(float.NaN, 0, 0)], [Vector3.UnitY], []));

        var mesh = MeshBuilder.Quad(2, 2);
        var version = mesh.Version;
        // One position without a normal is refused, and the mesh must keep its old data and
        // version, so the check has to come before anything is replaced.
        Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero], [], []));
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(version, mesh.Version);

        mesh.Positions[0] = new Vector3(-5, -1, 0);
        // Writing into Positions goes unnoticed by the mesh. MarkChanged is what raises the
        // version and brings the bounds up to date.
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        Assert.Equal(-5f, mesh.Bounds.Min.X);
    }

    [Fact]
    public void RoadRibbonSpansItsWidthFacesUpAndDashesHalfItsLength()
    {
        var centres = Enumerable.Range(0, 101).Select(i => new Vector3(10, 2, i)).ToArray();
        // Edge lines are turned off so that the markings hold nothing but the centre dashes, which
        // the area sum below depends on.
        var style = new RoadStyle { Width = 8f, DashLength = 3f, DashGap = 3f, EdgeLines = false, KerbWidth = 0.5f, KerbHeight = 0.15f };

        var road = MeshBuilder.Road(centres, MeshBuilder.RoadRights(centres), style);

        var surface = Assert.Single(road.Surface);
        // A width of 8 around x = 10 gives 6 to 14.
        Assert.Equal(new Bounds(new Vector3(6, 2, 0), new Vector3(14, 2, 100)), surface.Bounds);
        Assert.All(surface.Normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int t = 0; t < surface.Indices.Length; t += 3)
        {
            Assert.True(FaceNormal(surface, t).Y > 0.99f);
        }

        var lines = Assert.Single(road.Markings);
        // The markings float 0.02 above the road surface at height 2.
        Assert.All(lines.Positions, p => Assert.Equal(2.02f, p.Y, 4));
        Assert.All(lines.Positions, p => Assert.InRange(p.X, 9.89f, 10.11f));
        // Dashes start at 0, 6, ..., 96: 17 of 3 units.
        Assert.Equal(51f, Area(lines) / style.LineWidth, 2);

        var kerbs = Assert.Single(road.Kerbs);
        // The kerb top is 2 + 0.15, and the outer edges lie 0.5 beyond the road's 6 and 14.
        Assert.Equal(2.15f, kerbs.Bounds.Max.Y, 4);
        Assert.Equal(5.5f, kerbs.Bounds.Min.X, 4);
        Assert.Equal(14.5f, kerbs.Bounds.Max.X, 4);
        Assert.Contains(kerbs.Colors!, c => c == style.KerbColorA);
        Assert.Contains(kerbs.Colors!, c => c == style.KerbColorB);
    }

    [Fact]
    public void LongRoadComesInChunksThatJoinAndFitSixteenBitIndices()
    {
        var centres = Enumerable.Range(0, 40_000).Select(i => new Vector3(MathF.Sin(i * 0.01f) * 50f, 0, i * 0.5f)).ToArray();

        // The requested 50,000 samples per chunk would need 100,000 vertices at two per sample, so
        // the builder must cut the chunk size down itself.
        var road = MeshBuilder.Road(centres, MeshBuilder.RoadRights(centres), new RoadStyle { SamplesPerChunk = 50_000 });

        Assert.True(road.Surface.Length >= 2);
        Assert.All(road.All, m => Assert.InRange(m.VertexCount, 1, Mesh.MaxVertices));
        Assert.Equal(2 * (centres.Length - 1), road.Surface.Sum(m => m.TriangleCount));
        for (int i = 0; i + 1 < road.Surface.Length; i++)
        {
            var a = road.Surface[i].Positions;
            var b = road.Surface[i + 1].Positions;
            // Chunks share no vertices, so the cross-section at the cut is stored twice: the last
            // pair of one chunk must equal the first pair of the next exactly, or a gap would open
            // in the road.
            Assert.Equal(a[^2], b[0]);
            Assert.Equal(a[^1], b[1]);
        }
    }

    [Fact]
    public void BankedRoadTiltsItsSurfaceWithTheRightVectors()
    {
        var centres = new[] { Vector3.Zero, new Vector3(0, 0, 10) };
        // The right vector points down to the side, so the surface normal leans to that side too:
        // forward (0, 0, 1) crossed with (1, -1, 0) gives (1, 1, 0).
        var tilt = Vector3.Normalize(new Vector3(1, -1, 0));

        var road = MeshBuilder.Road(centres, [tilt, tilt], new RoadStyle { KerbWidth = 0 });

        var n = road.Surface[0].Normals[0];
        Assert.Equal(Vector3.Normalize(new Vector3(1, 1, 0)).X, n.X, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 1, 0)).Y, n.Y, 4);
        // Two centres need two right vectors.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Road(centres, [tilt]));
    }

    [Fact]
    public void TerrainChunksStayWithinSixteenBitIndicesAndJoinSmoothly()
    {
        const int columns = 600, rows = 400;
        var heights = new float[columns * rows];
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                heights[(z * columns) + x] = x * 0.5f;
            }
        }

        var chunks = MeshBuilder.Terrain(heights, columns, rows, new TerrainStyle { ChunkCells = 1000, Origin = new Vector3(-5, 0, 0) });

        // Chunks of 254 cells a side have 255 * 255 = 65,025 vertices, which fits. The 599 by 399
        // cells then need 3 columns and 2 rows, whatever larger size ChunkCells asks for.
        Assert.Equal(3 * 2, chunks.Length);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 4, Mesh.MaxVertices));
        Assert.Equal(2 * (columns - 1) * (rows - 1), chunks.Sum(c => c.TriangleCount));
        // The ground rises 0.5 for each unit of x, so its normal leans back by the same amount.
        var slope = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        var first = chunks[0];
        Assert.True(Vector3.Distance(slope, first.Normals[first.VertexCount / 2]) < 1e-4f);
        Assert.True(FaceNormal(first, 0).Y > 0f);

        // A sample on the seam between the first two chunks is the same in both.
        var seam = new Vector3(-5 + 254, 254 * 0.5f, 10);
        // The search compares exactly, which works because the coordinates are whole or half
        // numbers that a float holds without rounding. A missing sample gives -1.
        int ia = Array.IndexOf(first.Positions, seam), ib = Array.IndexOf(chunks[1].Positions, seam);
        Assert.True(ia >= 0 && ib >= 0);
        // Equal normals keep the shading continuous across the seam.
        Assert.Equal(first.Normals[ia], chunks[1].Normals[ib]);
    }

    [Fact]
    public void TerrainRejectsAMapOfTheWrongSize()
    {
        Assert.Throws<ArgumentException>(() => MeshBuilder.Terrain(new float[10], 4, 4));
        // Four heights are right for a 2 by 2 map, so here it is the value that is refused, not
        // the count.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Terrain([0, 0, 0, float.NaN], 2, 2));
    }

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "cylinder8" => MeshBuilder.Cylinder(1f, 2f, 8),
        "cylinder8open" => MeshBuilder.Cylinder(1f, 2f, 8, caps: false),
        "cone8" => MeshBuilder.Cone(1f, 2f, 8),
        "frustum" => MeshBuilder.Frustum(2f, 1f, 1f, 7),
        "sphere12x8" => MeshBuilder.Sphere(1f, 12, 8),
        "quad" => MeshBuilder.Quad(1, 1),
        "plane3x2" => MeshBuilder.Plane(3, 2, 3, 2),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Here t is the place of the triangle's first entry in Indices, not the triangle's number, so
    /// callers step by 3. A triangle without area gives NaN, which fails the comparisons made with
    /// it.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int t)
    {
        var a = m.Positions[m.Indices[t]];
        return Vector3.Normalize(Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a));
    }

    /// <summary>
    /// Half the length of the cross product is a triangle's area: sides of 3 and 0.2 at a right
    /// angle give 0.3. Overlapping triangles count twice, so the sum would also reveal doubled
    /// geometry.
    /// </summary>
    private static float Area(Mesh m)
    {
        float sum = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            sum += Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a).Length() * 0.5f;
        }

        return sum;
    }
}

/*
 * Tests how MeshBatcher turns a list of draws into steps, joining small opaque meshes into shared
 * vertex and index buffers. Build replaces the result of the build before, and Steps, Batch and
 * BatchedDraws then describe the latest one. The tests check which draws join and in what order,
 * whether the joined vertices match the source meshes moved by their world matrices, and when a
 * batch is full.
 */
using System.Numerics;
using HaulRoad.Desktop.Rendering;
using HaulRoad.Engine.Rendering;
using EColor = HaulRoad.Engine.Rendering.Color;
using EMesh = HaulRoad.Engine.Rendering.Mesh;

namespace HaulRoad.Desktop.Tests;

public sealed class MeshBatcherTests
{
    private static readonly Material Plain = new() { Color = EColor.FromBytes(200, 100, 50) };

    [Fact]
    public void SmallOpaqueDrawsJoinByMaterialFlagsWhereTheFirstCameAndTheRestStayAlone()
    {
        var small = MeshBuilder.Box(Vector3.One);
        var big = Grid(40);
        var twoSided = new Material { DoubleSided = true };
        var glass = new Material { Blend = BlendMode.AlphaBlend };
        var unlit = new Material { Unlit = true };
        var textured = new Material { TexturePath = "Sprites/wood" };
        var sameAsPlain = new Material { Color = EColor.Green };
        // By index, 0, 3 and 7 can share a batch, 1 is too large, 4 is blended, and 2, 5 and 6
        // differ in culling, shader flag and texture.
        MeshDraw[] draws =
        [
            Draw(small, Plain), Draw(big, Plain), Draw(small, twoSided), Draw(small, sameAsPlain),
            Draw(small, glass), Draw(small, unlit), Draw(small, textured), Draw(small, Plain),
        ];

        var batcher = new MeshBatcher();
        batcher.Build(draws);

        // Colour is baked into the vertices, so it does not split a batch; culling, shader flags and texture do.
        Assert.Equal(
            [new DrawStep(-1, 0), new DrawStep(1, -1), new DrawStep(-1, 1), new DrawStep(4, -1), new DrawStep(-1, 2), new DrawStep(-1, 3)],
            batcher.Steps.ToArray());
        // Draws 0, 3 and 7 make the batch of three. A small opaque mesh with no partner still gets
        // a batch, of one member.
        Assert.Equal([3, 1, 1, 1], Enumerable.Range(0, batcher.BatchCount).Select(i => batcher.Batch(i).MemberCount));
        // 3 + 1 + 1 + 1 members; the large mesh and the glass are not counted.
        Assert.Equal(6, batcher.BatchedDraws);
        Assert.Equal(3 * small.VertexCount, batcher.Batch(0).VertexCount);
        Assert.True(batcher.Batch(1).Key.DoubleSided);
        Assert.Equal("Sprites/wood", batcher.Batch(3).Key.TexturePath);

        // A second frame starts afresh.
        batcher.Build(draws.AsSpan(1, 1));
        // The step's index counts from the start of the span passed in, so the large mesh, draw 1
        // before, is now draw 0.
        Assert.Equal([new DrawStep(0, -1)], batcher.Steps.ToArray());
        Assert.Equal(0, batcher.BatchCount);
    }

    [Fact]
    public void BatchedVerticesLieWhereTheWorldMatrixPutsThemFacingOutWithTheMaterialColourBakedIn()
    {
        // Red differs for each of the box's 24 vertices, up to 230, so a swapped vertex would
        // show.
        var colours = Enumerable.Range(0, 24).Select(i => EColor.FromBytes((byte)(10 * i), 255, 128)).ToArray();
        var box = MeshBuilder.Box(new Vector3(1f, 2f, 3f));
        box = new EMesh(box.Positions, box.Normals, box.Indices, colours);
        // The scale is uneven on purpose: normals turned by this matrix alone would no longer be
        // square to their faces.
        var world = Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.2f) * Matrix4x4.CreateTranslation(5f, -2f, 9f);
        var offset = Matrix4x4.CreateTranslation(100f, 0f, 0f);

        var batcher = new MeshBatcher();
        batcher.Build([Draw(MeshBuilder.Box(Vector3.One), Plain, offset), Draw(box, Plain, world)]);
        var batch = batcher.Batch(0);
        // The first box fills vertices 0 to 23 and its 12 triangles take the first 36 indices, so
        // the second box starts after both.
        int first = 24;
        var vertices = batch.Vertices;
        var centre = Vector3.Transform(Vector3.Zero, world);
        for (int t = 0; t < box.TriangleCount; t++)
        {
            // The second mesh's triangles refer to its own vertices, now after the first mesh's.
            int[] corners = [.. Enumerable.Range(0, 3).Select(k => (int)batch.Indices[(12 * 3) + (t * 3) + k])];
            Assert.All(corners, c => Assert.InRange(c, first, first + 23));
            for (int k = 0; k < 3; k++)
            {
                var expected = Vector3.Transform(box.Positions[box.Indices[(t * 3) + k]], world);
                Assert.True(Vector3.Distance(expected, vertices[corners[k]].Position) < 1e-4f, $"corner {expected} became {vertices[corners[k]].Position}");
            }

            // Under a squashing, turning matrix the normal must still stand square on the face and point away from the box.
            var (a, b, c) = (vertices[corners[0]].Position, vertices[corners[1]].Position, vertices[corners[2]].Position);
            // The cross product follows the winding of the corners, so this also fails if the
            // joining reversed a triangle.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var normal = Vector3.Normalize(vertices[corners[0]].Normal);
            Assert.True(Vector3.Dot(face, normal) > 0.9999f, $"normal {normal} is not square on face {face}");
            Assert.True(Vector3.Dot(normal, a - centre) > 0f);
        }

        for (int i = 0; i < 24; i++)
        {
            var (r, g, bl, al) = vertices[first + i].Bytes;
            // Baking multiplies the vertex colour by the material colour, and the bytes are
            // compared after that product.
            var (er, eg, eb, ea) = (colours[i] * Plain.Color).ToBytes();
            Assert.Equal((er, eg, eb, ea), (r, g, bl, al));
        }

        Assert.Equal(Plain.Color.ToBytes(), vertices[0].Bytes);
    }

    [Fact]
    public void ABatchEndsBeforeSixteenBitIndicesRunOutAndANewOneTakesOverWhereItIsNeeded()
    {
        var mesh = Grid(20);
        Assert.InRange(mesh.VertexCount, 400, MeshBatcher.DefaultSmallVertices);
        int perBatch = EMesh.MaxVertices / mesh.VertexCount;
        // Three draws more than fit in one batch, so a second must open.
        var draws = Enumerable.Repeat(Draw(mesh, Plain), perBatch + 3).ToArray();

        var batcher = new MeshBatcher();
        batcher.Build(draws);

        Assert.Equal([new DrawStep(-1, 0), new DrawStep(-1, 1)], batcher.Steps.ToArray());
        Assert.Equal(perBatch * mesh.VertexCount, batcher.Batch(0).VertexCount);
        Assert.Equal(3 * mesh.VertexCount, batcher.Batch(1).VertexCount);
        // Indices start again from 0 in the new batch: its third mesh begins at twice the vertex
        // count, and its last vertex is the highest index.
        Assert.Equal(mesh.VertexCount - 1, batcher.Batch(1).Indices.ToArray().Max() - (2 * mesh.VertexCount));
    }

    /// <summary>
    /// The first argument is null, so Build has to manage without it.
    /// </summary>
    private static MeshDraw Draw(EMesh mesh, Material material, Matrix4x4? world = null) => new(null!, mesh, material, world ?? Matrix4x4.Identity, 0f);

    /// <summary>A flat grid of (n + 1)² vertices.</summary>
    private static EMesh Grid(int n)
    {
        // All heights are zero, which makes the grid flat; only the first mesh that Terrain
        // returns is used.
        var heights = new float[(n + 1) * (n + 1)];
        return MeshBuilder.Terrain(heights, n + 1, n + 1)[0];
    }
}

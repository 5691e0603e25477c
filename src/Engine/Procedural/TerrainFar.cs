using System.Numerics;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// Coarse stand-ins for terrain chunks, drawn where the fog is complete: there the ground is
/// the fog's colour and only its outline against the sky shows, which a grid of every
/// <see cref="Step"/>th sample keeps. Skirts hang from the edges, on both faces, deep enough
/// to cover any gap to a finer neighbour.
/// </summary>
internal static class TerrainFar
{
    public const int Step = 4;

    /// <summary>One stand-in per chunk, in the order <see cref="MeshBuilder.Terrain"/> makes the chunks.</summary>
    public static Mesh[] Chunks(float[] heights, int columns, int rows, int chunkCells, Vector2 origin, float cellSize)
    {
        int chunk = Math.Clamp(chunkCells, 1, MeshBuilder.MaxTerrainChunkCells);
        var result = new List<Mesh>();
        for (int z0 = 0; z0 < rows - 1; z0 += chunk)
        {
            for (int x0 = 0; x0 < columns - 1; x0 += chunk)
            {
                var xs = Samples(x0, Math.Min(chunk, columns - 1 - x0));
                var zs = Samples(z0, Math.Min(chunk, rows - 1 - z0));
                result.Add(Chunk(heights, columns, xs, zs, origin, cellSize));
            }
        }

        return result.ToArray();
    }

    private static int[] Samples(int first, int cells)
    {
        var list = new List<int>();
        for (int i = 0; i < cells; i += Step)
        {
            list.Add(first + i);
        }

        list.Add(first + cells);
        return list.ToArray();
    }

    private static Mesh Chunk(float[] heights, int columns, int[] xs, int[] zs, Vector2 origin, float cellSize)
    {
        Vector3 At(int x, int z) => new(origin.X + (x * cellSize), heights[(z * columns) + x], origin.Y + (z * cellSize));

        var b = new MeshBuilder();
        foreach (var z in zs)
        {
            foreach (var x in xs)
            {
                b.AddVertex(At(x, z), Vector3.UnitY, Color.White);
            }
        }

        b.AddGridTriangles(0, xs.Length - 1, zs.Length - 1);

        // Each edge, as the coarse grid runs along it, with the fine samples it skips.
        float drop = 1f;
        var edges = new List<(Vector3 From, Vector3 To)>();
        void Edge(int[] along, Func<int, Vector3> at)
        {
            for (int k = 0; k + 1 < along.Length; k++)
            {
                var (p, q) = (at(along[k]), at(along[k + 1]));
                for (int s = along[k] + 1; s < along[k + 1]; s++)
                {
                    float t = (s - along[k]) / (float)(along[k + 1] - along[k]);
                    drop = MathF.Max(drop, MathF.Abs(at(s).Y - float.Lerp(p.Y, q.Y, t)) + 1f);
                }

                edges.Add((p, q));
            }
        }

        Edge(xs, x => At(x, zs[0]));
        Edge(xs, x => At(x, zs[^1]));
        Edge(zs, z => At(xs[0], z));
        Edge(zs, z => At(xs[^1], z));
        var down = new Vector3(0f, drop, 0f);
        foreach (var (p, q) in edges)
        {
            int a = b.AddVertex(p, Vector3.UnitY, Color.White), c = b.AddVertex(q, Vector3.UnitY, Color.White);
            int d = b.AddVertex(q - down, Vector3.UnitY, Color.White), e = b.AddVertex(p - down, Vector3.UnitY, Color.White);
            b.AddTriangle(a, c, d);
            b.AddTriangle(a, d, e);
            b.AddTriangle(a, d, c);
            b.AddTriangle(a, e, d);
        }

        return b.ToMesh("terrain far");
    }
}

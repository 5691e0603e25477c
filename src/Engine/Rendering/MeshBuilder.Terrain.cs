using System.Numerics;

namespace HaulRoad.Engine.Rendering;

/// <summary>How a height map becomes terrain meshes.</summary>
public sealed record TerrainStyle
{
    /// <summary>Distance between two samples along X and along Z.</summary>
    public Vector2 CellSize { get; init; } = Vector2.One;

    /// <summary>Heights are multiplied by this (1 for heights in world units, the terrain's height for 0..1 maps).</summary>
    public float HeightScale { get; init; } = 1f;

    /// <summary>World place of sample (0, 0).</summary>
    public Vector3 Origin { get; init; }

    /// <summary>Cells per chunk side; at most 254 so that a chunk stays within 65,535 vertices.</summary>
    public int ChunkCells { get; init; } = 128;

    /// <summary>World distance one texture repeat covers.</summary>
    public float UvTileSize { get; init; } = 10f;

    /// <summary>
    /// Vertex colour from the vertex position and normal (slopes and heights); null: white. A ground
    /// may be built on a worker thread, so it may only read.
    /// </summary>
    public Func<Vector3, Vector3, Color>? ColorAt { get; init; }
}

public sealed partial class MeshBuilder
{
    /// <summary>Largest chunk side in cells: (254 + 1)² = 65,025 vertices.</summary>
    public const int MaxTerrainChunkCells = 254;

    /// <summary>
    /// Terrain meshes from a grid of heights (row by row: index = row × columns + column,
    /// columns along X, rows along Z), cut into square chunks so that each fits 16-bit
    /// indices and can be culled alone. Normals come from the whole map, so chunk seams do
    /// not show.
    /// </summary>
    public static Mesh[] Terrain(ReadOnlySpan<float> heights, int columns, int rows, TerrainStyle? style = null)
    {
        style ??= new TerrainStyle();
        if (columns < 2 || rows < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(columns), $"a height map needs at least 2 × 2 samples, got {columns} × {rows}");
        }

        if (heights.Length != (long)columns * rows)
        {
            throw new ArgumentException($"height map of {columns} × {rows} needs {columns * rows} heights, got {heights.Length}", nameof(heights));
        }

        foreach (var h in heights)
        {
            if (!float.IsFinite(h))
            {
                throw new ArgumentException("a height is not a finite number", nameof(heights));
            }
        }

        if (!(style.CellSize.X > 0f) || !(style.CellSize.Y > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(style), "cell sizes must be positive");
        }

        int chunk = Math.Clamp(style.ChunkCells, 1, MaxTerrainChunkCells);
        var result = new List<Mesh>();
        for (int z0 = 0; z0 < rows - 1; z0 += chunk)
        {
            for (int x0 = 0; x0 < columns - 1; x0 += chunk)
            {
                int cellsX = Math.Min(chunk, columns - 1 - x0);
                int cellsZ = Math.Min(chunk, rows - 1 - z0);
                result.Add(TerrainChunk(heights, columns, rows, x0, z0, cellsX, cellsZ, style));
            }
        }

        return result.ToArray();
    }

    private static Mesh TerrainChunk(ReadOnlySpan<float> heights, int columns, int rows, int x0, int z0, int cellsX, int cellsZ, TerrainStyle style)
    {
        var b = new MeshBuilder();
        float cx = style.CellSize.X, cz = style.CellSize.Y, k = style.HeightScale;
        float uvTile = style.UvTileSize > 0f ? style.UvTileSize : 1f;
        for (int z = z0; z <= z0 + cellsZ; z++)
        {
            for (int x = x0; x <= x0 + cellsX; x++)
            {
                float h = heights[(z * columns) + x] * k;
                float hl = heights[(z * columns) + Math.Max(x - 1, 0)] * k;
                float hr = heights[(z * columns) + Math.Min(x + 1, columns - 1)] * k;
                float hd = heights[(Math.Max(z - 1, 0) * columns) + x] * k;
                float hu = heights[(Math.Min(z + 1, rows - 1) * columns) + x] * k;
                float dx = (hr - hl) / ((Math.Min(x + 1, columns - 1) - Math.Max(x - 1, 0)) * cx);
                float dz = (hu - hd) / ((Math.Min(z + 1, rows - 1) - Math.Max(z - 1, 0)) * cz);
                var n = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                var p = style.Origin + new Vector3(x * cx, h, z * cz);
                var color = style.ColorAt?.Invoke(p, n) ?? Color.White;
                b.AddVertex(p, n, new Vector2(p.X / uvTile, p.Z / uvTile), color);
            }
        }

        b.AddGridTriangles(0, cellsX, cellsZ);
        return b.ToMesh($"terrain {x0},{z0}");
    }
}

using System.Globalization;
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Procedural;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game;

/// <summary>A sample of a height map: column along x, row along z.</summary>
public readonly record struct HeightmapIndex(int Column, int Row);

/// <summary>
/// Editing aid for height-map terrains: point-to-sample conversion, height reads, and square
/// brushes that raise, lower or smooth the ground around a point. Nothing in a level calls it.
/// Bad arguments are logged and change nothing.
/// </summary>
public static class TerrainUtil
{
    public static HeightmapIndex GetHeightmapIndex(TerrainHeightMap terrain, Vector3 point)
    {
        if (!Require(terrain))
        {
            return default;
        }

        var local = point - terrain.Position;
        int r = terrain.Resolution;
        return new HeightmapIndex((int)(local.X / terrain.Size.X * r), (int)(local.Z / terrain.Size.Z * r));
    }

    public static Vector3 GetRelativePosition(TerrainHeightMap terrain, Node node)
    {
        if (!Require(terrain))
        {
            return Vector3.Zero;
        }

        if (node == null)
        {
            Log.Error("TerrainUtil.GetRelativePosition: no node given");
            return Vector3.Zero;
        }

        return node.Position - terrain.Position;
    }

    /// <summary>Interpolated ground under the point, or with <paramref name="vertex"/> the sample the point falls on.</summary>
    public static float GetPointHeight(TerrainHeightMap terrain, Vector3 point, bool vertex)
    {
        if (!Require(terrain))
        {
            return 0f;
        }

        if (!vertex)
        {
            return terrain.SampleHeight(point);
        }

        var index = GetHeightmapIndex(terrain, point);
        return terrain.GetHeight(index.Column, index.Row);
    }

    /// <summary>Normalised heights [row, column]; all four numbers 0 reads the whole map. Null when the rectangle leaves the map.</summary>
    public static float[,]? GetHeightMap(TerrainHeightMap terrain, int xBase = 0, int yBase = 0, int width = 0, int height = 0)
    {
        if (!Require(terrain))
        {
            return null;
        }

        if (xBase == 0 && yBase == 0 && width == 0 && height == 0)
        {
            width = height = terrain.Resolution;
        }

        try
        {
            return terrain.GetHeights(xBase, yBase, width, height);
        }
        catch (ArgumentException ex)
        {
            Log.Error("TerrainUtil.GetHeightMap: " + ex.Message);
            return null;
        }
    }

    public static void Rise(TerrainHeightMap terrain, Vector3 point, float opacity, int size, bool amass) =>
        Rise(terrain, GetHeightmapIndex(terrain, point), opacity, size, amass);

    public static void Rise(TerrainHeightMap terrain, HeightmapIndex index, float opacity, int size, bool amass) =>
        Raise(terrain, index, opacity, size, amass, 1f, nameof(Rise));

    public static void Sink(TerrainHeightMap terrain, Vector3 point, float opacity, int size, bool amass) =>
        Sink(terrain, GetHeightmapIndex(terrain, point), opacity, size, amass);

    public static void Sink(TerrainHeightMap terrain, HeightmapIndex index, float opacity, int size, bool amass) =>
        Raise(terrain, index, opacity, size, amass, -1f, nameof(Sink));

    public static void Smooth(TerrainHeightMap terrain, Vector3 point, float opacity, int size) =>
        Smooth(terrain, GetHeightmapIndex(terrain, point), opacity, size);

    /// <summary>Pulls the brush towards the mean of its corners, fully at the centre and not at all at the rim.</summary>
    public static void Smooth(TerrainHeightMap terrain, HeightmapIndex index, float opacity, int size)
    {
        if (!Require(terrain))
        {
            return;
        }

        if (opacity > 1f || !(opacity > 0f))
        {
            opacity = float.IsNaN(opacity) ? 0.05f : Math.Clamp(opacity, 0.05f, 1f);
            Log.Error("Smooth方法中的opacity参数的值应该介于 [0.05,1] 之间，强制将其设为：" + opacity.ToString(CultureInfo.InvariantCulture));
        }

        if (!TryReadBrush(terrain, index, size, nameof(Smooth), out int xBase, out int yBase, out var grid))
        {
            return;
        }

        int rows = grid.GetLength(0), columns = grid.GetLength(1);
        float mean = (grid[0, 0] + grid[0, columns - 1] + grid[rows - 1, 0] + grid[rows - 1, columns - 1]) / 4f;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                grid[i, j] += opacity * (mean - grid[i, j]) * SmoothWeight(i, j, rows, columns, size);
            }
        }

        terrain.SetHeights(xBase, yBase, grid);
    }

    /// <summary>Sets every sample to the given height in world units.</summary>
    public static void Flatten(TerrainHeightMap terrain, float height)
    {
        if (!Require(terrain))
        {
            return;
        }

        if (!float.IsFinite(height))
        {
            Log.Error($"TerrainUtil.Flatten: the height {height} is not a number; nothing changed");
            return;
        }

        int r = terrain.Resolution;
        var grid = new float[r, r];
        float normalised = height / terrain.Size.Y;
        for (int row = 0; row < r; row++)
        {
            for (int column = 0; column < r; column++)
            {
                grid[row, column] = normalised;
            }
        }

        terrain.SetHeights(0, 0, grid);
    }

    public static void SetHeights(TerrainHeightMap terrain, float[,] grid, int xBase, int yBase)
    {
        if (!Require(terrain))
        {
            return;
        }

        try
        {
            terrain.SetHeights(xBase, yBase, grid);
        }
        catch (ArgumentException ex)
        {
            Log.Error("TerrainUtil.SetHeights: " + ex.Message + "; nothing changed");
        }
    }

    /// <summary>
    /// Adds the step to the first <paramref name="row"/> × <paramref name="column"/> cells. Without
    /// <paramref name="amass"/> a stroke does not pile up: only cells short of the start height plus
    /// the step (beyond it, when lowering) move.
    /// </summary>
    public static void ExpandBrush(float[,] grid, float deltaHeight, float initHeight, int row, int column, bool amass)
    {
        if (grid == null)
        {
            Log.Error("TerrainUtil.ExpandBrush: no grid given");
            return;
        }

        float target = initHeight + deltaHeight;
        int rows = Math.Min(row, grid.GetLength(0)), columns = Math.Min(column, grid.GetLength(1));
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                float h = grid[i, j];
                if (amass || (deltaHeight > 0f ? h < target : h > target))
                {
                    grid[i, j] = h + deltaHeight;
                }
            }
        }
    }

    private static void Raise(TerrainHeightMap terrain, HeightmapIndex index, float opacity, int size, bool amass, float sign, string name)
    {
        if (!Require(terrain))
        {
            return;
        }

        if (!float.IsFinite(opacity))
        {
            Log.Error($"TerrainUtil.{name}: the opacity {opacity} is not a number; nothing changed");
            return;
        }

        if (!TryReadBrush(terrain, index, size, name, out int xBase, out int yBase, out var grid))
        {
            return;
        }

        float start = terrain.GetHeight(index.Column, index.Row);
        ExpandBrush(grid, sign * opacity / terrain.Size.Y, start / terrain.Size.Y, grid.GetLength(0), grid.GetLength(1), amass);
        terrain.SetHeights(xBase, yBase, grid);
    }

    /// <summary>
    /// The brush square starts half a size before the centre, pushed in at the near edges and cut
    /// at the far ones. A brush wholly off the map (or of no size) is refused rather than read.
    /// </summary>
    internal static bool TryReadBrush(TerrainHeightMap terrain, HeightmapIndex index, int size, string name, out int xBase, out int yBase, out float[,] grid)
    {
        int r = terrain.Resolution, half = size / 2;
        long x = Math.Max((long)index.Column - half, 0), y = Math.Max((long)index.Row - half, 0);
        long width = x + size > r ? r - x : size, height = y + size > r ? r - y : size;
        (xBase, yBase) = ((int)Math.Min(x, int.MaxValue), (int)Math.Min(y, int.MaxValue));
        if (width <= 0 || height <= 0)
        {
            Log.Error($"TerrainUtil.{name}: a brush of size {size} at ({index.Column}, {index.Row}) does not touch the {r} × {r} map; nothing changed");
            grid = new float[0, 0];
            return false;
        }

        grid = terrain.GetHeights(xBase, yBase, (int)width, (int)height);
        return true;
    }

    /// <summary>
    /// The diagonals cut the brush into four triangles; in each, the weight is the cell's distance
    /// to that triangle's rim over half the brush across it, so the weights form a pyramid.
    /// Written as that quotient, it stays defined on the cells where the diagonals meet the middle.
    /// </summary>
    private static float SmoothWeight(int i, int j, int rows, int columns, int size)
    {
        int halfRows = rows / 2, halfColumns = columns / 2;
        if (i == halfRows && j == halfColumns)
        {
            return 1f;
        }

        int c = size - j;
        (int toRim, int half) = j <= i && i <= c ? (j, halfColumns)
            : i > j ? (size - i, halfRows)
            : i <= c ? (i, halfRows)
            : (c, halfColumns);

        // A brush cut at the map's edge can measure past its half; it never pulls beyond the mean.
        return half > 0 ? Math.Clamp((float)toRim / half, 0f, 1f) : 0f;
    }

    private static bool Require(TerrainHeightMap terrain)
    {
        if (terrain == null)
        {
            Log.Error("TerrainUtil: no terrain given");
            return false;
        }

        return true;
    }
}

using System.Numerics;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// A square height map: <see cref="Resolution"/> × <see cref="Resolution"/> samples spread evenly
/// over <see cref="Size"/> (x: width, y: greatest height, z: length) from the corner <see cref="Position"/>.
/// Heights are stored normalised, 0 to 1 of <see cref="Size"/>.Y, and read and written as grids
/// indexed [row, column], rows running along z and columns along x.
/// Heights in world units are measured up from the corner's y.
/// </summary>
public sealed class TerrainHeightMap
{
    /// <summary>Keeps a mistyped resolution from eating the machine's memory.</summary>
    public const int MaxResolution = 4097;

    private readonly float[] _heights;

    public TerrainHeightMap(int resolution, Vector3 size, Vector3 position = default)
    {
        if (resolution < 2 || resolution > MaxResolution)
        {
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, $"the resolution must be 2 to {MaxResolution}");
        }

        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !float.IsFinite(size.X + size.Y + size.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "every side of the size must be positive and finite");
        }

        Resolution = resolution;
        Size = size;
        Position = position;
        _heights = new float[resolution * resolution];
    }

    public int Resolution { get; }

    public Vector3 Size { get; }

    /// <summary>The corner with the lowest x and z; its y is the height of a 0 sample.</summary>
    public Vector3 Position { get; set; }

    /// <summary>A copy of the rectangle's normalised heights, [row, column].</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        RequireRectangle(xBase, yBase, width, height);
        var grid = new float[height, width];
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                grid[row, column] = _heights[((yBase + row) * Resolution) + xBase + column];
            }
        }

        return grid;
    }

    /// <summary>
    /// Writes a [row, column] grid with its first cell at (xBase, yBase). Values are clamped into 0..1;
    /// a grid that does not fit or holds a non-number is refused whole, before anything is written.
    /// </summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int height = heights.GetLength(0), width = heights.GetLength(1);
        RequireRectangle(xBase, yBase, width, height);
        foreach (float h in heights)
        {
            if (float.IsNaN(h))
            {
                throw new ArgumentException("the heights hold a value that is not a number", nameof(heights));
            }
        }

        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                _heights[((yBase + row) * Resolution) + xBase + column] = Math.Clamp(heights[row, column], 0f, 1f);
            }
        }
    }

    /// <summary>One sample's height in world units; indices off the map read the nearest edge sample.</summary>
    public float GetHeight(int column, int row)
    {
        column = Math.Clamp(column, 0, Resolution - 1);
        row = Math.Clamp(row, 0, Resolution - 1);
        return _heights[(row * Resolution) + column] * Size.Y;
    }

    /// <summary>The height in world units under a world point, interpolated between the four samples around it (edges clamp).</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        int last = Resolution - 1;
        float gx = (worldPoint.X - Position.X) / Size.X * last;
        float gz = (worldPoint.Z - Position.Z) / Size.Z * last;
        if (float.IsNaN(gx) || float.IsNaN(gz))
        {
            return 0f;
        }

        gx = Math.Clamp(gx, 0f, last);
        gz = Math.Clamp(gz, 0f, last);
        int i = Math.Min((int)gx, last - 1), j = Math.Min((int)gz, last - 1);
        float fx = gx - i, fz = gz - j;
        float a = _heights[(j * Resolution) + i], b = _heights[(j * Resolution) + i + 1];
        float d = _heights[((j + 1) * Resolution) + i], c = _heights[((j + 1) * Resolution) + i + 1];
        float near = a + ((b - a) * fx), far = d + ((c - d) * fx);
        return (near + ((far - near) * fz)) * Size.Y;
    }

    /// <summary>
    /// Samples a patch's ground into a new map covering the patch's extent, in the patch's own space:
    /// the corner sits at the lowest ground and the size's y spans up to the highest.
    /// </summary>
    public static TerrainHeightMap FromPatch(TerrainPatch patch, int resolution)
    {
        ArgumentNullException.ThrowIfNull(patch);
        if (patch.Columns == 0)
        {
            throw new ArgumentException("the patch has no ground to sample", nameof(patch));
        }

        // Validate the resolution before sampling the patch with it.
        _ = new TerrainHeightMap(resolution, new Vector3(patch.Size.X, 1f, patch.Size.Y));
        var world = new float[resolution, resolution];
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int row = 0; row < resolution; row++)
        {
            float z = patch.Origin.Y + (patch.Size.Y * row / (resolution - 1));
            for (int column = 0; column < resolution; column++)
            {
                float x = patch.Origin.X + (patch.Size.X * column / (resolution - 1));
                float h = patch.HeightAt(x, z);
                world[row, column] = h;
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
        }

        // A dead flat patch still needs some height range to normalise against.
        float span = MathF.Max(high - low, 0.01f);
        var map = new TerrainHeightMap(resolution, new Vector3(patch.Size.X, span, patch.Size.Y), new Vector3(patch.Origin.X, low, patch.Origin.Y));
        for (int row = 0; row < resolution; row++)
        {
            for (int column = 0; column < resolution; column++)
            {
                world[row, column] = (world[row, column] - low) / span;
            }
        }

        map.SetHeights(0, 0, world);
        return map;
    }

    private void RequireRectangle(int xBase, int yBase, int width, int height)
    {
        if (xBase < 0 || yBase < 0 || width < 0 || height < 0
            || (long)xBase + width > Resolution || (long)yBase + height > Resolution)
        {
            throw new ArgumentOutOfRangeException(
                nameof(xBase),
                $"the rectangle at ({xBase}, {yBase}) of {width} × {height} does not lie within the {Resolution} × {Resolution} map");
        }
    }
}

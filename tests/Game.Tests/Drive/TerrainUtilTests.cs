/*
 * Edits small height maps through TerrainUtil and reads them back. Stored samples are fractions of
 * the terrain's Size.Y, indexed [row, column], while Rise, Sink, Flatten and GetPointHeight work
 * in world units. Positions are passed the other way round, column before row. Refused input is
 * reported through the log, so those tests open a capture before the call.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Procedural;

namespace HaulRoad.Game.Tests.Drive;

public sealed class TerrainUtilTests
{
    /// <summary>
    /// Smooth appends the value it falls back to, so the test adds "0.05" to this text and matches
    /// the whole message.
    /// </summary>
    private const string SmoothError = "Smooth方法中的opacity参数的值应该介于 [0.05,1] 之间，强制将其设为：";

    /// <summary>
    /// The brush starts at the centre minus half its size, rounded down. Size 5 at column 1 would
    /// start at -1, so it is moved to 0 and stays 5 wide. At column 14 it starts at 12 and is cut
    /// to the 4 columns left of 16. Rows with -1 mark a brush that touches nothing, either because
    /// it is off the map or because its size is 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5, 0, 0, 5, 5)]
    [InlineData(7, 7, 4, 5, 5, 4, 4)]
    [InlineData(14, 8, 5, 12, 6, 4, 5)]
    [InlineData(15, 15, 5, 13, 13, 3, 3)]
    [InlineData(3, 30, 3, -1, -1, 0, 0)]
    [InlineData(5, 5, 0, -1, -1, 0, 0)]
    public void TheBrushIsPushedInAtTheNearEdgesAndCutAtTheFarOnes(int column, int row, int size, int x, int y, int width, int height)
    {
        var terrain = new TerrainHeightMap(16, new Vector3(16f, 10f, 16f));
        using var log = Log.Capture();

        TerrainUtil.Rise(terrain, new HeightmapIndex(column, row), 1f, size, amass: true);

        var map = TerrainUtil.GetHeightMap(terrain)!;
        for (int r = 0; r < 16; r++)
        {
            for (int c = 0; c < 16; c++)
            {
                bool inside = c >= x && c < x + width && r >= y && r < y + height;
                // A rise of 1 on a terrain 10 high is a stored 0.1. Samples outside the brush must
                // stay at exactly 0.
                Assert.True((inside ? 0.1f : 0f) == map[r, c], $"sample ({c}, {r}) is {map[r, c]}");
            }
        }

        // A brush that misses the map says so instead of throwing.
        Assert.Equal(width == 0 ? 1 : 0, log.Errors.Count());
    }

    /// <summary>
    /// The step is 1 / 10 = 0.1, so flat ground goes from 0.2 to 0.3 or 0.1. Without amass, the odd
    /// sample is already past that level and stays at 0.5 or 0.05. With amass, every sample under
    /// the brush moves by the step, giving 0.6, or -0.05 before the floor at 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.3f, 0.5f)]
    [InlineData(false, true, 0.3f, 0.6f)]
    [InlineData(true, false, 0.1f, 0.05f)]
    [InlineData(true, true, 0.1f, -0.05f)]
    public void WithoutAmassAStrokeOnlyLiftsWhatIsShortOfTheStep(bool sink, bool amass, float flatAfter, float oddAfter)
    {
        // Flat at 0.2 with one sample standing out beyond the step: high for a rise, low for a sink.
        var terrain = new TerrainHeightMap(8, new Vector3(8f, 10f, 8f));
        TerrainUtil.Flatten(terrain, 2f);
        // The trailing arguments are column 4, row 3, which is read back below as map[3, 4].
        TerrainUtil.SetHeights(terrain, new[,] { { sink ? 0.05f : 0.5f } }, 4, 3);

        // Size 3 around (3, 3) covers columns and rows 2 to 4, so map[3, 5] is the first sample
        // outside and must keep 0.2.
        var centre = new HeightmapIndex(3, 3);
        if (sink)
        {
            TerrainUtil.Sink(terrain, centre, 1f, 3, amass);
        }
        else
        {
            TerrainUtil.Rise(terrain, centre, 1f, 3, amass);
        }

        var map = TerrainUtil.GetHeightMap(terrain)!;
        Assert.Equal(flatAfter, map[3, 3], 5);
        Assert.Equal(flatAfter, map[2, 2], 5);
        // The table holds the plain arithmetic result; stored heights stop at 0, so -0.05 is
        // expected as 0.
        Assert.Equal(Math.Max(oddAfter, 0f), map[3, 4], 5);
        Assert.Equal(0.2f, map[3, 5], 5);
    }

    [Fact]
    public void SmoothWithOpacityZeroLogsAndWorksAtTheFloor()
    {
        var zero = Peaked();
        var floor = Peaked();
        using var log = Log.Capture();

        TerrainUtil.Smooth(zero, new HeightmapIndex(2, 2), 0f, 5);
        Assert.Equal([SmoothError + "0.05"], log.Errors);
        // Cleared so that the empty check below covers only the second call, showing that 0.05
        // itself is within the allowed range.
        log.Clear();
        TerrainUtil.Smooth(floor, new HeightmapIndex(2, 2), 0.05f, 5);
        Assert.Empty(log.Errors);

        var smoothed = TerrainUtil.GetHeightMap(zero)!;
        Assert.Equal(TerrainUtil.GetHeightMap(floor)!, smoothed);

        // Corners are 0, so the centre moves the full 5% of the way down; the rim keeps its height.
        Assert.Equal(0.95f, smoothed[2, 2], 5);
        Assert.Equal(1f, smoothed[2, 0], 5);
        Assert.Equal(1f, smoothed[0, 2], 5);

        // Halfway in from the rim the pull is half; where the diagonals meet the middle it is full, and a number.
        Assert.Equal(0.975f, smoothed[2, 1], 5);
        Assert.Equal(0.95f, smoothed[3, 2], 5);
        // The checks above look at single samples; this one catches a NaN or infinity anywhere in
        // the map.
        Assert.All(smoothed.Cast<float>(), h => Assert.True(float.IsFinite(h)));
    }

    [Fact]
    public void TheWholeMapIsReadWhenNoRectangleIsGivenAndABadOneIsRefused()
    {
        var terrain = new TerrainHeightMap(6, new Vector3(6f, 10f, 6f));
        // Two rows of three, placed from column 2, row 1. So 0.3 lands at [1, 4] and 0.4 at [2,
        // 2].
        TerrainUtil.SetHeights(terrain, new[,] { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 0.6f } }, 2, 1);

        var whole = TerrainUtil.GetHeightMap(terrain, 0, 0, 0, 0)!;
        Assert.Equal(6, whole.GetLength(0));
        Assert.Equal(6, whole.GetLength(1));
        Assert.Equal(0.3f, whole[1, 4]);
        Assert.Equal(0.4f, whole[2, 2]);
        // GetHeight takes column before row and returns world units: 0.6 of a height of 10.
        Assert.Equal(6f, terrain.GetHeight(4, 2), 5);

        Assert.Equal(new[,] { { 0.5f, 0.6f } }, TerrainUtil.GetHeightMap(terrain, 3, 2, 2, 1));

        using var log = Log.Capture();
        // Columns 4 to 6 run past the last column, 5, so the result is null and not a trimmed
        // block.
        Assert.Null(TerrainUtil.GetHeightMap(terrain, 4, 0, 3, 1));
        TerrainUtil.SetHeights(terrain, new[,] { { 0.9f, float.NaN } }, 0, 0);
        Assert.Equal(2, log.Errors.Count());
        // The 0.9 beside the NaN was not written either: a block with one bad value is refused
        // whole.
        Assert.Equal(whole, TerrainUtil.GetHeightMap(terrain));
    }

    /// <summary>
    /// Each axis is offset by the terrain position and scaled by 10 samples over its size, then cut
    /// towards zero. For x = -39 that is 11 / 100 * 10 = 1.1, column 1. For x = -55 it is -0.5,
    /// which becomes 0 and not -1. Indices beyond the map are returned unclamped.
    /// </summary>
    [Theory]
    [InlineData(-50f, 10f, 0, 0)]
    [InlineData(0f, 35f, 5, 5)]
    [InlineData(-40.5f, 14.9f, 0, 0)]
    [InlineData(-39f, 15.1f, 1, 1)]
    [InlineData(49.9f, 59.9f, 9, 9)]
    [InlineData(50f, 60f, 10, 10)]
    [InlineData(-55f, 5f, 0, -1)]
    [InlineData(-70f, 100f, -2, 18)]
    public void APointBecomesTheSampleItFallsOnAndOffTheMapKeepsCounting(float x, float z, int column, int row)
    {
        var terrain = new TerrainHeightMap(10, new Vector3(100f, 20f, 50f), new Vector3(-50f, 3f, 10f));
        TerrainUtil.Flatten(terrain, 4f);
        // Only the far corner is at full height, so reading 20 identifies that sample and 4 means
        // any other.
        TerrainUtil.SetHeights(terrain, new[,] { { 1f } }, 9, 9);

        Assert.Equal(new HeightmapIndex(column, row), TerrainUtil.GetHeightmapIndex(terrain, new Vector3(x, 99f, z)));

        // Reading the sample under a point off the map gives the nearest edge sample.
        bool farCorner = column >= 9 && row >= 9;
        // The terrain stands at Y = 3, yet 4 and 20 are expected: the height is relative to the
        // terrain's base.
        Assert.Equal(farCorner ? 20f : 4f, TerrainUtil.GetPointHeight(terrain, new Vector3(x, 0f, z), vertex: true));
    }

    [Fact]
    public void TheInterpolatedHeightBlendsTheSamplesAround()
    {
        // Three samples over 10 units leave two gaps of 5, so 102.5 is halfway between the first
        // two. There the blend is 0.5 * 8 = 4, and in the middle of the cell 0.75 * 8 = 6. The
        // last point lies off the map and takes the corner's 0.
        var terrain = new TerrainHeightMap(3, new Vector3(10f, 8f, 10f), new Vector3(100f, 0f, 0f));
        TerrainUtil.SetHeights(terrain, new[,] { { 0f, 1f }, { 1f, 1f } }, 0, 0);

        Assert.Equal(0f, TerrainUtil.GetPointHeight(terrain, new Vector3(100f, 0f, 0f), vertex: false), 5);
        Assert.Equal(4f, TerrainUtil.GetPointHeight(terrain, new Vector3(102.5f, 0f, 0f), vertex: false), 5);
        Assert.Equal(6f, TerrainUtil.GetPointHeight(terrain, new Vector3(102.5f, 0f, 2.5f), vertex: false), 5);
        Assert.Equal(0f, TerrainUtil.GetPointHeight(terrain, new Vector3(90f, 0f, -5f), vertex: false), 5);
    }

    [Fact]
    public void AGeneratedPatchCanBeEditedAsAHeightMap()
    {
        var patch = new TerrainPatch { Seed = 7, Origin = new Vector2(-20f, 10f), Size = new Vector2(80f, 40f), HillHeight = 6f };
        var terrain = TerrainHeightMap.FromPatch(patch, 17);

        Assert.Equal(new Vector3(80f, terrain.Size.Y, 40f), terrain.Size);
        foreach (var (c, r) in new[] { (0, 0), (16, 0), (5, 11), (16, 16) })
        {
            // 17 samples have 16 gaps, so these points fall exactly on samples and interpolation
            // adds no error of its own.
            var point = new Vector3(-20f + (80f * c / 16), 0f, 10f + (40f * r / 16));
            Assert.Equal(patch.HeightAt(point.X, point.Z), terrain.Position.Y + TerrainUtil.GetPointHeight(terrain, point, vertex: false), 3);
        }

        var normalised = TerrainUtil.GetHeightMap(terrain)!.Cast<float>().ToArray();
        // The patch's lowest sample is stored as 0 and its highest as 1, which is why Position.Y
        // has to be added back above.
        Assert.Equal(0f, normalised.Min());
        Assert.Equal(1f, normalised.Max(), 5);
    }

    /// <summary>A 5 × 5 map at full height with its four corners at 0.</summary>
    private static TerrainHeightMap Peaked()
    {
        var terrain = new TerrainHeightMap(5, new Vector3(5f, 10f, 5f));
        TerrainUtil.Flatten(terrain, 10f);
        foreach (var (c, r) in new[] { (0, 0), (4, 0), (0, 4), (4, 4) })
        {
            TerrainUtil.SetHeights(terrain, new[,] { { 0f } }, c, r);
        }

        return terrain;
    }
}

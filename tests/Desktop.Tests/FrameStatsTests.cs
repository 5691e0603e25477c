/*
 * Feeds ten known frame times to FrameStats and checks its summaries by hand-worked numbers.
 */
namespace HaulRoad.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void PercentilesAreNearestRankAndRateIsFramesOverTime()
    {
        var stats = new FrameStats();
        foreach (var ms in new double[] { 20, 10, 10, 10, 10, 10, 10, 10, 10, 50 })
        {
            stats.Add(ms);
        }

        Assert.Equal(10, stats.Percentile(50));
        Assert.Equal(10, stats.Percentile(80));
        // Rank is rounded up: 81% of ten is 8.1, so the ninth sorted time, 20.
        Assert.Equal(20, stats.Percentile(81));
        Assert.Equal(50, stats.Percentile(95));
        Assert.Equal(50, stats.Percentile(100));
        // The times sum to 150 ms.
        Assert.Equal(10 / 0.15, stats.FramesPerSecond, 6);
        Assert.Equal(2, stats.CountOver(1000.0 / 60.0));
        Assert.Contains("p95 50.00", stats.Report());
        Assert.Equal(0, new FrameStats().Percentile(50));
    }
}

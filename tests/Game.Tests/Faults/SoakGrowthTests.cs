using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.Faults;

/// <summary>The soak's verdict: what climbs on every pass fails it, noise and one-off growth do not.</summary>
public sealed class SoakGrowthTests
{
    private const long Kb = 1L << 10;
    private const long Mb = 1L << 20;

    [Theory]
    // Flat, or noisy within the slack: passes (the working set figures are a real soak's).
    [InlineData(new long[] { 16600, 16600, 16600 }, new long[] { 132, 137, 143 }, new[] { 632, 621, 621 }, "")]
    [InlineData(new long[] { 16600, 16700, 16650 }, new long[] { 140, 150, 145 }, new[] { 600, 600, 600 }, "")]
    // Grew once (caches filling on the first pass), then flat: passes.
    [InlineData(new long[] { 16000, 40000, 40000 }, new long[] { 140, 200, 200 }, new[] { 600, 900, 900 }, "")]
    // A few kilobytes kept per level load (a record of calls nobody reads): the heap climbs.
    [InlineData(new long[] { 17200, 17900, 18600 }, new long[] { 153, 160, 159 }, new[] { 632, 621, 621 }, "managed heap")]
    // A level's objects left behind each pass: the nodes climb, and the heap with them.
    [InlineData(new long[] { 16000, 20000, 24000 }, new long[] { 140, 150, 160 }, new[] { 600, 1200, 1800 }, "managed heap|scene nodes")]
    // Native memory only: the working set climbs well beyond the slack.
    [InlineData(new long[] { 16000, 16000, 16000 }, new long[] { 140, 200, 260 }, new[] { 600, 600, 600 }, "working set")]
    public void OnlyWhatClimbsOnEveryPassFailsTheSoak(long[] heapKb, long[] workingSetMb, int[] nodes, string failing)
    {
        var loops = heapKb.Select((heap, i) => new SoakLoop(
            i + 1,
            60,
            workingSetMb[i] * Mb,
            new MemorySample(60, workingSetMb[i] * Mb, heap * Kb, nodes[i], 56, 6, 1))).ToList();

        var failures = Soak.Growth(loops).Select(f => f[..f.IndexOf(" grew", StringComparison.Ordinal)]);

        Assert.Equal(failing.Split('|', StringSplitOptions.RemoveEmptyEntries), failures);
    }
}

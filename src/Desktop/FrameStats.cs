using System.Globalization;

namespace HaulRoad.Desktop;

/// <summary>Frame times of a benchmark run and the figures reported from them.</summary>
public sealed class FrameStats
{
    private readonly List<double> _milliseconds;

    public FrameStats(int capacity = 0) => _milliseconds = new List<double>(capacity);

    public int Count => _milliseconds.Count;

    public double TotalSeconds { get; private set; }

    public void Add(double milliseconds)
    {
        _milliseconds.Add(milliseconds);
        TotalSeconds += milliseconds / 1000.0;
    }

    /// <summary>
    /// Zero until some time has been added, which avoids dividing by zero.
    /// </summary>
    public double FramesPerSecond => TotalSeconds > 0 ? Count / TotalSeconds : 0;

    /// <summary>Nearest-rank percentile (0 to 100) of the frame times in milliseconds.</summary>
    public double Percentile(double percent)
    {
        if (_milliseconds.Count == 0)
        {
            return 0;
        }

        // Sorts a copy, so the recorded order stays as it was; each call sorts again.
        var sorted = _milliseconds.ToArray();
        Array.Sort(sorted);
        // With 10 samples, 95 gives rank 10 and index 9; 0 gives rank 0, which the clamp below
        // lifts to index 0.
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Frames slower than <paramref name="milliseconds"/>.</summary>
    public int CountOver(double milliseconds) => _milliseconds.Count(t => t > milliseconds);

    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"frames {Count}  fps {FramesPerSecond:0.0}  frame ms p50 {Percentile(50):0.00}  p95 {Percentile(95):0.00}  p99 {Percentile(99):0.00}  max {Percentile(100):0.00}  over 16.7 ms {CountOver(1000.0 / 60.0)}");
}

/// <summary>What the main thread spent compiling, waited for the collector and allocated, so far or over a frame.</summary>
public readonly record struct MainThreadCounters(double CompilingMilliseconds, double CollectingMilliseconds, double AllocatedMegabytes)
{
    public static MainThreadCounters Read() => new(
        System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
        GC.GetTotalPauseDuration().TotalMilliseconds,
        GC.GetAllocatedBytesForCurrentThread() / (1024.0 * 1024.0));

    public MainThreadCounters Since(MainThreadCounters before) => new(
        CompilingMilliseconds - before.CompilingMilliseconds,
        CollectingMilliseconds - before.CollectingMilliseconds,
        AllocatedMegabytes - before.AllocatedMegabytes);
}

/// <summary>
/// A frame over the 60 Hz budget and where its time went: the game's step, the drawing, the present,
/// and of all that the main thread's code compiling and the collector's pauses; and what the main thread allocated.
/// </summary>
public readonly record struct SlowFrame(int Frame, double Milliseconds, double Step, double Draw, double Present, MainThreadCounters Counters)
{
    public string Report() => string.Create(
        CultureInfo.InvariantCulture,
        $"over 16.7 ms: frame {Frame} {Milliseconds:0.00} ms (step {Step:0.0}, draw {Draw:0.0}, present {Present:0.0}; of which compiling {Counters.CompilingMilliseconds:0.0}, collector {Counters.CollectingMilliseconds:0.0}; {Counters.AllocatedMegabytes:0.0} MB allocated)");
}

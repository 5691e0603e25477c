using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace HaulRoad.Engine.Scene;

/// <summary>
/// Stopwatch sections for finding where frame time goes, without a profiler. Off by default: a section
/// then costs one branch. <c>var t = Prof.Begin(); ...; Prof.End("physics", t);</c>
/// </summary>
public static class Prof
{
    private static readonly Dictionary<string, (long Ticks, long Calls)> Sections = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (long Total, long Calls)> Counts = new(StringComparer.Ordinal);

    /// <summary>Set HAULROAD_PROF=1 to profile any host (a tool, the career) and get the report on exit.</summary>
    private const string EnvironmentSwitch = "HAULROAD_PROF";

    static Prof()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentSwitch) is "1" or "true")
        {
            Enabled = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Console.Error.Write(Report() + CollectorReport());
        }
    }

    public static bool Enabled { get; set; }

    public static long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    public static void End(string section, long start)
    {
        if (!Enabled || start == 0)
        {
            return;
        }

        long elapsed = Stopwatch.GetTimestamp() - start;
        Sections.TryGetValue(section, out var s);
        Sections[section] = (s.Ticks + elapsed, s.Calls + 1);
    }

    /// <summary>Adds a reading made elsewhere: milliseconds, or a count per call.</summary>
    public static void Add(string section, double milliseconds)
    {
        if (!Enabled)
        {
            return;
        }

        Sections.TryGetValue(section, out var s);
        Sections[section] = (s.Ticks + (long)(milliseconds * Stopwatch.Frequency / 1000.0), s.Calls + 1);
    }

    /// <summary>A count per call (bodies, contacts), reported as its mean.</summary>
    public static void Count(string section, long value)
    {
        if (!Enabled)
        {
            return;
        }

        Counts.TryGetValue(section, out var c);
        Counts[section] = (c.Total + value, c.Calls + 1);
    }

    public static void Reset()
    {
        Sections.Clear();
        Counts.Clear();
    }

    /// <summary>What the garbage collector cost the whole process so far.</summary>
    public static string CollectorReport() => string.Create(CultureInfo.InvariantCulture,
        $"gc: {GC.CollectionCount(0)} gen0, {GC.CollectionCount(1)} gen1, {GC.CollectionCount(2)} gen2, paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms, {GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0):0} MB allocated\n");

    /// <summary>One line per section, slowest first: total milliseconds, calls, microseconds per call.</summary>
    public static string Report()
    {
        var sb = new StringBuilder();
        foreach (var (name, (ticks, calls)) in Sections.OrderByDescending(kv => kv.Value.Ticks))
        {
            double ms = ticks * 1000.0 / Stopwatch.Frequency;
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{name,-24} {ms,10:0.0} ms {calls,9} calls {ms * 1000.0 / Math.Max(1, calls),9:0.0} us/call"));
        }

        foreach (var (name, (total, calls)) in Counts.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{name,-24} {(double)total / Math.Max(1, calls),10:0.0} on average over {calls} calls"));
        }

        return sb.ToString();
    }
}

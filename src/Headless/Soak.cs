using System.Diagnostics;
using System.Globalization;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Headless;

/// <summary>What the process holds at one moment, after a full collection.</summary>
public readonly record struct MemorySample(int Level, long WorkingSet, long ManagedHeap, int Nodes, int Tweens, int Routines, int Listeners);

/// <summary>One pass through the 60 levels: its peak and its end.</summary>
public sealed record SoakLoop(int Number, int Levels, long PeakWorkingSet, MemorySample Last);

/// <summary>
/// The career played several times over in one process, the memory sampled at every level
/// load. A level, a pooled effect, a tween, a routine or a listener that outlives its level
/// makes the numbers climb from one pass to the next; the soak fails when they keep climbing.
/// </summary>
public sealed class Soak
{
    // Passes differ a little (the collector's timing, lists that grew once). The heap after a
    // full collection is steady to a few kilobytes, so a few kilobytes kept per level load
    // (0.7 MB a pass) already fail; the working set moves with the allocator and needs more room.
    public const long HeapSlackBytes = 256L << 10;
    public const double HeapSlackShare = 0.01;
    public const long WorkingSetSlackBytes = 24L << 20;
    public const double WorkingSetSlackShare = 0.08;

    private readonly HeadlessSession _session;
    private readonly DriverBot _bot;
    private readonly TextWriter _out;
    private readonly List<MemorySample> _samples = new();
    private object? _lastLevel;

    public Soak(HeadlessSession session, DriverBot bot, TextWriter output)
    {
        _session = session;
        _bot = bot;
        _out = output;
    }

    public List<SoakLoop> Loops { get; } = new();

    /// <summary>The soak as the command line runs it: the report on standard output, 0 passed, 1 failed.</summary>
    public static int RunFromCommandLine(HeadlessSession session, DriverBot bot, int loops)
    {
        var soak = new Soak(session, bot, Console.Out);
        bool ok = soak.Run(loops);
        foreach (var failure in soak.Failures)
        {
            Console.WriteLine("soak FAILED: " + failure);
        }

        if (ok)
        {
            Console.WriteLine($"soak passed: {loops} careers, memory level from pass to pass");
        }

        return ok ? 0 : 1;
    }

    /// <summary>Why the soak failed, empty when it passed.</summary>
    public List<string> Failures { get; } = new();

    /// <summary>Plays <paramref name="loops"/> careers from level 1; true when none failed and memory stayed level.</summary>
    public bool Run(int loops)
    {
        _session.Host.World.AddFrameSystem(Engine.Scene.FramePhase.Probes, _ => SampleOnLevelChange());
        long errorsBefore = Log.ErrorCount;
        for (int loop = 1; loop <= loops; loop++)
        {
            _samples.Clear();
            AppData.Instance.level = 1;
            var career = new Career(_session, _bot, TextWriter.Null);
            var watch = Stopwatch.StartNew();
            bool won;
            try
            {
                won = career.Run();
            }
            catch (Exception ex)
            {
                Failures.Add($"loop {loop}: an exception escaped: {ex}");
                break;
            }

            var last = Sample(Macros.MaxLevel);
            long peak = _samples.Append(last).Max(s => s.WorkingSet);
            var result = new SoakLoop(loop, career.LevelsWon, peak, last);
            Loops.Add(result);
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"loop {loop}: {career.LevelsWon} levels in {career.TotalAttempts} runs, {watch.Elapsed.TotalSeconds:0} s; working set peak {Mb(peak)} last {Mb(last.WorkingSet)}; managed heap {last.ManagedHeap / 1048576.0:0.00} MB; nodes {last.Nodes}, tweens {last.Tweens}, routines {last.Routines}, listeners {last.Listeners}"));
            if (!won)
            {
                Failures.Add($"loop {loop}: a level could not be won in {Career.MaxAttemptsPerLevel} attempts");
                break;
            }
        }

        long errors = Log.ErrorCount - errorsBefore;
        _out.WriteLine($"error-log lines {errors}, exceptions {Log.ExceptionCount}");
        if (Log.ExceptionCount > 0)
        {
            Failures.Add($"{Log.ExceptionCount} exceptions were caught and logged");
        }

        Failures.AddRange(Growth(Loops));
        return Failures.Count == 0;
    }

    /// <summary>What kept growing across every pass, worded for the report; empty when nothing did.</summary>
    public static IEnumerable<string> Growth(IReadOnlyList<SoakLoop> loops)
    {
        if (loops.Count < 2)
        {
            yield break;
        }

        var measures = new (string Name, Func<SoakLoop, long> Value, long Slack, double Share)[]
        {
            ("managed heap", l => l.Last.ManagedHeap, HeapSlackBytes, HeapSlackShare),
            ("working set", l => l.Last.WorkingSet, WorkingSetSlackBytes, WorkingSetSlackShare),
            ("scene nodes", l => l.Last.Nodes, 0, 0),
            ("tweens", l => l.Last.Tweens, 0, 0),
            ("routines", l => l.Last.Routines, 0, 0),
            ("event listeners", l => l.Last.Listeners, 0, 0),
        };
        foreach (var (name, value, slack, share) in measures)
        {
            bool grew = true;
            for (int i = 1; i < loops.Count && grew; i++)
            {
                long before = value(loops[i - 1]);
                grew = value(loops[i]) > before + slack + (long)(before * share);
            }

            if (grew)
            {
                var figures = string.Join(" → ", loops.Select(l => value(l).ToString(CultureInfo.InvariantCulture)));
                yield return $"{name} grew on every pass: {figures}";
            }
        }
    }

    public static MemorySample Sample(int level)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var world = SingletonRegistry.BoundHost?.World;
        return new MemorySample(
            level,
            self.WorkingSet64,
            heap,
            world?.Root.SelfAndDescendants().Count() - 1 ?? 0,
            world?.Tweens.Count ?? 0,
            world?.Routines.Count ?? 0,
            EventManager.Instance.ListenerCount);
    }

    // The stand-in native part records every call for tests; a phone's would not keep them.
    private void ForgetNativeCalls()
    {
        var bridge = NativeBridge.For(_session.Host);
        foreach (var name in bridge.ClassNames)
        {
            if (bridge.Resolve(name) is RecordingNativeClass recorder)
            {
                recorder.Clear();
            }
        }
    }

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MB");

    // Each load builds a new level; sampling on its first frame sees the previous one gone.
    private void SampleOnLevelChange()
    {
        var level = LevelMgr.Instance.CurLevel;
        if (level != null && !ReferenceEquals(level, _lastLevel))
        {
            _lastLevel = level;
            ForgetNativeCalls();
            _samples.Add(Sample(AppData.Instance.level));
        }
    }
}

/*
 * Routes log messages to a sink and keeps running totals of errors. The static entry points pass
 * through one private write step, which picks the capture of the current async flow if there is
 * one, else the process-wide sink, and swallows whatever that sink throws. A capture records
 * messages until it is disposed, which puts back the sink that was scoped before it. The totals
 * are shared by the whole process, whatever the scope.
 */
namespace HaulRoad.Engine.Platform;

public enum LogLevel
{
    /// <summary>
    /// Declared from least to most severe, because the console sink filters by comparing these
    /// values.
    /// </summary>
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's log. Messages go to the sink of the current scope (a test's capture)
/// or else to the process-wide sink. Error and exception counts are kept for reports.
/// </summary>
public static class Log
{
    /// <summary>
    /// Follows the async flow into tasks started within it, so captures in parallel flows don't see
    /// each other's messages.
    /// </summary>
    private static readonly AsyncLocal<ILogSink?> ScopedSink = new();
    private static long _errorCount;
    private static long _exceptionCount;

    public static ILogSink Sink { get; set; } = new ConsoleLogSink();

    public static long ErrorCount => Interlocked.Read(ref _errorCount);

    public static long ExceptionCount => Interlocked.Read(ref _exceptionCount);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message)
    {
        // Counted before writing, so an error the sink filters out or fails on still counts.
        Interlocked.Increment(ref _errorCount);
        Write(LogLevel.Error, message);
    }

    /// <summary>An exception caught by the engine so that one faulty step never stops the game.</summary>
    public static void Exception(Exception ex, string where)
    {
        Interlocked.Increment(ref _exceptionCount);
        // Going through Error means one exception raises both totals by one.
        Error($"{where}: {ex}");
    }

    /// <summary>Routes this async flow's messages into a recorder until disposed.</summary>
    public static LogCapture Capture(bool alsoForward = false)
    {
        // Current is read before the new scope is set, so forwarding goes to the enclosing sink
        // and not back into this capture. Nested captures must be disposed innermost first, since
        // each one restores the sink it found.
        var capture = new LogCapture(ScopedSink.Value, alsoForward ? Current : null);
        ScopedSink.Value = capture;
        return capture;
    }

    internal static void Restore(ILogSink? previous) => ScopedSink.Value = previous;

    private static ILogSink Current => ScopedSink.Value ?? Sink;

    private static void Write(LogLevel level, string message)
    {
        try
        {
            Current.Write(level, message);
        }
        catch
        {
            // A broken sink must not take the game down with it.
        }
    }
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ILogSink? _previous;
    private readonly ILogSink? _forward;
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    internal LogCapture(ILogSink? previous, ILogSink? forward)
    {
        _previous = previous;
        _forward = forward;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_entries)
            {
                // A copy, so callers can enumerate it while other threads go on logging.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add((level, message));
        }

        // Outside the lock, so a slow sink doesn't block other writers or readers of the entries.
        _forward?.Write(level, message);
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    public void Dispose() => Log.Restore(_previous);
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        // With Warning as the minimum, Info is dropped while Warning and Error pass.
        if (level < MinimumLevel)
        {
            return;
        }

        var line = level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warn] " + message,
            _ => "[info] " + message,
        };
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.Out.WriteLine(line);
        }
    }
}

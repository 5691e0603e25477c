using System.Globalization;
using System.Text;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop;

/// <summary>
/// The last resort around the window: an exception nothing else caught saves the record if the
/// game can still save, leaves a crash report in the data folder and ends with <see cref="ExitCrashed"/>.
/// </summary>
public sealed class CrashGuard
{
    /// <summary>The exit code of a run that ended on an unexpected error (sysexits' EX_SOFTWARE).</summary>
    public const int ExitCrashed = 70;

    private readonly Func<GameHost?> _host;
    private readonly string _dataDirectory;
    private readonly RecentLogSink _recent;
    private int _reported;

    /// <param name="host">The game's host once it exists (null before: nothing to save yet).</param>
    public CrashGuard(Func<GameHost?> host, string dataDirectory, RecentLogSink recent)
    {
        _host = host;
        _dataDirectory = dataDirectory;
        _recent = recent;
    }

    /// <summary>Where the last report went, once one was written.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>Runs <paramref name="body"/> (the window) on this thread; its exit code, or <see cref="ExitCrashed"/>.</summary>
    public int Run(Func<int> body)
    {
        AppDomain.CurrentDomain.UnhandledException += OnOtherThread;
        try
        {
            return body();
        }
        catch (Exception ex)
        {
            // The frame loop is gone: this is the game's own thread, so its normal quit may still save.
            string saved = TrySave();
            Report(ex, saved);
            return ExitCrashed;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnOtherThread;
        }
    }

    private void OnOtherThread(object sender, UnhandledExceptionEventArgs e)
    {
        // Saving here would race the frame loop's own writes, so the record is left as last saved.
        Report(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()), "no: the error came from another thread");
        Environment.Exit(ExitCrashed);
    }

    private string TrySave()
    {
        var host = _host();
        if (host == null)
        {
            return "no: the game had not started";
        }

        try
        {
            host.NotifyQuit();

            // A write that fails is kept by the store for the next try, not thrown.
            return host.Store.LastFlushError is { } error ? "no: " + error : "yes (through the game's quit)";
        }
        catch (Exception ex)
        {
            return "no: " + ex.Message;
        }
    }

    private void Report(Exception ex, string saved)
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return;
        }

        var now = DateTime.UtcNow;
        var text = Compose(ex, saved, now, _recent.Lines());
        var path = Path.Combine(_dataDirectory, "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        try
        {
            Directory.CreateDirectory(_dataDirectory);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            ReportPath = path;
            Console.Error.WriteLine($"HaulRoad stopped on an unexpected error. The report is in {path}");
        }
        catch (Exception writeFailed)
        {
            // Nowhere to write: the terminal gets the whole report instead.
            Console.Error.WriteLine($"HaulRoad stopped on an unexpected error; the report could not be written to {path} ({writeFailed.Message}):");
            Console.Error.WriteLine(text);
        }
    }

    public static string Compose(Exception ex, string saved, DateTime utc, IReadOnlyList<string> lastLines)
    {
        var b = new StringBuilder();
        b.Append(GameVersion.Title).Append(" crash report, ").AppendLine(utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture));
        b.Append("system: ").AppendLine(GameVersion.System);
        b.Append("record saved: ").AppendLine(saved);
        b.AppendLine();
        b.AppendLine($"last {lastLines.Count} log lines:");
        foreach (var line in lastLines)
        {
            b.Append("  ").AppendLine(line);
        }

        b.AppendLine();
        b.AppendLine("exception:");
        b.AppendLine(ex.ToString());
        return b.ToString();
    }
}

/// <summary>Passes the log on and keeps its last lines for a crash report.</summary>
public sealed class RecentLogSink : ILogSink
{
    private readonly ILogSink _next;
    private readonly Queue<string> _lines = new();
    private readonly int _keep;

    public RecentLogSink(ILogSink next, int keep = 200)
    {
        _next = next;
        _keep = keep;
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Enqueue($"[{level.ToString().ToLowerInvariant()}] {message}");
            while (_lines.Count > _keep)
            {
                _lines.Dequeue();
            }
        }

        _next.Write(level, message);
    }

    public IReadOnlyList<string> Lines()
    {
        lock (_lines)
        {
            return _lines.ToArray();
        }
    }
}

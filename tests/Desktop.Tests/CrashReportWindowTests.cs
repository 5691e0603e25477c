/*
 * Opens the real window inside CrashGuard.Run, throws from its FrameDrawn handler and checks what
 * is left in the data folder. The log sink and the booted game are process-wide, so the old sink
 * is put back and the game detached in the finally block. The report is checked first, then the
 * save file.
 */
using System.Text.Json;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>An exception that escapes the window loop, through the same guard the executable runs under.</summary>
[Collection("Raylib")]
public sealed class CrashReportWindowTests
{
    [SkippableFact]
    public void APlantedExceptionSavesTheRecordWritesTheReportAndExitsWithTheCrashCode()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var recent = new RecentLogSink(new ConsoleLogSink());
        var previousSink = Log.Sink;
        Log.Sink = recent;
        try
        {
            var host = dir.GameHost();
            // 300 frames leave room beyond frame 90, so the run cannot end by its frame limit
            // before the fault is thrown.
            var options = new DesktopOptions { Frames = 300, Level = 3, DataDirectory = dir.Directory };
            var guard = new CrashGuard(() => host, dir.Directory, recent);
            int framesDrawn = 0;

            // The window is made inside the guarded action, so its using disposes it while the
            // exception leaves the lambda.
            int code = guard.Run(() =>
            {
                using var window = new GameWindow(host, options);
                window.FrameDrawn += frame =>
                {
                    framesDrawn = frame;
                    if (frame == 90)
                    {
                        // Coins earned since the last save: only a save after the crash keeps them.
                        AppData.Instance.coin = 98765f;
                        throw new InvalidOperationException("planted fault in frame 90");
                    }
                };
                return window.Run();
            });

            Assert.Equal(CrashGuard.ExitCrashed, code);
            // The handler stores the frame number before it throws, so 90 also shows that no later
            // frame was drawn.
            Assert.Equal(90, framesDrawn);

            var reports = Directory.GetFiles(dir.Directory, "crash-*.txt");
            var report = File.ReadAllText(Assert.Single(reports));
            Assert.Equal(guard.ReportPath, reports[0]);
            Assert.StartsWith("HaulRoad " + GameVersion.Current + " crash report", report);
            Assert.Contains("system: " + GameVersion.System, report);
            Assert.Contains("record saved: yes", report);
            Assert.Contains("game booted", report);
            Assert.Contains("System.InvalidOperationException: planted fault in frame 90", report);
            Assert.Contains(nameof(CrashReportWindowTests), report);

            using var save = JsonDocument.Parse(File.ReadAllText(dir.Path("save.json")));
            // The save file maps keys to strings, and the record is itself JSON inside such a
            // string, hence the second parse below.
            var record = save.RootElement.GetProperty(AppData.StoreKey).GetString()!;
            using var data = JsonDocument.Parse(record);
            Assert.Equal(98765f, data.RootElement.GetProperty("coin").GetSingle());
            Assert.Equal(3, data.RootElement.GetProperty("level").GetInt32());
        }
        finally
        {
            Log.Sink = previousSink;
            GameBoot.Detach();
        }
    }
}

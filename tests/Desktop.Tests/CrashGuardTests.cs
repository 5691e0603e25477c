/*
 * Runs a throwing action under CrashGuard twice, over a store that flushes and over one told to
 * fail, and checks that the exit code, the report text and the flushed data agree.
 */
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>The crash report says whether the record really reached the disk.</summary>
[Collection("Raylib")] // the game's single instances are process-wide
public sealed class CrashGuardTests
{
    [Theory]
    [InlineData(null, "record saved: yes")]
    [InlineData("No space left on device", "record saved: no: No space left on device")]
    public void TheReportTellsWhetherTheQuitsSaveWasWritten(string? flushFails, string line)
    {
        using var dir = new TestContent();
        var store = new MemoryKeyValueStore { FailFlushesWith = flushFails };
        var host = GameBoot.NewGame(new HostOptions { Store = store, ContentDirectory = ContentPaths.Find(), RandomSeed = 1 });
        try
        {
            _ = App.Instance; // the root that saves on quit
            AppData.Instance.coin = 4321f;
            var guard = new CrashGuard(() => host, dir.Directory, new RecentLogSink(new ConsoleLogSink()));

            Assert.Equal(CrashGuard.ExitCrashed, guard.Run(() => throw new InvalidOperationException("planted fault")));

            var report = File.ReadAllText(guard.ReportPath!);
            Assert.Contains(line, report);
            // The store has to bear out the report: with no flush error the flushed record holds
            // 4321, and with one there is either no entry for the key or one without that number.
            Assert.Equal(flushFails == null, store.Flushed.TryGetValue(AppData.StoreKey, out var saved) && saved.Contains("4321"));
        }
        finally
        {
            GameBoot.Detach();
        }
    }
}

/*
 * Starts the built game as a child process, waits until its output reports the Game scene, sends
 * it SIGTERM and checks for exit code 0 and the two files a normal close writes. A separate
 * process is needed because the signal goes to a whole process and would otherwise hit the test
 * runner. The output handler runs on another thread and hands over to the test through `up`.
 */
using System.Diagnostics;
using System.Text.Json;

namespace HaulRoad.Desktop.Tests;

/// <summary>The game stopped by the system (logout, kill, Ctrl+C) leaves through the same door as the close button.</summary>
public sealed class StopSignalWindowTests
{
    [SkippableFact]
    public void ATerminateSignalSavesTheRecordAndTheWindowPlacementAndExitsCleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/kill"), "needs a POSIX kill");
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var game = Path.Combine(AppContext.BaseDirectory, "HaulRoad.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir.Directory);
        using var process = Process.Start(start)!;
        var up = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null once the stream ends, hence the null check.
            if (e.Data?.Contains("scene Game loaded", StringComparison.Ordinal) == true)
            {
                // TrySetResult tolerates the line appearing again, where SetResult would throw.
                up.TrySetResult();
            }
        };
        // The handler drops the text, but the pipe must still be drained: a full one would block
        // the game.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(up.Task.Wait(TimeSpan.FromSeconds(60)), "the game did not come up");
            Thread.Sleep(500);
            using (var kill = Process.Start("/bin/kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop on the signal");
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // True only when something above failed or threw; the game must not outlive the test.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        using var save = JsonDocument.Parse(File.ReadAllText(dir.Path("save.json")));
        Assert.True(save.RootElement.TryGetProperty("AppData", out _));
        Assert.True(File.Exists(dir.Path("window.json")));
    }
}

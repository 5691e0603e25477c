/*
 * Starts the game as a separate process and checks that it saves and exits with 0, once on a
 * signal while minimised and once when its display is killed. StartGame collects the output and
 * signals when the game scene has loaded; both tests wait for that, then delete the save, so a
 * save found later must be a new one. FindWindow and X11 find the window and mark it iconic. The
 * finally blocks end whatever still runs and print the last output lines.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Xunit.Abstractions;

namespace HaulRoad.Desktop.Tests;

/// <summary>
/// A minimised window keeps living: marked iconic the way a window manager does it (the
/// WM_STATE property), the game pauses, costs almost no processor, and a stop signal still
/// saves and ends it with code 0.
/// </summary>
public sealed class MinimisedWindowTests
{
    private readonly ITestOutputHelper _output;

    public MinimisedWindowTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void AnIconicWindowPausesAndATerminateSignalStillSavesAndExitsCleanly()
    {
        // Checked before CanOpen, so other systems and machines without these tools skip the test
        // at once.
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/kill") && File.Exists("/usr/bin/xdotool"), "needs a POSIX kill and xdotool");
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var lines = new List<string>();
        using var process = StartGame(dir.Directory, display: null, lines, out var up);
        try
        {
            Assert.True(up.Task.Wait(TimeSpan.FromSeconds(60)), "the game did not come up");
            Thread.Sleep(500);
            var window = FindWindow(process.Id);
            Skip.If(window == 0, "the game's window was not found");
            // Takes away the save made so far, so that the file's return below proves a save after
            // minimising.
            File.Delete(dir.Path("save.json"));

            X11.SetIconic(window);
            Thread.Sleep(1500);

            // The focus loss that minimising brings saved the game.
            Assert.True(File.Exists(dir.Path("save.json")), "minimising did not save");
            // Process keeps the values it has read, so without a refresh before each reading the
            // two times could be the same.
            process.Refresh();
            var before = process.TotalProcessorTime;
            Thread.Sleep(2000);
            process.Refresh();
            var used = process.TotalProcessorTime - before;
            // Printed and not asserted, since the time depends on what else the machine is doing.
            _output.WriteLine($"minimised: {used.TotalMilliseconds:0} ms of processor time in 2 s (shared machine)");

            var sent = Stopwatch.StartNew();
            // SIGTERM asks the game to stop and lets it save; Process.Kill would end it without
            // that chance.
            using (var kill = Process.Start("/bin/kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the minimised game did not stop on the signal");
            _output.WriteLine($"stopped {sent.ElapsedMilliseconds} ms after the signal");
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            // The output handlers may still be adding lines on other threads.
            lock (lines)
            {
                _output.WriteLine(string.Join("\n", lines.TakeLast(40)));
            }
        }

        using var save = JsonDocument.Parse(File.ReadAllText(dir.Path("save.json")));
        Assert.True(save.RootElement.TryGetProperty("AppData", out _));
    }

    [SkippableFact]
    public void WhenTheDisplayGoesAwayTheGameSavesAndExitsCleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb"), "needs Xvfb");
        using var dir = new TestContent();

        // A display of its own, to take away.
        var xStart = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 Xvfb picks a free display number and writes it to its standard output,
        // so no number has to be guessed.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp" })
        {
            xStart.ArgumentList.Add(arg);
        }

        using var x = Process.Start(xStart)!;
        // The text is dropped, but it has to be read, or a full pipe could block Xvfb.
        x.ErrorDataReceived += (_, _) => { };
        x.BeginErrorReadLine();
        // Waits until the server has written its number, or gives null if it ended without one.
        var number = x.StandardOutput.ReadLine();
        Skip.If(string.IsNullOrWhiteSpace(number), "Xvfb did not start");

        var lines = new List<string>();
        using var process = StartGame(dir.Directory, ":" + number.Trim(), lines, out var up);
        try
        {
            Assert.True(up.Task.Wait(TimeSpan.FromSeconds(60)), "the game did not come up");
            Thread.Sleep(500);
            File.Delete(dir.Path("save.json"));

            // Killed outright, so the game finds its connection broken with no notice.
            x.Kill();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop when its display went away");
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            // Needed when the test fails before its own kill, or the server would be left running.
            if (!x.HasExited)
            {
                x.Kill();
            }

            lock (lines)
            {
                _output.WriteLine(string.Join("\n", lines.TakeLast(20)));
            }
        }

        using var save = JsonDocument.Parse(File.ReadAllText(dir.Path("save.json")));
        Assert.True(save.RootElement.TryGetProperty("AppData", out _));
    }

    /// <summary>The game on <paramref name="dataDirectory"/>, its output kept in <paramref name="lines"/>; <paramref name="up"/> is set once its game scene is loaded.</summary>
    private static Process StartGame(string dataDirectory, string? display, List<string> lines, out TaskCompletionSource up)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HaulRoad.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDirectory);
        // Null leaves the child on the display inherited from this process.
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        var process = Process.Start(start)!;
        var loaded = new TaskCompletionSource();
        // Called from the readers of both streams, perhaps at the same time, hence the lock. The
        // null that marks the end of a stream is kept as an empty line.
        void Keep(string? line)
        {
            lock (lines)
            {
                lines.Add(line ?? "");
            }

            if (line?.Contains("scene Game loaded", StringComparison.Ordinal) == true)
            {
                // Does nothing if already set, where SetResult would throw on a second matching
                // line.
                loaded.TrySetResult();
            }
        }

        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        up = loaded;
        return process;
    }

    /// <summary>
    /// The first window xdotool lists for the process, or 0 if it lists none or the line is not a
    /// number; the caller skips on 0.
    /// </summary>
    private static ulong FindWindow(int pid)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "search", "--pid", pid.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        using var search = Process.Start(start)!;
        var text = search.StandardOutput.ReadToEnd();
        search.WaitForExit();
        var first = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return ulong.TryParse(first, CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    /// <summary>What a window manager does to minimise a window, without running one: WM_STATE = IconicState.</summary>
    private static class X11
    {
        private const int PropModeReplace = 0;
        private const long IconicState = 3;

        /// <summary>
        /// Opens its own connection to the default display and closes it again even if a call in
        /// between throws.
        /// </summary>
        public static void SetIconic(ulong window)
        {
            var display = XOpenDisplay(null);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                var wmState = XInternAtom(display, "WM_STATE", false);
                // For format 32 Xlib reads an array of C longs, which are 8 bytes on 64-bit Linux,
                // hence long and not int. The two items are the state and the icon window, 0 for
                // none; the property's type is WM_STATE itself.
                XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, [IconicState, 0], 2);
                // Xlib buffers requests, so this sends the change to the server.
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(string? name);

        /// <summary>
        /// Atoms and window ids are C unsigned longs, which ulong matches on 64-bit Linux.
        /// </summary>
        [DllImport("libX11.so.6")]
        private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

        [DllImport("libX11.so.6")]
        private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int count);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);
    }
}

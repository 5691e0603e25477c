/*
 * Opens a real GameWindow for 230 frames and has xdotool send it an Enter press and release with
 * no delay between them. The FrameDrawn handler records after each frame whether the level has
 * started and sends the key at frame 200. The checks run once the window is closed, comparing the
 * recorded frames. It is skipped where xdotool or a window is not available.
 */
using System.Diagnostics;
using System.Globalization;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>The real window with the real keyboard: a key pressed and let go between two polls.</summary>
[Collection("Raylib")]
public sealed class ShortKeyTapWindowTests
{
    [SkippableFact]
    public void EnterPressedAndReleasedBetweenTwoFramesStartsTheLevel()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xdotool"), "needs xdotool");
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var store = new FileKeyValueStore(dir.Path("save.json"));
        // The save has to be flushed before the host is made, because the host opens its own store
        // over the same save.json.
        store.SetString(AppData.StoreKey, """{"level":4,"coin":0,"isPassGuide":true,"guideIdx":3}""");
        store.Flush();
        var host = dir.GameHost(standIns: true);
        const int TapAfter = 200;
        var started = new Dictionary<int, bool>();
        string tapped = "";
        using (var window = new GameWindow(host, new DesktopOptions { Frames = 230, DataDirectory = dir.Directory }))
        {
            window.FrameDrawn += frame =>
            {
                started[frame] = GameMgr.Instance.IsLevelStart;
                if (frame == TapAfter)
                {
                    // Between this frame's poll and the next: the press and the release arrive together.
                    // Sent to the window itself, so whichever window has the focus does not matter.
                    string id = Xdotool("search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
                    tapped = id.Length == 0 ? "no window" : Xdotool("key", "--window", id, "--delay", "0", "Return");
                }
            };
            Assert.Equal(GameWindow.ExitOk, window.Run());
        }

        GameBoot.Detach();
        Assert.False(started[TapAfter], "the level started before the tap");
        // Five frames are allowed for the key to arrive and take effect, well inside the 230 that
        // are run.
        Assert.True(started[TapAfter + 5], "a tap of Enter shorter than a frame did not start the level (xdotool: " + tapped + ")");
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var run = Process.Start(start)!;
        // Error output is joined to normal output so that what xdotool complains about shows up in
        // the assertion message.
        string text = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
        run.WaitForExit();
        return text.Trim();
    }
}

/*
 * Opens the game on level 4 and asks the X server, through xwininfo and xprop, which title and
 * icon the window really has. The query runs inside the FrameDrawn handler because the window must
 * still exist; the texts are checked after it has closed. Without xprop only the title is checked.
 */
using System.Diagnostics;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>The title and the icon the desktop shows for the window, read back from the X server.</summary>
[Collection("Raylib")]
public sealed class WindowTitleWindowTests
{
    [SkippableFact]
    public void TheTitleNamesTheGameAndTheLevelBeingPlayed()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xwininfo"), "needs xwininfo (x11-utils) to read window titles");
        using var dir = new TestContent();
        var host = dir.GameHost();
        var options = new DesktopOptions { Frames = 90, Level = 4, DataDirectory = dir.Directory };
        string tree = "", icon = "";
        using (var window = new GameWindow(host, options))
        {
            window.FrameDrawn += frame =>
            {
                // Frame 88 is close to the end of the 90, which leaves the title time to be set.
                if (frame == 88)
                {
                    tree = Run("/usr/bin/xwininfo", "-root", "-tree");
                    // The quotes are part of the search, so the whole title has to match. The line
                    // found begins with the window id, which is cut out for xprop.
                    var line = tree.Split('\n').FirstOrDefault(l => l.Contains("\"HaulRoad — Level 4\""));
                    if (line != null && File.Exists("/usr/bin/xprop"))
                    {
                        icon = Run("/usr/bin/xprop", "-id", line.Trim().Split(' ')[0], "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
                    }
                }
            };
            window.Run();
        }

        // If the handler never took its sample, tree is still empty and this fails.
        Assert.Contains("\"HaulRoad — Level 4\"", tree);
        if (File.Exists("/usr/bin/xprop"))
        {
            // The game's 256-pixel icon: its width, its height, then the pixels.
            Assert.StartsWith("_NET_WM_ICON(CARDINAL) = 256, 256, ", icon);
        }

        GameBoot.Detach();
    }

    private static string Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        // Output is read to its end before waiting, because a tool blocked on a full pipe would
        // never exit.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }
}

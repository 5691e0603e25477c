using System.Diagnostics;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>The title the desktop shows for the window, read back from the X server.</summary>
[Collection("Raylib")]
public sealed class WindowTitleWindowTests
{
    [SkippableFact]
    public void TheTitleNamesTheGameAndTheLevelBeingPlayed()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/xwininfo"), "needs xwininfo (x11-utils) to read window titles");
        using var dir = new TestContent();
        var host = new GameHost(new HostOptions
        {
            Store = new FileKeyValueStore(dir.Path("save.json")),
            ContentDirectory = ContentPaths.Find(),
            DataDirectory = dir.Directory,
            RandomSeed = 1,
        });
        var options = new DesktopOptions { Frames = 20, Level = 4, DataDirectory = dir.Directory };
        string tree = "";
        using (var window = new GameWindow(host, options))
        {
            window.FrameDrawn += frame =>
            {
                if (frame == 18)
                {
                    tree = WindowTree();
                }
            };
            window.Run();
        }

        Assert.Contains("\"HaulRoad — Level 4\"", tree);
        GameBoot.Detach();
    }

    private static string WindowTree()
    {
        var start = new ProcessStartInfo("/usr/bin/xwininfo", "-root -tree") { RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }
}

using HaulRoad.Desktop.Window;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Desktop.Tests;

/// <summary>An interactive run in the real window: it opens where the last one was left and remembers where it was.</summary>
[Collection("Raylib")]
public sealed class WindowMemoryWindowTests
{
    [SkippableFact]
    public void AnInteractiveRunOpensWhereTheLastWasLeftAndSavesItsOwnPlacementOnClose()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var file = WindowPlacement.PathIn(dir.Directory);
        new WindowPlacement(40, 30, 450, 800).Save(file);
        var host = new GameHost(new HostOptions
        {
            Store = new FileKeyValueStore(dir.Path("save.json")),
            ContentDirectory = ContentPaths.Find(),
            DataDirectory = dir.Directory,
        });
        // A size given on the command line wins over the remembered one; the position still comes back.
        var options = DesktopOptions.Parse(["--data-dir", dir.Directory, "--width", "360", "--height", "640"]);
        Assert.True(WindowChrome.Remembers(options));
        (int X, int Y, int Width, int Height) seen = default;

        using (var window = new GameWindow(host, options, h => h.World.CreateNode("Closer").AddComponent<Closer>()))
        {
            window.FrameDrawn += frame =>
            {
                var at = Raylib_cs.Raylib.GetWindowPosition();
                seen = ((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            };
            Assert.Equal(GameWindow.ExitOk, window.Run());
        }

        Assert.Equal((40, 30, 360, 640), seen);
        Assert.Equal(new WindowPlacement(40, 30, 360, 640), WindowPlacement.Load(file));
        GameBoot.Detach();
    }

    /// <summary>Closes the window the way the game does, a few frames in.</summary>
    private sealed class Closer : Component
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 5)
            {
                Host.RequestQuit();
            }
        }
    }
}

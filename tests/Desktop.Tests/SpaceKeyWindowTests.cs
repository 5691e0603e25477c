using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>The real game in the real window, played with the Space key alone.</summary>
[Collection("Raylib")]
public sealed class SpaceKeyWindowTests
{
    [SkippableFact]
    public void TappingSpaceStartsTheLevelAndHoldingItBurnsOilAndDrives()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        File.WriteAllText(dir.Path("space.txt"), """
            # a tap of Space on the main screen starts the level, a hold opens the throttle
            60  keydown space
            61  keyup space
            100 keydown space
            220 keyup space
            """);
        var host = new GameHost(new HostOptions
        {
            Store = new FileKeyValueStore(dir.Path("save.json")),
            ContentDirectory = ContentPaths.Find(),
            DataDirectory = dir.Directory,
            RandomSeed = 1,
        });
        var options = new DesktopOptions
        {
            Frames = 230,
            Level = 2,
            InputScriptPath = dir.Path("space.txt"),
            DataDirectory = dir.Directory,
        };
        var started = new Dictionary<int, bool>();
        var oil = new Dictionary<int, float>();
        using (var window = new GameWindow(host, options))
        {
            window.FrameDrawn += frame =>
            {
                started[frame] = GameMgr.Instance.IsLevelStart;
                oil[frame] = GameMgr.Instance.Oil;
            };
            Assert.Equal(GameWindow.ExitOk, window.Run());
        }

        Assert.False(started[59]);
        Assert.True(started[62]);
        Assert.Equal(oil[62], oil[99]);
        Assert.True(oil[220] < oil[100] - 100, $"oil {oil[100]} → {oil[220]} while Space was held");
        Assert.Equal(oil[221], oil[229]);

        // Scripted runs leave no window placement behind.
        Assert.False(File.Exists(dir.Path("window.json")));
        GameBoot.Detach();
    }
}

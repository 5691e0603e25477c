/*
 * Plays level 2 in a real GameWindow from a script file that taps Space once and later holds it.
 * The FrameDrawn handler stores the level state and the oil for each frame, and the checks compare
 * those samples after the run has ended.
 */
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
        // The script must exist before the window runs, since the options pass only its path.
        File.WriteAllText(dir.Path("space.txt"), """
            # a tap of Space on the main screen starts the level, a hold opens the throttle
            130 keydown space
            131 keyup space
            170 keydown space
            290 keyup space
            """);
        var host = dir.GameHost();
        var options = new DesktopOptions
        {
            Frames = 300,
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

        // The splash stays its second or so first.
        Assert.False(started[129]);
        // The key goes down at frame 130 and up at 131, so by 132 the tap must have started the
        // level.
        Assert.True(started[132]);
        // No key is down between these frames, so a started level alone must burn no oil.
        Assert.Equal(oil[132], oil[169]);
        // The hold lasts 120 frames, from 170 to 290, and must burn more than 100 units.
        Assert.True(oil[290] < oil[170] - 100, $"oil {oil[170]} → {oil[290]} while Space was held");
        // Burning must stop with the release; 299 is the last of the 300 frames.
        Assert.Equal(oil[291], oil[299]);

        // Scripted runs leave no window placement behind.
        Assert.False(File.Exists(dir.Path("window.json")));
        GameBoot.Detach();
    }
}

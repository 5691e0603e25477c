using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>
/// The check of docs/balance/README.md in the real window: from a save at level 3 with oil 3 and
/// power 2, a tap to start and the throttle held to the end turn the truck over.
/// </summary>
[Collection("Raylib")]
public sealed class HeldThrottleWindowTests
{
    [SkippableFact]
    public void HoldingTheThrottleThroughLevelThreeTurnsTheTruckOverAfterTheHintToLetGo()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        var docs = DocsFolder();
        using var dir = new TestContent();
        File.Copy(Path.Combine(docs, "level3-oil3-power2", "save.json"), dir.Path("save.json"));
        var host = dir.GameHost(standIns: true);
        var options = new DesktopOptions { Frames = 900, InputScriptPath = Path.Combine(docs, "hold-level3.txt"), DataDirectory = dir.Directory };
        using (var window = new GameWindow(host, options))
        {
            // Done once the run has failed: the window closes at the end of that frame.
            window.FrameDrawn += _ =>
            {
                if (GameBoot.Scenes.ActiveSceneName == GameBoot.GameSceneName && GameMgr.Instance.LastRunWon == false)
                {
                    host.RequestQuit();
                }
            };
            Assert.Equal(GameWindow.ExitOk, window.Run());
        }

        GameBoot.Detach();
        var analytics = File.ReadAllLines(dir.Path("analytics.jsonl"));
        int hint = Array.FindIndex(analytics, l => l.Contains("\\\"GuideLetGo\\\"", StringComparison.Ordinal));
        int fail = Array.FindIndex(analytics, l => l.Contains("\"level\":\"3\",\"status\":\"Fail\",\"objs\":\"LevelFailTurnOver\"", StringComparison.Ordinal));
        Assert.True(hint >= 0, string.Join("\n", analytics));
        Assert.True(fail > hint, string.Join("\n", analytics));
    }

    /// <summary>The repository's docs/balance, found upwards from the test's folder.</summary>
    private static string DocsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var docs = Path.Combine(dir.FullName, "docs", "balance");
            if (Directory.Exists(docs))
            {
                return docs;
            }
        }

        throw new DirectoryNotFoundException("no docs/balance above " + AppContext.BaseDirectory);
    }
}

/*
 * Plays the real window from a save and a key script written into a temporary data folder. Each
 * test first calls Save and writes keys.txt, then calls Run, which boots a host on that folder,
 * plays the script and expects a normal exit. Results are read from the files left behind or,
 * while the window runs, from the UI through a callback after each frame. Preferences are
 * process-wide, so the test that changes them puts them back.
 */
using System.Text.Json;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>The real game in the real window, played from a crafted data folder with keys alone.</summary>
[Collection("Raylib")]
public sealed class KeyOnlyWindowTests
{
    [SkippableFact]
    public void OneBuysTheOilCardAndEnterStartsTheLevel()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var store = Save(dir, level: 4, coin: 5000);
        File.WriteAllText(dir.Path("keys.txt"), """
            200 keydown 1
            201 keyup 1
            260 keydown enter
            261 keyup enter
            """);
        // The last key is at frame 261, so 19 more frames are left for the level to start.
        Run(dir, store, frames: 280, level: null);

        // Read through a new store, so the check sees what reached the file and not what the
        // game's store had in memory.
        using var record = JsonDocument.Parse(new FileKeyValueStore(dir.Path("save.json")).GetString(AppData.StoreKey));
        Assert.Equal(2, record.RootElement.GetProperty("oilLevel").GetInt32());
        Assert.Contains("\"status\":\"Start\"", File.ReadAllText(dir.Path("analytics.jsonl")));
    }

    [SkippableFact]
    public void WithTheToggledThrottleOneTapOfSpaceDrivesLevelTwoToItsResult()
    {
        Skip.IfNot(GameWindow.CanOpen(out var reason), reason);
        using var dir = new TestContent();
        var store = Save(dir, level: 2, coin: 0);
        File.WriteAllText(dir.Path(Preferences.FileName), """{"throttle":"toggle"}""");
        File.WriteAllText(dir.Path("keys.txt"), """
            200 keydown enter
            201 keyup enter
            300 keydown space
            301 keyup space
            """);
        var saved = Preferences.Current;
        try
        {
            // Set before the window is made, from the file, so the throttle setting takes the same
            // way in as a player's own.
            Preferences.Current = Preferences.Load(dir.Path(Preferences.FileName), KeyNames.IsKnown);
            bool result = false;
            Run(dir, store, frames: 2400, level: null, host =>
            {
                // Done once the result shows: the window closes at the end of that frame.
                result |= UIManager.Instance.GetDlg<ResultDlg>(isShow: true) != null;
                if (result)
                {
                    host.RequestQuit();
                }
            });
            // 2400 frames at 60 a second are the 40 s of the message.
            Assert.True(result, "no result within 40 s of one tap");
        }
        finally
        {
            Preferences.Current = saved;
        }
    }

    /// <summary>
    /// Writes the record and flushes it, then returns a second store opened on the same file, so
    /// the game begins from the saved text.
    /// </summary>
    private static FileKeyValueStore Save(TestContent dir, int level, int coin)
    {
        var store = new FileKeyValueStore(dir.Path("save.json"));
        // With two dollar signs only doubled braces are filled in; the single ones are the JSON's
        // own.
        store.SetString(AppData.StoreKey, $$"""{"level":{{level}},"coin":{{coin}},"isPassGuide":true,"guideIdx":3}""");
        store.Flush();
        return new FileKeyValueStore(dir.Path("save.json"));
    }

    /// <summary>
    /// Needs keys.txt in the folder beforehand. A null level leaves the choice to the save, and
    /// everyFrame, if given, gets the host so that it can ask to quit early.
    /// </summary>
    private static void Run(TestContent dir, FileKeyValueStore store, int frames, int? level, Action<GameHost>? everyFrame = null)
    {
        var host = new GameHost(new HostOptions
        {
            Store = store,
            ContentDirectory = ContentPaths.Find(),
            DataDirectory = dir.Directory,
            RandomSeed = 1,
        });
        SDKs.StandIns.StandInNative.Register(host);
        var options = new DesktopOptions { Frames = frames, Level = level, InputScriptPath = dir.Path("keys.txt"), DataDirectory = dir.Directory };
        using (var window = new GameWindow(host, options))
        {
            if (everyFrame != null)
            {
                window.FrameDrawn += _ => everyFrame(host);
            }

            Assert.Equal(GameWindow.ExitOk, window.Run());
        }

        GameBoot.Detach();
    }
}

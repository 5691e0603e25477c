/*
 * Drives the whole start of the game through HeadlessSession, from the load scene to the main
 * screen, and watches the splash on the way. Two tests follow a good start, one for progress and
 * final state and one for timing. Two more start from incomplete content and expect the splash to
 * stay up with an error line. The last feeds progress values straight to the splash. Launch
 * prepares the session and RunUntilStarted steps its frames, so changes made between the two calls
 * take effect before the load runs.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.Startup;

/// <summary>The real start: the start scene, the splash following the resource load, the switch to the game scene.</summary>
[Collection("Game")]
public sealed class StartupTests
{
    [Fact]
    public void AStartFromTheStartSceneFollowsTheLoadOnTheSplashAndReachesTheMainScreenOfTheSavedLevel()
    {
        // An earlier game writes the record into this store, and the launch below reads it back
        // from the same object.
        var store = SavedAtLevel(7);

        using var log = Log.Capture();
        var session = HeadlessSession.Launch(HeadlessSession.FindContent(), seed: 5, store);
        var ui = UIManager.Instance;
        // The reference is taken now because the splash is inactive by the end of the start, when
        // the test still reads its slider.
        var splash = ui.LayerRoot.GetComponentInChildren<SplashLayer>(includeInactive: true)!;

        // Tuning as a scene might author it: copied when the game scene is up, before the level loads.
        var tuning = ReadTestData.Instance;
        (tuning.GravityFactor, tuning.AriDragFactor, tuning.Mass, tuning.AdPlatform) = (3f, 1.5f, 30f, Enums.AdPlatformType.Oppo);

        // What the splash shows after each progress report (it heard the report first).
        var texts = new List<string>();
        EventManager.Instance.AddEvent<float>(Enums.EventKey.EventUpdateLoadProgress, _ => texts.Add(splash.PercentText));
        bool started = session.RunUntilStarted();

        Assert.True(started, string.Join(" | ", log.Errors));

        // The bar moved through the load, never back, and ended full.
        var values = texts.Select(t => int.Parse(t.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(texts, t => Assert.EndsWith("%", t));
        // Sorting changes nothing only if the values never fall; repeated values are allowed.
        Assert.Equal(values.Order(), values);
        Assert.Equal(100, values[^1]);
        // At least three different values strictly between 0 and 100 are needed, so a bar that
        // jumps from empty to full fails.
        Assert.True(values.Distinct().Count(v => v is > 0 and < 100) >= 3, string.Join(" ", texts));
        Assert.Equal(1f, splash.loadSlider!.Value);

        // The game scene is up, the managers came through the switch, and the saved level shows.
        Assert.Equal(GameBoot.GameSceneName, GameBoot.Scenes.ActiveSceneName);
        Assert.Same(ui, UIManager.Instance);
        Assert.False(splash.Node.ActiveSelf);
        Assert.IsType<MainLayer>(ui.CurrentLayer);
        Assert.Equal(7, AppData.Instance.level);
        // The saved level number is not the number in the prefab's name: level 7 shows Level10.
        Assert.Equal("Level10(Clone)", LevelMgr.Instance.CurLevel!.Node.Name);
        Assert.Same(session.Host.World.Find("Main Camera")!.GetComponent<HaulRoad.Engine.Rendering.Camera>(), CameraMgr.Instance.MainCamera);
        Assert.Contains(SplashLayer.EnterLoadViewKey, AppData.Instance.behaviorPathList);
        // The first three values are the ones set on the tuning object above, with AriDragFactor
        // arriving as AirDragFactor. The test did not set the last two.
        Assert.Equal((3f, 1.5f, 30f, 40f, 0.08f), (Macros.GravityFactor, Macros.AirDragFactor, Macros.Mass, Macros.BaseDangerSpeed, Macros.FrictionFactor));
        // The Oppo platform chosen in the tuning above decides which set of ids fills the slots.
        Assert.Equal("381207", Macros.VideoAdId_NextLevel);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AnInstantLoadKeepsTheSplashAboutASecondYetASixtyFrameRunEndsOnTheMainScreenWithItsCardsIn()
    {
        var store = SavedAtLevel(3);

        var session = HeadlessSession.Launch(HeadlessSession.FindContent(), seed: 5, store);
        var splash = UIManager.Instance.LayerRoot.GetComponentInChildren<SplashLayer>(includeInactive: true)!;
        int loadedAt = 0;
        int startedAt = 0;
        // Both variables keep the first frame on which their condition held; 0 means it has not
        // happened yet.
        bool started = session.RunUntilStarted(afterFrame: frame =>
        {
            loadedAt = loadedAt == 0 && splash.PercentText == "100%" ? frame : loadedAt;
            startedAt = startedAt == 0 && session.IsStarted ? frame : startedAt;
        });
        Assert.True(started);

        // Loaded within a few frames, yet the splash stays three quarters of a second or more so it is seen...
        Assert.InRange(loadedAt, 1, 10);
        // At 60 frames a second this is about 0.77 to 0.87 s after the launch.
        Assert.InRange(startedAt, 46, 52);

        // ...and a scripted 60-frame run (the packaged program's screenshot) ends on the main screen
        // with its cards in, not on the splash: the last of the entrance is a small settle.
        var cards = ((MainLayer)UIManager.Instance.CurrentLayer!).MainView!.Cards;
        // Runs the rest of the 60 frames, so the card positions are taken at frame 60 whichever
        // frame the start ended on.
        session.Frames(60 - startedAt);
        var at60 = cards.Select(c => HeadlessSession.ScreenCenter(c.Node)).ToList();
        session.Frames(60);
        var settled = cards.Select(c => HeadlessSession.ScreenCenter(c.Node)).ToList();
        float height = session.Host.Screen.Height;
        // Compares each card at frame 60 with its place a second later. On a screen 720 high, a
        // card may still be up to 36 pixels away.
        Assert.All(at60.Zip(settled), p => Assert.True(Vector2.Distance(p.First, p.Second) < 0.05f * height, $"card at {p.First}, settles at {p.Second}"));
    }

    [Fact]
    public void AMissingBundleFileStopsTheStartWithAnErrorLineOnTheSplashAndTheFileNamedInTheLog()
    {
        using var folder = new TempFolder();
        var source = Path.Combine(HeadlessSession.FindContent(), "StreamingAssets");
        // Copies the shipped bundles except one, so that single missing file is what stops the
        // load.
        foreach (var file in Directory.GetFiles(source).Where(f => Path.GetFileName(f) != "uis_layers_main.u"))
        {
            File.Copy(file, Path.Combine(folder.Path, Path.GetFileName(file)));
        }

        using var log = Log.Capture();
        var session = HeadlessSession.Launch(HeadlessSession.FindContent(), seed: 5);
        // Redirected after the launch but before any frame is run, so the load reads the
        // incomplete copy while the rest of the content stays the shipped one.
        ResourceManager.Instance.DataFolder = folder.Path;
        var splash = UIManager.Instance.LayerRoot.GetComponentInChildren<SplashLayer>(includeInactive: true)!;

        // A good start takes about 50 frames, so 240 is enough to tell a stopped start from a slow
        // one.
        Assert.False(session.RunUntilStarted(maxFrames: 240));

        Assert.Same(splash, UIManager.Instance.CurrentLayer);
        Assert.True(splash.Node.ActiveInHierarchy);
        Assert.Contains("uis_layers_main.u", splash.ErrorLine);
        Assert.NotEqual("100%", splash.PercentText);
        Assert.Contains(log.Errors, e => e.Contains("uis_layers_main.u", StringComparison.Ordinal));
        // The switch of scenes never took place and no level was built.
        Assert.Equal(GameBoot.LoadSceneName, GameBoot.Scenes.ActiveSceneName);
        Assert.Null(LevelMgr.Instance.CurLevel);
    }

    [Fact]
    public void AGameSceneThatCannotBeBuiltLeavesTheSplashUpWithItsErrorLine()
    {
        using var folder = new TempFolder();
        var content = HeadlessSession.FindContent();
        // Everything the load itself needs is copied whole; of the scenes, only the load scene
        // follows, which leaves the game scene missing.
        foreach (var part in new[] { "Prefabs", "Tables", "Materials", "StreamingAssets" })
        {
            CopyTree(Path.Combine(content, part), Path.Combine(folder.Path, part));
        }

        File.Copy(Path.Combine(content, "settings.json"), Path.Combine(folder.Path, "settings.json"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "Scenes"));
        File.Copy(Path.Combine(content, "Scenes", "LoadScene.json"), Path.Combine(folder.Path, "Scenes", "LoadScene.json"));

        using var log = Log.Capture();
        var session = HeadlessSession.Launch(folder.Path, seed: 5);
        var splash = UIManager.Instance.LayerRoot.GetComponentInChildren<SplashLayer>(includeInactive: true)!;

        Assert.False(session.RunUntilStarted(maxFrames: 60));
        // The resources all loaded, so the bar is full; the failure comes afterwards, at the
        // switch to the game scene.
        Assert.Equal("100%", splash.PercentText);
        Assert.Contains(GameBoot.GameSceneName, splash.ErrorLine);
        Assert.Contains(log.Errors, e => e.Contains("Scenes/Game", StringComparison.Ordinal));
        Assert.Same(splash, UIManager.Instance.CurrentLayer);
    }

    /// <summary>A record saved at <paramref name="level"/> with the tutorial passed, for a start to read.</summary>
    private static MemoryKeyValueStore SavedAtLevel(int level)
    {
        // The store outlives the game booted on it, which is what lets a later launch find the
        // saved level.
        var store = new MemoryKeyValueStore();
        HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 5, store);
        AppData.Instance.level = level;
        AppData.Instance.isPassGuide = true;
        AppData.Instance.SaveData();
        return store;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Files are listed without their folders, so the target folder is made for each one;
            // making it again does no harm. Empty folders are not copied, and an existing target
            // file makes the copy throw.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Eighths are exact in binary, so these are true halves: 12.5 goes down to 12 and 37.5 up to
    /// 38. 0.999 gives 99.9, shown as 100% although the load is not finished.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0.875f, "88%")]
    [InlineData(0.999f, "100%")]
    [InlineData(1f, "100%")]
    public void ThePercentageRoundsHalvesToTheEvenNeighbour(float progress, string text)
    {
        HeadlessSession.Launch(HeadlessSession.FindContent(), seed: 5);
        var splash = UIManager.Instance.LayerRoot.GetComponentInChildren<SplashLayer>(includeInactive: true)!;

        splash.OnUpdateLoadProgress(progress);
        Assert.Equal(text, splash.PercentText);
        // The slider takes the progress unrounded; only the text is rounded.
        Assert.Equal(progress, splash.loadSlider!.Value);

        // A report that is not a number changes nothing on screen.
        splash.OnUpdateLoadProgress(float.NaN);
        Assert.Equal(text, splash.PercentText);
    }

    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            // The random part keeps runs from sharing a folder. System.IO.Path is written out
            // because the property Path hides the class name here.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "haulroad-start-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}

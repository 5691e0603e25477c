using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Headless;

/// <summary>The real game on a headless host: same content and rules as the window, no drawing.</summary>
public sealed class HeadlessSession
{
    public const float FrameSeconds = 1f / 60f;

    private HeadlessSession(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>Frames a start from the start scene may take before it counts as stuck.</summary>
    public const int MaxStartFrames = 600;

    /// <summary>
    /// The game from its start scene up to the main screen of the saved level, as a player sees it.
    /// Throws when the start cannot finish (a missing bundle file, a broken scene).
    /// </summary>
    public static HeadlessSession Boot(string contentDirectory, int seed, IKeyValueStore? store = null)
    {
        var session = Launch(contentDirectory, seed, store);
        if (!session.RunUntilStarted())
        {
            var why = ResourceManager.HasInstance ? ResourceManager.Instance.LoadError : null;
            throw new InvalidOperationException($"the game did not reach its main screen in {MaxStartFrames} frames: {why ?? "no reason given"}");
        }

        return session;
    }

    /// <summary>A fresh host with the start scene loaded; no frame has run yet.</summary>
    public static HeadlessSession Launch(string contentDirectory, int seed, IKeyValueStore? store = null)
    {
        SingletonRegistry.ResetAll();
        Macros.ResetDefaults();
        var host = new GameHost(new HostOptions
        {
            Store = store ?? new MemoryKeyValueStore(),
            ContentDirectory = contentDirectory,
            RandomSeed = seed,
            WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0)),
            Device = new DeviceInfo { UniqueIdentifier = "playtest", ProcessorCount = 8, GraphicsMemoryMB = 8000, SystemMemoryMB = 16000 },
        });
        // No phone here: the native part answers nothing and records what it was asked.
        var bridge = NativeBridge.For(host);
        bridge.Register(new RecordingNativeClass("org.velmo.sdk.SDKControl"));
        bridge.Register(new RecordingNativeClass("org.velmo.sdk.utils.DeviceUtils"));
        App.Initialize();
        return new HeadlessSession(host);
    }

    /// <summary>
    /// True once the game scene is up and the loaded level waits for the player: on its main screen,
    /// or, in the tutorial's first step, on the in-game display where the first touch starts the run.
    /// </summary>
    public bool IsStarted =>
        GameBoot.Scenes.ActiveSceneName == GameBoot.GameSceneName
        && LevelMgr.Instance.CurLevel != null
        && UIManager.HasInstance
        && (UIManager.Instance.CurrentLayer is MainLayer
            || (UIManager.Instance.CurrentLayer is GameLayer && GuideMgr.Instance.GuideView?.Node.ActiveSelf == true));

    /// <summary>Marks the tutorial passed and takes down its overlay, for runs that start past it.</summary>
    public void PassTutorial()
    {
        AppData.Instance.isPassGuide = true;
        GuideMgr.Instance.GuideView?.Hide();
    }

    /// <summary>Steps frames until the game has started, at most <paramref name="maxFrames"/>; false if it did not.</summary>
    public bool RunUntilStarted(int maxFrames = MaxStartFrames, Action<int>? afterFrame = null)
    {
        for (int frame = 1; frame <= maxFrames && !IsStarted; frame++)
        {
            Step(InputSnapshot.None);
            afterFrame?.Invoke(frame);
        }

        return IsStarted;
    }

    /// <summary>Finds content/ from the tool's own location (a build folder inside the repository).</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Prefabs")) && Directory.Exists(Path.Combine(candidate, "Tables")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    public void Step(InputSnapshot input) => Host.Step(FrameSeconds, input);
}

using System.Numerics;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.Headless;

/// <summary>The real game on a headless host: same content and rules as the window, no drawing.</summary>
public sealed class HeadlessSession
{
    public const float FrameSeconds = 1f / 60f;

    private HeadlessSession(GameHost host)
    {
        Host = host;
        // On the road below the truck, clear of the in-game buttons, which would swallow the press.
        ThrottlePoint = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.6f);
    }

    private Vector2 _mouse;

    public GameHost Host { get; }

    /// <summary>Where the finger holds the throttle: any point of the screen but the buttons drives.</summary>
    public Vector2 ThrottlePoint { get; set; }

    /// <summary>
    /// The finger is a key (Space, a gamepad's A) rather than the mouse: every frame that presses,
    /// holds or lifts it says so, as the window's does for a player on the keys, and between
    /// presses the mouse stays where it was left.
    /// </summary>
    public bool FingerIsKey { get; set; }

    /// <summary>When set, every frame's input is written down as a window input script.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Frames a start from the start scene may take before it counts as stuck.</summary>
    public const int MaxStartFrames = 600;

    /// <summary>
    /// The game from its start scene up to the main screen of the saved level, as a player sees it.
    /// Throws when the start cannot finish (a missing bundle file, a broken scene).
    /// </summary>
    /// <param name="asWindow">
    /// Boots as the desktop window does: its own simulated adverts and this machine's device
    /// description, so that a recorded input script replays the same run in the window.
    /// </param>
    public static HeadlessSession Boot(string contentDirectory, int seed, IKeyValueStore? store = null, bool asWindow = false)
    {
        var session = Launch(contentDirectory, seed, store, asWindow);
        if (!session.RunUntilStarted())
        {
            var why = ResourceManager.HasInstance ? ResourceManager.Instance.LoadError : null;
            throw new InvalidOperationException($"the game did not reach its main screen in {MaxStartFrames} frames: {why ?? "no reason given"}");
        }

        return session;
    }

    /// <summary>A fresh host with the start scene loaded; no frame has run yet.</summary>
    public static HeadlessSession Launch(string contentDirectory, int seed, IKeyValueStore? store = null, bool asWindow = false)
    {
        var host = new GameHost(new HostOptions
        {
            Store = store ?? new MemoryKeyValueStore(),
            ContentDirectory = contentDirectory,
            RandomSeed = seed,
            WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0)),
            Device = asWindow
                ? DeviceInfo.FromEnvironment("playtest")
                : new DeviceInfo { UniqueIdentifier = "playtest", ProcessorCount = 8, GraphicsMemoryMB = 8000, SystemMemoryMB = 16000 },
        });
        GameBoot.Boot(host, asWindow ? NativePart.StandIns : NativePart.Recording);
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
            || IsTutorialFirstDrive);

    /// <summary>The tutorial's first drive is up: no main screen, the first touch starts the run.</summary>
    public static bool IsTutorialFirstDrive => GuideMgr.Instance.IsFirstDriveShown;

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

    public void Step(InputSnapshot input)
    {
        if (!FingerIsKey)
        {
            _mouse = input.PointerPosition;
        }
        else if (input.PointerPressed || input.PointerHeld || input.PointerReleased)
        {
            input = input with { PointerByKey = true };
        }
        else
        {
            input = input with { PointerPosition = _mouse };
        }

        Recorder?.Add(input);
        Host.Step(FrameSeconds, input);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Step(InputSnapshot.None);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Step(InputSnapshot.None);
        }

        return done();
    }

    /// <summary>A finger tap on the middle of an interface node: down and up within one frame, as a player's quick tap.</summary>
    public void Tap(Node node) => Tap(ScreenCenter(node));

    public void Tap(Vector2 screenPixels) =>
        Step(new InputSnapshot { PointerPressed = true, PointerReleased = true, PointerPosition = screenPixels });

    /// <summary>The middle of an interface node's rectangle in window pixels.</summary>
    public static Vector2 ScreenCenter(Node node) =>
        (node.GetComponent<RectTransform>() ?? throw new ArgumentException($"{node.Path} is not an interface node", nameof(node))).ScreenCenter();
}

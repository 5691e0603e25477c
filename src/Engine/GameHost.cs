using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine;

/// <summary>What a host is given: where it stores, what time it is, what machine it is on.</summary>
public sealed record HostOptions
{
    public IKeyValueStore? Store { get; init; }

    public IWallClock? WallClock { get; init; }

    /// <summary>Null: real time follows the frames the host steps (headless).</summary>
    public IRealClock? RealClock { get; init; }

    public DeviceInfo? Device { get; init; }

    /// <summary>Null: no network (headless); the window passes the real client.</summary>
    public IHttpClient? Http { get; init; }
    /// <summary>Null: web pages are only logged.</summary>
    public IPageOpener? PageOpener { get; init; }

    /// <summary>Seed of the game's random numbers; null picks one from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Folder of the player's data (save, logs, analytics).</summary>
    public string DataDirectory { get; init; } = "";

    /// <summary>Folder of the packaged content (tables, templates, pictures).</summary>
    public string ContentDirectory { get; init; } = "";
}

/// <summary>
/// Owns the world and steps exactly one frame from a frame time and an input snapshot.
/// The desktop window and every headless test or tool drive the same host; they differ
/// only in the clocks, store and input they hand it.
/// </summary>
public sealed class GameHost
{
    private readonly SteppedRealClock? _steppedReal;
    private bool _quitNotified;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Store = options.Store ?? new MemoryKeyValueStore();
        WallClock = options.WallClock ?? new SystemWallClock();
        if (options.RealClock == null)
        {
            _steppedReal = new SteppedRealClock();
            RealClock = _steppedReal;
        }
        else
        {
            RealClock = options.RealClock;
        }

        Device = options.Device ?? new DeviceInfo();
        Http = options.Http ?? new OfflineHttpClient();
        PageOpener = options.PageOpener ?? new NoPageOpener();
        Random = options.RandomSeed is int seed ? new Random(seed) : new Random();
        DataDirectory = options.DataDirectory;
        ContentDirectory = options.ContentDirectory;
        World = new World(new FrameTime()) { Host = this };
        Physics = HaulRoad.Engine.Physics.PhysicsWorld.For(World);
    }

    public World World { get; }

    /// <summary>The scene's rigid bodies and triggers, stepped after routines and tweens.</summary>
    public HaulRoad.Engine.Physics.PhysicsWorld Physics { get; }

    public FrameTime Time => World.Time;

    public IKeyValueStore Store { get; }

    public IWallClock WallClock { get; }

    public IRealClock RealClock { get; }

    /// <summary>The machine; a window fills in its graphics device once it has one, before the game boots.</summary>
    public DeviceInfo Device { get; set; }

    public IHttpClient Http { get; }
    /// <summary>Opens web pages in the player's browser.</summary>
    public IPageOpener PageOpener { get; }

    public Random Random { get; }

    public ScreenInfo Screen { get; } = new();

    public string DataDirectory { get; }

    public string ContentDirectory { get; }

    public InputSnapshot Input { get; private set; } = InputSnapshot.None;

    /// <summary>Frames per second the game asks for; the window honours it.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool MultiTouchEnabled { get; set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>The engine's hook for "release what is no longer referenced".</summary>
    public event Action? UnloadUnusedAssetsRequested;

    /// <summary>Runs one frame.</summary>
    public void Step(float frameSeconds, InputSnapshot? input = null)
    {
        Input = input ?? InputSnapshot.None;
        _steppedReal?.Advance(Math.Max(0f, float.IsFinite(frameSeconds) ? frameSeconds : 0f));
        World.Time.Advance(frameSeconds, RealClock.Seconds);
        World.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s with the same input.</summary>
    public void StepFrames(int frames, InputSnapshot? input = null, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(frameSeconds, input);
        }
    }

    public void NotifyFocus(bool hasFocus) => World.BroadcastFocus(hasFocus);

    public void NotifyPause(bool paused) => World.BroadcastPause(paused);

    /// <summary>The app is closing: every component hears it once, however many paths lead here.</summary>
    public void NotifyQuit()
    {
        if (_quitNotified)
        {
            return;
        }

        _quitNotified = true;
        World.BroadcastQuit();
    }

    /// <summary>Asks the window to close through the normal quit path.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void UnloadUnusedAssets() => UnloadUnusedAssetsRequested?.Invoke();
}

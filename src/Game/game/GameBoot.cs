using HaulRoad.Engine;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>What answers the game's native calls on a host without a phone.</summary>
public enum NativePart
{
    /// <summary>The desktop's stand-ins: simulated adverts, exit prompt, vibration (the window, and runs that must replay in it).</summary>
    StandIns = 0,

    /// <summary>Nothing answers; the calls are recorded (headless tools and tests).</summary>
    Recording = 1,
}

/// <summary>
/// How the game comes up on a host. <see cref="Boot"/> is the one way a player's game starts,
/// for the window and the headless host alike: a fresh game bound to the host
/// (<see cref="Attach"/>), its native part, then the start scene, whose splash loads the
/// resources and switches to the game scene. <see cref="Start"/> skips the scenes and brings the
/// game up at once, for tests and tools that only need a level.
/// </summary>
public static class GameBoot
{
    public const string LoadSceneName = "LoadScene";
    public const string GameSceneName = "Game";

    /// <summary>The scene loader of the current host, reading scenes from its content folder.</summary>
    public static SceneLoader Scenes
    {
        get
        {
            var loader = SceneLoader.For(SingletonRegistry.CurrentWorld);
            loader.Library ??= (LoadMgr.Instance.Loader as ResourceLoader)?.Library
                ?? ContentLibrary.ForHost(SingletonRegistry.Host, ResourceLoader.MakeRegistry());
            return loader;
        }
    }

    /// <summary>
    /// A fresh game on <paramref name="host"/>: every single instance forgotten, every <see cref="Macros"/>
    /// value back to its default, and the single instances bound to the host. The one reset, for the
    /// window, the headless host, tools and tests.
    /// </summary>
    public static void Attach(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Detach();
        SingletonRegistry.Bind(host);
    }

    /// <summary>The game forgotten: every single instance and <see cref="Macros"/> value back, no host bound (a test's teardown).</summary>
    public static void Detach()
    {
        SingletonRegistry.ResetAll();
        Macros.ResetDefaults();
        SingletonRegistry.Bind(null);
    }

    /// <summary>A new host with a fresh game bound to it (<see cref="Attach"/>), for tools and tests.</summary>
    public static GameHost NewGame(HostOptions? options = null)
    {
        var host = new GameHost(options);
        Attach(host);
        return host;
    }

    /// <summary>
    /// Brings a player's game up on <paramref name="host"/>: a fresh game bound to it, its native part,
    /// <paramref name="beforeLaunch"/> (a level picked on the command line), then the start scene.
    /// False (logged) when the start scene cannot be built.
    /// </summary>
    public static bool Boot(GameHost host, NativePart native, Action? beforeLaunch = null)
    {
        Attach(host);
        if (native == NativePart.StandIns)
        {
            SDKs.StandIns.StandInNative.Register(host);
        }
        else
        {
            var bridge = NativeBridge.For(host);
            bridge.Register(new RecordingNativeClass(SDKs.AndroidSDK.SdkControlClass));
            bridge.Register(new RecordingNativeClass(SDKs.AndroidSDK.DeviceUtilsClass));
        }

        beforeLaunch?.Invoke();
        return Launch();
    }

    /// <summary>Loads the start scene; false (logged) when it cannot be built.</summary>
    public static bool Launch()
    {
        Texts.Install();
        if (Scenes.ActiveSceneName == LoadSceneName)
        {
            return true;
        }

        bool loaded;
        string? first;
        using (var errors = Log.Capture(alsoForward: true))
        {
            loaded = Scenes.LoadScene(LoadSceneName);
            first = errors.Errors.FirstOrDefault();
        }

        if (!loaded)
        {
            Log.Error("启动失败：无法加载场景 " + LoadSceneName);
            var reason = Texts.Format("SceneLoadFailed", LoadSceneName) + (first != null ? "：" + first : "");
            UI.ContentFailurePanel.Show(SingletonRegistry.CurrentWorld, reason, () => Launch(), toMain: null);
        }
        else
        {
            UI.ContentFailurePanel.Hide(SingletonRegistry.CurrentWorld);
        }

        return loaded;
    }

    /// <summary>Tables, the authored tuning, the managers, then the saved level, without the scenes.</summary>
    public static void Start()
    {
        Texts.Install();
        _ = App.Instance;
        _ = Net.HTTP.Instance; // posts the start of play on its first frame
        _ = ConfigManager.Instance; // reads the tables when it wakes
        ReadTestData.Instance.ApplyToMacros();
        AdSlots.SetAdId(ReadTestData.Instance.AdPlatform);
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(AppData.Instance.level);
    }
}

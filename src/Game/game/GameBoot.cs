using HaulRoad.Engine;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>
/// How the game comes up on the current host. A player's game starts with <see cref="Launch"/>:
/// the start scene, whose splash loads the resources and switches to the game scene.
/// <see cref="Start"/> skips the scenes and brings the game up at once, for tests and tools
/// that only need a level.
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
                ?? ContentLibrary.ForHost(GameHost.Current!, ResourceLoader.MakeRegistry());
            return loader;
        }
    }

    /// <summary>Loads the start scene; false (logged) when it cannot be built.</summary>
    public static bool Launch()
    {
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
            var reason = "无法加载场景 " + LoadSceneName + (first != null ? "：" + first : "");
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
        _ = App.Instance;
        _ = Net.HTTP.Instance; // posts the start of play on its first frame
        _ = ConfigManager.Instance; // reads the tables when it wakes
        ReadTestData.Instance.ApplyToMacros();
        AdSlots.SetAdId(ReadTestData.Instance.AdPlatform);
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(AppData.Instance.level);
    }
}

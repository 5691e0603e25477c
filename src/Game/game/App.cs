using System.Globalization;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>
/// The application root, alive for the whole run: the back key goes to the exit prompt, the
/// advert or the top-most visible dialog, or opens the exit prompt; losing focus or quitting writes the save record and tells
/// the statistics that a level was left unfinished.
/// </summary>
public sealed class App : MonoSingleton<App>
{
    private bool _subscribed;

    /// <summary>Runs once when the app starts: the start scene is the one running.</summary>
    public static bool Initialize() => GameBoot.Launch();

    protected override void Start()
    {
        // The back key opens the native exit prompt through the facade; it must be listening for answers.
        _ = SDKControl.Instance;
        if (!_subscribed)
        {
            _subscribed = true;
            EventManager.Instance.AddEvent<string>(EventKey.EventLoadAssetBundle, OnLoadAssetBundle);
        }
    }

    protected override void Update()
    {
        if (World?.Host is not { } host || !host.Input.BackPressed)
        {
            return;
        }

        Back();
    }

    /// <summary>
    /// One back press does one thing: on the open exit prompt it is "continue"; an advert on screen
    /// keeps it (it has its own close); else the top-most visible dialog takes its own way out; with
    /// no dialog the exit prompt opens (the native one, or the game's own dialog where there is none).
    /// </summary>
    private static void Back()
    {
        var sdk = SDKControl.Instance;
        if (sdk.IsShowingExit)
        {
            sdk.CancelExit();
            return;
        }

        // The carport and the test panel are not dialogs, but a player reads them as such: back
        // closes them before it ever asks to quit.
        if (sdk.IsShowingAdvert || UIManager.Instance.Back()
            || (UIManager.Instance.CurrentLayer?.View is MainView main && main.CloseOpenPanel()))
        {
            return;
        }

        if (sdk.HasExitPrompt)
        {
            sdk.DoExit();
        }
        else
        {
            UIManager.Instance.ShowDlg<ExitDlg>();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            return;
        }

        // Reported before the save, so the once-only key is written with the record.
        if (GameMgr.Instance.IsLevelStart)
        {
            GameMgr.Instance.DoBehaviorPath(ExitKey(AppData.Instance.level));
        }

        AppData.Instance.SaveData();
    }

    protected override void OnApplicationQuit()
    {
        var data = AppData.Instance;
        if (GameMgr.Instance.IsLevelStart)
        {
            SDKControl.Instance.DoStatisticsLevel(data.level, LevelStatus.Fail, "LevelFailExitGame");
            GameMgr.Instance.DoBehaviorPath(ExitKey(data.level));
        }

        data.SaveData();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            EventManager.Instance.DelEvent<string>(EventKey.EventLoadAssetBundle, OnLoadAssetBundle);
        }
    }

    private static string ExitKey(int level) => string.Format(CultureInfo.InvariantCulture, "ExitGameInLevel{0}", level);

    private static void OnLoadAssetBundle(string info) => Log.Info("bundleInfo:" + info);
}

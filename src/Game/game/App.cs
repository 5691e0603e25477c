using System.Globalization;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>
/// The application root, alive for the whole run: the back key closes the top-most visible
/// dialog or opens the exit dialog; losing focus or quitting writes the save record and tells
/// the statistics that a level was left unfinished.
/// </summary>
public sealed class App : MonoSingleton<App>
{
    private bool _subscribed;

    /// <summary>Runs once when the app starts: the start scene is the one running.</summary>
    public static bool Initialize() => GameBoot.Launch();

    protected override void Start()
    {
        // The facade answers the same back key with the native exit prompt; it must be listening.
        _ = SDKControl.Instance;
        if (!_subscribed)
        {
            _subscribed = true;
            EventManager.Instance.AddEvent<string>(EventKey.EventLoadAssetBundle, OnLoadAssetBundle);
        }
    }

    protected override void Update()
    {
        var host = GameHost.Current;
        if (host == null || host.World != World || !host.Input.BackPressed)
        {
            return;
        }

        var ui = UIManager.Instance;
        if (ui.IsShowDlg())
        {
            ui.HideDlg(false, null);
        }
        else
        {
            ui.ShowDlg<ExitDlg>();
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

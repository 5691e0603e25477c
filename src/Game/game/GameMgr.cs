using System.Text.Encodings.Web;
using System.Text.Json;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.UI;

namespace HaulRoad.Game;

/// <summary>
/// The spine of the game: prepares it once, sets up every level run, derives the truck's
/// statistics from the upgrades and tables, and owns coins, wins, fails and truck unlocks.
/// </summary>
public sealed class GameMgr : NormalSingle<GameMgr>
{
    /// <summary>Analytics id every statistics event of the game carries.</summary>
    public const string StatisticsId = "5";

    private static readonly JsonSerializerOptions StatJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private float _addOil;
    private float _addUnitPower;
    private TruckConfig? _truckConfig;
    private bool _isShowResult;
    private float _minPower;
    private bool _isDownDifficulty;
    private int _failedLevel;

    /// <summary>True while the player may drive.</summary>
    public bool IsLevelStart { get; set; }

    /// <summary>Oil units left in this run; one burns in every held frame.</summary>
    public float Oil { get; set; }

    public float TotalPower { get; private set; }

    public float UnitPower { get; private set; }

    /// <summary>Coins per minute of absence.</summary>
    public int Earnings { get; private set; }

    public float DangerSpeed { get; private set; }

    public DevicePerformanceLevel DeviceLevel { get; private set; }

    /// <summary>A win or a fail has been reported in this run.</summary>
    public bool IsShowResult => _isShowResult;

    /// <summary>How the last finished run ended: true for a win, false for a fail, null before any.</summary>
    public bool? LastRunWon { get; private set; }

    /// <summary>The difficulty adjustment pair in force (oil, unit power).</summary>
    public float AddOil => _addOil;

    public float AddUnitPower => _addUnitPower;

    public void Init()
    {
        var host = SingletonRegistry.BoundHost;
        if (host != null)
        {
            host.TargetFrameRate = 60;
            host.MultiTouchEnabled = false;
        }

        CameraMgr.Instance.Init();
        DifficultyMgr.Instance.Init();
        _truckConfig = ConfigManager.Instance.GetConfig<TruckConfig>();
        _minPower = _truckConfig?.GetTruckData(1)?.totalPower ?? 0f;
        RefreshTruckData();
        OfflineMgr.Instance.ShowOfflineDlg();
        DeviceLevel = DevicePerformanceUtil.GetDevicePerformanceLevel();
    }

    public void Load(int level)
    {
        var data = AppData.Instance;

        // Level 1 is always a fresh start: the first run, a retry of level 1, and the lap after level 60;
        // not a level 1 that a damaged record was mended to.
        if (data.level == 1 && !data.KeepProgressOnNextLoad)
        {
            data.ResetData();
        }

        data.KeepProgressOnNextLoad = false;

        long start = Prof.Begin();
        SingletonRegistry.BoundHost?.UnloadUnusedAssets();
        IsLevelStart = false;
        _isDownDifficulty = false;
        RefreshTruckData();
        RefreshAddTruckData();
        UIManager.Instance.ShowLayer<MainLayer>();
        Prof.End("load.screens", start);

        long t = Prof.Begin();
        LevelMgr.Instance.CurLevel?.DestroyLevel();
        TruckMgr.Instance.CurTruck?.OnLevelOver();
        Prof.End("load.leave", t);
        using (var errors = Log.Capture(alsoForward: true))
        {
            t = Prof.Begin();
            LevelMgr.Instance.LoadLevel(level);
            Prof.End("load.level", t);
            t = Prof.Begin();
            TruckMgr.Instance.LoadTruck(data.truckInfo.truckType);
            Prof.End("load.truck", t);
            LoadFailure = FailureOf(level, errors);
        }

        _failedLevel = level;
        ShowLoadFailure();
        _isShowResult = false;
        ClearCameraPath();

        if (!data.isPassGuide)
        {
            GuideMgr.Instance.Guide(data.guideIdx);
            if (data.level == 1)
            {
                Oil += 300;
            }
        }
    }

    // The camera glides from where it waits to the truck's chase point; nothing may stand in its way.
    private static void ClearCameraPath()
    {
        var camera = CameraMgr.Instance.MainCamera;
        var head = TruckMgr.Instance.CurTruck?.Head;
        if (camera == null || camera.IsDestroyed || head == null || head.IsDestroyed)
        {
            return;
        }

        LevelMgr.Instance.CurLevel?.ClearIntroPath(camera.Node.Position, head.FramedChasePoint);
    }

    /// <summary>Why the last load left no level or truck to drive (shown on screen), or null.</summary>
    public string? LoadFailure { get; private set; }

    /// <summary>
    /// Shows the last load's failure with a retry and a way back to the main screen (where the
    /// carport may offer a truck that loads); hides the panel when the load went well.
    /// </summary>
    public void ShowLoadFailure()
    {
        var world = SingletonRegistry.CurrentWorld;
        if (LoadFailure == null)
        {
            ContentFailurePanel.Hide(world);
            return;
        }

        int level = _failedLevel;
        ContentFailurePanel.Show(world, LoadFailure, () => Load(level), () => UIManager.Instance.ShowLayer<MainLayer>());
    }

    private static string? FailureOf(int level, LogCapture errors)
    {
        var levelMgr = LevelMgr.Instance;
        var truck = TruckMgr.Instance.CurTruck;
        string? what = levelMgr.CurLevel == null || levelMgr.CurLevel.Spline == null
            ? Texts.Format("LevelBuildFailed", level)
            : truck == null || truck.Head == null ? Texts.Get("TruckBuildFailed") : null;
        if (what == null)
        {
            return null;
        }

        var first = errors.Errors.FirstOrDefault();
        return first == null ? what : $"{what}：{first}";
    }

    public void RefreshTruckData()
    {
        RefreshOil();
        RefreshPower();
        RefreshEarnings();
    }

    public void RefreshOil()
    {
        var d = TruckTable?.GetTruckDataOrNearest(AppData.Instance.oilLevel);
        if (d != null)
        {
            Oil = d.oil;
        }
    }

    public void RefreshPower()
    {
        var data = AppData.Instance;
        var d = TruckTable?.GetTruckDataOrNearest(data.powerLevel);
        var p = ConfigManager.Instance.GetConfig<TruckPropConfig>()?.GetData(data.truckInfo.truckType);
        if (d != null && p != null)
        {
            float typeFactor = 1f + (0.5f * p.power);
            TotalPower = d.totalPower * typeFactor;
            UnitPower = d.unitPower * typeFactor;
        }

        if (p != null)
        {
            float upgradeFactor = TotalPower != 0f ? 1f + (0.3f * (TotalPower - _minPower) / TotalPower) : 1f;
            DangerSpeed = Macros.BaseDangerSpeed * (1f + (0.5f * p.operate)) * upgradeFactor;
        }
    }

    public void RefreshEarnings()
    {
        var d = TruckTable?.GetTruckDataOrNearest(AppData.Instance.earningsLevel);
        if (d != null)
        {
            Earnings = d.earnings;
        }
    }

    /// <summary>Sets the adjustment pair from the score band at every level load; deep relief carries over.</summary>
    public void RefreshAddTruckData()
    {
        int score = AppData.Instance.difficultyScore;
        if (score < -100)
        {
            return;
        }

        (_addOil, _addUnitPower) = score switch
        {
            <= 100 => (0f, 0f),
            <= 150 => (-30f, -0.035f),
            _ => (-50f, -0.055f),
        };
    }

    /// <summary>Relief after an oil or power purchase, once per run.</summary>
    public void DownDifficulty()
    {
        if (_isDownDifficulty)
        {
            return;
        }

        int score = AppData.Instance.difficultyScore;
        if (score < -150)
        {
            _addOil += 45f;
            _addUnitPower += 0.04f;
        }
        else if (score <= -101)
        {
            _addOil += 25f;
            _addUnitPower += 0.02f;
        }

        _isDownDifficulty = true;
    }

    /// <summary>Applies the pair to freshly computed statistics when the drive starts.</summary>
    public void UpdateAddTruckData()
    {
        Oil += _addOil;
        UnitPower += _addUnitPower;
        Log.Info("增加的油量：" + _addOil);
        Log.Info("增加的单位动力：" + _addUnitPower);
    }

    public void UpdateCoin(float coin)
    {
        var data = AppData.Instance;
        float sum = data.coin + coin;
        if (!float.IsFinite(sum))
        {
            // A non-finite amount would be stored and could never be spent or shown again.
            Log.Error($"金币变化无效，已忽略：{data.coin} + {coin}");
            return;
        }

        data.coin = Math.Max(0f, sum);

        EventManager.Instance.TriggerEvent(EventKey.EventCoinChange);
    }

    /// <summary>The run is being left (a retry fading out): it stops and no result may open over the next load.</summary>
    public void LeaveRun()
    {
        IsLevelStart = false;
        _isShowResult = true;
    }

    public void ResultWin()
    {
        if (_isShowResult)
        {
            return;
        }

        var data = AppData.Instance;
        IsLevelStart = false;
        UIManager.Instance.ShowDlg<ResultDlg>(true);
        _isShowResult = true;
        LastRunWon = true;
        if (data.level == 1)
        {
            GuideMgr.Instance.CompleteGuide();
            SendStatistics("Guide", "PassLevel1");
        }

        SDKControl.Instance.DoStatisticsLevel(data.level, LevelStatus.Finish, "");
        DifficultyMgr.Instance.UpdateDifficultyScore(true);
    }

    public void ResultFail()
    {
        if (_isShowResult)
        {
            return;
        }

        var data = AppData.Instance;
        IsLevelStart = false;
        _isShowResult = true;
        LastRunWon = false;
        if (data.isPassGuide)
        {
            UIManager.Instance.ShowDlg<ResultDlg>(false);
        }
        else if (data.level == 1)
        {
            GuideMgr.Instance.ShowFailView();
        }

        var failType = LevelMgr.Instance.CurLevel?.FailType ?? FailType.LackOil;
        string reason = failType == FailType.TrunOver ? "LevelFailTurnOver" : "LevelFailLackOil";
        SendStatistics(reason, data.level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SDKControl.Instance.DoStatisticsLevel(data.level, LevelStatus.Fail, reason);

        // Turning over is the player's daring, not the game being too hard.
        if (failType != FailType.TrunOver)
        {
            DifficultyMgr.Instance.UpdateDifficultyScore(false);
        }
    }

    public void AddUnlockTruck(TruckType type)
    {
        var slots = AppData.Instance.unlockedTruckArr;
        if (Array.IndexOf(slots, type) < 0)
        {
            int free = Array.IndexOf(slots, TruckType.Type1);
            if (free >= 0)
            {
                slots[free] = type;
            }
        }

        SetNextUnlockTruck();
    }

    public void SetNextUnlockTruck()
    {
        var data = AppData.Instance;
        data.truckUnlockType = TruckType.Count;
        for (var t = TruckType.Type1; t < TruckType.Count; t++)
        {
            if (Array.IndexOf(data.unlockedTruckArr, t) < 0)
            {
                data.truckUnlockType = t;
                break;
            }
        }

        data.truckUnlockProgress = 0f;
    }

    /// <summary>Reports an analytics key once for the life of the save record.</summary>
    public void DoBehaviorPath(string key)
    {
        var list = AppData.Instance.behaviorPathList;
        if (list.Contains(key))
        {
            return;
        }

        SendStatistics("BehaviorPath", key);
        list.Add(key);
    }

    /// <summary>Every statistics event carries a one-member JSON object keyed by its category.</summary>
    public static string OneMemberJson(string key, string value) =>
        JsonSerializer.Serialize(new Dictionary<string, string> { [key] = value }, StatJson);

    private static void SendStatistics(string name, string value) =>
        SDKControl.Instance.DoStatisticsEvent(StatisticsId, name, OneMemberJson(name, value));

    private TruckConfig? TruckTable => _truckConfig ??= ConfigManager.Instance.GetConfig<TruckConfig>();
}

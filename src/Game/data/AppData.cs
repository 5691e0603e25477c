using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Data;

/// <summary>
/// The player's one persistent record. Every screen and manager reads and writes these
/// fields in place; they reach the store only through <see cref="SaveData"/>.
/// The field order is the key order of the stored JSON: append new fields at the end.
/// </summary>
public sealed class AppData
{
    /// <summary>Key of the record in the host's store.</summary>
    public const string StoreKey = "AppData";

    /// <summary>Slots of <see cref="unlockedTruckArr"/>.</summary>
    public const int UnlockedTruckSlots = (int)TruckType.Count;

    private static AppData? _instance;

    public string id = "";
    public string nickName = "";
    public string avatarUrl = "";
    public float volume = 1f;
    public bool isEffectOn = true;
    public bool isMusicOn = true;
    public bool isVibrateOn = true;
    public int level = 1;
    public TruckInfo truckInfo = new();
    public int oilLevel = 1;
    public int powerLevel = 1;
    public int earningsLevel = 1;
    public float coin;
    public TruckType truckUnlockType = TruckType.Type2;
    public float truckUnlockProgress;
    public int cargoUnlockIdx;
    public TruckType[] unlockedTruckArr = new TruckType[UnlockedTruckSlots];
    public bool isPassGuide;
    public int guideIdx;
    public List<string> behaviorPathList = new();
    public int difficultyScore;
    public int continueWinCount;
    public int continueFailCount;
    public bool hasUnlockTruck;
    public bool hasUnlockCargo;

    /// <summary>
    /// Set when the stored level had to be mended: the next level load does not take the
    /// level-1 fresh start for it. Not stored (not public).
    /// </summary>
    internal bool KeepProgressOnNextLoad;

    internal AppData()
    {
    }

    /// <summary>The record, read from the store at the first access.</summary>
    public static AppData Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = AppDataLoader.Load(Host);
                SingletonRegistry.Register(() => _instance = null);
            }

            return _instance;
        }
    }

    private static GameHost Host => SingletonRegistry.Host;

    /// <summary>Writes the whole record under <see cref="StoreKey"/> and flushes the store at once.</summary>
    public void SaveData()
    {
        var repaired = new List<string>();
        AppDataShape.Repair(this, repaired);
        if (repaired.Count > 0)
        {
            Log.Warning("保存前修正了存档字段：" + string.Join(", ", repaired.Distinct()));
        }

        var store = Host.Store;
        store.SetString(StoreKey, AppDataJson.Write(this));
        store.Flush();
        SaveFailureNotice.After(store.LastFlushError);
    }

    /// <summary>
    /// Starts the progression over. Keeps the level, the settings, the identifier, the
    /// reported statistics keys, the difficulty bookkeeping and the first-unlock flags.
    /// Does not save.
    /// </summary>
    public void ResetData()
    {
        truckInfo = new TruckInfo();
        cargoUnlockIdx = 0;
        oilLevel = 1;
        powerLevel = 1;
        earningsLevel = 1;
        coin = 0f;
        truckUnlockType = TruckType.Type2;
        truckUnlockProgress = 0f;
        unlockedTruckArr = new TruckType[UnlockedTruckSlots];
        isPassGuide = false;
        guideIdx = 0;
        UIManager.Instance.ShowLayer<MainLayer>();
    }
}

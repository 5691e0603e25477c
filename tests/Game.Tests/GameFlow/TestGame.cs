using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.GameFlow;

/// <summary>A fresh game on a headless host with small, hand-made tables.</summary>
internal static class TestGame
{
    public static GameHost Start(IKeyValueStore? store = null, DeviceInfo? device = null)
    {
        var host = GameBoot.NewGame(new HostOptions
        {
            Store = store ?? new MemoryKeyValueStore(),
            RandomSeed = 7,
            WallClock = new ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0)),
            Device = device ?? new DeviceInfo { UniqueIdentifier = "test-device", ProcessorCount = 8, GraphicsMemoryMB = 8000, SystemMemoryMB = 16000 },
        });
        RegisterNative(host);
        RegisterTables();
        LoadMgr.Instance.SetLoader(new Resources.EmptyTemplateLoader());
        return host;
    }

    /// <summary>The native SDK classes of the last started game; they record what the facade sends.</summary>
    public static RecordingNativeClass SdkNative { get; private set; } = null!;

    public static RecordingNativeClass DeviceNative { get; private set; } = null!;

    /// <summary>Calls the SDK class received so far, one line each; statistics read "event …" and "level …".</summary>
    public static IReadOnlyList<string> Sent =>
        SdkNative.Calls.Select(c => c.Method switch
        {
            "doStatisticsEvent" => "event " + string.Join(" ", c.Args),
            "doStatisticsLevel" => "level " + string.Join(" ", c.Args),
            _ => c.ToString(),
        }).ToList();

    private static void RegisterNative(GameHost host)
    {
        var bridge = NativeBridge.For(host);
        SdkNative = new RecordingNativeClass(SDKs.AndroidSDK.SdkControlClass);
        DeviceNative = new RecordingNativeClass(SDKs.AndroidSDK.DeviceUtilsClass);
        bridge.Register(SdkNative);
        bridge.Register(DeviceNative);
    }

    /// <summary>Three upgrade levels and two truck types are enough to check the formulas by hand.</summary>
    public static void RegisterTables()
    {
        var configs = ConfigManager.Instance.configs;
        configs.Clear();
        configs.Add(Table<TruckConfig>(
            "level,oil,oilUpCoin,totalPower,powerUpCoin,unitPower,startPower,earnings,earningUpCoin",
            "1,600,50,100,60,2,0,5,40",
            "2,700,80,150,90,2.5,0,8,70",
            "3,800,120,200,130,3,0,12,100"));
        configs.Add(Table<TruckPropConfig>(
            "type,chineseName,operate,power",
            "Type1,小货车,0,0",
            "Type2,中型卡车,0.4,0.6"));
        configs.Add(Table<LevelConfig>(
            "level,winCoins,failCoins",
            "1,100,20",
            "2,120,25"));
    }

    public static T Table<T>(string header, params string[] rows)
        where T : BaseConfig, new()
    {
        var table = new T();
        table.ReSetData(
            header.Split(',').ToList(),
            rows.Select(r => r.Split(',').ToList()).ToList());
        return table;
    }
}

/*
 * Boots a headless game host with an in-memory store, a fixed random seed and a hand-set clock, so
 * a main screen test starts from known values. The constructor creates the host, registers the
 * recorder of native calls, loads the small tables and then sets the player's level and coin.
 * ShowMain opens the main layer on that state, Frames moves the host on, and Sent turns the
 * recorded calls into text.
 */
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.GameFlow;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.UI;

/// <summary>A fresh game on the repository's content with the small hand-made tables (top upgrade level 3).</summary>
internal sealed class MainScreenGame
{
    public MainScreenGame(int level = 1, float coin = 0f)
    {
        Host = GameBoot.NewGame(new HostOptions
        {
            Store = new MemoryKeyValueStore(),
            RandomSeed = 11,
            WallClock = new ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0)),
            ContentDirectory = HeadlessSession.FindContent(),
        });
        Native = new RecordingNativeClass(SDKs.AndroidSDK.SdkControlClass);
        NativeBridge.For(Host).Register(Native);
        TestGame.RegisterTables();
        Data.level = level;
        Data.coin = coin;
    }

    public GameHost Host { get; }

    public RecordingNativeClass Native { get; }

    public AppData Data => AppData.Instance;

    /// <summary>Statistics sent so far, "event name value" or "level n status text".</summary>
    public IReadOnlyList<string> Sent =>
        Native.Calls.Where(c => c.Method is "doStatisticsEvent" or "doStatisticsLevel")
            .Select(c => (c.Method == "doStatisticsEvent" ? "event " : "level ") + string.Join(" ", c.Args.Skip(c.Method == "doStatisticsEvent" ? 1 : 0)))
            .ToList();

    /// <summary>
    /// The null-forgiving operators rely on ShowLayer having built the layer and its view by the
    /// time it returns; no frame is stepped here.
    /// </summary>
    public MainView ShowMain()
    {
        UIManager.Instance.ShowLayer<MainLayer>();
        return UIManager.Instance.GetLayer<MainLayer>()!.MainView!;
    }

    public void Frames(int n) => Host.StepFrames(n);
}

using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using HaulRoad.Headless;
using SDKs;

namespace HaulRoad.Game.Tests.UI.Dialogs;

/// <summary>A fresh game on the repository's content and tables, a wall clock that moves only when told, a recording native part.</summary>
internal sealed class DialogGame
{
    public static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    public DialogGame(int level = 2, bool passGuide = true, MemoryKeyValueStore? store = null, DateTime? now = null, bool desktopNative = false, bool noNative = false)
    {
        Store = store ?? new MemoryKeyValueStore();
        Clock = new ManualWallClock(now ?? Noon);
        Host = GameBoot.NewGame(new HostOptions
        {
            Store = Store,
            WallClock = Clock,
            RandomSeed = 5,
            ContentDirectory = HeadlessSession.FindContent(),
            PageOpener = Pages,
        });
        HaulRoad.Engine.Audio.AudioSystem.Attach(Host.World, Audio);
        Sdk = new RecordingNativeClass(AndroidSDK.SdkControlClass);
        Device = new RecordingNativeClass(AndroidSDK.DeviceUtilsClass);
        if (noNative)
        {
            // No native part at all: the game stands in with its own exit dialog.
        }
        else if (desktopNative)
        {
            SDKs.StandIns.StandInNative.Register(Host);
        }
        else
        {
            NativeBridge.For(Host).Register(Sdk);
            NativeBridge.For(Host).Register(Device);
        }
        Data.level = level;
        Data.isPassGuide = passGuide;
    }

    public GameHost Host { get; }

    public ManualWallClock Clock { get; }

    public MemoryKeyValueStore Store { get; }

    public RecordingPageOpener Pages { get; } = new();

    /// <summary>What the game asked of the (silent) audio device.</summary>
    public HaulRoad.Engine.Audio.RecordingAudioBackend Audio { get; } = new(new HaulRoad.Engine.Audio.NullAudioBackend(HeadlessSession.FindContent()));

    public RecordingNativeClass Sdk { get; }

    public RecordingNativeClass Device { get; }

    public AppData Data => AppData.Instance;

    public UIManager UI => UIManager.Instance;

    /// <summary>Statistics sent so far: "event name value" or "level n status text".</summary>
    public IReadOnlyList<string> Sent =>
        Sdk.Calls.Where(c => c.Method is "doStatisticsEvent" or "doStatisticsLevel")
            .Select(c => (c.Method == "doStatisticsEvent" ? "event " : "level ") + string.Join(" ", c.Args.Skip(c.Method == "doStatisticsEvent" ? 1 : 0)))
            .ToList();

    public IEnumerable<string> Notices => UI.Requests.Where(r => r.Screen == typeof(NoticeDlg)).Select(r => r.Args[0] as string ?? "");

    public int VideoRequests => Sdk.Calls.Count(c => c.Method == "showAd");

    /// <summary>Stores the stamp of a departure <paramref name="ago"/> before now, as the game itself writes it.</summary>
    public void LeftAgo(TimeSpan ago) => Store.SetString(OfflineMgr.LastTimeKey, OfflineMgr.FormatStamp(Clock.Now - ago));

    /// <summary>A game whose player left <paramref name="minutes"/> ago, on the main screen with the offline dialog up; its plain reward.</summary>
    public static (DialogGame Game, OfflineView View, float Reward) WithOfflineDialog(int minutes = 15)
    {
        var game = new DialogGame();
        _ = App.Instance;
        game.LeftAgo(TimeSpan.FromMinutes(minutes));
        GameMgr.Instance.Init();
        game.ShowMain();
        game.Frames(2);
        var view = (OfflineView)game.UI.GetDlg<OfflineDlg>()!.View!;
        return (game, view, float.Parse(view.NormalCoinText, System.Globalization.CultureInfo.InvariantCulture));
    }

    public MainView ShowMain()
    {
        UI.ShowLayer<MainLayer>();
        return UI.GetLayer<MainLayer>()!.MainView!;
    }

    public void Frames(int n) => Host.StepFrames(n);

    public void Seconds(float seconds) => Host.StepFrames((int)MathF.Ceiling(seconds * 60f));

    public void AnswerVideo(bool watched) => SDKControl.Instance.OnAdCallBack(watched ? "true" : "false");

    public void PressBack() => Host.Step(1f / 60f, new InputSnapshot { BackPressed = true });

    /// <summary>Presses and releases the pointer on the middle of <paramref name="node"/>.</summary>
    public void Tap(Node node)
    {
        var rect = node.GetComponent<RectTransform>()!;
        var at = rect.LocalToScreen(rect.Rect.Center);
        Host.Step(1f / 60f, InputSnapshot.Hold(at, pressedNow: true));
        Host.Step(1f / 60f, InputSnapshot.Release(at));
    }
}

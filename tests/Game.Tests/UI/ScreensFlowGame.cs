using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.UI;

/// <summary>The real game on the real content at a chosen level, played with a scripted finger.</summary>
internal sealed class ScreensFlowGame
{
    public ScreensFlowGame(int level)
    {
        Session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 5);
        Native = (RecordingNativeClass)NativeBridge.For(Session.Host).Resolve(SDKs.AndroidSDK.SdkControlClass)!;
        AppData.Instance.level = level;
        Session.PassTutorial();
        GameMgr.Instance.Load(level);
        Native.Clear();
        Frames(60); // the truck lands
    }

    public HeadlessSession Session { get; }

    public RecordingNativeClass Native { get; }

    public GameMgr Game => GameMgr.Instance;

    public TruckController Controller => TruckMgr.Instance.CurTruck!.Node.GetComponent<TruckController>()!;

    public GameView? View => UIManager.Instance.GetLayer<GameLayer>()?.GameView;

    public MainView Main => UIManager.Instance.GetLayer<MainLayer>()!.MainView!;

    /// <summary>Statistics sent so far, "event name value" or "level n status text".</summary>
    public IReadOnlyList<string> Sent =>
        Native.Calls.Where(c => c.Method is "doStatisticsEvent" or "doStatisticsLevel")
            .Select(c => (c.Method == "doStatisticsEvent" ? "event " : "level ") + string.Join(" ", c.Args.Skip(c.Method == "doStatisticsEvent" ? 1 : 0)))
            .ToList();

    public IEnumerable<string> Notices =>
        UIManager.Instance.Requests.Where(r => r.Screen == typeof(NoticeDlg)).Select(r => r.Args[0] as string ?? "");

    /// <summary>Somewhere on the road below the truck, where no button lies.</summary>
    public Vector2 Road => new(Session.Host.Screen.Width * 0.5f, Session.Host.Screen.Height * 0.8f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Session.Step(InputSnapshot.None);
        }
    }

    public void Tap(Vector2 at)
    {
        Session.Step(InputSnapshot.Hold(at, pressedNow: true));
        Session.Step(InputSnapshot.Release(at));
    }

    public void Tap(Node node) => Tap(Centre(node));

    /// <summary>Presses at <paramref name="at"/> and keeps the finger there for <paramref name="frames"/> frames in all.</summary>
    public void Hold(Vector2 at, int frames)
    {
        Session.Step(InputSnapshot.Hold(at, pressedNow: true));
        for (int i = 1; i < frames; i++)
        {
            Session.Step(InputSnapshot.Hold(at));
        }
    }

    public void Release(Vector2 at) => Session.Step(InputSnapshot.Release(at));

    /// <summary>Taps the main screen and waits out its slide-away and the display's slide-in.</summary>
    public GameView StartDrive()
    {
        Tap(Road);
        Frames(35);
        Assert.IsType<GameLayer>(UIManager.Instance.CurrentLayer);
        Frames(35);
        return View!;
    }

    public static Vector2 Centre(Node node)
    {
        var rect = node.GetComponent<RectTransform>()!;
        return rect.LocalToScreen(rect.Rect.Center);
    }
}

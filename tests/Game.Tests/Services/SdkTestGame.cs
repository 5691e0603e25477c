using System.Numerics;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;
using SDKs;
using SDKs.StandIns;

namespace HaulRoad.Game.Tests.Services;

/// <summary>What stands behind the SDK facade in a test.</summary>
internal enum NativeSide
{
    /// <summary>
    /// Registers nothing, so Sdk, Device and Desktop all stay null.
    /// </summary>
    None,
    /// <summary>
    /// Fills Sdk and Device, both of which NativeCalls needs.
    /// </summary>
    Recording,
    /// <summary>
    /// Fills Desktop only.
    /// </summary>
    Desktop,
}

/// <summary>A fresh game on a headless host with a chosen native part.</summary>
internal sealed class SdkTestGame : IDisposable
{
    /// <summary>
    /// Null unless a data folder was asked for; DataDirectory then gives an empty string and
    /// Dispose has nothing to delete.
    /// </summary>
    private string? _dataDir;

    public SdkTestGame(NativeSide native = NativeSide.Recording, bool withDataFolder = false)
    {
        if (withDataFolder)
        {
            _dataDir = Directory.CreateTempSubdirectory("haulroad-sdk").FullName;
        }

        Clock = new ManualWallClock(new DateTime(2026, 12, 23, 12, 0, 0, 250));
        Store = new MemoryKeyValueStore();
        Host = GameBoot.NewGame(new HostOptions { Store = Store, WallClock = Clock, RandomSeed = 7, DataDirectory = _dataDir ?? "" });
        var bridge = NativeBridge.For(Host);
        if (native == NativeSide.Recording)
        {
            Sdk = new RecordingNativeClass(AndroidSDK.SdkControlClass);
            Device = new RecordingNativeClass(AndroidSDK.DeviceUtilsClass);
            bridge.Register(Sdk);
            bridge.Register(Device);
        }
        else if (native == NativeSide.Desktop)
        {
            Desktop = StandInNative.Register(Host);
        }
    }

    public GameHost Host { get; }

    public ManualWallClock Clock { get; }

    public MemoryKeyValueStore Store { get; }

    public string DataDirectory => _dataDir ?? "";

    public RecordingNativeClass? Sdk { get; }

    public RecordingNativeClass? Device { get; }

    public StandInNative? Desktop { get; }

    public SDKControl Facade => SDKControl.Instance;

    /// <summary>The calls of both recording classes, as "method(args)".</summary>
    public IEnumerable<string> NativeCalls => Sdk!.Calls.Concat(Device!.Calls).Select(c => c.ToString());

    /// <summary>Notice texts asked for so far.</summary>
    public IEnumerable<string> Notices =>
        UIManager.Instance.Requests.Where(r => r.Screen == typeof(NoticeDlg)).Select(r => r.Args[0] as string ?? "");

    public void StepSeconds(float seconds, float frame = 1f / 60f)
    {
        // Rounds to whole frames, because a plain cast would lose one whenever the division lands
        // just under: 4.8 s at 1/60 gives 288 frames, 0.5 s gives 30.
        int frames = (int)MathF.Round(seconds / frame);
        Host.StepFrames(frames, null, frame);
    }

    public void PressBack() => Host.Step(1f / 60f, new InputSnapshot { BackPressed = true });

    /// <summary>Presses and releases the pointer on <paramref name="button"/> through the host's frames.</summary>
    public void Click(Button button)
    {
        // Aims at the local origin of the button, which therefore needs a RectTransform. Press and
        // release go into separate frames, so one click moves the game on by two frames.
        var at = button.Node.GetComponent<RectTransform>()!.LocalToScreen(Vector2.Zero);
        Host.Step(1f / 60f, InputSnapshot.Hold(at, pressedNow: true));
        Host.Step(1f / 60f, InputSnapshot.Release(at));
    }

    public void Dispose()
    {
        // Tests here set advert slots; the next test starts from the defaults whatever it does.
        GameBoot.Detach();
        if (_dataDir != null && Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }
}

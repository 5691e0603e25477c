using Enums;
using HaulRoad;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace SDKs.StandIns;

/// <summary>
/// The desktop's own native part, registered in the host's native bridge under the two class
/// names the Android bridge looks for. Adverts are simulated on the desktop's top-most canvas,
/// statistics go to a JSON-lines file, vibration shakes the camera, the exit prompt is a panel.
/// Answers reach the game the way a phone's do: by name, on the node "SDKControl".
/// Register before the SDK facade is first used: the facade looks the classes up once.
/// </summary>
public sealed class StandInNative
{
    private readonly GameHost _host;
    private readonly NativeBridge _bridge;

    private StandInNative(GameHost host)
    {
        _host = host;
        _bridge = NativeBridge.For(host);
        Analytics = new StandInAnalytics(host.DataDirectory, host.WallClock);
        SdkControl = new NativeMethodTable(AndroidSDK.SdkControlClass)
            .Define("showAd", a => ShowAd(a.Text(0), a.Text(1), a.Text(2)))
            .Define("hideAd", a => HideAd(a.Text(0)))
            .Define("doStatisticsEvent", a => Analytics.Event(a.Text(0), a.Text(1), a.Text(2)))
            .Define("doStatisticsLevel", a => Analytics.Level(a.Text(0), a.Text(1), a.Text(2)))
            .Define("doLogin", _ => Answer("OnLoginCallBack", "false"))
            .Define("doPay", a => DoPay(a.Int(0)))
            .Define("doShare", a => Log.Info("desktop: sharing is not available: " + a.Text(0)))
            .Define("DoRate", _ => Log.Info("desktop: rating is not available"))
            .Define("doExit", _ => DoExit())
            .Define("cancelExit", _ => CancelExit());
        DeviceUtils = new NativeMethodTable(AndroidSDK.DeviceUtilsClass)
            .Define("doVibration", a => Overlay.Part<StandInVibration>().Pulse(a.Int(0)))
            .Define("doPrivacy", a => OpenPage(a.Text(0)));
    }

    public NativeMethodTable SdkControl { get; }

    public NativeMethodTable DeviceUtils { get; }

    public StandInAnalytics Analytics { get; }

    public StandInOverlay Overlay => StandInOverlay.For(_host.World);

    public StandInAdvert Advert => Overlay.Panel<StandInAdvert>("Advert");

    public StandInBanner Banner => Overlay.Panel<StandInBanner>("Banner");

    public StandInExitPrompt ExitPrompt => Overlay.Panel<StandInExitPrompt>("ExitPrompt");

    public StandInVibration Vibration => Overlay.Part<StandInVibration>();

    /// <summary>Makes the desktop native part of <paramref name="host"/> and registers its two classes.</summary>
    public static StandInNative Register(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var native = new StandInNative(host);
        native._bridge.Register(native.SdkControl);
        native._bridge.Register(native.DeviceUtils);
        return native;
    }

    private bool ShowAd(string? typeName, string? adId, string? placement)
    {
        if (!Enum.TryParse<AdType>(typeName, ignoreCase: false, out var type) || !Enum.IsDefined(type))
        {
            Log.Error($"desktop: unknown advert type \"{typeName}\"");
            Answer("OnAdCallBack", "false");
            return false;
        }

        Log.Info($"desktop: advert {type} {adId} {placement}");
        if (type == AdType.BANNER)
        {
            Banner.Show(adId ?? "");
        }
        else
        {
            Advert.Show(type, adId ?? "", watched => Answer("OnAdCallBack", watched ? "true" : "false"));
        }

        return true;
    }

    private void HideAd(string? typeName)
    {
        if (typeName == nameof(AdType.BANNER))
        {
            Banner.Hide();
        }
    }

    private bool DoPay(int payId)
    {
        Log.Info("desktop: payments are not available, id " + payId);
        Answer("OnPayCallBack", "false");
        return false;
    }

    private void DoExit()
    {
        ExitPrompt.Show(
            onStay: () => Answer("OnExitCancelCallBack", "cancel"),
            onLeave: () =>
            {
                // The normal way out: everyone hears the quit (the record is saved), then the window closes.
                _host.NotifyQuit();
                _host.RequestQuit();
            });
    }

    // The back key on the prompt is its continue; the game hears the stay even if the prompt went away meanwhile.
    private void CancelExit()
    {
        if (ExitPrompt.IsShowing)
        {
            ExitPrompt.Stay();
        }
        else
        {
            Answer("OnExitCancelCallBack", "cancel");
        }
    }

    // Whatever reaches the native side, only a web address goes on to the browser; the game hears how it went.
    private PageOpening OpenPage(string? text)
    {
        if (!WebAddress.TryParse(text, out var address))
        {
            return PageOpening.Failed("desktop: privacy page refused, not an http or https address: " + text);
        }

        return _host.PageOpener.Open(address);
    }

    private void Answer(string entryPoint, string text) => _bridge.SendMessage(SDKControl.NodeName, entryPoint, text);
}

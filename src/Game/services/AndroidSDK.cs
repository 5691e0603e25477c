using System.Globalization;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace SDKs;

/// <summary>
/// Turns each operation into a static call on one of the two native classes. Both are looked
/// up once, when the bridge is made; a class that is not there is logged and its calls are skipped.
/// A native call that fails is logged and the game goes on.
/// </summary>
public sealed class AndroidSDK : IBaseSDK
{
    public const string SdkControlClass = "org.velmo.sdk.SDKControl";
    public const string DeviceUtilsClass = "org.velmo.sdk.utils.DeviceUtils";

    private readonly NativeClass? _sdkControl;
    private readonly NativeClass? _sdkDevice;

    /// <summary>Resolves the classes through the running host's native bridge.</summary>
    public AndroidSDK()
        : this(SingletonRegistry.BoundHost is { } host ? NativeBridge.For(host) : null)
    {
    }

    public AndroidSDK(NativeBridge? bridge)
    {
        _sdkControl = Resolve(bridge, SdkControlClass);
        _sdkDevice = Resolve(bridge, DeviceUtilsClass);
    }

    public bool HasSdkControl => _sdkControl != null;

    public bool HasSdkDevice => _sdkDevice != null;

    public void ShowAd(AdType adType, string adId, string placement) =>
        Call(_sdkControl, "showAd", adType.ToString(), adId, placement);

    public void HideAd(AdType adType) => Call(_sdkControl, "hideAd", adType.ToString());

    public void DoCustomerService() => Log.Info("暂无该接口");

    public void DoStatisticsEvent(string id, string name, string value) =>
        Call(_sdkControl, "doStatisticsEvent", id, name, value);

    public void DoStatisticsLevel(int level, LevelStatus status, string objs) =>
        Call(_sdkControl, "doStatisticsLevel", level.ToString(CultureInfo.InvariantCulture), status.ToString(), objs);

    public void DoLogin() => Call(_sdkControl, "doLogin");

    public void DoVibration(int time) => Call(_sdkDevice, "doVibration", time);

    public void DoShare(string msgs) => Call(_sdkControl, "doShare", msgs);

    /// <summary>
    /// The desktop's stand-in answers how the page went; a phone's native part opens it on its
    /// own and says nothing, so the page counts as handed on.
    /// </summary>
    public PageOpening DoPrivacy(string msgs)
    {
        if (_sdkControl == null || _sdkDevice == null)
        {
            return PageOpening.Failed("no native part to open the page " + msgs);
        }

        var (done, result, error) = TryCall(_sdkDevice, "doPrivacy", msgs);
        if (!done)
        {
            return PageOpening.Failed(error);
        }

        return result as PageOpening ?? PageOpening.HandedOn();
    }

    public void DoPay(string payId)
    {
        if (!int.TryParse(payId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Log.Error("支付id不是整数：" + payId);
            return;
        }

        Call(_sdkControl, "doPay", id);
    }

    // The native side spells this one with a capital D.
    public void DoRate() => Call(_sdkControl, "DoRate");

    public void DoExit() => Call(_sdkControl, "doExit");

    public void CancelExit() => Call(_sdkControl, "cancelExit");

    private static NativeClass? Resolve(NativeBridge? bridge, string className)
    {
        if (bridge == null)
        {
            Log.Error($"native class \"{className}\" is not available: no native bridge");
            return null;
        }

        try
        {
            return bridge.Resolve(className);
        }
        catch (NativeClassNotFoundException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    // "showAd" and "doPay" give a bool that nothing reads.
    private static void Call(NativeClass? target, string method, params object?[] args)
    {
        if (target != null && TryCall(target, method, args) is (false, _, var error))
        {
            Log.Error(error);
        }
    }

    private static (bool Done, object? Result, string Error) TryCall(NativeClass target, string method, params object?[] args)
    {
        try
        {
            return (true, target.CallStatic<object?>(method, args), "");
        }
        catch (Exception ex)
        {
            return (false, null, $"native call {target.ClassName}.{method} failed: {ex.Message}");
        }
    }
}

using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using SDKs;

namespace HaulRoad.Services;

/// <summary>
/// The one door to the native part: adverts, statistics, vibration, the exit prompt, and
/// payment, login, sharing, privacy, rating and customer service. The native part answers
/// through the four <c>On…CallBack</c> methods, which it calls by name on the node "SDKControl".
/// </summary>
public sealed class SDKControl : MonoSingleton<SDKControl>
{
    /// <summary>The node name the native part sends its answers to.</summary>
    public const string NodeName = "SDKControl";

    private IBaseSDK? _baseSDK;
    private CallBack<bool>? _adCallBack;
    private CallBack<bool>? _payCallBack;
    private CallBack<bool>? _loginCallBack;
    private bool _isShowingExit;

    /// <summary>True while the native exit prompt is open.</summary>
    public bool IsShowingExit => _isShowingExit;

    /// <summary>An advert request can be answered: the test switch is on or the native advert class is there.</summary>
    public bool CanShowAdverts => ReadTestData.Instance.IsShowAd || HasNativeControl;

    /// <summary>The native part can show its exit prompt; without it the game's own exit dialog stands in.</summary>
    public bool HasExitPrompt => HasNativeControl;

    /// <summary>
    /// A rewarded video or interstitial asked of the native part is still unanswered: it is on
    /// screen there and owns the back key (it has its own close).
    /// </summary>
    public bool IsShowingAdvert => _adCallBack != null && HasNativeControl && !ReadTestData.Instance.IsShowAd;

    private bool HasNativeControl => _baseSDK is AndroidSDK { HasSdkControl: true };

    protected override void Awake()
    {
        base.Awake();
        Node.Name = NodeName;
        _baseSDK = new AndroidSDK();
    }

    public void ShowAd(AdType type, CallBack<bool>? callBack) => ShowAd(type, "", "", callBack);

    public void ShowAd(AdType type, string adId, CallBack<bool>? callBack) => ShowAd(type, adId, "", callBack);

    /// <summary>
    /// Asks for an advert; <paramref name="callBack"/> hears whether it was watched. A new
    /// request drops an unanswered earlier callback without calling it; one without a callback
    /// (the banner) just clears it.
    /// </summary>
    public void ShowAd(AdType type, string adId, string placement, CallBack<bool>? callBack)
    {
        _adCallBack = callBack;
        if (ReadTestData.Instance.IsShowAd)
        {
            OnAdCallBack("true");
            return;
        }

        if (HasNativeControl)
        {
            _baseSDK!.ShowAd(type, adId ?? "", placement ?? "");
            return;
        }

        if (type == AdType.INTERSTITIAL)
        {
            return;
        }

        UIManager.Instance.ShowDlg<NoticeDlg>(Texts.Get("NoAdAvailable"));
    }

    public void HideAd(AdType adType) => _baseSDK?.HideAd(adType);

    public void DoStatisticsEvent(string id, string name, string value) => _baseSDK?.DoStatisticsEvent(id, name, value);

    public void DoStatisticsLevel(int level, LevelStatus status, string objs) => _baseSDK?.DoStatisticsLevel(level, status, objs);

    /// <summary>A vibration of <paramref name="time"/> milliseconds.</summary>
    public void DoVibration(int time) => _baseSDK?.DoVibration(time);

    /// <summary>Opens the native exit prompt, once until the player stays.</summary>
    public void DoExit()
    {
        if (_isShowingExit)
        {
            return;
        }

        if (HasNativeControl)
        {
            _isShowingExit = true;
            _baseSDK!.DoExit();
        }
        else
        {
            Log.Info("当前平台不支持该接口");
        }
    }

    /// <summary>The back key on the open native exit prompt: the player stays, as with its continue button.</summary>
    public void CancelExit()
    {
        if (_isShowingExit && HasNativeControl)
        {
            _baseSDK!.CancelExit();
        }
    }

    public void DoPay(string payId, CallBack<bool>? callBack)
    {
        _payCallBack = callBack;
        if (HasNativeControl)
        {
            _baseSDK!.DoPay(payId);
        }
        else
        {
            OnPayCallBack("false");
        }
    }

    public void DoLogin(CallBack<bool>? callBack)
    {
        _loginCallBack = callBack;
        _baseSDK?.DoLogin();
    }

    public void DoShare(string msgs) => _baseSDK?.DoShare(msgs);

    /// <summary>Opens the page at <paramref name="url"/>: how far it got, as the native part tells it.</summary>
    public PageOpening DoPrivacy(string url) => _baseSDK?.DoPrivacy(url) ?? PageOpening.Failed("no native part to open the page " + url);

    public void DoCustomerService() => _baseSDK?.DoCustomerService();

    public void DoRate()
    {
        if (HasNativeControl)
        {
            _baseSDK!.DoRate();
        }
        else
        {
            Log.Info("当前平台不支持该接口");
        }
    }

    /// <summary>Native answer to the pending advert: "true" in any case is success, anything else failure.</summary>
    public void OnAdCallBack(string? isSuccess) => Answer(ref _adCallBack, isSuccess, "advert");

    public void OnPayCallBack(string? isSuccess) => Answer(ref _payCallBack, isSuccess, "payment");

    public void OnLoginCallBack(string? isSuccess) => Answer(ref _loginCallBack, isSuccess, "login");

    /// <summary>The player closed the native exit prompt and stays.</summary>
    public void OnExitCancelCallBack(string? msg)
    {
        Log.Info("AppSdk OnExitCancelCallBack = " + msg);
        _isShowingExit = false;
    }

    private static void Answer(ref CallBack<bool>? pending, string? isSuccess, string what)
    {
        // Taken out before it runs, so a request made from inside the callback keeps its own.
        var callBack = pending;
        pending = null;
        bool success = string.Equals(isSuccess?.ToUpperInvariant(), "TRUE", StringComparison.Ordinal);
        try
        {
            callBack?.Invoke(success);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what + " answer");
        }
    }
}

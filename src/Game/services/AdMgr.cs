using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Services;

/// <summary>
/// When adverts are shown: an interstitial becomes due after 180 s of play time since the last
/// successful one (checked at the result dialog's continue), and a banner is refreshed every
/// 10 s while the in-game display is shown.
/// </summary>
public sealed class AdMgr : MonoSingleton<AdMgr>
{
    public const float InterstitialInterval = 180f;
    public const float BannerInterval = 10f;
    public const int BannerFromLevel = 4;
    public const string InterstitialPlacement = "InterstitialCount_";
    public const string BannerPlacement = "GameView";

    private float _interTimer;
    private float _bannerTimer;
    private bool _isNeedShowInterstitial;
    private bool _isNeedShowBannerAd;
    private bool _isInterstitialPending;

    public bool IsInterstitialDue => _isNeedShowInterstitial;

    public bool IsBannerRunning => _isNeedShowBannerAd;

    protected override void Update()
    {
        float dt = World!.Time.DeltaTime;
        if (!_isNeedShowInterstitial)
        {
            _interTimer += dt;
            if (_interTimer >= InterstitialInterval)
            {
                _isNeedShowInterstitial = true;
                _interTimer = 0f;
            }
        }

        // A banner request would drop the unanswered interstitial's callback, and with it the
        // caller's continuation, so the refresh waits for the answer.
        if (_isNeedShowBannerAd && !_isInterstitialPending)
        {
            _bannerTimer += dt;
            if (_bannerTimer >= BannerInterval)
            {
                ShowBannerAd();
                _bannerTimer = 0f;
            }
        }
    }

    /// <summary>Shows an interstitial if one is due, then runs <paramref name="callback"/>; at once if none is.</summary>
    public void ShowInterstitialAd(CallBack? callback)
    {
        if (!_isNeedShowInterstitial)
        {
            callback?.Invoke();
            return;
        }

        var sdk = SDKControl.Instance;
        if (!sdk.CanShowAdverts)
        {
            // Nothing could ever answer; the interstitial stays due and the game goes on.
            Log.Info("暂无插屏广告");
            callback?.Invoke();
            return;
        }

        Log.Info("播放插屏广告");
        _isInterstitialPending = true;
        sdk.ShowAd(AdType.INTERSTITIAL, Macros.InterstitialAdId, InterstitialPlacement, isSuccess =>
        {
            _isInterstitialPending = false;
            if (isSuccess)
            {
                _isNeedShowInterstitial = false;
                SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "AdEvent", GameMgr.OneMemberJson("AdEvent", "InterstitialCount"));
            }
            else
            {
                UIManager.Instance.ShowDlg<NoticeDlg>(Texts.Get("AdFailed"));
            }

            callback?.Invoke();
        });
    }

    /// <summary>The in-game display is shown: the first banner comes on the next frame.</summary>
    public void StartBannerAd()
    {
        // By the next drive the last interstitial has long been answered (or its answer was dropped).
        _isInterstitialPending = false;
        _isNeedShowBannerAd = true;
        _bannerTimer = BannerInterval;
    }

    /// <summary>The in-game display is hidden.</summary>
    public void StopBannerAd()
    {
        _isNeedShowBannerAd = false;
        SDKControl.Instance.HideAd(AdType.BANNER);
    }

    /// <summary>One banner request, on the platforms that carry banners and from level 4 on.</summary>
    public void ShowBannerAd()
    {
        var platform = ReadTestData.Instance.AdPlatform;
        if (AppData.Instance.level < BannerFromLevel || platform is not (AdPlatformType.Oppo or AdPlatformType.Vivo))
        {
            return;
        }

        var sdk = SDKControl.Instance;
        sdk.HideAd(AdType.BANNER);
        sdk.ShowAd(AdType.BANNER, Macros.BannerAdId, BannerPlacement, null);
    }
}

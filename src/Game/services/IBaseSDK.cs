using Enums;
using HaulRoad.Engine.Platform;

namespace SDKs;

/// <summary>What the game asks of the phone's native part. The order of the operations is fixed.</summary>
public interface IBaseSDK
{
    void ShowAd(AdType adType, string adId, string placement);

    void HideAd(AdType adType);

    void DoCustomerService();

    void DoStatisticsEvent(string id, string name, string value);

    void DoStatisticsLevel(int level, LevelStatus status, string objs);

    void DoLogin();

    /// <summary>A vibration of <paramref name="time"/> milliseconds.</summary>
    void DoVibration(int time);

    void DoShare(string msgs);

    /// <summary>Opens the page at <paramref name="msgs"/>; says whether a browser took it, when the native part can tell.</summary>
    PageOpening DoPrivacy(string msgs);

    void DoPay(string payId);

    void DoRate();

    void DoExit();

    /// <summary>Closes the open exit prompt as its continue button would (the back key on it).</summary>
    void CancelExit();
}

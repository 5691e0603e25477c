using Enums;
using HaulRoad.Engine.Platform;

namespace SDKs;

/// <summary>The iOS side has no native part yet: every operation does nothing, and a page to open is reported as not opened.</summary>
public sealed class iOSSDk : IBaseSDK
{
    public void ShowAd(AdType adType, string adId, string placement)
    {
    }

    public void HideAd(AdType adType)
    {
    }

    public void DoCustomerService()
    {
    }

    public void DoStatisticsEvent(string id, string name, string value)
    {
    }

    public void DoStatisticsLevel(int level, LevelStatus status, string objs)
    {
    }

    /// <summary>
    /// No OnLoginCallBack follows, so a callback stored by SDKControl.DoLogin would stay pending.
    /// </summary>
    public void DoLogin()
    {
    }

    public void DoVibration(int time)
    {
    }

    public void DoShare(string msgs)
    {
    }

    public PageOpening DoPrivacy(string msgs) => PageOpening.Failed("this platform opens no pages: " + msgs);

    /// <summary>
    /// SDKControl.DoPay answers "false" itself unless its SDK is an AndroidSDK with native control.
    /// </summary>
    public void DoPay(string payId)
    {
    }

    public void DoRate()
    {
    }

    public void DoExit()
    {
    }

    public void CancelExit()
    {
    }
}

using System.Globalization;
using Enums;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Result;

// The unlock progress of the next truck type and the next cargo type, and the video that speeds up the truck.
public sealed partial class ResultView
{
    /// <summary>
    /// The running truck fill, kept apart from the shared tween list so that a video can replace
    /// just this one.
    /// </summary>
    private Tween? _truckFill;

    /// <summary>The share one video adds to the truck unlock: 30 % below 0.3, 40 % from there.</summary>
    public static float VideoGain(float progress) => progress < 0.3f ? 0.3f : 0.4f;

    /// <summary>
    /// Cuts the fraction off, so 0.125 reads 12%; CargoText keeps it and reads 12.5%.
    /// </summary>
    public static string PercentText(float progress) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(progress * 100f));

    public static string CargoText(float progress) =>
        Texts.Format("NewCargoProgress", (progress * 100f).ToString("G7", CultureInfo.InvariantCulture));

    private void SetTruckPanel()
    {
        var data = AppData.Instance;
        var t = data.truckUnlockType;
        // Count means no truck is left to unlock, so the panel stays as it was.
        if (t == TruckType.Count)
        {
            return;
        }

        float p = data.truckUnlockProgress;
        string sprite = string.Format(CultureInfo.InvariantCulture, "Sprites/Truck/{0}", t);
        if (_truckImg != null)
        {
            _truckImg.Sprite = sprite;
        }

        if (_truckMaskImg != null)
        {
            _truckMaskImg.Sprite = sprite;
            // The mask covers what is still missing: at a progress of 0.25 it fills 0.75 of the
            // picture.
            _truckMaskImg.FillAmount = 1f - p;
        }

        _truckPropSlider?.Show(t);
        _questionImg?.SetActive(p < 1f);
        SetText(_truckProgressText, PercentText(p));
        SetVideoUnlockBt(p);
    }

    private void SetVideoUnlockBt(float p)
    {
        _videoUnlockBt?.Node.SetActive(true);
        // The 0.3 limit and the 30 and 40 repeat VideoGain for the label, so the two must change
        // together.
        SetText(_videoUnlockText, p >= 1f ? "100%" : string.Format(CultureInfo.InvariantCulture, " +{0}%", p < 0.3f ? 30 : 40));

        // The first truck to unlock cannot be sped up.
        if (AppData.Instance.truckUnlockType == TruckType.Type2)
        {
            _videoUnlockBt?.Node.SetActive(false);
        }
    }

    private void SetCargoPanel()
    {
        var table = ConfigManager.Instance.GetConfig<CargoUnlockConfig>();
        int idx = AppData.Instance.cargoUnlockIdx;
        var d = table?.GetData(idx);
        if (d == null)
        {
            return;
        }

        if (d.progress < 1f)
        {
            SetCargoPicture(d.type, 1f - d.progress);
            SetText(_cargoProgressText, CargoText(d.progress));
            return;
        }

        // The step reached unlocked its cargo: the panel shows the next cargo from nothing, or,
        // after the last one, that cargo in full.
        var n = table!.Next(idx);
        if (n == null)
        {
            SetCargoPicture(d.type, 0f);
            SetText(_cargoProgressText, CargoText(1f));
            return;
        }

        SetCargoPicture(n.type, 1f);
        SetText(_cargoProgressText, Texts.Format("NewCargoProgress", 0));
    }

    private void SetCargoPicture(CargoType type, float maskFill)
    {
        string sprite = string.Format(CultureInfo.InvariantCulture, "Sprites/Cargo/{0}", type);
        if (_cargoImg != null)
        {
            _cargoImg.Sprite = sprite;
        }

        if (_cargoMaskImg != null)
        {
            _cargoMaskImg.Sprite = sprite;
            _cargoMaskImg.FillAmount = maskFill;
        }
    }

    private void TruckProgressStep()
    {
        var data = AppData.Instance;

        var t = data.truckUnlockType;
        if (t == TruckType.Count)
        {
            return;
        }

        // A truck that reached 100 % and was not taken waits there for the video button; the first
        // truck has no video button, so it is offered again at every win until it is taken.
        if (data.truckUnlockProgress >= 1f)
        {
            if (t == TruckType.Type2)
            {
                UIManager.Instance.ShowDlg<UnlockDlg>(t);
            }

            return;
        }

        float q = MathF.Min(data.truckUnlockProgress + TruckMgr.Instance.GetTruckUnlockProgress(t), 1f);
        TruckProgressAni(q, t, byVideo: false);
    }

    private void TruckProgressAni(float q, TruckType t, bool byVideo)
    {
        if (q == 1f)
        {
            _videoUnlockBt?.Node.SetActive(false);
        }

        // Must come before FillTo: without an image or tweens the callback runs inside that call,
        // and setting the flag afterwards would leave the collect buttons blocked.
        _isInUnlockProgress = true;
        // Stored before the fill starts, so the gain counts even if the animation is cut short.
        AppData.Instance.truckUnlockProgress = q;

        // A video during the win's own fill takes over from it.
        _truckFill?.Kill();
        _truckFill = FillTo(_truckMaskImg, 1f - q, () =>
        {
            _isInUnlockProgress = false;
            // This switches the button on again, which is why a full unlock has to hide it once
            // more further down.
            SetVideoUnlockBt(q);
            SetText(_truckProgressText, PercentText(q));
            if (q != 1f)
            {
                return;
            }

            UIManager.Instance.ShowDlg<UnlockDlg>(t);
            // A video hands the truck over and selects it at once; a win's own fill only opens the
            // unlock dialog.
            if (byVideo)
            {
                UIManager.Instance.ShowDlg<GetDlg>(t);
                GameMgr.Instance.AddUnlockTruck(t);
                AppData.Instance.truckInfo.truckType = t;
            }

            _videoUnlockBt?.Node.SetActive(false);
            _questionImg?.SetActive(false);
        });
    }

    private void CargoProgressStep()
    {
        var table = ConfigManager.Instance.GetConfig<CargoUnlockConfig>();
        var d = table?.Next(AppData.Instance.cargoUnlockIdx);
        if (d == null)
        {
            return;
        }

        _isInUnlockProgress = true;
        FillTo(_cargoMaskImg, 1f - d.progress, () =>
        {
            _isInUnlockProgress = false;
            SetText(_cargoProgressText, CargoText(d.progress));

            // A completed cargo is counted when the player takes it; declined, it comes back next win.
            if (d.progress != 1f)
            {
                AppData.Instance.cargoUnlockIdx += 1;
            }
            else
            {
                UIManager.Instance.ShowDlg<UnlockDlg>(d.type);
            }
        });
    }

    /// <summary>
    /// Runs the callback in either case: on completion of the tween, or at once when the image or
    /// the tweens are missing, so progress and flags advance without a picture. Null tells the
    /// caller that nothing is running.
    /// </summary>
    private Tween? FillTo(Image? image, float fill, Action done)
    {
        var tweens = World?.Tweens;
        if (image == null || tweens == null)
        {
            if (image != null)
            {
                image.FillAmount = fill;
            }

            done();
            return null;
        }

        return Keep(image.TweenFill(tweens, fill, FillSeconds).OnComplete(done));
    }

    /// <summary>Usable while a fill runs: a rewarded video adds 30 or 40 % to the truck, or takes one already at 100 %.</summary>
    public void OnVideoUnlockBtClick()
    {
        var data = AppData.Instance;
        // Progress and type are taken at the click, and the ad's answer works with these values.
        float p = data.truckUnlockProgress;
        var t = data.truckUnlockType;
        if (t == TruckType.Count)
        {
            UIManager.Instance.ShowDlg<NoticeDlg>(AllTrucksNotice);
            return;
        }

        SDKControl.Instance.ShowAd(AdType.VIDEO, Macros.VideoAdId_UnlockTruck, "ResultTruckUnlockBt_", ok =>
        {
            if (!ok)
            {
                UIManager.Instance.ShowDlg<NoticeDlg>(AdFailNotice);
                return;
            }

            if (p < 1f)
            {
                // From 0, videos alone lead to 0.3, then 0.7, then 1, where the clamp cuts off the
                // excess 0.1.
                float next = Math.Clamp(p + VideoGain(p), 0f, 1f);
                // The button's label changes at once, while the percentage under the truck waits
                // for the fill to end.
                SetVideoUnlockBt(next);
                TruckProgressAni(next, t, byVideo: true);
            }
            else
            {
                UIManager.Instance.ShowDlg<UnlockDlg>(t);
                UIManager.Instance.ShowDlg<GetDlg>(t);
                GameMgr.Instance.AddUnlockTruck(t);
                data.truckInfo.truckType = t;
                _videoUnlockBt?.Node.SetActive(false);
                GameMgr.Instance.DoBehaviorPath("FirstTimeUnlockTruck");
            }

            // Reached only after a completed video, for a partial gain as well as for taking the
            // truck.
            Stat("TruckUnlockBt", "ClickCount");
            Stat("AdEvent", "ResultTruckUnlockBt");
        });
    }

    private static void Stat(string name, string value) =>
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, name, GameMgr.OneMemberJson(name, value));
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Result;

// Collecting the reward: the two buttons, the coins flying into the counter, and leaving for the next run.
public sealed partial class ResultView
{
    public const string CoinPoolKey = CoinFlight.PoolKey;
    public const int NormalCoins = 20;
    public const int VideoCoins = 40;
    public const float FlySeconds = 1f;
    public const float LeaveSeconds = 1f;

    private Tween? _glow;

    /// <summary>Coins that have left and not yet landed.</summary>
    public int CoinsInFlight { get; private set; }

    /// <summary>The plain reward, after an interstitial when one is due.</summary>
    public void OnNormalBtClick()
    {
        if (!_isClickBt && !_isInUnlockProgress)
        {
            AdMgr.Instance.ShowInterstitialAd(() =>
            {
                // A late second answer must not pay twice.
                if (_isClickBt)
                {
                    return;
                }

                StartCoinFly(NormalCoins, ReadCoins(_normalCoinText) / NormalCoins, _normalBt?.Node.LocalPosition ?? Vector3.Zero);
                _isClickBt = true;
                SoundManager.Instance.Play(SoundId.CoinsCollect);
                SoundManager.Instance.Jolt(SoundManager.CollectJoltMs);
            });
        }

        SoundManager.Instance.Play(SoundId.UiClick);
    }

    /// <summary>
    /// The back key: nothing while the entrance, an unlock fill or the coin flight runs, then the
    /// plain collect, so the coins fly, the level advances and the record is saved as with the button.
    /// </summary>
    public void OnBack()
    {
        if (IsEntranceDone && !_isClickBt && !_isInUnlockProgress)
        {
            OnNormalBtClick();
        }
    }

    /// <summary>Three times the reward after a rewarded video.</summary>
    public void OnVideoBtClick()
    {
        if (!_isClickBt && !_isInUnlockProgress)
        {
            SDKControl.Instance.ShowAd(AdType.VIDEO, Macros.VideoAdId_MultipleCoin, "ResultCoinVideoBt_", OnCoinVideoDone);
        }

        SoundManager.Instance.Play(SoundId.UiClick);
    }

    private void OnCoinVideoDone(bool ok)
    {
        if (!ok)
        {
            UIManager.Instance.ShowDlg<NoticeDlg>(AdFailNotice);
            return;
        }

        if (_isClickBt)
        {
            return;
        }

        StartCoinFly(VideoCoins, ReadCoins(_videoCoinText) / VideoCoins, _videoBt?.Node.LocalPosition ?? Vector3.Zero);
        _isClickBt = true;
        SoundManager.Instance.Play(SoundId.CoinsCollect);
        SoundManager.Instance.Jolt(SoundManager.CollectJoltMs);

        int level = AppData.Instance.level;
        string levelText = level.ToString(CultureInfo.InvariantCulture);
        Stat("AdEvent", "ResultCoinVideoBt");
        Stat(_isWin ? "LevelWinVideoBt" : "LevelFailVideoBt", levelText);
        GameMgr.Instance.DoBehaviorPath(string.Format(CultureInfo.InvariantCulture, _isWin ? "ResultWinVideoCoinInLevel{0}" : "ResultFailVideoCoinInLevel{0}", level));
    }

    /// <summary>
    /// Parses with the same invariant culture the entrance writes with; a missing or unreadable
    /// label counts as 0.
    /// </summary>
    private static float ReadCoins(Text? text) =>
        text != null && float.TryParse(text.Content, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : 0f;

    private void StartCoinFly(int count, float worth, Vector3 from) =>
        CoroutineMgr.Instance.ExcuteOnce(CoinFly(count, worth, from));

    private IEnumerator CoinFly(int count, float worth, Vector3 from)
    {
        float interval = 0.5f / count;
        var random = Host.Random;
        for (int k = 0; k < count; k++)
        {
            if (CoinFlight.Launch(Node, from, _coinFlyPos, FlySeconds, random, () => Land(worth)))
            {
                CoinsInFlight++;
            }
            else
            {
                // No coin picture: the money still arrives.
                GameMgr.Instance.UpdateCoin(worth);
            }

            yield return new WaitForSeconds(interval);
        }

        yield return new WaitForSeconds(LeaveSeconds);

        // The last coin may land in the frame the wait ends; the record is saved with all of them.
        while (CoinsInFlight > 0)
        {
            yield return null;
        }

        Leave();
    }

    private void Land(float worth)
    {
        CoinsInFlight--;
        GameMgr.Instance.UpdateCoin(worth);
        if (_coinLight != null)
        {
            _coinLight.SetActive(true);
            PlayGlow();
        }
    }

    // The glow behind the counter turns and breathes while coins arrive.
    private void PlayGlow()
    {
        var tweens = World?.Tweens;
        if (_coinLight == null || tweens == null || _glow is { IsActive: true })
        {
            return;
        }

        var light = _coinLight;
        float angle = 0f;
        // Turns from 0 to -360 degrees in 2 s; both ends look alike, so the endless restart shows
        // no jump. It is not registered with Keep, so only StopGlow ends it.
        _glow = tweens.To(() => angle, a =>
            {
                angle = a;
                light.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f);
            }, -360f, 2f)
            .SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear).SetTarget(light);
    }

    private void StopGlow()
    {
        _glow?.Kill();
        _glow = null;
    }

    // The next run comes in through black instead of a cut.
    // The save and the next level's load come in two frames behind the black, so neither adds to the other.
    private void Leave() => FadeDlg.Through([SaveLeaving, () => GameMgr.Instance.Load(AppData.Instance.level)]);

    private void SaveLeaving()
    {
        var data = AppData.Instance;
        if (_isWin)
        {
            data.level = data.level + 1 > Macros.MaxLevel ? 1 : data.level + 1;
            if (LevelMgr.Instance.CurLevel?.IsAddTruckBody == true)
            {
                data.truckInfo.bodyCount = Math.Min(data.truckInfo.bodyCount + 1, Macros.MaxBodyCount);
            }

            CameraMgr.Instance.ResetMainCameraNewLevel();
        }
        else
        {
            CameraMgr.Instance.RecoverMainCameraOldLevel();
        }

        // Closing the dialog saves the record; if something else closed it already, the save is made here,
        // so a paid win is on disk before the next level's first frame.
        bool listed = UIManager.Instance.GetDlg<ResultDlg>(isShow: true) != null;
        UIManager.Instance.HideDlg<ResultDlg>();
        if (!listed)
        {
            data.SaveData();
        }
    }
}

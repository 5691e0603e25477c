/*
 * Show turns the minutes away into a reward and writes it on the two button labels; those labels
 * then hold the amount, and a collect parses it back from the text. Either button ends in the same
 * collect step, the video one by way of the ad's answer, and that step splits the amount into
 * equal shares for a coroutine that launches the icons. Each share is credited as its icon lands.
 * One flag, set by the collect and cleared by the next Show, keeps a single showing from paying
 * twice.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Offline;

/// <summary>
/// Pays for the time away: the plain reward, or three times as much after a rewarded video.
/// The coins fly into the counter one icon at a time; then the dialog closes itself.
/// </summary>
public sealed class OfflineView : BaseView
{
    /// <summary>
    /// Taken off the time away before it is paid, so an absence of five minutes or less earns 0.
    /// </summary>
    public const int FreeMinutes = 5;
    public const int MaxPaidMinutes = 120;
    /// <summary>
    /// How many icons fly, not an amount of money; the reward is divided by this count, so it must
    /// stay above zero.
    /// </summary>
    public const int NormalCoins = 20;
    public const int VideoCoins = 40;
    public const string CoinPoolKey = CoinFlight.PoolKey;

    private Text? _coinText;
    private CoinGlow? _coinLight;
    private Button? _normalBt;
    private Text? _normalCoinText;
    private Button? _videoBt;
    private Text? _videoCoinText;
    private Image? _lightImg;
    /// <summary>
    /// True between Show and Hide; it turns the light and lets a late video answer be told from one
    /// that still has a dialog to pay in.
    /// </summary>
    private bool _isShow;
    private bool _isClickBt;
    private Text? _tip;

    public string CoinText => _coinText?.Content ?? "";

    public string NormalCoinText => _normalCoinText?.Content ?? "";

    public string VideoCoinText => _videoCoinText?.Content ?? "";

    /// <summary>A collect has been honoured; both buttons only click until the dialog closes.</summary>
    public bool IsClickBt => _isClickBt;

    public Image? LightImg => _lightImg;

    /// <summary>The coins per paid minute away, clamped to what is paid.</summary>
    public static int Reward(int minutesAway, int earnings) =>
        Math.Clamp(minutesAway - FreeMinutes, 0, MaxPaidMinutes) * earnings;

    public override Selectable? FocusDefault => _normalBt;

    public override void Init()
    {
        _coinText = Bind<Text>("CoinBg/NumText");
        var light = BindNode("CoinBg/CoinLight");
        // A template without the glow component gets one added here; without the node there is no
        // flash, and coins are still credited.
        _coinLight = light == null ? null : light.GetComponent<CoinGlow>() ?? light.AddComponent<CoinGlow>();
        _normalBt = Bind<Button>("Bg/NormalBt");
        _normalCoinText = Bind<Text>("Bg/NormalBt/CoinText");
        _videoBt = Bind<Button>("Bg/VideoBt");
        _videoCoinText = Bind<Text>("Bg/VideoBt/CoinText");
        _lightImg = Bind<Image>("Bg/LightImg");
        _tip = Bind<Text>("Bg/Tip");
        _normalBt?.OnClick.AddListener(OnNormalBtClick);
        _videoBt?.OnClick.AddListener(OnVideoBtClick);
        // Registered once here rather than in Show, and removed in OnDestroy with the same method,
        // so repeated shows do not stack up listeners.
        EventManager.Instance.AddEvent(EventKey.EventCoinChange, UpdateCoinText);
    }

    public override void Show(object? param)
    {
        Node.SetActive(true);
        UpdateCoinText();
        int minutes = OfflineMgr.Instance.GetOfflineTimeToInt(TimeType.Minute);
        // With 65 minutes away and earnings of 3, (65 - 5) * 3 gives 180 on the plain button and
        // 540 on the video one. From 125 minutes on, the paid time stays at 120.
        int reward = Reward(minutes, GameMgr.Instance.Earnings);
        SetText(_normalCoinText, reward);
        SetText(_videoCoinText, 3 * reward);
        // Has to follow the SetText calls, because the layout is worked out from the number of
        // characters in the label.
        CentreAmount(_normalCoinText);
        CentreAmount(_videoCoinText);
        if (_tip != null)
        {
            _tip.Content = Texts.Format("OfflineAwayFor", AwayText(minutes));
        }
        _isShow = true;
        _isClickBt = false;
    }

    public override void Hide()
    {
        _isShow = false;
        Node.SetActive(false);
    }

    public void UpdateCoinText()
    {
        if (_coinText != null)
        {
            _coinText.Content = MainView.FormatCoin(AppData.Instance.coin);
        }
    }

    public void OnNormalBtClick()
    {
        if (!_isClickBt)
        {
            Collect(_normalCoinText, NormalCoins, _normalBt, "LevelOfflineNormalBt", "OfflineNormalBt");
        }

        SoundManager.Instance.Play(SoundId.UiClick);
    }

    public void OnVideoBtClick()
    {
        if (!_isClickBt)
        {
            // The collected flag is not set yet, so the plain button still works until the answer
            // comes.
            SDKControl.Instance.ShowAd(AdType.VIDEO, Macros.VideoAdId_OfflineCoin, "OfflineVideoBt_", OnVideoAnswer);
        }

        SoundManager.Instance.Play(SoundId.UiClick);
    }

    protected override void Update()
    {
        if (_isShow && _lightImg != null)
        {
            var node = _lightImg.Node;
            // Turns one degree per Update, so the speed follows the frame rate; normalising keeps
            // rounding errors from building up in the quaternion.
            node.LocalRotation = Quaternion.Normalize(node.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 180f));
        }
    }

    protected override void OnDestroy() => EventManager.Instance.DelEvent(EventKey.EventCoinChange, UpdateCoinText);

    private void OnVideoAnswer(bool watched)
    {
        if (!watched)
        {
            UIManager.Instance.ShowDlg<NoticeDlg>(Texts.Get("AdFailed"));
            return;
        }

        // A late answer after a plain collect must not pay a second time.
        if (_isClickBt || !_isShow)
        {
            return;
        }

        var sdk = SDKControl.Instance;
        sdk.DoStatisticsEvent(GameMgr.StatisticsId, "AdEvent", GameMgr.OneMemberJson("AdEvent", "OfflineVideoBt"));
        Collect(_videoCoinText, VideoCoins, _videoBt, "LevelOfflineVideoBt", "OfflineVideoBt");
    }

    private void Collect(Text? amountText, int coins, Button? from, string levelEvent, string behaviour)
    {
        // The label must stay a bare invariant number, as SetText writes it: text that does not
        // parse counts as 0, and the icons would fly worth nothing. A label of 180 over 20 icons
        // makes 9 a coin, 540 over 40 makes 13.5.
        float total = float.TryParse(amountText?.Content, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ? x : 0f;
        var start = from?.Node.LocalPosition ?? Vector3.Zero;
        CoroutineMgr.Instance.ExcuteOnce(FlyCoins(coins, total / coins, start));
        _isClickBt = true;
        SoundManager.Instance.Play(SoundId.CoinsCollect);
        string level = AppData.Instance.level.ToString(CultureInfo.InvariantCulture);
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, levelEvent, GameMgr.OneMemberJson(levelEvent, level));
        GameMgr.Instance.DoBehaviorPath(behaviour);
    }

    private IEnumerator FlyCoins(int count, float value, Vector3 start)
    {
        var target = Node.Find("CoinBg")?.LocalPosition ?? Vector3.Zero;
        // Spreads the launches over half a second whatever the count: 0.025 s apart for 20 icons,
        // 0.0125 s for 40.
        float interval = 0.5f / count;
        var random = Host.Random;
        for (int n = 0; n < count; n++)
        {
            if (!CoinFlight.Launch(Node, start, target, 1f, random, () => Land(value)))
            {
                GameMgr.Instance.UpdateCoin(value); // no picture to fly: the coins still count
            }

            yield return new WaitForSeconds(interval);
        }

        // As long as one icon's flight, so the last one launched can land before the dialog is
        // closed.
        yield return new WaitForSeconds(1f);
        OfflineMgr.Instance.HideOfflineDlg();
        UIManager.Instance.GetLayer<MainLayer>()?.MainView?.UpdateCards();
    }

    private void Land(float value)
    {
        GameMgr.Instance.UpdateCoin(value);
        _coinLight?.Play();
    }

    /// <summary>How long the player was away, in hours and minutes ("2小时5分钟", "2 h 5 min").</summary>
    public static string AwayText(int minutes)
    {
        // A negative span, as from a clock set back, reads as 0 minutes; 125 splits into 2 hours
        // and 5 minutes.
        minutes = Math.Max(0, minutes);
        return minutes >= 60
            ? Texts.Format("AwayHoursMinutes", minutes / 60, minutes % 60)
            : Texts.Format("AwayMinutes", minutes);
    }

    /// <summary>
    /// Lays a button's pictures (the video camera, the coin) and its amount (left aligned after them)
    /// out as one group in the button's middle, whatever the number of digits: a short amount
    /// otherwise sits left of centre.
    /// </summary>
    public static void CentreAmount(Text? amount)
    {
        var textRect = amount?.Node.GetComponent<RectTransform>();
        var button = amount?.Node.Parent;
        if (amount == null || textRect == null || button == null)
        {
            return;
        }

        const float gap = 8f;
        // Left to right order of the pictures. A button lacking one of them, or with it switched
        // off, gives it no room.
        var icons = new[] { "VideoIcon", "CoinImg" }
            .Select(n => button.FindChild(n)?.GetComponent<RectTransform>())
            .OfType<RectTransform>()
            .Where(r => r.Node.ActiveSelf)
            .ToList();
        // An estimate from the character count, not a measured width, so it suits plain digits
        // only.
        float digits = amount.Content.Length * amount.FontSize * DigitWidth;
        float width = icons.Sum(r => r.SizeDelta.X + gap) + digits;
        // x is the left edge of the next item, measured from the button's middle. Two 40 wide
        // icons and "540" at size 40 take 48 + 48 + 67.2 = 163.2, so x starts at -81.6, the icons
        // centre on -61.6 and -13.6, and the text begins at 14.4.
        float x = -width * 0.5f;
        foreach (var icon in icons)
        {
            icon.AnchoredPosition = new Vector2(x + (icon.SizeDelta.X * 0.5f), icon.AnchoredPosition.Y);
            x += icon.SizeDelta.X + gap;
        }

        textRect.AnchoredPosition = new Vector2(x, textRect.AnchoredPosition.Y);
    }

    /// <summary>A digit's advance as a share of the font size (the game font's figures).</summary>
    public const float DigitWidth = 0.56f;

    private static void SetText(Text? text, int value)
    {
        if (text != null)
        {
            text.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

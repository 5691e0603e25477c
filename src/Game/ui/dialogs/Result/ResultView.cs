/*
 * Drives the screen shown when a run ends, from its bound nodes to its staged reveal. Init binds
 * the child nodes, registers the listeners and finishes with Hide, which collapses the animated
 * nodes to zero scale. Show fills in the stored unlock progress, positions the shared buttons for
 * a win or a loss and starts the Entrance coroutine, which grows the nodes step by step; on a win
 * it also advances truck and cargo progress. Tweens go through Keep into one list so that Hide and
 * OnDestroy can stop them. Call Hide before showing the view again, because Show neither stops a
 * running entrance nor collapses the nodes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Result;

/// <summary>
/// The end of a run: the banner or the hint, the truck and cargo unlock progress of a win, and the
/// reward with its two ways to collect it. Collected coins fly into the counter, then the next
/// level (after a win) or the same level (after a loss) is loaded.
/// </summary>
public sealed partial class ResultView : BaseView
{
    /// <summary>
    /// Both the pause between entrance steps and the default length of a scale tween, so one step
    /// is about finished when the next begins.
    /// </summary>
    public const float StepSeconds = 0.3f;
    public const float FillSeconds = 1f;
    public static string AdFailNotice => Texts.Get("AdFailed");
    public static string AllTrucksNotice => Texts.Get("AllTrucksUnlocked");

    public static readonly Vector3 WinVideoBtPos = new(156, -361, 0);
    public static readonly Vector3 WinNormalBtPos = new(-180, -361, 0);
    public static readonly Vector3 FailVideoBtPos = new(0, -118, 0);
    public static readonly Vector3 FailNormalBtPos = new(0, -286, 0);

    // Not fixed by the rules: the cargo picture sits beside the unlock button on a win and under the hint on a loss.
    public static readonly Vector3 WinCargoPos = new(170, -110, 0);
    /// <summary>
    /// Used on a win when the video unlock button is inactive, as it is while Type2 is the truck
    /// being unlocked.
    /// </summary>
    public static readonly Vector3 WinCargoAlonePos = new(0, -130, 0);
    public static readonly Vector3 FailCargoPos = new(0, 50, 0);

    private Image? _bg;
    private Text? _coinText;
    private Node? _coinLight;
    private Node? _winView;
    private Node? _failView;
    private Node? _publicView;
    private Image? _winImg;
    private Node? _truckBg;
    private Image? _truckImg;
    private Image? _truckMaskImg;
    private Node? _questionImg;
    private Text? _truckProgressText;
    private PropBars? _truckPropSlider;
    private Button? _videoUnlockBt;
    private Text? _videoUnlockText;
    private Image? _oilFailImg;
    private Image? _powerFailImg;
    private Image? _speedFailImg;
    private Node? _oilFailTrans;
    private Node? _powerFailTrans;
    private Node? _speedFailTrans;
    private Button? _videoBt;
    private Text? _videoCoinText;
    private Button? _normalBt;
    private Text? _normalCoinText;
    private Image? _cargoImg;
    private Image? _cargoMaskImg;
    private Text? _cargoProgressText;

    private bool _isWin;
    private Vector3 _coinFlyPos;
    private bool _isClickBt;
    /// <summary>
    /// Shared by the truck and cargo fills: starting either one sets it, and their completion
    /// callbacks clear it.
    /// </summary>
    private bool _isInUnlockProgress;
    private CoroutineController? _entrance;
    private readonly List<Tween> _tweens = new();

    public bool IsWin => _isWin;

    public bool IsClickBt => _isClickBt;

    public bool IsInUnlockProgress => _isInUnlockProgress;

    /// <summary>The entrance sequence has placed both collect buttons.</summary>
    public bool IsEntranceDone { get; private set; }

    public Vector3 CoinFlyPos => _coinFlyPos;

    public string CoinText => _coinText?.Content ?? "";

    public string NormalCoinText => _normalCoinText?.Content ?? "";

    public string VideoCoinText => _videoCoinText?.Content ?? "";

    public string TruckProgressText => _truckProgressText?.Content ?? "";

    public string VideoUnlockText => _videoUnlockText?.Content ?? "";

    public string CargoProgressText => _cargoProgressText?.Content ?? "";

    /// <summary>
    /// The mask covers what is still locked, so this is 1 minus the progress: 0.3 unlocked reads as
    /// 0.7. An unbound image also reads as 0.
    /// </summary>
    public float TruckMaskFill => _truckMaskImg?.FillAmount ?? 0f;

    public float CargoMaskFill => _cargoMaskImg?.FillAmount ?? 0f;

    public Button? NormalBt => _normalBt;

    public Button? VideoBt => _videoBt;

    public Button? VideoUnlockBt => _videoUnlockBt;

    public override Selectable? FocusDefault => _normalBt;

    public override void Init()
    {
        _bg = Bind<Image>("Bg");
        _coinText = Bind<Text>("CoinBg/NumText");
        _coinLight = BindNode("CoinBg/CoinLight");
        _winView = BindNode("Win");
        _failView = BindNode("Fail");
        _publicView = BindNode("Public");
        _winImg = Bind<Image>("Win/WinImg");
        _truckBg = BindNode("Win/TruckBg");
        _truckImg = Bind<Image>("Win/TruckBg/TruckImg");
        _truckMaskImg = Bind<Image>("Win/TruckBg/MaskImg");
        _questionImg = BindNode("Win/TruckBg/QuestionImg");
        _truckProgressText = Bind<Text>("Win/TruckBg/ProgressText");
        _truckPropSlider = new PropBars(BindNode("Win/TruckBg/TruckPropSlider"));
        _videoUnlockBt = Bind<Button>("Win/VideoUnlockBt");
        _videoUnlockText = Bind<Text>("Win/VideoUnlockBt/ProgressText");
        _oilFailImg = Bind<Image>("Fail/OilFailImg");
        _powerFailImg = Bind<Image>("Fail/PowerFailImg");
        _speedFailImg = Bind<Image>("Fail/SpeedFailImg");
        _oilFailTrans = BindNode("Fail/Oil");
        _powerFailTrans = BindNode("Fail/Power");
        _speedFailTrans = BindNode("Fail/Speed");
        _videoBt = Bind<Button>("Public/VideoBt");
        _videoCoinText = Bind<Text>("Public/VideoBt/CoinText");
        _normalBt = Bind<Button>("Public/NormalBt");
        _normalCoinText = Bind<Text>("Public/NormalBt/CoinText");
        _cargoImg = Bind<Image>("Public/CargoImg");
        _cargoMaskImg = Bind<Image>("Public/CargoImg/MaskImg");
        _cargoProgressText = Bind<Text>("Public/CargoImg/ProgressText");
        _coinFlyPos = Node.Find("CoinBg")?.LocalPosition ?? Vector3.Zero;

        // Stays registered while the view is hidden, so the counter keeps following coin changes;
        // OnDestroy removes it.
        EventManager.Instance.AddEvent(EventKey.EventCoinChange, UpdateCoinText);
        _videoBt?.OnClick.AddListener(OnVideoBtClick);
        _normalBt?.OnClick.AddListener(OnNormalBtClick);
        _videoUnlockBt?.OnClick.AddListener(OnVideoUnlockBtClick);
        Hide();
    }

    public override void Hide()
    {
        // The coroutine stops before the tweens are killed, otherwise its next step would start
        // new ones on nodes that are being collapsed.
        _entrance?.Stop();
        _entrance = null;
        KillTweens();
        StopGlow();
        Node.SetActive(false);
        foreach (var n in Collapsible())
        {
            n.LocalScale = Vector3.Zero;
        }

        // Entrance activates just one of these two, so both are switched off here to keep the
        // previous result from showing beside the next.
        _winView?.SetActive(false);
        _failView?.SetActive(false);
    }

    public override void Show(object? param)
    {
        Node.SetActive(true);
        // Only a boxed true counts as a win; null or a value of another type is shown as a loss.
        _isWin = param is true;
        _isInUnlockProgress = false;
        IsEntranceDone = false;
        UpdateCoinText();
        _coinLight?.SetActive(false);
        if (_isWin)
        {
            SetTruckPanel();
        }

        // Shows the progress stored before this run's gain, which gives the later fill its
        // starting point. A loss shows the same panel but does not advance it.
        SetCargoPanel();
        Place(_videoBt?.Node, _isWin ? WinVideoBtPos : FailVideoBtPos);
        Place(_normalBt?.Node, _isWin ? WinNormalBtPos : FailNormalBtPos);
        // Read after SetTruckPanel, which may switch the button on or off; reading it earlier
        // would place the cargo picture by the previous showing's state.
        bool besideUnlockBt = _videoUnlockBt?.Node.ActiveSelf == true;
        Place(_cargoImg?.Node, !_isWin ? FailCargoPos : besideUnlockBt ? WinCargoPos : WinCargoAlonePos);
        _entrance = CoroutineMgr.Instance.ExcuteOnce(Entrance());
        _isClickBt = false;
    }

    public void UpdateCoinText()
    {
        if (_coinText != null)
        {
            _coinText.Content = MainView.FormatCoin(AppData.Instance.coin);
        }
    }

    protected override void OnDestroy()
    {
        EventManager.Instance.DelEvent(EventKey.EventCoinChange, UpdateCoinText);
        KillTweens();
    }

    /// <summary>
    /// Reveals the view in timed steps. The last button starts growing after about 1.2 seconds on a
    /// win (four steps of 0.3) and 1.5 on a loss (three steps, then a double one that holds the
    /// normal button back behind the video button).
    /// </summary>
    private IEnumerator Entrance()
    {
        ScaleTo(_bg?.Node, 1f);
        yield return new WaitForSeconds(StepSeconds);

        if (_isWin)
        {
            _winView?.SetActive(true);
            ScaleTo(_winImg?.Node, 1f);
        }
        else
        {
            _failView?.SetActive(true);
            ScaleTo(_oilFailImg?.Node, 1f);
            ScaleTo(_powerFailImg?.Node, 1f);
            ScaleTo(_speedFailImg?.Node, 1f);
            ShowFailHint();
        }

        yield return new WaitForSeconds(StepSeconds);

        if (_isWin)
        {
            // The fills wait until the truck panel is fully grown. ScaleTo returns null when it
            // could not animate, and then the steps run directly so that the win's progress still
            // counts.
            var panelIn = ScaleTo(_truckBg, 1f);
            ScaleTo(_cargoImg?.Node, 1f);
            if (panelIn != null)
            {
                panelIn.OnComplete(UnlockProgressSteps);
            }
            else
            {
                UnlockProgressSteps();
            }

            yield return new WaitForSeconds(StepSeconds);
            ScaleTo(_videoUnlockBt?.Node, 1f);
            yield return new WaitForSeconds(StepSeconds);
        }
        else
        {
            ScaleTo(_oilFailTrans, 1f);
            ScaleTo(_powerFailTrans, 1f);
            ScaleTo(_speedFailTrans, 1f);
            ScaleTo(_cargoImg?.Node, 1f);
            yield return new WaitForSeconds(StepSeconds);
        }

        // With no current truck the cargo rate is 0, which still pays a tenth. For base coins of
        // 100 and half the cargo left, the rate becomes 0.6, so the buttons read 60 and 180; the
        // tripling follows the rounding down.
        int reward = ResultReward.Coins(_isWin, TruckMgr.Instance.CurTruck?.GetRemainCargoRate() ?? 0f);
        SetText(_normalCoinText, reward.ToString(CultureInfo.InvariantCulture));
        SetText(_videoCoinText, (3 * reward).ToString(CultureInfo.InvariantCulture));

        if (_isWin)
        {
            ScaleTo(_videoBt?.Node, 0.8f);
            ScaleTo(_normalBt?.Node, 1f);
        }
        else
        {
            ScaleTo(_videoBt?.Node, 1f);
            yield return new WaitForSeconds(2 * StepSeconds);
            ScaleTo(_normalBt?.Node, 1f);
        }

        // Set when the last button starts to grow, not when it reaches full size.
        IsEntranceDone = true;
    }

    /// <summary>
    /// Reached on a win only. The truck's new progress is stored as its fill starts, while the
    /// cargo index moves on in the fill's completion callback.
    /// </summary>
    private void UnlockProgressSteps()
    {
        TruckProgressStep();
        CargoProgressStep();
    }

    /// <summary>Only the hint for what failed: turning over asks for care, an empty tank for the weaker upgrade.</summary>
    private void ShowFailHint()
    {
        // Active states survive from an earlier loss, so the six nodes are cleared before one pair
        // is switched on. Entrance scales the hidden ones too, without making them visible.
        foreach (var n in new[] { _oilFailImg?.Node, _powerFailImg?.Node, _speedFailImg?.Node, _oilFailTrans, _powerFailTrans, _speedFailTrans })
        {
            n?.SetActive(false);
        }

        var data = AppData.Instance;
        // A missing level counts as an empty tank. Oil level 3 against power level 2 shows the
        // power hint; equal levels show the oil hint.
        var failType = LevelMgr.Instance.CurLevel?.FailType ?? FailType.LackOil;
        var (img, label) = failType == FailType.TrunOver
            ? (_speedFailImg, _speedFailTrans)
            : data.oilLevel > data.powerLevel ? (_powerFailImg, _powerFailTrans) : (_oilFailImg, _oilFailTrans);
        img?.Node.SetActive(true);
        label?.SetActive(true);
    }

    /// <summary>
    /// The nodes Entrance grows from zero, leaving out unbound ones. A node newly animated there
    /// must be listed here too, or it will already be at full size when its step comes.
    /// </summary>
    private IEnumerable<Node> Collapsible()
    {
        Node?[] nodes =
        {
            _bg?.Node, _winImg?.Node, _truckBg, _videoUnlockBt?.Node, _oilFailImg?.Node, _powerFailImg?.Node, _speedFailImg?.Node,
            _oilFailTrans, _powerFailTrans, _speedFailTrans, _videoBt?.Node, _normalBt?.Node, _cargoImg?.Node,
        };
        return nodes.Where(n => n != null)!;
    }

    /// <summary>
    /// Without a world or its tweens the node jumps straight to the target scale and null is
    /// returned, so a caller that needs a completion callback must handle that case itself.
    /// </summary>
    private Tween? ScaleTo(Node? node, float scale, float seconds = StepSeconds)
    {
        var tweens = World?.Tweens;
        if (node == null || tweens == null)
        {
            if (node != null)
            {
                node.LocalScale = new Vector3(scale);
            }

            return null;
        }

        return Keep(node.TweenScale(tweens, scale, seconds));
    }

    /// <summary>
    /// Drops finished tweens before adding the new one, so the list does not grow with each
    /// animation. The truck and cargo fills are registered here as well.
    /// </summary>
    private Tween Keep(Tween tween)
    {
        _tweens.RemoveAll(t => !t.IsActive);
        _tweens.Add(tween);
        return tween;
    }

    private void KillTweens()
    {
        foreach (var t in _tweens)
        {
            t.Kill();
        }

        _tweens.Clear();
    }

    private static void Place(Node? node, Vector3 position)
    {
        if (node != null)
        {
            node.LocalPosition = position;
        }
    }

    /// <summary>
    /// Accepts an unbound text, so a layout without that child loses the label but the step carries
    /// on.
    /// </summary>
    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }
}

using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// The display over the drive: level number, progress bar, the pulsing danger warning, the
/// oil gauge beside the truck's filler, and the retry and skip-by-video buttons. The truck
/// controller feeds it; a template lacking some elements still gives a working display.
/// </summary>
public sealed class GameView : BaseView
{
    public const float MoveSeconds = 0.5f;
    public const string NextPlacement = "NextLevelBt_";

    /// <summary>The elements that slide in at every show: where they wait off screen, and the height they come to.</summary>
    public static readonly (string Path, Vector2 Out, float InY)[] Layout =
    {
        ("LevelImg", new(-25, 180), -120),
        ("ProgressImg", new(0, 100), -200),
        ("RetryBt", new(80, 220), -80),
        ("NextBt", new(-80, 220), -80),
    };

    private RectTransform? _rectTrans;
    private RectTransform? _levelImg;
    private Text? _levelText;
    private RectTransform? _progressImg;
    private Image? _progressBarImg;
    private Node? _fastSpeedImg;
    private OilCircle? _oilCircle;
    private Text? _dangerText;
    private Text? _throttleText;
    private Button? _retryBt;
    private Button? _nextBt;
    private Text? _testText;
    private Node? _oilNode;
    private bool _isOilCircleShown = true;

    private readonly List<(RectTransform Rect, Vector2 Out, float InY)> _moving = new();
    private readonly List<Tween> _moves = new();

    public float Oil { get; private set; }

    public float Progress { get; private set; }

    public bool IsDangerShown { get; private set; }

    public bool IsOilCircleShown => _oilNode?.ActiveSelf ?? _isOilCircleShown;

    /// <summary>The oil gauge; null when the template has no "Oil" node.</summary>
    public OilCircle? OilCircle => _oilCircle;

    public string LevelText => _levelText?.Content ?? "";

    public string TestText => _testText?.Content ?? "";

    public Button? NextBt => _nextBt;

    public bool AreBtsShown => (_retryBt?.Node.ActiveSelf ?? false) || (_nextBt?.Node.ActiveSelf ?? false);

    public override bool StartsUnfocused => true;

    /// <summary>The toggled throttle's state line, shown only with the toggled throttle.</summary>
    public Text? ThrottleText => _throttleText;

    public Text? DangerText => _dangerText;

    protected override void Update()
    {
        if (_throttleText == null)
        {
            return;
        }

        bool toggled = Preferences.Current.Throttle == ThrottleMode.Toggle && GameMgr.Instance.IsLevelStart;
        _throttleText.Node.SetActive(toggled);
        if (toggled)
        {
            bool open = TruckMgr.Instance.CurTruck?.Node.GetComponent<TruckController>()?.IsStepOil ?? false;
            _throttleText.Content = Texts.Get(open ? "ThrottleOpen" : "ThrottleClosed");
        }
    }

    public override void Init()
    {
        var missing = new List<string>();
        _rectTrans = Node.GetComponent<RectTransform>();
        _levelImg = Get<RectTransform>("LevelImg", missing);
        _levelText = Get<Text>("LevelImg/LevelText", missing);
        _progressImg = Get<RectTransform>("ProgressImg", missing);
        _progressBarImg = Get<Image>("ProgressImg/Bar", missing);
        _fastSpeedImg = Node.Find("FastSpeedImg");
        _oilNode = Node.Find("Oil");
        _retryBt = Get<Button>("RetryBt", missing);
        _nextBt = Get<Button>("NextBt", missing);
        _testText = Get<Text>("TestText", missing);
        if (_rectTrans == null)
        {
            missing.Add("(RectTransform)");
        }

        if (_fastSpeedImg == null)
        {
            missing.Add("FastSpeedImg");
        }

        InitChild(missing);

        // The warning says what it means, and a toggled throttle shows whether it is open.
        if (_fastSpeedImg != null)
        {
            _dangerText = CueLabel.Add(_fastSpeedImg, "DangerText", new Vector2(0f, -95f), new Vector2(360f, 50f), 36f);
            _dangerText.Color = new Vector4(1f, 0.9f, 0.3f, 1f);
        }

        _throttleText = CueLabel.Add(Node, "ThrottleText", new Vector2(0f, -560f), new Vector2(420f, 50f), 34f);
        _throttleText.Node.SetActive(false);

        foreach (var (path, outPos, inY) in Layout)
        {
            if (Node.Find(path)?.GetComponent<RectTransform>() is { } rect)
            {
                _moving.Add((rect, outPos, inY));
            }
        }

        _retryBt?.OnClick.AddListener(OnRetryBtClick);
        _nextBt?.OnClick.AddListener(OnNextBtClick);

        if (_testText != null)
        {
            _testText.Content = DevicePerformanceUtil.GetDevicePerformanceLevel().ToString();

            // The machine's class is for testers; players do not see it.
            _testText.Node.SetActive(ReadTestData.Instance.IsShowTestBt);
        }

        // Told once; a stand-in template keeps working with what it has.
        if (missing.Count > 0)
        {
            Log.Warning("GameView: 界面缺少 " + string.Join(", ", missing));
        }
    }

    public override void Show(object? param)
    {
        Node.SetActive(true);
        UpdateLevelText(AppData.Instance.level);
        UpdateProgressBar(0f);
        HideDangerSpeedText();
        ShowOilCircle();
        ShowBts();
        AdMgr.Instance.StartBannerAd();
        EnterAni();
    }

    public override void Hide()
    {
        Node.SetActive(false);
        AdMgr.Instance.StopBannerAd();
    }

    public void UpdateLevelText(int level)
    {
        if (_levelText != null)
        {
            _levelText.Content = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UpdateOil(float oil)
    {
        Oil = oil;
        _oilCircle?.UpdateOil(oil);
    }

    public void UpdateProgressBar(float rate)
    {
        Progress = rate;
        if (_progressBarImg != null)
        {
            _progressBarImg.FillAmount = rate;
        }
    }

    public void ShowDangerSpeedText()
    {
        IsDangerShown = true;
        if (_dangerText != null)
        {
            _dangerText.Content = Texts.Get("TooFast");
        }

        _fastSpeedImg?.SetActive(true);
    }

    public void HideDangerSpeedText()
    {
        IsDangerShown = false;
        _fastSpeedImg?.SetActive(false);
    }

    /// <summary>A full gauge again, in orange, without the warning.</summary>
    public void ShowOilCircle()
    {
        _isOilCircleShown = true;
        if (_oilCircle != null)
        {
            _oilCircle.MyReset();
        }
        else
        {
            _oilNode?.SetActive(true);
        }
    }

    public void HideOilCircle()
    {
        _isOilCircleShown = false;
        _oilNode?.SetActive(false);
    }

    public void ShowBts()
    {
        _retryBt?.Node.SetActive(true);
        _nextBt?.Node.SetActive(true);
    }

    public void HideBts()
    {
        _retryBt?.Node.SetActive(false);
        _nextBt?.Node.SetActive(false);
    }

    /// <summary>Every sliding element from its place off screen to its height on screen, together.</summary>
    public void EnterAni()
    {
        StopMoves();
        var tweens = World?.Tweens;
        foreach (var (rect, outPos, inY) in _moving)
        {
            rect.AnchoredPosition = outPos;
            if (tweens == null)
            {
                rect.AnchoredPosition = outPos with { Y = inY };
                continue;
            }

            _moves.Add(rect.TweenAnchorPosY(tweens, inY, MoveSeconds).SetEase(Ease.OutBack));
        }
    }

    /// <summary>Retry: the level again from the main screen, the camera back where the player started.</summary>
    public void OnRetryBtClick()
    {
        // A second press while the screen darkens is the same retry.
        if (FadeDlg.IsCovering)
        {
            return;
        }

        var data = AppData.Instance;
        int level = data.level;
        TruckMgr.Instance.CurTruck?.StopEngine();
        GameMgr.Instance.LeaveRun();
        FadeDlg.Through(() =>
        {
            CameraMgr.Instance.RecoverMainCameraOldLevel();
            GameMgr.Instance.Load(level);
        });
        string text = level.ToString(CultureInfo.InvariantCulture);
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "LevelRetryBt", GameMgr.OneMemberJson("LevelRetryBt", text));
        GameMgr.Instance.DoBehaviorPath(string.Format(CultureInfo.InvariantCulture, "RetryBtInLevel{0}", level));
    }

    /// <summary>Skip: a watched video wins the level where the truck stands.</summary>
    public void OnNextBtClick()
    {
        var run = LevelMgr.Instance.CurLevel;
        SDKControl.Instance.ShowAd(AdType.VIDEO, Macros.VideoAdId_NextLevel, NextPlacement, ok => OnNextVideoAnswered(ok, run));
    }

    protected override void OnDestroy() => StopMoves();

    private void OnNextVideoAnswered(bool isSuccess, Level? run)
    {
        if (!isSuccess)
        {
            UIManager.Instance.ShowDlg<NoticeDlg>(Texts.Get("AdFailed"));
            return;
        }

        var game = GameMgr.Instance;

        // The run may have ended, or been retried, while the video played: a late answer must not
        // pay a second result or win a level that was not even started.
        if (game.IsShowResult || !game.IsLevelStart || LevelMgr.Instance.CurLevel != run)
        {
            Log.Info("GameView: 本关已结束，跳关不再生效");
            return;
        }

        var data = AppData.Instance;
        string level = data.level.ToString(CultureInfo.InvariantCulture);
        TruckMgr.Instance.CurTruck?.StopEngine();
        game.ResultWin();
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "AdEvent", GameMgr.OneMemberJson("AdEvent", "NextLevelBt"));
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "LevelNextBt", GameMgr.OneMemberJson("LevelNextBt", level));
        game.DoBehaviorPath("NextBtInLevel" + level);
    }

    private void InitChild(List<string> missing)
    {
        if (_fastSpeedImg != null && World != null)
        {
            Tool.TransScaleYoyoAni(_fastSpeedImg, 0.8f, 1f, 0.5f, World.Tweens);
        }

        if (_oilNode == null)
        {
            missing.Add("Oil");
            return;
        }

        _oilCircle = _oilNode.GetComponent<OilCircle>() ?? _oilNode.AddComponent<OilCircle>();
        _oilCircle.Init(this, missing);
    }

    private T? Get<T>(string path, List<string> missing)
        where T : Component
    {
        var found = Node.Find(path)?.GetComponent<T>();
        if (found == null)
        {
            missing.Add(Node.Find(path) == null ? path : $"{path}({typeof(T).Name})");
        }

        return found;
    }

    private void StopMoves()
    {
        foreach (var t in _moves)
        {
            t.Kill();
        }

        _moves.Clear();
    }
}

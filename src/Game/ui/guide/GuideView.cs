using System.Numerics;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Guide;

/// <summary>
/// The tutorial overlay: tip text, animated finger, dark backdrop, a holder for the lifted card
/// and the fail panel. Step 0 teaches hold-to-accelerate and release-to-coast on the first drive;
/// step 1 points at the oil card on the main screen.
/// </summary>
public sealed class GuideView : Component
{
    public static string DownTip => Texts.Get("HoldToSpeedUp");
    public static string UpTip => Texts.Get("ReleaseToCoast");
    public static string CardTip => Texts.Get("GuideUpgradeOil");
    public static string LetGoTip => Texts.Get("LetGoInBend");

    /// <summary>Speed below which a coasting truck counts as crawling, and the hold hint comes back.</summary>
    public const float CrawlSpeed = 8f;

    /// <summary>Seconds the finger must stay down before the coasting hint.</summary>
    public const float HoldSeconds = 2f;

    public static readonly Vector3 DownFingerPos = new(-28, -404, 0);

    private Node? _blackBg;
    private Node? _holderView;
    private Node? _view;
    private Text? _tipText;
    private Node? _fingle;
    private AnimationPlayer? _fingleAni;
    private Node? _failView;
    private Button? _knowBt;
    private int _guideIdx;
    private int _privateIdx;
    private Node? _hightLightObj;
    private float _time;
    private bool _isStartGuide;
    private Tween? _tipFade;
    private bool _isLetGoHint;

    public int GuideIdx => _guideIdx;

    /// <summary>
    /// Sub-step of step 0: 0 waiting for a full hold, 1 waiting for release, 2 done, 3 the hold
    /// hint shown again because the coasting truck slowed to a crawl (a press takes it back to 2).
    /// </summary>
    public int PrivateIdx => _privateIdx;

    public bool IsStartGuide => _isStartGuide;

    /// <summary>The hint to let go at the danger warning is up.</summary>
    public bool IsLetGoHintShown => _isLetGoHint;

    public float HoldTime => _time;

    public string TipText => _tipText?.Content ?? "";

    public float TipAlpha => _tipText?.Alpha ?? 0f;

    public bool IsFingerShown => _fingle?.ActiveSelf == true;

    public string FingerState => _fingleAni?.CurrentState ?? "";

    public Vector3 FingerPosition => _fingle?.LocalPosition ?? Vector3.Zero;

    /// <summary>
    /// Tests the overlay node too, because Hide switches off just that node and leaves the panel's
    /// own flag as it was.
    /// </summary>
    public bool IsFailViewShown => _failView?.ActiveSelf == true && Node.ActiveSelf;

    public bool IsBackdropShown => _blackBg?.ActiveSelf == true;

    public Node? HolderView => _holderView;

    public Button? KnowBt => _knowBt;

    public void Init()
    {
        var missing = new List<string>();
        _blackBg = Find("BlackBg", missing);
        _holderView = Find("HoldView", missing);
        _view = Find("View", missing);
        _tipText = Find("View/TipText", missing)?.GetComponent<Text>();
        _fingle = Find("View/Fingle", missing);
        _fingleAni = _fingle?.GetComponent<AnimationPlayer>();
        _failView = Find("FailView", missing);
        // The button may sit anywhere inside the panel.
        _knowBt = _failView?.SelfAndDescendants().FirstOrDefault(n => n.Name == "KnowBt")?.GetComponent<Button>();
        // Also reached when a node named KnowBt exists but carries no Button.
        if (_knowBt == null)
        {
            missing.Add("FailView/KnowBt(Button)");
        }

        // A damaged overlay still runs the steps; what it lacks is told once.
        if (missing.Count > 0)
        {
            Log.Warning("GuideView: 引导界面缺少 " + string.Join(", ", missing));
        }

        if (_tipText != null && World != null)
        {
            // Started once here and not by Guide, so the pulse of the tip text does not depend on
            // the step. It needs the world's tween runner.
            Tool.TransScaleYoyoAni(_tipText.Node, 1f, 1.2f, 1f, World.Tweens);
        }

        _knowBt?.OnClick.AddListener(OnKnowBtClick);
    }

    public void Guide(int idx)
    {
        _isLetGoHint = false;
        Node.SetActive(true);
        _isStartGuide = true;
        _guideIdx = idx;
        _privateIdx = 0;
        _time = 0f;
        _tipFade?.Kill();
        _tipFade = null;
        if (_tipText != null)
        {
            _tipText.Alpha = 1f;
        }

        _fingle?.SetActive(true);
        _view?.SetActive(true);
        _failView?.SetActive(false);

        if (idx == 0)
        {
            _blackBg?.SetActive(false);
            SetTip(DownTip);
            PlayFinger("Down");
            if (_fingle != null)
            {
                _fingle.LocalPosition = DownFingerPos;
            }

            GameMgr.Instance.DoBehaviorPath("GuideDownFinger");
        }
        else if (idx == 1)
        {
            _blackBg?.SetActive(true);
            SetTip(CardTip);
            PlayFinger("Click");
            if (_fingle != null && _hightLightObj != null)
            {
                _fingle.LocalPosition = CardPoint(_fingle, _hightLightObj);
            }

            UIManager.Instance.GetLayer<MainLayer>()?.MainView?.HideStartImg();
        }
    }

    /// <summary>Share of the card's height above its middle where the finger points (its icon), so the hand below stays on screen.</summary>
    public const float CardPointUp = 0.3f;

    /// <summary>
    /// Where the fingertip goes on a lifted card, in the finger's parent space: over the card's icon,
    /// so the hand hanging below the tip ends on the card and not past the screen's bottom edge.
    /// </summary>
    public static Vector3 CardPoint(Node finger, Node card)
    {
        var cardRect = card.GetComponent<RectTransform>();
        var parentRect = finger.Parent?.GetComponent<RectTransform>();
        if (cardRect == null || parentRect == null)
        {
            return card.LocalPosition;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        cardRect.GetScreenCorners(corners);
        var bottom = (corners[0] + corners[3]) * 0.5f;
        var top = (corners[1] + corners[2]) * 0.5f;
        var point = Vector2.Lerp(bottom, top, 0.5f + CardPointUp);
        return parentRect.ScreenToLocal(point, out var local) ? new Vector3(local, 0f) : card.LocalPosition;
    }

    /// <summary>Moves the node into the overlay above the backdrop, where it stood on screen, at scale 1.</summary>
    public void AddHighLightObj(Node obj)
    {
        _hightLightObj = obj;
        var rect = obj.GetComponent<RectTransform>();
        // Read before the node changes parent and written back afterwards, so the card keeps its
        // anchored position under the holder. A node without a RectTransform gets just the new
        // parent and scale.
        var anchored = rect?.AnchoredPosition ?? Vector2.Zero;
        obj.SetParent(_holderView ?? Node);
        if (rect != null)
        {
            rect.AnchoredPosition = anchored;
        }

        obj.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The danger warning shows: a tip to let go, with the finger lifting, over whatever step runs
    /// (or alone, on a later level). It goes when the finger comes off or the run ends.
    /// </summary>
    public void ShowLetGoHint()
    {
        Node.SetActive(true);
        _isLetGoHint = true;
        _view?.SetActive(true);
        _failView?.SetActive(false);
        _blackBg?.SetActive(false);
        ShowTip(LetGoTip, "Up");
    }

    public void Hide()
    {
        _isLetGoHint = false;
        _isStartGuide = false;
        Node.SetActive(false);
    }

    public void ShowFailView()
    {
        _view?.SetActive(false);
        _failView?.SetActive(true);
        _isStartGuide = false;
    }

    public void OnKnowBtClick()
    {
        // The camera is put back before the load, and the level loaded is the one stored in
        // AppData, so the player repeats it.
        CameraMgr.Instance.RecoverMainCameraOldLevel();
        GameMgr.Instance.Load(AppData.Instance.level);
    }

    protected override void Update()
    {
        var input = World?.Host?.Input ?? InputSnapshot.None;
        var game = GameMgr.Instance;
        if (_isLetGoHint && (input.PointerReleased || !game.IsLevelStart))
        {
            EndLetGoHint();
        }

        if (_guideIdx != 0 || !_isStartGuide)
        {
            return;
        }

        if (input.PointerPressed)
        {
            if (_privateIdx == 3)
            {
                _privateIdx = 2;
                FadeTip();
            }

            // In the tutorial the first touch starts the run; the main screen's start tap is skipped.
            if (!game.IsLevelStart && _isStartGuide)
            {
                game.IsLevelStart = true;
                TruckMgr.Instance.CurTruck?.StartEngine();
                CameraMgr.Instance.RecordMainCameraPosRot();
                UIManager.Instance.GetLayer<GameLayer>()?.View?.OilCircle?.MyReset();
            }
        }
        else if (input.PointerReleased)
        {
            if (_privateIdx == 1)
            {
                _privateIdx = 2;
                FadeTip();
            }
            else if (_privateIdx == 0)
            {
                _time = 0f;
            }
        }

        if (input.PointerHeld && _privateIdx == 0)
        {
            _time += World?.Time.DeltaTime ?? 0f;
            if (_time >= HoldSeconds)
            {
                _privateIdx = 1;
                SetTip(UpTip);
                PlayFinger("Up");
                game.DoBehaviorPath("GuideUpFinger");
            }
        }

        // Coasting until the truck crawls is what a new player does next: once the coasting tip has
        // faded, tell them to hold again.
        if (_privateIdx == 2 && !_isLetGoHint && !input.PointerHeld && game.IsLevelStart && TipAlpha <= 0f && IsCrawling())
        {
            _privateIdx = 3;
            ShowTip(DownTip, "Down");
            game.DoBehaviorPath("GuideDownFingerAgain");
        }
    }

    private static bool IsCrawling()
    {
        var controller = TruckMgr.Instance.CurTruck?.Node.GetComponent<TruckController>();
        return controller != null && !controller.IsArriveFinal && !controller.IsTurnOff && controller.Speed < CrawlSpeed;
    }

    private void EndLetGoHint()
    {
        _isLetGoHint = false;
        if (_isStartGuide && _guideIdx == 0)
        {
            // Back to the first drive's own lesson, which letting go has just finished.
            _privateIdx = 2;
            FadeTip();
        }
        else if (_isStartGuide)
        {
            ShowTip(_guideIdx == 1 ? CardTip : DownTip, _guideIdx == 1 ? "Click" : "Down");
        }
        else
        {
            Node.SetActive(false);
        }
    }

    private void ShowTip(string text, string finger)
    {
        _tipFade?.Kill();
        _tipFade = null;
        SetTip(text);
        if (_tipText != null)
        {
            _tipText.Alpha = 1f;
        }

        _fingle?.SetActive(true);
        PlayFinger(finger);
        if (_fingle != null && finger != "Click")
        {
            _fingle.LocalPosition = DownFingerPos;
        }
    }

    private void FadeTip()
    {
        if (_tipText != null && World != null)
        {
            _tipFade?.Kill();
            _tipFade = _tipText.TweenFade(World.Tweens, 0f, 1f);
        }

        _fingle?.SetActive(false);
    }

    private void SetTip(string text)
    {
        if (_tipText != null)
        {
            _tipText.Content = text;
        }
    }

    private void PlayFinger(string state)
    {
        // A state the animation does not have is skipped, and the finger keeps its present
        // animation.
        if (_fingleAni?.GetState(state) != null)
        {
            _fingleAni.Play(state);
        }
    }

    /// <summary>
    /// Records the path of a missing node instead of throwing, so that Init can report the whole
    /// list in one warning.
    /// </summary>
    private Node? Find(string path, List<string> missing)
    {
        var node = Node.Find(path);
        if (node == null)
        {
            missing.Add(path);
        }

        return node;
    }
}

using System.Numerics;
using HaulRoad.Engine;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// The oil gauge of the in-game display: a ring drawn by its fill and a needle, tinted orange,
/// yellow or red by the oil left, with a blinking warning when the tank is nearly empty. It
/// floats beside the truck's filler, following it on screen with a soft lag.
/// </summary>
public sealed class OilCircle : Component
{
    public static readonly Vector4 Orange = new(1f, 0.39607844f, 0f, 1f);
    public static readonly Vector4 Yellow = new(1f, 0.972549f, 0f, 1f);
    public static readonly Vector4 Red = new(1f, 0.14901961f, 0f, 1f);

    public const float YellowFrom = 0.5f;
    public const float RedFrom = 0.15f;

    private Image? _circleImg;
    private Image? _pointerImg;
    private Image? _redBg;
    private Image? _lessImg;
    private Text? _stateText;
    private GameView? _gameView;
    private RectTransform? _gameViewRectTrans;
    private float _maxOil;
    private Vector3 _screenPoint;
    private Vector2 _localPoint;
    private Vector3 _velocity;
    private float _chaseTime = 0.5f;
    private bool _isSetOilLess;
    private Sequence? _oilLessSeqTween;
    private readonly float _maxFill = 0.91f;
    private readonly float _minFill = 0.09f;
    private readonly float _startRot = 0f;
    private readonly float _endRot = 275f;
    private float _needleAngle;

    public GameView? GameView => _gameView;

    /// <summary>The oil of a full tank for this run, taken at the last reset.</summary>
    public float MaxOil => _maxOil;

    /// <summary>The low-oil warning is blinking.</summary>
    public bool IsOilLess => _isSetOilLess;

    /// <summary>Needle angle in degrees about the axis facing the player: 0 full, 275 empty.</summary>
    public float NeedleAngle => _needleAngle;

    public float RingFill => _circleImg?.FillAmount ?? 0f;

    public Vector4 RingColor => _circleImg?.Color ?? Orange;

    /// <summary>Where the filler was last seen on the screen, in pixels, with its depth.</summary>
    public Vector3 ScreenPoint => _screenPoint;

    /// <summary>Where the filler was last seen, in the view's own coordinates.</summary>
    public Vector2 LocalPoint => _localPoint;

    public float ChaseTime
    {
        get => _chaseTime;
        set => _chaseTime = value;
    }

    /// <summary>The warning's blink, once made.</summary>
    public Sequence? OilLessTween => _oilLessSeqTween;

    /// <summary>Binds the four pictures; a template without some of them still gives a working gauge.</summary>
    public void Init(GameView gameView, List<string>? missing = null)
    {
        _gameView = gameView;
        _gameViewRectTrans = gameView.Node.GetComponent<RectTransform>();
        _circleImg = Get("OilCircleImg", missing);
        _pointerImg = Get("PointerImg", missing);
        _redBg = Get("RedBg", missing);
        _lessImg = Get("LessImg", missing);

        // The low states say so in words too, not only in yellow and red.
        // The gauge's node is turned; the label is turned back and placed below the ring as seen.
        var unturn = Quaternion.Inverse(Node.LocalRotation);
        var below = Vector3.Transform(new Vector3(0f, -100f, 0f), unturn);
        _stateText = CueLabel.Add(Node, "StateText", new Vector2(below.X, below.Y), new Vector2(300f, 44f), 30f);
        _stateText.Node.LocalRotation = unturn;
    }

    /// <summary>"" with oil enough, the low-oil words in the yellow band, the nearly-empty words in the red one.</summary>
    public string StateText => _stateText?.Content ?? "";

    public static string StateKey(float rate) => rate > YellowFrom ? "" : rate > RedFrom ? "OilLow" : "OilCritical";

    /// <summary>A full tank: shown, orange and full, the needle up, no warning, placed on the filler at once.</summary>
    public void MyReset()
    {
        Node.SetActive(true);
        SetRing(_maxFill, Orange);
        SetNeedle(_startRot);
        if (_stateText != null)
        {
            _stateText.Content = "";
        }

        _maxOil = GameMgr.Instance.Oil;
        OilEnough();
        if (Follow())
        {
            Node.LocalPosition = new Vector3(_localPoint, 0f);
        }

        _velocity = Vector3.Zero;
    }

    public void UpdateOil(float oil)
    {
        float r = _maxOil > 0f ? Math.Clamp(oil / _maxOil, 0f, 1f) : (oil > 0f ? 1f : 0f);
        if (float.IsNaN(r))
        {
            r = 0f;
        }

        SetRing(_minFill + (r * (_maxFill - _minFill)), ColorOf(r));
        if (_stateText != null)
        {
            var key = StateKey(r);
            _stateText.Content = key.Length == 0 ? "" : Texts.Get(key);
        }

        SetNeedle(_startRot + ((1f - r) * (_endRot - _startRot)));

        // Once it blinks it keeps blinking until the next run, even if oil comes back.
        if (r < RedFrom && !_isSetOilLess)
        {
            OilLess();
            _isSetOilLess = true;
        }
    }

    public static Vector4 ColorOf(float rate) => rate > YellowFrom ? Orange : rate > RedFrom ? Yellow : Red;

    protected override void LateUpdate()
    {
        if (!Follow())
        {
            return;
        }

        float dt = World?.Time.DeltaTime ?? 0f;
        var target = new Vector3(_localPoint, 0f);
        Node.LocalPosition = ChaseCamera.SmoothDamp(Node.LocalPosition, target, ref _velocity, _chaseTime, dt);
    }

    protected override void OnDestroy() => _oilLessSeqTween?.Kill();

    private void OilLess()
    {
        _redBg?.Node.SetActive(true);
        _lessImg?.Node.SetActive(true);
        var tweens = World?.Tweens;
        if (_redBg == null || tweens == null)
        {
            return;
        }

        if (_oilLessSeqTween == null || !_oilLessSeqTween.IsActive)
        {
            _oilLessSeqTween = tweens.Sequence()
                .Append(_redBg.TweenFade(tweens, 0f, 0.5f))
                .SetLoops(-1, LoopType.Yoyo)
                .SetAutoKill(false);
        }

        _oilLessSeqTween.Restart();
    }

    private void OilEnough()
    {
        _redBg?.Node.SetActive(false);
        _lessImg?.Node.SetActive(false);
        _oilLessSeqTween?.Pause();
        _isSetOilLess = false;
    }

    /// <summary>Projects the filler to the screen and into the view; false when there is nothing to follow.</summary>
    private bool Follow()
    {
        var host = World?.Host;
        var camera = CameraMgr.Instance.MainCamera;
        var truck = TruckMgr.Instance.CurTruck;
        if (host == null || camera == null || camera.IsDestroyed || truck == null || truck.IsDestroyed || _gameViewRectTrans == null)
        {
            return false;
        }

        var seen = camera.WorldToScreen(truck.OilPos, host.Screen.Width, host.Screen.Height);
        if (!seen.InFront)
        {
            // Behind the camera the projection mirrors; the gauge stays where it was.
            return false;
        }

        _screenPoint = new Vector3(seen.Position, seen.Depth);
        if (!_gameViewRectTrans.ScreenToLocal(seen.Position, out var local))
        {
            return false;
        }

        _localPoint = local;
        return true;
    }

    private void SetRing(float fill, Vector4 color)
    {
        if (_circleImg != null)
        {
            _circleImg.FillAmount = fill;
            _circleImg.Color = color;
        }
    }

    private void SetNeedle(float angle)
    {
        _needleAngle = angle;
        if (_pointerImg != null)
        {
            _pointerImg.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
        }
    }

    private Image? Get(string path, List<string>? missing)
    {
        var image = Node.Find(path)?.GetComponent<Image>();
        if (image == null)
        {
            missing?.Add("Oil/" + path);
        }

        return image;
    }
}

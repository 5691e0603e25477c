using System.Numerics;
using Enums;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game;

/// <summary>
/// The driving simulation, stepped once per frame late in the frame: throttle, forces along
/// the road at the head, speed, oil, moving the train, the danger of bends, and the three ends
/// of a drive (the final line and the braking to the platform, a turnover, an empty tank at rest).
/// Speeds are world units per second at 60 frames per second; the follower gets them scaled by
/// the measured frame rate, so every frame advances speed / 60 whatever the real rate.
/// </summary>
public sealed class TruckController : Component
{
    private const float MaxBackwardCoastSpeed = -10f;
    private const float MinBrakingSpeed = 5f;

    /// <summary>
    /// Turn under the head below which the road counts as straight. A sampled curve never gives
    /// an exact zero on a straight stretch, and rounding noise must not count as a bend.
    /// </summary>
    private const float StraightRoadTolerance = 1e-5f;

    private Truck? _truck;
    private bool _isStepOil;
    private bool _wasLevelStart;
    private bool _isStop;
    /// <summary>
    /// The forces are signed along the road: positive pushes the head forward, negative pushes it
    /// back. FirstMove simply adds them up.
    /// </summary>
    private float _totalForce;
    private float _oilForce;
    private float _friction;
    private float _gravity;
    private float _airDrag;
    /// <summary>
    /// Change of speed per frame, not per second: it is added to the speed without a frame time.
    /// </summary>
    private float _a;
    private float _speed;
    private SplineFollower? _firstSplineController;
    private readonly List<SplineFollower> _otherSplineController = new();
    private RoadSpline? _spline;
    private Vector3 _tangent;
    private Vector3 _oldTangent;
    private Vector3 _crossBetweenTangent;
    /// <summary>
    /// Sine and cosine of the angle between the road and straight down. A climb gives a negative
    /// cosine, a descent a positive one, and a level road gives cosine 0 and sine 1.
    /// </summary>
    private float _angleSin;
    private float _angleCos;
    private bool _isDangerSpeed;
    private float _dangerTime;
    private float _startPosition;
    private float _totalDis;
    private float _offDis;
    private float _disRate;
    /// <summary>
    /// Stays true from the final line until the next reset and locks the throttle, while the flag
    /// below is true only during the braking that follows.
    /// </summary>
    private bool _isArriveFinal;
    private bool _isStartArriveFinalUpdate;
    private bool _isSetAfterFinal;
    /// <summary>
    /// True while the gas sound and exhaust are running, so that they start once per press and not
    /// on every frame.
    /// </summary>
    private bool _isAddingOil;
    private float _mass;
    private float _vibrateTime;
    private FPS? _fps;
    private bool _isTurnOff;
    private TruckHead? _head;

    /// <summary>The controller works only while set.</summary>
    public bool IsSetUp { get; set; }

    public float Speed => _speed;

    public float DangerTime => _dangerTime;

    public float DisRate => _disRate;

    public bool IsArriveFinal => _isArriveFinal;

    public bool IsTurnOff => _isTurnOff;

    public bool IsStop => _isStop;

    public bool IsStepOil => _isStepOil;

    public float OilForce => _oilForce;

    public float Acceleration => _a;

    public float Mass => _mass;

    public void MyReset(TruckHead head, IReadOnlyList<TruckBody> bodyList)
    {
        _truck = TruckMgr.Instance.CurTruck;
        _head = head;
        _mass = Macros.Mass * (bodyList.Count + 1);
        _firstSplineController = head.Waggon;
        _otherSplineController.Clear();
        foreach (var body in bodyList)
        {
            if (body.Waggon != null)
            {
                _otherSplineController.Add(body.Waggon);
            }
        }

        Stop();
        _spline = _firstSplineController?.Spline;
        _oilForce = 0f;
        _friction = 0f;
        _gravity = 0f;
        _isStepOil = false;
        _wasLevelStart = false;
        _isDangerSpeed = false;
        _dangerTime = 0f;
        _startPosition = _firstSplineController?.RelativePosition ?? 0f;
        _totalDis = (LevelMgr.Instance.CurLevel?.FinalPos ?? 1f) - _startPosition;
        _isArriveFinal = false;
        _isStartArriveFinalUpdate = false;
        _isSetAfterFinal = false;
        _vibrateTime = Macros.VibrateIntervalTime;
        _fps = FPS.Find();
        _isAddingOil = false;
        _isTurnOff = false;
        IsSetUp = true;
    }

    protected override void LateUpdate()
    {
        if (!IsSetUp || _isTurnOff || _firstSplineController == null)
        {
            return;
        }

        if (_isArriveFinal && _isStartArriveFinalUpdate)
        {
            OnArriveFinal();
            return;
        }

        var gm = GameMgr.Instance;
        var input = World?.Host?.Input ?? Engine.Platform.InputSnapshot.None;
        // A press that drives: a new one, or one on the start area still held as the run begins.
        bool startsRun = gm.IsLevelStart && !_wasLevelStart;
        _wasLevelStart = gm.IsLevelStart;
        bool heldIntoRun = startsRun && input.PointerHeld && !input.PointerReleased && PressOnStartArea();
        bool pressed = (input.PointerPressed && PressDrives()) || heldIntoRun;
        bool toggle = Preferences.Current.Throttle == ThrottleMode.Toggle;
        if (pressed && gm.Oil > 0 && gm.IsLevelStart && !_isArriveFinal)
        {
            // Toggled, a tap opens the throttle and the next one closes it; held, it is open while down.
            _isStepOil = !toggle || !_isStepOil;
        }

        if ((input.PointerReleased && !toggle) || gm.Oil <= 0 || !gm.IsLevelStart || _isArriveFinal)
        {
            _isStepOil = false;
        }

        CalculateForce();
        if (_isStepOil)
        {
            AddOil();
        }
        else
        {
            ReduceOil();
        }
    }

    private float FrameTime => World?.Time.DeltaTime ?? 0f;

    private float FollowerFrameRateScale => (_fps?.fps ?? 60f) / 60f;

    private void CalculateForce()
    {
        _oldTangent = _tangent;
        _tangent = _spline != null ? _spline.GetLocalTangent(_firstSplineController!.RelativePosition) : Vector3.UnitZ;
        _angleCos = Vector3.Dot(_tangent, -Vector3.UnitY);
        // Rounding can push the squared cosine slightly above 1; the floor at 0 keeps the square
        // root from giving NaN.
        _angleSin = MathF.Sqrt(MathF.Max(0f, 1f - (_angleCos * _angleCos)));
        _gravity = _angleCos * Macros.GravityFactor * _mass;
        // Friction and drag oppose the direction set by the previous step. Drag needs this sign
        // because squaring the speed loses its own.
        float against = _firstSplineController!.Direction == FollowDirection.Forward ? -1f : 1f;
        _friction = against * Macros.FrictionFactor * _mass * _angleSin * Macros.GravityFactor;
        _airDrag = against * Macros.AirDragFactor * _speed * _speed;
    }

    private void AddOil()
    {
        var gm = GameMgr.Instance;
        if (!gm.IsLevelStart)
        {
            return;
        }

        // Only the throttle releases a stopped train; ReduceOil leaves it standing.
        _isStop = false;
        if (!_isAddingOil)
        {
            SoundManager.Instance.Play(SoundId.Gas, true, null);
            _head?.PlaySmokes();
            _isAddingOil = true;
        }

        float r = _gravity + _friction;
        // The engine cancels the resistance at once instead of building up to it. With r = -10 the
        // force starts at 10; on a descent where r is positive nothing changes.
        if (_oilForce < -r)
        {
            _oilForce = -r;
        }

        if (_angleCos < 0f)
        {
            // A steep climb may push the force past the ceiling, up to 1.3 times the resistance.
            if (_oilForce < -1.3f * r || _oilForce < gm.TotalPower)
            {
                _oilForce += gm.UnitPower;
            }
        }
        else if (_oilForce < gm.TotalPower)
        {
            _oilForce += gm.UnitPower;
        }
        else
        {
            _oilForce = gm.TotalPower;
        }

        // One unit per frame of throttle, whatever the frame time.
        gm.Oil -= 1f;
        GameView()?.UpdateOil(gm.Oil);
        FirstMove();

        // Counted in milliseconds and only under throttle, so releasing pauses the interval rather
        // than restarting it.
        _vibrateTime -= FrameTime * 1000f;
        if (_vibrateTime < 0f)
        {
            _vibrateTime = Macros.VibrateIntervalTime;
            SDKControl.Instance.DoVibration(Macros.VibrateTime);
        }
    }

    private void ReduceOil()
    {
        if (_isAddingOil)
        {
            SoundManager.Instance.StopEffect(SoundId.Gas);
            if (_head != null)
            {
                // Lets the head thin out its exhaust over the following frames.
                _head._isSmokeStop = true;
            }

            _isAddingOil = false;
        }

        // Power is lost at once, so the next press builds it up anew.
        _oilForce = 0f;
        FirstMove();
    }

    private void FirstMove()
    {
        if (_isStop)
        {
            return;
        }

        var head = _firstSplineController!;
        if (head.RelativePosition == 1f)
        {
            Stop();
            return;
        }

        _totalForce = _oilForce + _friction + _gravity + _airDrag;
        _a = _totalForce / _mass;
        float before = _speed;
        _speed += _a;
        _speed = SettleOnDragBalance(before, _speed);
        // Limits rolling back only off the throttle; under throttle the speed follows the forces
        // alone.
        if (_speed < MaxBackwardCoastSpeed && !_isStepOil)
        {
            _speed = MaxBackwardCoastSpeed;
        }

        UpdateDangerSpeed();
        // The follower takes an unsigned speed, so the sign goes into its direction.
        head.Direction = _speed < 0f ? FollowDirection.Backward : FollowDirection.Forward;
        head.Speed = MathF.Abs(_speed) * FollowerFrameRateScale;

        // Rolling back behind the start counts as no progress. With a start at 0.1 and the finish
        // at 0.9, position 0.5 gives a rate of 0.5.
        _offDis = MathF.Max(0f, head.RelativePosition - _startPosition);
        _disRate = _totalDis > 0f ? _offDis / _totalDis : 1f;
        GameView()?.UpdateProgressBar(_disRate);
        if (_disRate >= 1f && !_isArriveFinal)
        {
            _isArriveFinal = true;
            _isStartArriveFinalUpdate = true;
            LevelMgr.Instance.CurLevel?.PlayRibbon();
            SoundManager.Instance.Play(SoundId.GameWin, false, null);
            CameraMgr.Instance.SetCameraChaseTime(2f);
        }

        FollowMove();
        _truck?.WheelRot(_speed);
        // Only the empty tank stops the train here. After a turnover the parts must keep their
        // speed, because OnTurnOver slows them down gradually.
        if (IsFail() && LevelMgr.Instance.CurLevel?.FailType == FailType.LackOil)
        {
            Stop();
        }
    }

    /// <summary>
    /// Air drag grows with the square of the speed, so at high speeds one whole-frame step can
    /// jump past the speed where drag balances the other forces and swing ever wider. A step
    /// that would cross that balance lands on it instead; every other step is left exactly as
    /// computed.
    /// </summary>
    private float SettleOnDragBalance(float before, float after)
    {
        float k = Macros.AirDragFactor;
        float others = _oilForce + _friction + _gravity;
        // A balance ahead exists only when the other forces push the way the truck already moves.
        // Otherwise they and the drag both slow it, and the step stands.
        if (k <= 0f || before == 0f || MathF.Sign(others) != MathF.Sign(before))
        {
            return after;
        }

        // Speed at which drag equals the other forces. With k = 0.01 and others = 4 it is 20, so a
        // step from 19 to 21 ends at 20.
        float balance = MathF.Sign(before) * MathF.Sqrt(MathF.Abs(others) / k);
        bool crossed = (before - balance) * (after - balance) < 0f;
        return crossed ? balance : after;
    }

    private void FollowMove()
    {
        var head = _firstSplineController!;
        foreach (var body in _otherSplineController)
        {
            body.Direction = head.Direction;
            body.Speed = head.Speed;
        }
    }

    private void UpdateDangerSpeed()
    {
        var gm = GameMgr.Instance;
        if (_speed >= gm.DangerSpeed)
        {
            // The Y part measures only the turn to the side, so crests and dips add no danger. Its
            // sign later picks the side of the turnover.
            _crossBetweenTangent = Vector3.Cross(_tangent, _oldTangent);
            if (MathF.Abs(_crossBetweenTangent.Y) > StraightRoadTolerance)
            {
                // In a bend at dangerous speed, throttle builds the danger and coasting lowers it;
                // on a straight it holds still.
                UpdateDangerTime(_isStepOil ? FrameTime : -FrameTime);
            }
        }
        else
        {
            // Below the dangerous speed it drains five times as fast: one second of danger is gone
            // in 0.2 s.
            UpdateDangerTime(-5f * FrameTime);
        }

        ShowOrHideDangerText();
    }

    private void UpdateDangerTime(float time) =>
        _dangerTime = Math.Clamp(_dangerTime + time, 0f, Macros.MaxDangerTime);

    private void ShowOrHideDangerText()
    {
        if (_dangerTime > 0f && !_isDangerSpeed)
        {
            _isDangerSpeed = true;
            GameView()?.ShowDangerSpeedText();
            GuideMgr.Instance.ShowLetGoHint();
        }
        else if (_dangerTime == 0f && _isDangerSpeed)
        {
            _isDangerSpeed = false;
            GameView()?.HideDangerSpeedText();
        }
    }

    private bool IsFail()
    {
        var gm = GameMgr.Instance;
        var level = LevelMgr.Instance.CurLevel;
        if (_dangerTime >= Macros.MaxDangerTime)
        {
            _truck?.OnTurnOver(_speed, _crossBetweenTangent.Y <= 0f);
            CameraMgr.Instance.StopCameraFollow();
            SoundManager.Instance.Jolt(SoundManager.TurnOverJoltMs);
            SoundManager.Instance.Play(SoundId.Carimpact, false, null);
            gm.IsLevelStart = false;
            if (level != null)
            {
                level.FailType = FailType.TrunOver;
            }

            _isTurnOff = true;
            _truck?.StopEngine();
            return true;
        }

        if (gm.Oil <= 0f && _speed <= 0f)
        {
            SoundManager.Instance.Play(SoundId.StopEngine, false, null);
            if (level != null)
            {
                level.FailType = FailType.LackOil;
            }

            ShowFailResultDlg();
            _truck?.StopEngine();
            return true;
        }

        return false;
    }

    private static void ShowFailResultDlg() => GameMgr.Instance.ResultFail();

    private void OnArriveFinal()
    {
        var head = _firstSplineController!;
        var level = LevelMgr.Instance.CurLevel;
        float platformSide = level?.PlatformSidePos ?? head.AbsolutePosition;
        if (!_isSetAfterFinal)
        {
            // The constant per-frame braking that stops the truck at the platform side at 60 fps.
            float d = platformSide - head.AbsolutePosition;
            // Stopping from v within d takes v² / 2d per second, and a 60th of that per frame.
            // Speed 30 with 15 units left gives 900 / 1800 = 0.5 per frame, so about 60 frames.
            _a = d > 0f && _speed > 0f ? -(_speed * _speed) / (120f * d) : 0f;
            _isSetAfterFinal = true;
        }

        // The minimum speed keeps the truck creeping on if braking would end short of the
        // platform, so the position test below is what ends the approach.
        _speed = MathF.Max(_speed + _a, MinBrakingSpeed);
        head.Speed = _speed;
        FollowMove();
        if (head.AbsolutePosition >= platformSide || _speed <= 0f)
        {
            Stop();
            _truck?.StopEngine();
            _truck?.UnloadCargos();
            if (level?.Platform != null)
            {
                CameraMgr.Instance.MainCameraLookAtPlatform(level.Platform);
            }

            GameView()?.HideOilCircle();
            _isStartArriveFinalUpdate = false;
        }
    }

    private void Stop()
    {
        _speed = 0f;
        if (_firstSplineController != null)
        {
            _firstSplineController.Speed = 0f;
            // Passes the head's zero speed on to the bodies, so it must follow the line above.
            FollowMove();
        }

        _isStop = true;
    }

    // A tap on a button (retry, skip, a card) is not the throttle; the main screen's start area is,
    // even while that screen slides away.
    private bool PressDrives()
    {
        if (World == null)
        {
            return true;
        }

        return !EventSystem.For(World).PressStartedOverUI || PressOnStartArea();
    }

    private bool PressOnStartArea() => World != null && MainView.IsStartArea(EventSystem.For(World).PressTarget);

    private static GameView? GameView() => UIManager.Instance.GetLayer<GameLayer>()?.View;
}

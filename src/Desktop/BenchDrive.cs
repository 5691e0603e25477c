using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Desktop;

/// <summary>What the driving benchmark's finger looks at on the screen.</summary>
public interface IBenchScreen
{
    /// <summary>A run waits for its first touch: the main screen, or the tutorial's first drive.</summary>
    bool WaitsForStart { get; }

    /// <summary>A result (or a dialog over it) is up.</summary>
    bool ResultShown { get; }

    /// <summary>The middle of the drive's skip button (a video wins the level), in view pixels; null while it is not shown.</summary>
    Vector2? SkipButton { get; }

    /// <summary>The middle of the result's next button to press (a free unlock, a decline, collect), in view pixels; null while none takes a press yet.</summary>
    Vector2? NextResultButton { get; }
}

/// <summary>
/// The finger of a driving benchmark. It waits on the main screen and taps to start, throttles in
/// pulses (held a second, coasting half a second) so that the truck keeps moving without racing
/// into the first bend and the camera sweeps over the level. A late level takes longer than the
/// benchmark to drive, so after a while the finger skips (the desktop's video card plays, then
/// the level is won) and collects on the result, which times a level change as a player makes
/// it; the next run is driven in pulses to the end.
/// </summary>
public sealed class BenchDrive
{
    /// <summary>Earliest frame of the first start tap, and frames a main screen is up before any tap.</summary>
    public const int StartFrame = 90;
    public const int WaitFrames = 30;
    public const int HoldFrames = 60;
    public const int CoastFrames = 30;

    /// <summary>Frames of pulses in the first run before the finger skips the level.</summary>
    public const int PulseFrames = 360;

    /// <summary>Frames between presses on the result, so each has landed before the next.</summary>
    public const int ResultPressGap = 20;

    private static readonly Vector2 StartPoint = new(0.5f, 0.45f);
    private static readonly Vector2 ThrottlePoint = new(0.5f, 0.6f);

    private readonly IBenchScreen _screen;
    private int _waitingSince = -1;
    private int _runStart = -1;
    private int _lastResultPress = -ResultPressGap;
    private bool _held;
    private bool _skipped;

    public BenchDrive(IBenchScreen screen) => _screen = screen;

    /// <summary>Runs started so far.</summary>
    public int Runs { get; private set; }

    public InputSnapshot Frame(int frame, Vector2 viewSize)
    {

        if (_runStart >= 0 && _screen.ResultShown)
        {
            _runStart = -1;
            _waitingSince = -1;
        }

        if (_runStart < 0)
        {
            return _held ? Lift(viewSize) : WaitOrTap(frame, viewSize);
        }

        int driving = frame - _runStart - WaitFrames;
        if (Runs == 1 && !_skipped && driving >= PulseFrames)
        {
            if (_held)
            {
                return Lift(viewSize);
            }

            if (_screen.SkipButton is { } skip)
            {
                _skipped = true;
                return Tap(skip);
            }
        }

        bool want = (Runs > 1 || !_skipped) && Throttle(driving);
        bool pressed = want && !_held;
        bool released = !want && _held;
        _held = want;
        return new InputSnapshot { PointerPressed = pressed, PointerReleased = released, PointerHeld = want, PointerPosition = ThrottlePoint * viewSize };
    }

    private static bool Throttle(int driving) => driving >= 0 && driving % (HoldFrames + CoastFrames) < HoldFrames;

    private InputSnapshot WaitOrTap(int frame, Vector2 viewSize)
    {
        if (_screen.ResultShown)
        {
            if (frame - _lastResultPress >= ResultPressGap && _screen.NextResultButton is { } button)
            {
                _lastResultPress = frame;
                return Tap(button);
            }

            return InputSnapshot.None;
        }

        if (!_screen.WaitsForStart)
        {
            _waitingSince = -1;
            return InputSnapshot.None;
        }

        if (_waitingSince < 0)
        {
            _waitingSince = frame;
        }

        if (frame < StartFrame || frame - _waitingSince < WaitFrames)
        {
            return InputSnapshot.None;
        }

        _runStart = frame;
        Runs++;
        return Tap(StartPoint * viewSize);
    }

    private InputSnapshot Lift(Vector2 viewSize)
    {
        _held = false;
        return new InputSnapshot { PointerReleased = true, PointerPosition = ThrottlePoint * viewSize };
    }

    private static InputSnapshot Tap(Vector2 at) => new() { PointerPressed = true, PointerReleased = true, PointerPosition = at };
}

/// <summary>The game's own screens, as the benchmark's finger sees them.</summary>
public sealed class GameBenchScreen : IBenchScreen
{
    public bool WaitsForStart =>
        UIManager.HasInstance && LevelMgr.Instance.CurLevel != null && !GameMgr.Instance.IsLevelStart
        && (UIManager.Instance.CurrentLayer is MainLayer || GuideMgr.Instance.IsFirstDriveShown);

    public Vector2? SkipButton =>
        UIManager.Instance.GetLayer<GameLayer>()?.View?.NextBt is { } next && next.Node.ActiveInHierarchy ? Center(next.Node) : null;

    public bool ResultShown => UIManager.HasInstance && UIManager.Instance.ShownDlgs.Any(d => d is ResultDlg);

    public Vector2? NextResultButton =>
        ResultPresses.Next(UIManager.Instance.GetDlg<ResultDlg>(isShow: true)?.ResultView?.IsClickBt ?? false) is { } next ? Center(next) : null;

    private static Vector2 Center(Engine.Scene.Node node) => node.GetComponent<RectTransform>()!.ScreenCenter();
}

using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Headless;

public sealed record LevelOutcome(int Level, bool Won, string Result, int Frames, float OilLeft, float CargoRate);

/// <summary>Plays one level run: waits on the main screen, taps start, then lets the bot drive.</summary>
public static class LevelRunner
{
    /// <summary>Frames on the main screen before the tap: the truck lands and the frame meter has a reading.</summary>
    public const int MainScreenFrames = 90;

    /// <param name="tapStart">Starts the run by tapping the main screen as a player does, instead of doing what the tap does.</param>
    public static LevelOutcome Play(HeadlessSession session, DriverBot bot, int maxFrames = 60 * 300, TextWriter? trace = null, bool tapStart = false)
    {
        var gm = GameMgr.Instance;
        int level = AppData.Instance.level;
        for (int i = 0; i < MainScreenFrames; i++)
        {
            session.Step(InputSnapshot.None);
        }

        if (tapStart)
        {
            TapStart(session);
        }
        else
        {
            PressStart();
        }

        bool held = false;
        int frames = 0;
        int sinceFinal = 0;
        while (frames < maxFrames && !gm.IsShowResult)
        {
            var truck = TruckMgr.Instance.CurTruck;
            var controller = truck?.Node.GetComponent<TruckController>();
            var head = truck?.Head?.Waggon;
            bool want = controller != null && head != null && gm.IsLevelStart && gm.Oil > 0
                && bot.WantsThrottle(controller, head, gm.DangerSpeed);

            // Past the line the game ignores the throttle; holding on only matters to a replay that runs behind.
            if (controller is { IsArriveFinal: true } && ++sinceFinal <= bot.HoldPastFinalFrames)
            {
                want = true;
            }

            var input = new InputSnapshot { PointerPressed = want && !held, PointerReleased = !want && held, PointerHeld = want, PointerPosition = session.ThrottlePoint };
            held = want;
            session.Step(input);
            frames++;
            if (trace != null && controller != null && head != null)
            {
                trace.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{frames,6} pos {head.AbsolutePosition,8:0.0} speed {controller.Speed,6:0.0} danger {gm.DangerSpeed,5:0.0} t {controller.DangerTime:0.000} hold {(want ? 1 : 0)} oil {gm.Oil:0} cargo {truck!.GetRemainCargoRate():0.00} y {head.Node.Position.Y:0.00} force {controller.OilForce:0} of {gm.TotalPower:0}"));
            }
        }

        // The finger comes off the screen once the run is over.
        if (held)
        {
            session.Step(new InputSnapshot { PointerReleased = true, PointerPosition = session.ThrottlePoint });
        }

        float rate = TruckMgr.Instance.CurTruck?.GetRemainCargoRate() ?? 0f;
        if (!gm.IsShowResult)
        {
            return new LevelOutcome(level, false, "stuck", frames, gm.Oil, rate);
        }

        bool won = gm.LastRunWon == true;
        string result = won ? "won" : (LevelMgr.Instance.CurLevel?.FailType ?? FailType.LackOil).ToString();
        return new LevelOutcome(level, won, result, frames, gm.Oil, rate);
    }

    /// <summary>
    /// Taps the pulsing start picture of the main screen (the tap lands on the screen's own button
    /// under it), then waits for the screen to slide away; in the tutorial's first drive, touches
    /// the road instead. Throws when neither is up.
    /// </summary>
    public static void TapStart(HeadlessSession session)
    {
        // In the tutorial's first drive there is no main screen: the first touch starts the run.
        if (HeadlessSession.IsTutorialFirstDrive)
        {
            session.Tap(session.ThrottlePoint);
            if (!GameMgr.Instance.IsLevelStart)
            {
                throw new InvalidOperationException("the first touch of the tutorial did not start the level");
            }

            return;
        }

        var view = UIManager.Instance.GetLayer<MainLayer>()?.MainView;
        var start = view?.Node.Find("StartBt");
        if (view == null || start == null || !view.Node.ActiveInHierarchy)
        {
            throw new InvalidOperationException("the main screen is not shown");
        }

        session.Tap(start);
        if (!GameMgr.Instance.IsLevelStart)
        {
            throw new InvalidOperationException("the tap on the main screen did not start the level");
        }

        // A press while the screen slides away lands on it and is not the throttle: wait, as a player does.
        for (int i = 0; i < 120 && UIManager.Instance.CurrentLayer is not GameLayer; i++)
        {
            session.Step(InputSnapshot.None);
        }
    }

    /// <summary>What the main screen's start tap does, without the screen.</summary>
    public static void PressStart()
    {
        var gm = GameMgr.Instance;
        gm.RefreshTruckData();
        gm.UpdateAddTruckData();
        gm.IsLevelStart = true;
        TruckMgr.Instance.CurTruck?.StartEngine();
        CameraMgr.Instance.RecordMainCameraPosRot();

        // The in-game display replaces the main screen, whose full-screen button would take the presses.
        UIManager.Instance.ShowLayer<GameLayer>();
    }
}

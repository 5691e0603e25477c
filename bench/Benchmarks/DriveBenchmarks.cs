using BenchmarkDotNet.Attributes;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;

namespace HaulRoad.Benchmarks;

/// <summary>
/// The cost of the drive on the real content: one frame of a five-body truck with a full load
/// under the throttle, one whole level played by the bot from the main screen to the result, and
/// the set-up of a level (a third of a headless career's time goes to set-ups).
/// </summary>
[MemoryDiagnoser]
public class DriveBenchmarks
{
    private HeadlessSession _session = null!;
    private readonly InputSnapshot _hold = new() { PointerHeld = true };

    [GlobalSetup(Target = nameof(DrivingFrameFiveBodies))]
    public void SetUpFrame()
    {
        Log.Sink = new ConsoleLogSink { MinimumLevel = LogLevel.Error };
        _session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 1);
        var data = AppData.Instance;
        data.isPassGuide = true;
        data.level = 21;
        data.truckInfo.bodyCount = 5;
        data.truckInfo.cargoType = CargoType.WoodenBox;
        GameMgr.Instance.Load(21);
        for (int i = 0; i < LevelRunner.MainScreenFrames; i++)
        {
            _session.Step(InputSnapshot.None);
        }

        LevelRunner.PressStart();
        GameMgr.Instance.Oil = float.MaxValue;
        _session.Step(new InputSnapshot { PointerPressed = true, PointerHeld = true });
    }

    /// <summary>One held frame: forces, followers, spacing, cargo physics, camera, tweens.</summary>
    [Benchmark]
    public void DrivingFrameFiveBodies()
    {
        var controller = TruckMgr.Instance.CurTruck!.Controller!;
        if (controller.IsArriveFinal || controller.IsTurnOff || GameMgr.Instance.IsShowResult)
        {
            // Start the run over so every measured frame is a driving frame.
            SetUpFrame();
        }

        _session.Step(_hold);
    }

    [GlobalSetup(Target = nameof(WholeLevel))]
    public void SetUpLevel()
    {
        Log.Sink = new ConsoleLogSink { MinimumLevel = LogLevel.Error };
        _session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 1);
        _session.PassTutorial();
    }

    /// <summary>Level 5 from its load to the result, headless at 60 frames per simulated second.</summary>
    [Benchmark]
    public LevelOutcome WholeLevel()
    {
        // The last run's result would cover the screen and take every press.
        UIManager.Instance.HideDlg<ResultDlg>();
        var data = AppData.Instance;
        data.isPassGuide = true;
        data.level = 5;
        data.truckInfo.bodyCount = 2;
        GameMgr.Instance.Load(5);
        return LevelRunner.Play(_session, new DriverBot());
    }

    [GlobalSetup(Target = nameof(LoadLevel))]
    public void SetUpLoad() => SetUpLevel();

    /// <summary>Level 21 with five bodies built from its template, as every run and retry does.</summary>
    [Benchmark]
    public void LoadLevel()
    {
        var data = AppData.Instance;
        data.isPassGuide = true;
        data.level = 21;
        data.truckInfo.bodyCount = 5;
        GameMgr.Instance.Load(21);
    }
}

using BenchmarkDotNet.Attributes;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;
using HaulRoad.Headless;

namespace HaulRoad.Benchmarks;

/// <summary>
/// What the keyboard focus costs a frame with the keys in use, on the real screens: a steady
/// frame (nothing changed, so the scope found before is kept) against one that asks the game for
/// its scope and searches it again, as every frame in keyboard mode once did.
/// </summary>
[MemoryDiagnoser]
public class FocusBenchmarks
{
    private readonly InputSnapshot _still = new();
    private FocusNavigator _navigator = null!;

    /// <summary>The main screen (a list of controls named by the screen) or the won level's result (found in the tree, each hit-tested).</summary>
    [Params("main", "result")]
    public string Screen { get; set; } = "main";

    [GlobalSetup]
    public void SetUp()
    {
        Log.Sink = new ConsoleLogSink { MinimumLevel = LogLevel.Error };
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 1);
        var data = AppData.Instance;
        data.isPassGuide = true;
        data.level = 4;
        GameMgr.Instance.Load(4);
        session.Frames(LevelRunner.MainScreenFrames);
        if (Screen == "result")
        {
            LevelRunner.PressStart();
            GameMgr.Instance.ResultWin();
            session.Frames(600); // the result's entrance, to its buttons scaled in
        }

        session.Step(new InputSnapshot { Keys = UIKeys.Next });
        session.Frames(30);
        _navigator = KeyFocus.Navigator!;
        if (!_navigator.KeyboardMode || _navigator.Focused == null)
        {
            throw new InvalidOperationException($"no focus on the {Screen} screen: the figures would measure nothing");
        }
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _navigator.Process(_still);

    [Benchmark]
    public void FrameThatCollects()
    {
        _navigator.Refresh();
        _navigator.Process(_still);
    }
}

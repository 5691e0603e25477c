using System.Diagnostics;
using System.Globalization;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Headless;

namespace HaulRoad.Benchmarks;

/// <summary>
/// Plays levels with the bot and prints where the frame time went, section by section. Each run
/// closes its result before the next, and a level that comes back stuck (the truck never got
/// anywhere) makes the whole profile invalid: its figures would time a truck standing still.
/// </summary>
public static class SectionProfile
{
    public const int ExitStuck = 1;

    public static int Run(string[] args)
    {
        var levels = args.Length > 0
            ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()
            : [21, 33, 45, 57];
        Log.Sink = new ConsoleLogSink { MinimumLevel = LogLevel.Error };
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 1);
        var bot = new DriverBot();

        // One untimed level so the timings leave out the JIT.
        var warmUp = Play(session, bot, 5, 2, CargoType.Carton);
        var stuck = new List<string>();
        if (warmUp.Result == "stuck")
        {
            stuck.Add("the warm-up level 5");
        }

        Prof.Reset();
        Prof.Enabled = true;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        long frames = 0;
        foreach (int level in levels)
        {
            var outcome = Play(session, bot, level, 5, CargoType.CementPipe);
            frames += outcome.Frames + LevelRunner.MainScreenFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: {outcome.Result}, {outcome.Frames / 60.0:0.0} s of play, cargo kept {outcome.CargoRate:0.00}"));
            if (outcome.Result == "stuck")
            {
                stuck.Add($"level {level}");
            }
        }

        Prof.Enabled = false;
        double real = watch.Elapsed.TotalSeconds;
        double busy = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames ({frames / 60.0:0.0} s of play) in {real:0.00} s real ({busy:0.00} s of processor time): {frames / 60.0 / real:0.0}x real time, {real * 1e6 / frames:0} us per frame"));
        Console.Write(Prof.Report());
        if (stuck.Count > 0)
        {
            Console.Error.WriteLine($"prof FAILED: {string.Join(", ", stuck)} came back stuck; these figures time a truck that did not drive");
            return ExitStuck;
        }

        return 0;
    }

    private static LevelOutcome Play(HeadlessSession session, DriverBot bot, int level, int bodies, CargoType cargo)
    {
        var data = AppData.Instance;
        data.isPassGuide = true;
        data.level = level;
        data.oilLevel = 30;
        data.powerLevel = 30;
        data.truckInfo.bodyCount = bodies;
        data.truckInfo.cargoType = cargo;
        long t = Prof.Begin();
        GameMgr.Instance.Load(level);
        Prof.End("level.load", t);
        t = Prof.Begin();
        var outcome = LevelRunner.Play(session, bot);
        Prof.End("level.play", t);

        // The result would cover the next run's screen and take every press.
        UIManager.Instance.HideDlg<ResultDlg>();
        return outcome;
    }
}

/*
 * Reads the options, then runs one of four modes: replaying a script, playing a single level,
 * soaking the career in loops, or playing a career with reports, an optional chart and an optional
 * recording. Replay returns before the session below is booted; the other modes share that session
 * and its bot. The exit code is 2 for bad options or an unreadable script, 1 for a lost level or
 * failed career, and 0 for success, while the soak supplies its own.
 */
using System.Globalization;
using HaulRoad;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;
using HaulRoad.Playtest;

// Headless play of the real game: one level, or the whole career as an advert-free player.
int seed = 1;
int level = 1;
bool career = false;
bool trace = false;
// Null means the option was not given, and the value in the save is kept. Only the single-level
// mode reads these.
int? oilLevel = null, powerLevel = null, bodies = null, truck = null, cargo = null;
int loops = 0;
int? levels = null;
string? record = null;
string? replay = null;
DriverStyle style = DriverStyle.Careful;
string? chart = null;
// Cases that take a value move i past it themselves. An option whose value is missing or does not
// parse fails its guard and falls through to the usage error.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--career":
            career = true;
            break;
        // Recording and charting both need a career, so either option turns it on without
        // --career.
        case "--record" when i + 1 < args.Length:
            record = args[++i];
            career = true;
            break;
        case "--chart" when i + 1 < args.Length:
            chart = args[++i];
            career = true;
            break;
        case "--replay" when i + 1 < args.Length:
            replay = args[++i];
            break;
        case "--levels" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ls):
            levels = Bounded("--levels", ls);
            i++;
            break;
        // TryParse also accepts plain numbers, so IsDefined turns away one that matches no style.
        case "--style" when i + 1 < args.Length && Enum.TryParse<DriverStyle>(args[i + 1], ignoreCase: true, out var st) && Enum.IsDefined(st):
            style = st;
            i++;
            break;
        case "--trace":
            trace = true;
            break;
        // Zero is the mark for no soak, so only positive counts are accepted.
        case "--loops" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0:
            loops = k;
            i++;
            break;
        // The five options share one guard; the inner switch tells them apart by args[i], which is
        // why i moves on only afterwards.
        case "--oil" or "--power" or "--bodies" or "--truck" or "--cargo" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n):
            switch (args[i])
            {
                case "--oil": oilLevel = n; break;
                case "--power": powerLevel = n; break;
                case "--bodies": bodies = n; break;
                case "--cargo": cargo = n; break;
                default: truck = n; break;
            }

            i++;
            break;
        case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l):
            level = Bounded("--level", l);
            i++;
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option {args[i]}");
            Console.Error.WriteLine("usage: Playtest [--career [--style careful|rusher|holder] [--loops N] [--levels N]] [--chart FILE.svg [--levels N]] [--record SCRIPT [--levels N]] [--replay SCRIPT] [--level N [--oil N] [--power N] [--bodies N] [--truck N] [--cargo N] [--trace]] [--style careful|rusher|holder] [--seed N]");
            return 2;
    }
}

// Set before the boot so that warnings logged while booting reach the console too.
Log.Sink = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };

// A level the game does not have is played as its nearest one, and the player of the tool is told so.
static int Bounded(string option, int asked)
{
    int level = Math.Clamp(asked, 1, Macros.MaxLevel);
    if (level != asked)
    {
        Console.Error.WriteLine($"warning: {option} {asked} is outside the game's levels 1 to {Macros.MaxLevel}; playing {level}");
    }

    return level;
}

// A recorded career boots as the window does, so that the window replays it from the script.
if (replay != null)
{
    // A script with a bad format is reported like a bad option, with its message and exit code 2;
    // other exceptions are not caught here.
    try
    {
        Console.WriteLine(Replay.Run(replay, seed));
        return 0;
    }
    catch (FormatException ex)
    {
        Console.Error.WriteLine(ex.Message);
        return 2;
    }
}

// Only a recording boots as the window does.
var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed, asWindow: record != null);
if (record != null)
{
    // Attached before the first level is played, so the script covers the play from the start. The
    // throttle is held at mid-width, six tenths of the way down: (500, 1200) on a 1000 by 2000
    // screen.
    session.Recorder = new InputRecorder();
    session.ThrottlePoint = new System.Numerics.Vector2(session.Host.Screen.Width * 0.5f, session.Host.Screen.Height * 0.6f);
}

// A recording leaves room for a window that runs behind the headless frames: a more careful
// driver, the finger held on past the line, and a pause before the result is touched.
var bot = record != null ? new DriverBot { Caution = 0.75f, HoldPastFinalFrames = 120 } : new DriverBot { Style = career ? DriverStyle.Careful : style };
// Started after the boot, so the real seconds printed later leave booting out.
var watch = System.Diagnostics.Stopwatch.StartNew();
if (!career)
{
    var data = AppData.Instance;
    // Level 1 is played with the tutorial still open; a later level counts it as passed.
    data.isPassGuide = level > 1;
    data.level = level;
    // The overrides go into the save before Load, so that the level is loaded with them in place.
    data.oilLevel = oilLevel ?? data.oilLevel;
    data.powerLevel = powerLevel ?? data.powerLevel;
    data.truckInfo.bodyCount = bodies ?? data.truckInfo.bodyCount;
    // The cast does not check the number against the enum's members.
    data.truckInfo.truckType = (Enums.TruckType)(truck ?? (int)data.truckInfo.truckType);
    data.truckInfo.cargoType = (Enums.CargoType)(cargo ?? (int)data.truckInfo.cargoType);
    GameMgr.Instance.Load(level);
    var outcome = LevelRunner.Play(session, bot, trace: trace ? Console.Out : null);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"level {outcome.Level}: {outcome.Result} after {outcome.Frames / 60.0:0.0} s of play, oil left {outcome.OilLeft:0}, cargo kept {outcome.CargoRate:0.00}; {watch.Elapsed.TotalSeconds:0.00} s real"));
    return outcome.Won ? 0 : 1;
}

// Reached only in career mode, so --loops without a career option has no effect. The soak replaces
// the reports, chart and recording below.
if (loops > 0)
{
    return Soak.RunFromCommandLine(session, bot, loops);
}

// The careful player makes the career; another style (or, for the chart, both) tries every level first from the same save.
DriverStyle[] probeStyles = chart != null ? [DriverStyle.Rusher, DriverStyle.Holder] : style != DriverStyle.Careful ? [style] : [];
// A chart probes with both other styles whatever --style says; without one, only a style other
// than careful is probed. The bot that advances the save is the careful one, or the more cautious
// one when recording.
var run = new Career(session, bot, Console.Out)
{
    StopAfterLevel = levels ?? Macros.MaxLevel,
    ResultSlack = record != null ? 0.25f : 0f,
    Probes = probeStyles.Select(s => new DriverBot { Style = s }).ToList(),
};
// Even when this is false the reports below are still printed; the verdict waits until the end.
bool ok = run.Run();
int expectedLevels = levels ?? Macros.MaxLevel;
// Worked out ahead of the loop because the verdict needs it even if no careful records exist; the
// empty list then counts as a miss.
var carefulMisses = StyleReport.Misses(DriverStyle.Careful, run.Records.GetValueOrDefault(DriverStyle.Careful) ?? [], expectedLevels);
// Misses of the other styles are only printed; the careful style's alone can fail the run.
foreach (var (recorded, list) in run.Records.OrderBy(r => r.Key))
{
    StyleReport.Print(recorded, list, Console.Out);
    var misses = recorded == DriverStyle.Careful ? carefulMisses : StyleReport.Misses(recorded, list, expectedLevels);
    Console.WriteLine(misses.Count == 0 ? "design targets met" : "design targets missed: " + string.Join("; ", misses));
}

if (chart != null)
{
    BalanceChart.Write(chart, run);
    BalanceChart.PrintFigures(run, Console.Out);
    Console.WriteLine($"wrote {chart}");
}

if (record != null && session.Recorder is { } recorder)
{
    // Plays the closing frames first, so that the frame count and the save quoted in the header
    // match the end of the script.
    session.Frames(Career.SettleFrames);
    var data = AppData.Instance;
    string header = string.Create(CultureInfo.InvariantCulture,
        $"# Levels 1 to {run.LevelsWon} from a fresh save, played through the screens (seed {seed}); ends on the main screen of level {data.level}\n# with {data.coin:0} coins, {data.truckInfo.bodyCount} trailers, oil/power {data.oilLevel}/{data.powerLevel}. Replay with --seed {seed} --frames {recorder.Frame}.\n");
    File.WriteAllText(record, header + recorder.Script);
    Console.WriteLine($"wrote {record}: {recorder.Events} events over {recorder.Frame} frames");
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"career: {run.LevelsWon} levels won, {run.TotalAttempts} attempts, worst level {run.WorstAttempts} attempts, {run.SecondsPlayed / 60.0:0.0} min of play, {run.InterstitialsWatched} interstitials, in {watch.Elapsed.TotalSeconds:0.0} s real, errors logged {Log.ErrorCount}, exceptions {Log.ExceptionCount}"));
// Allows 30 lost tries over the whole career: 60 levels won may take up to 90 attempts.
int maxTotal = run.LevelsWon + 30;
// A recording is not held to the careful targets, as its bot drives with other settings.
if (!ok || run.TotalAttempts > maxTotal || Log.ExceptionCount > 0 || (record == null && carefulMisses.Count > 0))
{
    Console.WriteLine(!ok ? "career FAILED: a level could not be won in 5 attempts"
        : carefulMisses.Count > 0 ? "career FAILED: the careful driver missed its targets"
        : $"career FAILED: more than {maxTotal} attempts or exceptions");
    return 1;
}

Console.WriteLine("career passed");
return 0;

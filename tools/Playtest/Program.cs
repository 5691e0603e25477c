using System.Globalization;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;
using HaulRoad.Playtest;

// Headless play of the real game: one level, or the whole career as an advert-free player.
int seed = 1;
int level = 1;
bool career = false;
bool trace = false;
int? oilLevel = null, powerLevel = null, bodies = null, truck = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--career":
            career = true;
            break;
        case "--trace":
            trace = true;
            break;
        case "--oil" or "--power" or "--bodies" or "--truck" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n):
            switch (args[i])
            {
                case "--oil": oilLevel = n; break;
                case "--power": powerLevel = n; break;
                case "--bodies": bodies = n; break;
                default: truck = n; break;
            }

            i++;
            break;
        case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l):
            level = Math.Clamp(l, 1, 60);
            i++;
            break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
            seed = s;
            i++;
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option {args[i]}");
            Console.Error.WriteLine("usage: Playtest [--career] [--level N [--oil N] [--power N] [--bodies N] [--truck N] [--trace]] [--seed N]");
            return 2;
    }
}

Log.Sink = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed);
var bot = new DriverBot();
var watch = System.Diagnostics.Stopwatch.StartNew();
if (!career)
{
    var data = HaulRoad.AppData.Instance;
    data.isPassGuide = level > 1;
    data.level = level;
    data.oilLevel = oilLevel ?? data.oilLevel;
    data.powerLevel = powerLevel ?? data.powerLevel;
    data.truckInfo.bodyCount = bodies ?? data.truckInfo.bodyCount;
    data.truckInfo.truckType = (Enums.TruckType)(truck ?? (int)data.truckInfo.truckType);
    HaulRoad.GameMgr.Instance.Load(level);
    var outcome = LevelRunner.Play(session, bot, trace: trace ? Console.Out : null);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"level {outcome.Level}: {outcome.Result} after {outcome.Frames / 60.0:0.0} s of play, oil left {outcome.OilLeft:0}, cargo kept {outcome.CargoRate:0.00}; {watch.Elapsed.TotalSeconds:0.00} s real"));
    return outcome.Won ? 0 : 1;
}

var run = new Career(session, bot, Console.Out);
bool ok = run.Run();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"career: {run.LevelsWon} levels won, {run.TotalAttempts} attempts, worst level {run.WorstAttempts} attempts, {run.SecondsPlayed / 60.0:0.0} min of play, {run.InterstitialsWatched} interstitials, in {watch.Elapsed.TotalSeconds:0.0} s real, errors logged {Log.ErrorCount}, exceptions {Log.ExceptionCount}"));
int maxTotal = 60 + 30;
if (!ok || run.TotalAttempts > maxTotal || Log.ExceptionCount > 0)
{
    Console.WriteLine(ok ? $"career FAILED: more than {maxTotal} attempts or exceptions" : "career FAILED: a level could not be won in 5 attempts");
    return 1;
}

Console.WriteLine("career passed");
return 0;

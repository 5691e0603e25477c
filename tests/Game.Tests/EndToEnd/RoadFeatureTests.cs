using System.Globalization;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.EndToEnd;

/// <summary>The shipped road features on the real content, with the shipped start scene's physics.</summary>
[Collection("Game")]
public sealed class RoadFeatureTests
{
    /// <summary>Game level 7's road has one bump on a straight and nothing else that throws the load.</summary>
    private const int BumpLevel = 7;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABumpTakenFastThrowsItemsOffAndOneTakenSlowlyKeepsThem(bool fast)
    {
        var session = Start(BumpLevel, oil: 8, power: 25, bodies: 3);
        var road = LevelMgr.Instance.CurLevel!.Spline!;
        float bump = FindBump(road);

        // Both drivers keep under the danger speed in bends; only the careful one slows for the bump.
        var bot = fast ? new DriverBot { RoughDrop = float.MaxValue, Caution = 0.97f } : new DriverBot();
        var trace = new StringWriter(CultureInfo.InvariantCulture);
        var outcome = LevelRunner.Play(session, bot, trace: trace);
        var frames = trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Frame).ToList();
        float atBump = frames.First(f => f.Position >= bump).Speed;
        float keptBefore = frames.Last(f => f.Position < bump - 10f).Cargo;

        Assert.True(outcome.Won, outcome.Result);
        Assert.Equal(1f, keptBefore);
        if (fast)
        {
            Assert.True(atBump > 36f, $"over the bump at {atBump}");
            Assert.True(outcome.CargoRate < 1f, $"kept {outcome.CargoRate} at {atBump}");
        }
        else
        {
            Assert.True(atBump < 30f, $"over the bump at {atBump}");
            Assert.Equal(1f, outcome.CargoRate);
        }
    }

    [Fact]
    public void OnAShippedClimbTheEnginePullsPastItsCeilingAndATruckLetGoThereRollsBack()
    {
        // Game level 15 has the first steep climb; four trailers at power 12, as the careful player has it.
        var session = Start(15, oil: 13, power: 12, bodies: 4);
        var gm = GameMgr.Instance;
        var controller = TruckMgr.Instance.CurTruck!.Controller!;
        var head = TruckMgr.Instance.CurTruck!.Head!.Waggon!;
        var bot = new DriverBot();
        session.Frames(LevelRunner.MainScreenFrames);
        LevelRunner.PressStart();
        var at = session.ThrottlePoint;
        bool held = false;
        float pull = 0f;
        int climbing = 0;
        for (int frame = 0; frame < 60 * 60 && climbing < 30 && !controller.IsArriveFinal; frame++)
        {
            // Careful up to the climb, then the finger stays down for half a second of it.
            bool want = climbing > 0 || bot.WantsThrottle(controller, head, gm.DangerSpeed);
            session.Step(new InputSnapshot { PointerPressed = want && !held, PointerReleased = !want && held, PointerHeld = want, PointerPosition = at });
            held = want;
            bool steep = head.Spline!.GetTangentAtDistance(head.AbsolutePosition).Y > 0.15f;
            climbing = steep || climbing > 0 ? climbing + 1 : 0;
            if (steep)
            {
                pull = MathF.Max(pull, controller.OilForce / gm.TotalPower);
            }
        }

        Assert.True(climbing >= 30, "the truck never got onto a steep climb");
        Assert.True(pull > 1.1f, $"the engine pulled at most {pull:0.00} of its ceiling on the climb");

        // Let go on the climb: the truck stops and rolls back down, at most at the backward coasting limit.
        float slowest = float.MaxValue;
        session.Step(new InputSnapshot { PointerReleased = true, PointerPosition = at });
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            session.Step(InputSnapshot.None);
            slowest = MathF.Min(slowest, controller.Speed);
        }

        Assert.InRange(slowest, -10f, -1f);
    }

    private static HeadlessSession Start(int level, int oil, int power, int bodies)
    {
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 3);
        var data = AppData.Instance;
        data.isPassGuide = true;
        data.level = level;
        data.oilLevel = oil;
        data.powerLevel = power;
        data.truckInfo.bodyCount = bodies;
        data.truckInfo.truckType = TruckType.Type2;
        data.truckInfo.cargoType = CargoType.CementPipe;
        GameMgr.Instance.Load(level);
        return session;
    }

    /// <summary>Where the road's sharpest crest is: the top of the bump.</summary>
    private static float FindBump(Engine.Splines.RoadSpline road)
    {
        float best = 0f, at = 0f;
        for (float d = 60f; d < road.Length - 60f; d += 0.5f)
        {
            float crest = DriverBot.CrestCurvature(road, d - 1.5f, d + 1.5f);
            if (crest > best)
            {
                (best, at) = (crest, d);
            }
        }

        Assert.True(best > 0.03f, $"no bump on the road (sharpest crest {best})");
        return at;
    }

    private static (float Position, float Speed, float Cargo) Frame(string line)
    {
        var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float Value(string name) => float.Parse(f[Array.IndexOf(f, name) + 1], CultureInfo.InvariantCulture);
        return (Value("pos"), Value("speed"), Value("cargo"));
    }
}

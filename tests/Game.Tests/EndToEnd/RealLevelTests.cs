/*
 * Runs whole levels on the real content through HeadlessSession. One test lets a DriverBot play
 * the first level to its win, then checks the cargo, the statistics calls and the log. The other
 * loads later levels from prepared AppData and checks the road, the finish, the platform and the
 * truck without driving.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.EndToEnd;

/// <summary>The real game on the real content, headless: boot, start, drive, unload, win.</summary>
[Collection("Game")]
public sealed class RealLevelTests
{
    [Fact]
    public void TheFirstLevelIsDrivenToThePlatformUnloadedItemByItemAndWonOnce()
    {
        using var log = Log.Capture();
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 3);
        var gm = GameMgr.Instance;
        GameMgr.Instance.Load(AppData.Instance.level);
        var level = LevelMgr.Instance.CurLevel!;
        Assert.Equal("Level1(Clone)", level.Node.Name);
        var truck = TruckMgr.Instance.CurTruck!;
        var outcome = LevelRunner.Play(session, new DriverBot());

        Assert.True(outcome.Won, outcome.Result);
        Assert.Equal(1f, outcome.CargoRate);

        // The items fly to the platform one after another; the win came with the last one's start.
        var items = truck.Bodies.SelectMany(b => b.Cargos!.CargoList).ToList();
        Assert.NotEmpty(items);
        // The win arrives when the last item sets off, so three seconds are given for the items to
        // land before their distance is measured.
        for (int i = 0; i < 180; i++)
        {
            session.Step(InputSnapshot.None);
        }

        var platform = level.Platform!.Position;
        Assert.All(items, item => Assert.True(Vector3.Distance(item.Position, platform) < 15f, $"{item.Name} at {item.Position}, platform {platform}"));

        // Every body's last item reports the win; only the first report of the run counts.
        var native = (RecordingNativeClass)NativeBridge.For(session.Host).Resolve("org.velmo.sdk.SDKControl");
        Assert.Single(native.Calls, c => c.Method == "doStatisticsLevel" && Equals(c.Args[1], "Finish"));
        // Messages about UI prefab templates are left out of the count; no other error is
        // accepted.
        Assert.Equal(0, log.Errors.Count(e => !e.StartsWith("content: template \"Prefabs/UIs/", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(21, 5)]
    [InlineData(41, 5)]
    public void LaterLevelsLoadWithTheirRoadFinishAndPlatformAndTheTruckStandsOnTheRoad(int number, int bodies)
    {
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 3);
        var data = AppData.Instance;
        // The save is filled in before Load, which builds the level and the truck from it.
        data.isPassGuide = true;
        data.level = number;
        data.truckInfo.bodyCount = bodies;
        GameMgr.Instance.Load(number);
        for (int i = 0; i < 60; i++)
        {
            session.Step(InputSnapshot.None);
        }

        var level = LevelMgr.Instance.CurLevel!;
        var truck = TruckMgr.Instance.CurTruck!;
        // The slice begins five characters before the prefix ends, so the expected name keeps
        // those five and whatever follows the prefix.
        Assert.Equal(LevelMgr.TemplatePath(number, DevicePerformanceLevel.High)[(LevelMgr.LevelPathPrefix.Length - 5)..] + "(Clone)", level.Node.Name);
        Assert.NotNull(level.Spline);
        Assert.InRange(level.FinalPos, 0.5f, 1f);
        // FinalPos is a fraction of the road and PlatformSidePos a distance along it, so the
        // fraction is multiplied by the length before they are compared.
        Assert.True(level.PlatformSidePos > level.FinalPos * level.Spline!.Length);
        Assert.Equal(bodies, truck.Bodies.Count);
        Assert.Equal(50f, truck.Head!.Position, 1);
        Assert.True(truck.Bodies.All(b => b.Cargos != null && b.GetRemainCargosRate() == 1f));
    }
}

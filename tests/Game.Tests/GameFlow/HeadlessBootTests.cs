using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.GameFlow;

[Collection("Game")]
public sealed class HeadlessBootTests
{
    [Fact]
    public void FreshRecordBootsLoadsTheSavedLevelAndRuns120Frames()
    {
        var store = new MemoryKeyValueStore();
        var host = TestGame.Start(store);
        using var log = Log.Capture();
        long exceptionsBefore = Log.ExceptionCount;

        GameMgr.Instance.Init();
        GameMgr.Instance.Load(AppData.Instance.level);
        host.StepFrames(120);

        Assert.Equal(60, host.TargetFrameRate);
        Assert.False(host.MultiTouchEnabled);
        Assert.Equal(1, AppData.Instance.level);
        Assert.NotNull(LevelMgr.Instance.CurLevel);
        Assert.Equal("Level1(Clone)", LevelMgr.Instance.CurLevel!.Node.Name);
        Assert.NotNull(TruckMgr.Instance.CurTruck);
        Assert.Equal(120, host.Time.FrameCount);
        Assert.Equal(exceptionsBefore, Log.ExceptionCount);

        // The stand-in templates here are empty, so the level reports its missing road nodes;
        // nothing else may complain.
        Assert.Empty(log.Errors.Where(e => !e.StartsWith("关卡", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondLoadReplacesTheLevelAndKeepsTheTruck()
    {
        var host = TestGame.Start();
        AppData.Instance.isPassGuide = true;
        AppData.Instance.level = 2;
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(2);
        var firstLevel = LevelMgr.Instance.CurLevel!;
        var truck = TruckMgr.Instance.CurTruck;
        host.StepFrames(2);

        GameMgr.Instance.Load(2);
        host.StepFrames(2);

        Assert.True(firstLevel.Node.IsDestroyed);
        Assert.Same(truck, TruckMgr.Instance.CurTruck);
        Assert.Single(host.World.RootNodes, n => n.Name == "Level5(Clone)");
        Assert.Single(host.World.RootNodes, n => n.Name == "Truck");
    }
}

/*
 * Boots the game on a headless host with a loader that supplies levels and a truck, then steps
 * frames to show that Init, Load and the frame loop work together. One test starts from an empty
 * store, the other loads the same level twice to see what is replaced and what is kept.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.Drive;

namespace HaulRoad.Game.Tests.GameFlow;

[Collection("Game")]
public sealed class HeadlessBootTests
{
    private static readonly Vector3[] Road = [Vector3.Zero, new(0, 0, 200), new(0, 0, 400)];

    [Fact]
    public void FreshRecordBootsLoadsTheSavedLevelAndRuns120Frames()
    {
        var store = new MemoryKeyValueStore();
        var host = TestGame.Start(store);
        // Has to follow TestGame.Start, which installs an empty loader of its own.
        LoadMgr.Instance.SetLoader(new PartLoader(host.World, Road));
        using var log = Log.Capture();
        // The exception count is a running total for the process, so only its growth during this
        // test matters.
        long exceptionsBefore = Log.ExceptionCount;

        GameMgr.Instance.Init();
        GameMgr.Instance.Load(AppData.Instance.level);
        host.StepFrames(120);

        Assert.Equal(60, host.TargetFrameRate);
        Assert.False(host.MultiTouchEnabled);
        Assert.Equal(1, AppData.Instance.level);
        Assert.Equal("Level1(Clone)", LevelMgr.Instance.CurLevel!.Node.Name);
        Assert.NotNull(TruckMgr.Instance.CurTruck?.Head);
        // Init and Load do not advance the frame count; it comes from the 120 steps alone.
        Assert.Equal(120, host.Time.FrameCount);
        Assert.Equal(exceptionsBefore, Log.ExceptionCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ASecondLoadReplacesTheLevelAndKeepsTheTruck()
    {
        var host = TestGame.Start();
        LoadMgr.Instance.SetLoader(new PartLoader(host.World, Road));
        AppData.Instance.isPassGuide = true;
        AppData.Instance.level = 2;
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(2);
        var firstLevel = LevelMgr.Instance.CurLevel!;
        var truck = TruckMgr.Instance.CurTruck;
        // Frames are stepped after both loads, so the first level has really run before it is
        // replaced and the old nodes have time to go.
        host.StepFrames(2);

        GameMgr.Instance.Load(2);
        host.StepFrames(2);

        Assert.True(firstLevel.Node.IsDestroyed);
        Assert.Same(truck, TruckMgr.Instance.CurTruck);
        // Level 2 uses the Level5 template. A single root of that name shows that the old copy is
        // gone and not merely hidden.
        Assert.Single(host.World.RootNodes, n => n.Name == "Level5(Clone)");
        Assert.Single(host.World.RootNodes, n => n.Name == "Truck");
    }
}

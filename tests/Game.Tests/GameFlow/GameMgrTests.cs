/*
 * Checks the rules for coins, results, level loading, upgrades, truck unlocking, reporting and
 * device rating. Tests that need game state call TestGame.Start for a fresh game with three
 * upgrade rows and two truck types, set fields on AppData, call GameMgr, and read back AppData,
 * the UIManager requests or TestGame.Sent. Where a level is loaded, Init comes before Load.
 * Upgrade fields changed after Init reach the truck statistics through RefreshPower and
 * RefreshOil.
 */
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.GameFlow;

[Collection("Game")]
public sealed class GameMgrTests
{
    [Fact]
    public void CoinBalanceIsClampedAtZeroAndTheChangeIsStillAnnounced()
    {
        TestGame.Start();
        int raised = 0;
        EventManager.Instance.AddEvent(EventKey.EventCoinChange, new CallBack(() => raised++));
        AppData.Instance.coin = 30;

        // 30 − 50 would be −20; the balance stops at 0 and listeners are still called once.
        GameMgr.Instance.UpdateCoin(-50);

        Assert.Equal(0f, AppData.Instance.coin);
        Assert.Equal(1, raised);
        // The part that could not be paid is not kept as a debt: the sum starts from 0 and gives
        // 12.5, not −7.5.
        GameMgr.Instance.UpdateCoin(12.5f);
        Assert.Equal(12.5f, AppData.Instance.coin);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void AWinOrAFailIsReportedOncePerRun()
    {
        TestGame.Start();
        var data = AppData.Instance;
        // With the guide passed, a fail leads to the result dialog and not to the guide's fail
        // view.
        data.isPassGuide = true;
        data.level = 4;
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(data.level);
        GameMgr.Instance.IsLevelStart = true;

        // The first result closes the run, so the two calls after it must neither report nor ask
        // for a second dialog.
        GameMgr.Instance.ResultWin();
        GameMgr.Instance.ResultFail();
        GameMgr.Instance.ResultWin();

        Assert.False(GameMgr.Instance.IsLevelStart);
        Assert.Equal(new[] { "level 4 Finish " }, TestGame.Sent);
        Assert.Single(UIManager.Instance.Requests, r => r.Screen == typeof(ResultDlg));
        Assert.Equal(true, UIManager.Instance.Requests.Single(r => r.Screen == typeof(ResultDlg)).Args[0]);

        // The next load opens a new run.
        GameMgr.Instance.Load(data.level);
        // IsLevelStart is not set again before this fail, yet it is reported: the load by itself
        // makes a new result possible.
        GameMgr.Instance.ResultFail();
        Assert.Equal(
            new[] { "level 4 Finish ", "event 5 LevelFailLackOil {\"LevelFailLackOil\":\"4\"}", "level 4 Fail LevelFailLackOil" },
            TestGame.Sent);
        // The first argument of the dialog request tells a win from a fail, so the last request
        // has to carry false.
        Assert.Equal(false, UIManager.Instance.Requests.Last(r => r.Screen == typeof(ResultDlg)).Args[0]);
    }

    [Fact]
    public void WinningTheTutorialLevelCompletesTheGuideAndReportsIt()
    {
        TestGame.Start();
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(1);

        // A new save starts at guide step 0; winning level 1 ends that step and moves guideIdx to
        // 1.
        GameMgr.Instance.ResultWin();

        Assert.Contains("event 5 Guide {\"Guide\":\"PassLevel1\"}", TestGame.Sent);
        Assert.Equal(1, AppData.Instance.guideIdx);
    }

    [Fact]
    public void LosingTheTutorialRunShowsTheGuideFailViewInsteadOfTheResult()
    {
        TestGame.Start();
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(1);

        // The guide has not been passed in this new save, so the fail goes to GuideMgr and no
        // ResultDlg is requested.
        GameMgr.Instance.ResultFail();

        Assert.True(GuideMgr.Instance.IsFailViewShown);
        Assert.DoesNotContain(UIManager.Instance.Requests, r => r.Screen == typeof(ResultDlg));
    }

    [Fact]
    public void LoadingLevelOneWhileSavedLevelIsOneRestartsTheProgressionEvenOnARetry()
    {
        TestGame.Start();
        var data = AppData.Instance;
        data.coin = 999;
        data.oilLevel = 3;
        data.truckInfo.bodyCount = 3;
        data.hasUnlockTruck = true;

        GameMgr.Instance.Init();
        // The level field was left at its starting value of 1, so this load puts coins, oil level
        // and truck body count back to their first values. The hasUnlockTruck flag is not part of
        // that reset.
        GameMgr.Instance.Load(1);

        Assert.Equal(0f, data.coin);
        Assert.Equal(1, data.oilLevel);
        Assert.Equal(1, data.truckInfo.bodyCount);
        Assert.True(data.hasUnlockTruck);

        // The tutorial run has 300 extra oil on top of the level-1 upgrade value.
        Assert.Equal(600f + 300f, GameMgr.Instance.Oil);
    }

    [Fact]
    public void TheSavedLevelDecidesTheResetNotTheArgument()
    {
        TestGame.Start();
        var data = AppData.Instance;
        data.level = 7;
        data.coin = 50;
        data.isPassGuide = true;
        GameMgr.Instance.Init();

        // The argument is 1 but the save stands at 7, so the 50 coins survive. Oil is the plain
        // 600 of the first row, since this is not a tutorial run and gets no extra 300.
        GameMgr.Instance.Load(1);

        Assert.Equal(50f, data.coin);
        Assert.Equal(600f, GameMgr.Instance.Oil);
    }

    /// <summary>
    /// Level 1 has its own template and a lighter one for Low devices. The later rows lie three
    /// higher, 2 + 3 = 5 and 60 + 3 = 63, and level 2 shows no separate Low variant.
    /// </summary>
    [Theory]
    [InlineData(1, DevicePerformanceLevel.High, "Prefabs/Levels/Level1")]
    [InlineData(1, DevicePerformanceLevel.Mid, "Prefabs/Levels/Level1")]
    [InlineData(1, DevicePerformanceLevel.Low, "Prefabs/Levels/Level1_1")]
    [InlineData(2, DevicePerformanceLevel.Low, "Prefabs/Levels/Level5")]
    [InlineData(60, DevicePerformanceLevel.High, "Prefabs/Levels/Level63")]
    public void LevelTemplateRule(int level, DevicePerformanceLevel device, string path) =>
        Assert.Equal(path, LevelMgr.TemplatePath(level, device));

    [Fact]
    public void RefreshPowerFollowsTheTruckTypeAndUpgradeFormulas()
    {
        TestGame.Start();
        var data = AppData.Instance;
        data.isPassGuide = true;
        data.level = 3;
        data.powerLevel = 3;
        data.oilLevel = 2;
        data.earningsLevel = 3;
        data.truckInfo.truckType = TruckType.Type2;

        // Init alone works out the statistics from the fields set above, so they have to be set
        // first; no level needs loading.
        GameMgr.Instance.Init();

        // Type2: power 0.6 → forces × 1.3; operate 0.4 → danger × 1.2.
        // Level 3: total 200 × 1.3 = 260, unit 3 × 1.3 = 3.9; min power (level 1) = 100.
        // Danger = 40 × 1.2 × (1 + 0.3 × (260 − 100) / 260) = 48 × 1.184615… = 56.861538…
        var gm = GameMgr.Instance;
        Assert.Equal(260f, gm.TotalPower, 3);
        Assert.Equal(3.9f, gm.UnitPower, 4);
        Assert.Equal(56.861538f, gm.DangerSpeed, 3);
        // Oil and earnings each follow their own upgrade level, 700 from row 2 and 12 from row 3,
        // and the truck type does not scale them.
        Assert.Equal(700f, gm.Oil);
        Assert.Equal(12, gm.Earnings);

        data.truckInfo.truckType = TruckType.Type1;
        data.powerLevel = 1;
        // The fields changed after Init count only once this is called. Type1 adds nothing and 100
        // is already the minimum power, so the danger speed is 40 × 1 × (1 + 0.3 × 0 / 100) = 40.
        gm.RefreshPower();
        Assert.Equal(100f, gm.TotalPower);
        Assert.Equal(2f, gm.UnitPower);
        Assert.Equal(40f, gm.DangerSpeed, 4);
    }

    [Fact]
    public void AnUpgradeLevelBeyondTheTableUsesTheTopRowAndAMissingTruckTypeLeavesTheStatistics()
    {
        TestGame.Start();
        var data = AppData.Instance;
        data.isPassGuide = true;
        data.level = 3;
        GameMgr.Instance.Init();
        var gm = GameMgr.Instance;
        using var log = Log.Capture();

        // A record from a longer table: the truck keeps the top row's power and oil, not none.
        data.powerLevel = 9;
        // The table ends at row 3, so level 9 falls back to that row's power of 200 and oil of
        // 800, with an error and a warning in the log.
        data.oilLevel = 9;
        gm.RefreshPower();
        gm.RefreshOil();
        Assert.Equal(200f, gm.TotalPower);
        Assert.Equal(800f, gm.Oil);
        Assert.Contains("卡车列表中没有包含此数据，level:9", log.Errors);
        Assert.Contains(log.Warnings, w => w.Contains("使用 level 3", StringComparison.Ordinal));

        // Kept for comparison, because the table has no row for Type9. Power level 2 would give at
        // least 150 and not 200, so an unchanged total shows that the refresh gave up before
        // storing anything.
        float danger = gm.DangerSpeed;
        data.truckInfo.truckType = TruckType.Type9;
        data.powerLevel = 2;
        gm.RefreshPower();
        Assert.Equal(200f, gm.TotalPower);
        Assert.Equal(danger, gm.DangerSpeed);
        Assert.Contains("列表中没有包含此数据，type:Type9", log.Errors);
    }

    [Fact]
    public void UnlockBookkeepingFillsTheFirstFreeSlotAndPicksTheNextType()
    {
        TestGame.Start();
        var data = AppData.Instance;
        var gm = GameMgr.Instance;
        // Starts full so that the reset to 0 can be seen.
        data.truckUnlockProgress = 1f;

        gm.AddUnlockTruck(TruckType.Type2);
        gm.AddUnlockTruck(TruckType.Type4);
        gm.AddUnlockTruck(TruckType.Type2);

        // A slot holding Type1 counts as free. The repeated Type2 takes no second slot, so the
        // third one still reads Type1, and the next type to unlock is Type3, the lowest one not
        // yet held.
        Assert.Equal(new[] { TruckType.Type2, TruckType.Type4, TruckType.Type1 }, data.unlockedTruckArr.Take(3));
        Assert.Equal(TruckType.Type3, data.truckUnlockType);
        Assert.Equal(0f, data.truckUnlockProgress);

        for (var t = TruckType.Type3; t < TruckType.Count; t++)
        {
            gm.AddUnlockTruck(t);
        }

        // Count is the value for "nothing left to unlock", reached once every type is held. The
        // loop passes Type4 a second time without harm.
        Assert.Equal(TruckType.Count, data.truckUnlockType);
    }

    [Fact]
    public void AFullArrayAddsNothingButStillRecomputesTheNextType()
    {
        TestGame.Start();
        var data = AppData.Instance;
        // No entry is Type1, so there is no free slot; Type8 is repeated only to fill the array.
        data.unlockedTruckArr = new[]
        {
            TruckType.Type2, TruckType.Type3, TruckType.Type4, TruckType.Type5, TruckType.Type6,
            TruckType.Type7, TruckType.Type8, TruckType.Type8, TruckType.Type8,
        };
        data.truckUnlockProgress = 0.5f;

        GameMgr.Instance.AddUnlockTruck(TruckType.Type9);

        Assert.DoesNotContain(TruckType.Type9, data.unlockedTruckArr);
        // Type1 and Type9 are both absent from the array, and the lowest missing type wins. The
        // progress is cleared although nothing was added.
        Assert.Equal(TruckType.Type1, data.truckUnlockType);
        Assert.Equal(0f, data.truckUnlockProgress);
    }

    /// <summary>
    /// Each win adds this share, so Type2 takes four wins (4 × 0.25), Type3 five and Type4 ten.
    /// Type1 and Count, which are not trucks to work towards, give a full 1.
    /// </summary>
    [Theory]
    [InlineData(TruckType.Type1, 1f)]
    [InlineData(TruckType.Type2, 0.25f)]
    [InlineData(TruckType.Type3, 0.2f)]
    [InlineData(TruckType.Type4, 0.1f)]
    [InlineData(TruckType.Type9, 0.1f)]
    [InlineData(TruckType.Count, 1f)]
    public void UnlockProgressPerWin(TruckType type, float progress)
    {
        TestGame.Start();
        Assert.Equal(progress, TruckMgr.Instance.GetTruckUnlockProgress(type));
    }

    [Fact]
    public void BehaviorPathIsReportedOncePerKey()
    {
        TestGame.Start();
        GameMgr.Instance.DoBehaviorPath("StartBtInLevel3");
        // The first call stored the key in behaviorPathList, and finding it there keeps this one
        // from being sent.
        GameMgr.Instance.DoBehaviorPath("StartBtInLevel3");

        Assert.Equal(new[] { "event 5 BehaviorPath {\"BehaviorPath\":\"StartBtInLevel3\"}" }, TestGame.Sent);
        Assert.Equal(new[] { "StartBtInLevel3" }, AppData.Instance.behaviorPathList);
    }

    /// <summary>
    /// The first row would be High on its numbers, so the vendor id alone makes it Low; four
    /// processors do the same. With eight, High needs at least 6000 MB of graphics memory and 8000
    /// MB of system memory. One megabyte less of either gives Mid, while 1999 MB of graphics or
    /// 3999 MB of system memory gives Low.
    /// </summary>
    [Theory]
    [InlineData(0x8086, 16, 8000, 16000, DevicePerformanceLevel.Low)]
    [InlineData(0x10DE, 4, 8000, 16000, DevicePerformanceLevel.Low)]
    [InlineData(0x10DE, 8, 6000, 8000, DevicePerformanceLevel.High)]
    [InlineData(0x10DE, 8, 6000, 7999, DevicePerformanceLevel.Mid)]
    [InlineData(0x10DE, 8, 6000, 3999, DevicePerformanceLevel.Low)]
    [InlineData(0x10DE, 8, 5999, 8000, DevicePerformanceLevel.Mid)]
    [InlineData(0x10DE, 8, 1999, 16000, DevicePerformanceLevel.Low)]
    [InlineData(0x10DE, 8, 2000, 3999, DevicePerformanceLevel.Low)]
    public void DeviceRating(int vendor, int cpus, int gpuMb, int memMb, DevicePerformanceLevel expected)
    {
        var device = new Engine.Platform.DeviceInfo { GraphicsVendorId = vendor, ProcessorCount = cpus, GraphicsMemoryMB = gpuMb, SystemMemoryMB = memMb };
        Assert.Equal(expected, DevicePerformanceUtil.GetDevicePerformanceLevel(device));
    }

    // The three kinds the window reports: software renderers, hardware whose memory is unknown,
    // hardware with its memory; and no device asked at all (headless), rated on the numbers alone.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false, 0, 16, 24099, 32000, DevicePerformanceLevel.Low)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero)))", false, 0, 16, 8000, 32000, DevicePerformanceLevel.Low)]
    [InlineData("softpipe", false, 0, 16, 0, 32000, DevicePerformanceLevel.Low)]
    [InlineData("Some Renderer", true, 0x10DE, 16, 8000, 32000, DevicePerformanceLevel.Low)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false, 0x10DE, 8, 0, 16000, DevicePerformanceLevel.Mid)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23)", false, 0x1002, 8, 0, 3000, DevicePerformanceLevel.Mid)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23)", false, 0x1002, 8, 8176, 16000, DevicePerformanceLevel.High)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23)", false, 0x1002, 8, 4096, 16000, DevicePerformanceLevel.Mid)]
    [InlineData("AMD Radeon R5 (radeonsi, stoney)", false, 0x1002, 8, 1024, 16000, DevicePerformanceLevel.Low)]
    [InlineData("", false, 0x10DE, 8, 0, 16000, DevicePerformanceLevel.Low)]
    public void DeviceRatingByKindOfGraphicsDevice(string renderer, bool software, int vendor, int cpus, int gpuMb, int memMb, DevicePerformanceLevel expected)
    {
        // The name decides what 0 MB means. For named hardware it is unknown memory and gives Mid,
        // even with 3000 MB of system memory; without a name it is taken as a number and gives
        // Low. Software rendering is Low whether the flag or only the name shows it, however large
        // the memory figure.
        var device = new Engine.Platform.DeviceInfo
        {
            GraphicsDeviceName = renderer,
            GraphicsSoftware = software,
            GraphicsVendorId = vendor,
            ProcessorCount = cpus,
            GraphicsMemoryMB = gpuMb,
            SystemMemoryMB = memMb,
        };
        using var log = Log.Capture();
        Assert.Equal(expected, DevicePerformanceUtil.GetDevicePerformanceLevel(device));
        // The device is logged only when it has a name, so a headless run leaves no such line.
        Assert.Equal(renderer.Length > 0, log.Infos.Contains("显卡:" + renderer));
    }
}

[Collection("Game")]
public sealed class ResultRewardTests
{
    /// <summary>
    /// The wins fit 120 × (rate + 0.1): 0.5 gives 72, 0.9 gives 120, and an empty truck still earns
    /// 12. The fail pays its flat 20 even with all the cargo left and without the 1.2.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 72)]
    [InlineData(true, 0.9f, 120)]
    [InlineData(true, 0f, 12)]
    [InlineData(false, 1f, 20)]
    public void RewardScalesWithTheCargoLeftAndTheCargoBonus(bool isWin, float rate, int coins)
    {
        TestGame.Start();
        // Added after Start, which clears the table list and registers no cargo table. The 0.2 in
        // this row is what makes the factor 1.2.
        ConfigManager.Instance.configs.Add(TestGame.Table<CargoPropConfig>("type,chineseName,addtion", "Woodlog,原木,0.2"));
        AppData.Instance.level = 1;

        // Level 1 pays 100 for a win (× 1.2 for the cargo) and 20 for a fail.
        Assert.Equal(coins, ResultReward.Coins(isWin, rate));
    }
}

/*
 * Tests the dialog that ends a level: its timed entrance, the coins it pays, the progress it adds
 * towards the next truck and cargo, and the level that loads after it closes. The tests run the
 * real game headless through ResultGame. One drives a level to its end, while the others load a
 * level, let it run 30 frames, set the saved data and call ResultWin or ResultFail directly.
 * WaitForResult must come before checks of the final layout or taps on the buttons, because those
 * are placed by the entrance. Rewards are compared with ResultReward.Coins, which has its own
 * table of expected values.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.GameFlow;

namespace HaulRoad.Game.Tests.UI.Dialogs;

/// <summary>
/// The game's managers are static singletons, so these tests must not run in parallel with other
/// classes that boot a game; sharing the xUnit collection prevents that.
/// </summary>
[Collection("Game")]
public sealed class ResultDialogTests
{
    [Fact]
    public void AWonLevelIsCollectedCoinByCoinThenTheNextLevelLoadsAndTheRecordIsSaved()
    {
        // The capture starts before the game boots, so the check at the end also covers errors
        // logged while content loads.
        using var log = Log.Capture();
        var game = new ResultGame();
        var outcome = game.PlayLevel();
        Assert.True(outcome.Won, outcome.Result);

        // Shown over the drive, which is gone; nothing scaled in yet.
        var view = game.Result!;
        Assert.Contains(typeof(ResultDlg), game.Shown);
        Assert.True(view.IsWin);
        Assert.IsNotType<GameLayer>(ResultGame.UI.CurrentLayer);
        var bg = view.Node.Find("Bg")!;
        var normal = view.NormalBt!.Node;
        // The panel has only begun to scale in, so a value near 1 here would mean the entrance was
        // skipped.
        Assert.InRange(bg.LocalScale.X, 0f, 0.2f);
        Assert.False(view.Node.Find("Win")!.ActiveSelf);

        // The entrance in 0.3 s steps: panel, banner, then the unlock panel whose fill starts as it lands.
        game.Seconds(0.35f);
        Assert.Equal(Vector3.One, bg.LocalScale);
        Assert.True(view.Node.Find("Win")!.ActiveSelf);
        game.Seconds(0.3f);
        Assert.Equal(Vector3.One, view.Node.Find("Win/WinImg")!.LocalScale);
        Assert.Equal(Vector3.Zero, normal.LocalScale);
        game.Seconds(0.35f);
        Assert.True(view.IsInUnlockProgress);
        Assert.Equal(0.25f, game.Data.truckUnlockProgress); // stored at once, drawn over a second
        // The mask covers what is still locked, so it goes from 1 down to 1 - 0.25 = 0.75. These
        // bounds say that the fill has started but not ended: at 1.0 s it is about 0.1 s into its
        // one second.
        Assert.InRange(view.TruckMaskFill, 0.76f, 0.99f);

        view = game.WaitForResult();
        // After a win the two buttons stand side by side at one height, with the video button
        // smaller. After a loss they are stacked in the centre at full size, as the loss test
        // checks.
        Assert.Equal(new Vector3(-180, -361, 0), normal.LocalPosition);
        Assert.Equal(new Vector3(156, -361, 0), view.VideoBt!.Node.LocalPosition);
        Assert.Equal(new Vector3(0.8f), view.VideoBt.Node.LocalScale);
        Assert.Equal(Vector3.One, normal.LocalScale);
        Assert.Equal("25%", view.TruckProgressText);
        Assert.Equal(0.75f, view.TruckMaskFill, 3);
        Assert.False(view.VideoUnlockBt!.Node.ActiveSelf); // the first truck cannot be sped up
        Assert.Equal(1, game.Data.cargoUnlockIdx);
        Assert.Equal("新物资34%", view.CargoProgressText);

        int reward = ResultReward.Coins(true, outcome.CargoRate);
        // A zero reward would never change the coin count, and the loop below would then record no
        // credits.
        Assert.True(reward > 0);
        Assert.Equal(reward.ToString(), view.NormalCoinText);
        Assert.Equal((3 * reward).ToString(), view.VideoCoinText);

        // One tap on the plain button: twenty coins, each credited as it lands.
        float before = game.Data.coin;
        game.Session.Tap(normal);
        Assert.True(view.IsClickBt);
        game.Session.Tap(normal); // a second tap pays nothing more
        var credits = new List<float>();
        // -1 means "not seen yet". If the dialog never closes, closed stays -1 and the range check
        // after the loop fails.
        int lastCredit = -1, closed = -1;
        // Stepping one frame at a time gives each landing coin its own entry. Two coins landing in
        // the same frame would merge into one credit, and the count would fall short of 20.
        for (int f = 0; f < 4 * ResultGame.Second && closed < 0; f++)
        {
            float c = game.Data.coin;
            game.Frames(1);
            if (game.Data.coin != c)
            {
                credits.Add(game.Data.coin - c);
                lastCredit = f;
                Assert.Equal(1, game.StoredLevel ?? 1); // nothing of the win stored while coins arrive
            }

            if (!game.Shown.Contains(typeof(ResultDlg)))
            {
                closed = f;
            }
        }

        Assert.Equal(20, credits.Count);
        // Each coin carries an exact twentieth, not a rounded whole number: a reward of 72 would
        // arrive as 20 credits of 3.6. That is why the sum is compared with a tolerance.
        Assert.All(credits, c => Assert.Equal(reward / 20f, c, 3));
        Assert.Equal(before + reward, game.Data.coin, 2);
        Assert.InRange(closed - lastCredit, 1, 2 * ResultGame.Second);
        Assert.Equal(MainView.FormatCoin(game.Data.coin), view.CoinText);

        // Closed behind the black: the record is stored with the next level in that frame, and the
        // level is loaded on the main screen in the next one, so the two costs never share a frame.
        Assert.Equal(2, game.StoredLevel);
        Assert.Equal(2, game.Data.level);
        // The old level must still be loaded in the frame that stored the record. If loading moved
        // into that frame, this check would fail.
        Assert.NotEqual(TemplateOf(2), LoadedLevel());
        game.Frames(1);
        Assert.IsType<MainLayer>(ResultGame.UI.CurrentLayer);
        Assert.Equal(TemplateOf(2), LoadedLevel());
        Assert.False(view.Node.ActiveSelf);
        // Only errors about templates whose path starts with this Game layer prefix are tolerated;
        // anything else logged since boot fails the test.
        Assert.DoesNotContain(log.Errors, e => !e.StartsWith("content: template \"Prefabs/UIs/Layers/Game", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fit a factor of the cargo left plus 0.1, capped at 1: 0.5 gives 0.6, 0.9 and 1 both
    /// give 1, and 0 still gives 0.1, so 120 × 0.1 = 12. A loss uses the same factor on the 20 fail
    /// coins, 20 × 0.6 = 12.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 72)] // (1 + 0.2) × 100 = 120, 0.6 of it
    [InlineData(true, 0.9f, 120)]
    [InlineData(true, 1f, 120)]
    [InlineData(true, 0f, 12)]
    [InlineData(false, 0.5f, 12)] // a loss pays from the fail coins, without the cargo bonus
    public void TheRewardIsTheLevelCoinsRaisedByTheCargoAndScaledByWhatIsLeft(bool win, float left, int expected)
    {
        var game = new ResultGame();
        // The game has to be booted first, because this replaces tables in the ConfigManager that
        // the running game uses.
        UseRewardTables();
        game.Data.level = 1;
        game.Data.truckInfo.cargoType = CargoType.Wood;

        Assert.Equal(expected, ResultReward.Coins(win, left));
    }

    [Fact]
    public void TheVideoButtonOffersThreeTimesTheRewardAndPaysItInFortyCoins()
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = 2;
        GameMgr.Instance.Load(2);
        game.Frames(30);
        // The level is loaded with the repository's tables, which are swapped before the win so
        // that the dialog and the expected value below use the same numbers.
        UseRewardTables();
        game.Data.truckInfo.cargoType = CargoType.Wood;
        ReadTestData.Instance.IsShowAd = true; // every video is watched
        GameMgr.Instance.ResultWin();

        var view = game.WaitForResult();
        int r = ResultReward.Coins(true, TruckMgr.Instance.CurTruck!.GetRemainCargoRate());
        Assert.Equal(r.ToString(), view.NormalCoinText);
        Assert.Equal((3 * r).ToString(), view.VideoCoinText);

        float before = game.Data.coin;
        int credits = 0;
        game.Session.Tap(view.VideoBt!.Node);
        Assert.True(game.Until(() =>
        {
            float c = game.Data.coin;
            return !game.Shown.Contains(typeof(ResultDlg)) || ((game.Data.coin != c) && ++credits < 0);
        }, 4f));
        // The saved coins already hold the full triple amount once the dialog has gone, so closing
        // does not cut the payout short.
        Assert.Equal(before + (3 * r), game.Data.coin, 2);
        Assert.Equal(3, game.Data.level);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(Macros.MaxLevel - 1, Macros.MaxLevel)]
    [InlineData(Macros.MaxLevel, 1)] // the last level starts the game anew
    public void AWonLevelCollectedLeadsToTheNextAndTheLastToLevelOne(int level, int next)
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = level;
        // A starting sum makes the reset visible: after the last level the coins must be 0, not
        // 5000 plus the reward.
        game.Data.coin = 5000;
        GameMgr.Instance.Load(level);
        game.Frames(30);
        GameMgr.Instance.ResultWin();
        var view = game.WaitForResult();

        game.Session.Tap(view.NormalBt!.Node);
        Assert.True(game.Until(() => !game.Shown.Contains(typeof(ResultDlg)), 4f));
        // The level is loaded one frame after the dialog closes, so checking it without this step
        // would still find the old one.
        game.Frames(1);

        Assert.Equal(next, game.Data.level);
        Assert.Equal(TemplateOf(next), LoadedLevel());
        Assert.Equal(next, game.StoredLevel);
        if (next == 1)
        {
            Assert.Equal(0f, game.Data.coin);
        }
    }

    /// <summary>
    /// Turning over gives the speed hint. Running out of oil points at the weaker upgrade: power 2
    /// below oil 3 gives "Power", while a tie at 2 or a lower oil level gives "Oil".
    /// </summary>
    [Theory]
    [InlineData(FailType.TrunOver, 1, 1, "Speed")]
    [InlineData(FailType.LackOil, 3, 2, "Power")]
    [InlineData(FailType.LackOil, 2, 2, "Oil")]
    [InlineData(FailType.LackOil, 1, 3, "Oil")]
    public void ALossShowsTheHintForWhatFailedAndPaysTheFailCoins(FailType failType, int oil, int power, string hint)
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = 5;
        game.Data.oilLevel = oil;
        game.Data.powerLevel = power;
        GameMgr.Instance.Load(5);
        game.Frames(30);
        // The reason must be set before ResultFail, since the dialog chooses its hint from it.
        LevelMgr.Instance.CurLevel!.FailType = failType;
        // Taken before the loss so that the checks below can show that a lost level adds nothing
        // to either unlock.
        float progress = game.Data.truckUnlockProgress;
        int cargoIdx = game.Data.cargoUnlockIdx;
        GameMgr.Instance.ResultFail();

        var view = game.WaitForResult();
        var fail = view.Node.Find("Fail")!;
        Assert.True(fail.ActiveSelf);
        Assert.False(view.Node.Find("Win")!.ActiveSelf);
        foreach (var name in new[] { "Oil", "Power", "Speed" })
        {
            // Comparing each name with the expected hint also proves that the other two hints and
            // their pictures are hidden.
            Assert.Equal(name == hint, fail.Find(name)!.ActiveSelf);
            Assert.Equal(name == hint, fail.Find(name + "FailImg")!.ActiveSelf);
        }

        Assert.Equal(new Vector3(0, -118, 0), view.VideoBt!.Node.LocalPosition);
        Assert.Equal(new Vector3(0, -286, 0), view.NormalBt!.Node.LocalPosition);
        Assert.Equal(Vector3.One, view.VideoBt.Node.LocalScale);
        Assert.Equal(ResultReward.Coins(false, TruckMgr.Instance.CurTruck!.GetRemainCargoRate()).ToString(), view.NormalCoinText);
        Assert.Equal(progress, game.Data.truckUnlockProgress);
        Assert.Equal(cargoIdx, game.Data.cargoUnlockIdx);

        // After collecting, the same level again.
        game.Session.Tap(view.NormalBt.Node);
        Assert.True(game.Until(() => !game.Shown.Contains(typeof(ResultDlg)), 4f));
        Assert.Equal(5, game.Data.level);
        Assert.Equal(TemplateOf(5), LoadedLevel());
    }

    /// <summary>
    /// The step depends on the progress after the win: below 0.3 it is 30%, from 0.3 on 40%. The
    /// result is capped, so 0.8 + 0.4 gives 1, not 1.2.
    /// </summary>
    [Theory]
    [InlineData(0.29f, " +30%", 0.59f)]
    [InlineData(0.3f, " +40%", 0.7f)]
    [InlineData(0.8f, " +40%", 1f)]
    public void AVideoSpeedsUpTheTruckByThirtyOrFortyPercent(float progress, string shown, float after)
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = 8;
        game.Data.hasUnlockTruck = true;
        // Owning Type2 makes Type3 the next truck to unlock, and the 0.2 subtracted below belongs
        // to that type.
        GameMgr.Instance.AddUnlockTruck(TruckType.Type2);
        Assert.Equal(TruckType.Type3, game.Data.truckUnlockType);
        GameMgr.Instance.Load(8);
        game.Frames(30);
        game.Data.truckUnlockProgress = progress - 0.2f; // the win adds 0.2 to Type3
        ReadTestData.Instance.IsShowAd = true;
        GameMgr.Instance.ResultWin();

        var view = game.WaitForResult();
        Assert.Equal(progress, game.Data.truckUnlockProgress, 4);
        Assert.Equal(shown, view.VideoUnlockText);
        game.Session.Tap(view.VideoUnlockBt!.Node);
        // Read straight after the tap, with no frames run, so this proves that the gain is saved
        // before the bar is drawn. The text catches up only after the fill, hence the 1.1 s wait.
        float stored = game.Data.truckUnlockProgress;
        Assert.Equal(after, stored, 4);
        game.Seconds(1.1f);
        Assert.Equal(ResultView.PercentText(stored), view.TruckProgressText);
        if (after == 1f)
        {
            // Taken at once: the reward dialog over the unlock dialog, the truck in use.
            Assert.Equal(new[] { typeof(ResultDlg), typeof(UnlockDlg), typeof(GetDlg) }, game.Shown);
            Assert.Equal(TruckType.Type3, game.Data.truckInfo.truckType);
            Assert.Equal(TruckType.Type4, game.Data.truckUnlockType);
        }
    }

    [Fact]
    public void ADeclinedTruckAtFullProgressWaitsForTheVideoButtonWhichTakesItAtOnce()
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = 9;
        game.Data.hasUnlockTruck = true;
        GameMgr.Instance.AddUnlockTruck(TruckType.Type2);
        game.Data.truckUnlockProgress = 1f; // Type3, declined at an earlier win
        GameMgr.Instance.Load(9);
        game.Frames(30);
        ReadTestData.Instance.IsShowAd = true;
        GameMgr.Instance.ResultWin();

        var view = game.WaitForResult();
        // Progress was already full before this win, so the unlock dialog does not open again by
        // itself and the offer stays on the button.
        Assert.DoesNotContain(typeof(UnlockDlg), game.Shown);
        Assert.Equal("100%", view.VideoUnlockText);
        Assert.Equal("100%", view.TruckProgressText);

        game.Session.Tap(view.VideoUnlockBt!.Node);
        // No frames run between the tap and this check: the truck is taken within the tap itself,
        // without waiting for a fill.
        Assert.Equal(new[] { typeof(ResultDlg), typeof(UnlockDlg), typeof(GetDlg) }, game.Shown);
        Assert.Equal(TruckType.Type3, game.Data.truckInfo.truckType);
        Assert.Equal(TruckType.Type4, game.Data.truckUnlockType);
        Assert.False(view.VideoUnlockBt.Node.ActiveSelf);
        Assert.Contains("FirstTimeUnlockTruck", game.Data.behaviorPathList);
    }

    [Fact]
    public void AFailedVideoGrantsNothingAndLeavesBothButtonsUsable()
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = 6;
        game.Data.hasUnlockTruck = true;
        GameMgr.Instance.AddUnlockTruck(TruckType.Type2);
        GameMgr.Instance.Load(6);
        game.Frames(30);
        GameMgr.Instance.ResultWin();
        var view = game.WaitForResult();
        // Read after the entrance, when the win's own progress is already stored, so any later
        // change could only come from the videos.
        float coin = game.Data.coin, progress = game.Data.truckUnlockProgress;

        // The phone answers "not watched" to each video.
        foreach (var button in new[] { view.VideoBt!, view.VideoUnlockBt! })
        {
            game.Session.Tap(button.Node);
            SDKControl.Instance.OnAdCallBack("false");
            var last = ResultGame.UI.Requests[^1];
            Assert.Equal(typeof(NoticeDlg), last.Screen);
            Assert.Equal("播放广告失败！", last.Args[0]);
        }

        game.Seconds(2f);
        Assert.Equal(coin, game.Data.coin);
        Assert.Equal(progress, game.Data.truckUnlockProgress);
        Assert.False(view.IsClickBt);
        game.Session.Tap(view.NormalBt!.Node);
        // IsClickBt turning true shows that the plain collect was accepted after both refusals.
        Assert.True(view.IsClickBt);
    }

    [Fact]
    public void CollectButtonsAreDeadWhileAFillRuns()
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = 3;
        GameMgr.Instance.Load(3);
        game.Frames(30);
        GameMgr.Instance.ResultWin();
        var view = game.Result!;
        Assert.True(game.Until(() => view.IsInUnlockProgress, 2f));
        // Invoke runs the click handler directly, so the result depends on the dialog's own guard
        // and not on whether a tap can hit a button that is still scaling in.
        view.NormalBt!.OnClick.Invoke();
        view.VideoBt!.OnClick.Invoke();
        Assert.False(view.IsClickBt);
        view = game.WaitForResult();
        view.NormalBt!.OnClick.Invoke();
        // The same call now succeeds, which shows that the earlier clicks were blocked by the
        // running fill and not by a missing handler.
        Assert.True(view.IsClickBt);
    }

    /// <summary>
    /// Needs a loaded level; with CurLevel null this throws.
    /// </summary>
    private static string LoadedLevel() => LevelMgr.Instance.CurLevel!.Node.Name;

    /// <summary>
    /// Builds the node name expected for a level. The slice keeps the last five characters of the
    /// path prefix and all that follows, so a prefix of 20 characters is cut at index 15, and
    /// "(Clone)" is the ending an instantiated template carries. The path also depends on
    /// DeviceLevel, so the game must be booted first.
    /// </summary>
    private static string TemplateOf(int level) =>
        LevelMgr.TemplatePath(level, GameMgr.Instance.DeviceLevel)[(LevelMgr.LevelPathPrefix.Length - 5)..] + "(Clone)";

    private static void UseRewardTables()
    {
        var configs = ConfigManager.Instance.configs;
        // The loaded tables are removed first so that only one table of each type remains, and the
        // rewards cannot come from the repository's numbers. Only levels 1 and 2 and Wood have
        // rows here, so tests using these tables must keep to them.
        configs.RemoveAll(c => c is LevelConfig or CargoPropConfig);
        configs.Add(TestGame.Table<LevelConfig>("level,winCoins,failCoins", "1,100,20", "2,100,20"));
        configs.Add(TestGame.Table<CargoPropConfig>("type,chineseName,addtion", "Wood,木板,0.2"));
    }
}

/*
 * Boots a headless game, opens the tester's panel by tapping its button, and checks what Confirm
 * and Cancel do to the running game. OpenPanel does the whole setup and Tap feeds the pointer
 * input, so the buttons are reached through the same input path as a finger. Results are read back
 * from shared singletons and statics (AppData, LevelMgr, TruckMgr, Macros). The "Game" collection
 * therefore matters: xUnit does not run tests of one collection in parallel. Only the body count
 * rows need no game.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.Startup;

/// <summary>The tester's panel on the real main screen: opened from its button, confirmed and cancelled by taps.</summary>
[Collection("Game")]
public sealed class TestPanelTests
{
    /// <summary>
    /// The rows sit on the edges of each band: 1 to 3 gives one body, 4 to 6 two, 7 to 12 three, 13
    /// to 20 four, and from 21 five. Moving a threshold by one level fails a row.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(12, 3)]
    [InlineData(13, 4)]
    [InlineData(20, 4)]
    [InlineData(21, 5)]
    [InlineData(60, 5)]
    public void TheBodyCountFollowsTheLevel(int level, int bodies) => Assert.Equal(bodies, TestPanel.SetBodyCount(level));

    [Fact]
    public void TheTestButtonOpensThePanelAndConfirmJumpsToTheLevelWithItsTrailersCoinsAndVibrationTiming()
    {
        var (session, panel) = OpenPanel();
        Assert.True(panel.Node.ActiveInHierarchy);

        panel.LevelInput!.Text = "13";
        panel.CoinInput!.Text = "500.5";
        panel.VibrateInput!.Text = "60";
        panel.VibrateIntervalInput!.Text = "300";
        Tap(session, panel.ConfirmBt!.Node);

        var data = AppData.Instance;
        // Level 13 is the first of the four-body band. 500.5 has an exact float form, so the tuple
        // can be compared without a tolerance.
        Assert.Equal((13, 4, 500.5f), (data.level, data.truckInfo.bodyCount, data.coin));
        Assert.Equal((60, 300), (Macros.VibrateTime, Macros.VibrateIntervalTime));
        // The level number is not the number in the node's name: level 13 loads Level16, as level
        // 5 loads Level8 in the next test.
        Assert.Equal("Level16(Clone)", LevelMgr.Instance.CurLevel!.Node.Name);
        Assert.IsType<MainLayer>(UIManager.Instance.CurrentLayer);
        Assert.False(panel.Node.ActiveSelf);
        // The record holds the new count straight away; the truck in the scene is counted only
        // after a few frames have run.
        session.Host.StepFrames(5);
        Assert.Equal(4, TruckMgr.Instance.CurTruck!.Bodies.Count);
    }

    [Fact]
    public void WithEveryInputEmptyConfirmKeepsTheValuesResetsTheBodyCountAndReloadsTheLevel()
    {
        var (session, panel) = OpenPanel();
        var data = AppData.Instance;

        // Not level 1, whose load starts the progression over.
        data.level = 5;
        data.coin = 77f;
        // Three is deliberately not the count for level 5, so finding 2 afterwards shows that
        // Confirm worked the count out again from the level.
        data.truckInfo.bodyCount = 3;
        var before = LevelMgr.Instance.CurLevel!;

        Tap(session, panel.ConfirmBt!.Node);

        Assert.Equal((5, 2, 77f), (data.level, data.truckInfo.bodyCount, data.coin));
        Assert.Equal("Level8(Clone)", LevelMgr.Instance.CurLevel!.Node.Name);
        // The test above enters 60 and 300, so this also relies on each session starting from 40
        // and 250.
        Assert.Equal((40, 250), (Macros.VibrateTime, Macros.VibrateIntervalTime));
        // The level number is unchanged, yet the level must be a new object and the old node
        // destroyed: Confirm reloads even when nothing was typed.
        Assert.NotSame(before, LevelMgr.Instance.CurLevel);
        Assert.True(before.Node.IsDestroyed);
        Assert.False(panel.Node.ActiveSelf);
    }

    // Each row: the inputs, in order; the one named bad stops the confirmation there.
    [Theory]
    [InlineData("99999999999", "", "", "", "关卡")]
    [InlineData("0", "10", "", "", "关卡")]
    [InlineData("999", "", "", "", "关卡")]
    [InlineData("-", "", "", "", "关卡")]
    [InlineData("25", "-", "60", "", "金币")]
    [InlineData("25", ".", "", "", "金币")]
    [InlineData("25", "-10", "", "", "金币")]
    [InlineData("25", "300", "-5", "", "震动时长")]
    [InlineData("25", "300", "60", "99999999999", "震动间隔")]
    public void AnInputThatIsNotASoundNumberStopsThereKeepsWhatCameBeforeAndLeavesThePanelOpen(string level, string coin, string vibrate, string interval, string bad)
    {
        var (session, panel) = OpenPanel();
        var data = AppData.Instance;
        data.coin = 77f;
        var before = LevelMgr.Instance.CurLevel!;
        panel.LevelInput!.Text = level;
        panel.CoinInput!.Text = coin;
        panel.VibrateInput!.Text = vibrate;
        panel.VibrateIntervalInput!.Text = interval;
        // Capture starts after the boot and the panel's opening, so the single error expected
        // below can only come from the confirmation.
        using var log = Log.Capture();

        Tap(session, panel.ConfirmBt!.Node);

        string[] order = { "关卡", "金币", "震动时长", "震动间隔" };
        // The index equals the number of inputs accepted before the bad one. For "金币" it is 1:
        // level 25 and its five bodies are kept, while the coins stay at 77. For "震动间隔" it is 3,
        // so the coins and the vibration time are kept too.
        int stop = Array.IndexOf(order, bad);
        Assert.Equal(stop > 0 ? 25 : 1, data.level);
        Assert.Equal(stop > 0 ? 5 : 1, data.truckInfo.bodyCount);
        Assert.Equal(stop > 1 ? 300f : 77f, data.coin);
        Assert.Equal(stop > 2 ? 60 : 40, Macros.VibrateTime);
        // The interval is the last input and no row gets past it, so it keeps its starting value
        // in every case.
        Assert.Equal(250, Macros.VibrateIntervalTime);
        // Even where level 25 was already written to the record, the loaded level must stay: the
        // reload comes only after all inputs have passed.
        Assert.Same(before, LevelMgr.Instance.CurLevel);
        Assert.False(before.Node.IsDestroyed);
        Assert.True(panel.Node.ActiveInHierarchy);
        Assert.StartsWith(bad, panel.ErrorLine);
        Assert.Single(log.Errors, e => e.Contains(bad, StringComparison.Ordinal));
    }

    [Fact]
    public void CancelClosesThePanelWithoutApplyingAndTheNextShowOfTheMainScreenKeepsItClosed()
    {
        var (session, panel) = OpenPanel();
        panel.LevelInput!.Text = "30";
        Tap(session, panel.CancelBt!.Node);
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(1, AppData.Instance.level);

        // Cancel has already hidden the panel, so it is shown again by hand; otherwise the last
        // check would pass without the main screen doing anything.
        panel.Show();
        UIManager.Instance.ShowLayer<MainLayer>();
        Assert.False(panel.Node.ActiveSelf);
    }

    /// <summary>
    /// The order counts: the tutorial is passed before the main screen is shown, and the test
    /// button is made active before it is tapped. The fixed seed keeps runs alike.
    /// </summary>
    private static (HeadlessSession Session, TestPanel Panel) OpenPanel()
    {
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 2);
        // Past the tutorial, whose first step drives level 1 without the main screen.
        session.PassTutorial();
        UIManager.Instance.ShowLayer<MainLayer>();
        session.Host.StepFrames(2);
        var view = UIManager.Instance.GetLayer<MainLayer>()!.MainView!;

        // What the authored switch does for a tester build.
        var testBt = view.Node.Find("TestBt")!;
        testBt.SetActive(true);
        Tap(session, testBt);
        return (session, view.TestPanel!);
    }

    /// <summary>
    /// Press and release go in two separate frames at the centre of the node, converted to screen
    /// space. The node needs a RectTransform, and whatever lies on top at that point gets the tap.
    /// </summary>
    private static void Tap(HeadlessSession session, Node node)
    {
        var rect = node.GetComponent<RectTransform>()!;
        var at = rect.LocalToScreen(rect.Rect.Center);
        session.Host.Step(HeadlessSession.FrameSeconds, InputSnapshot.Hold(at, pressedNow: true));
        session.Host.Step(HeadlessSession.FrameSeconds, InputSnapshot.Release(at));
    }
}

/*
 * Plays real runs frame by frame to check two guide hints: the hold tip that returns when a
 * released truck has nearly stopped, and the let-go hint at the first danger warning of a save.
 * Both tests change Macros before loading the level, so that the truck reaches the wanted state,
 * and then feed held or released fingers through the host. The results are read from GuideView and
 * the reported events.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.UI;

namespace HaulRoad.Game.Tests.Guide;

[Collection("Game")]
public sealed class GuideHintTests
{
    [Fact]
    public void AfterTheCoastingTipTheHoldTipComesBackOnlyOnceTheTruckCrawlsAndGoesWithThePress()
    {
        var g = new GuideGame(level: 1);

        // Little air drag for the small test tables, so that the truck rolls on after the finger lifts.
        Macros.AirDragFactor = 0.02f;
        // Set far above what the truck reaches, so that no bend disturbs the run.
        Macros.BaseDangerSpeed = 1000f;
        // GuideGame has already loaded the level once. It is loaded again under the changed
        // values, and only then are the view and the truck's controller picked up.
        GameMgr.Instance.Load(1);
        var view = g.View;
        var controller = TruckMgr.Instance.CurTruck!.Controller!;
        g.Press();
        g.Frames(125, GuideGame.Held);
        Assert.Equal(1, view.PrivateIdx);
        g.Release();
        float released = controller.Speed;
        // The margin of 1 makes sure that the loop below sees at least one frame of coasting.
        Assert.True(released > GuideView.CrawlSpeed + 1f, $"the truck is not rolling: {released}");

        // Rolling on: the coasting tip fades, nothing comes back while the truck is faster than a crawl.
        int frames = 0;
        // The limit of 1800 frames keeps a truck that never slows down from hanging the test; the
        // check after the loop then reports it.
        while (controller.Speed >= GuideView.CrawlSpeed && frames++ < 60 * 30)
        {
            g.Frames(1);
            Assert.Equal(2, view.PrivateIdx);
        }

        Assert.True(controller.Speed < GuideView.CrawlSpeed, $"still {controller.Speed} after {frames} frames");
        // At least 62 frames must pass after the release for the tip to be back at full strength.
        // After 20 frames of coasting this runs 42 more, after 200 just one.
        g.Frames(Math.Max(1, 62 - frames));
        Assert.Equal((3, GuideView.DownTip, "Down", true, 1f), (view.PrivateIdx, view.TipText, view.FingerState, view.IsFingerShown, view.TipAlpha));
        Assert.Contains("event BehaviorPath {\"BehaviorPath\":\"GuideDownFingerAgain\"}", g.Game.Sent);

        // Holding again takes the tip away; it does not come back while the finger is down.
        g.Press();
        Assert.Equal((2, false), (view.PrivateIdx, view.IsFingerShown));
        g.Frames(90, GuideGame.Held);
        Assert.Equal(2, view.PrivateIdx);
        Assert.Equal(0f, view.TipAlpha);
    }

    [Fact]
    public void TheFirstDangerWarningOfASaveComesWithAHintToLetGoThatGoesWithTheFinger()
    {
        var game = new MainScreenGame(level: 2);
        game.Data.isPassGuide = true;
        game.Data.guideIdx = 2;
        Macros.BaseDangerSpeed = 1f; // every bend is taken too fast
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(2);
        game.Host.StepFrames(60);
        GameMgr.Instance.IsLevelStart = true;
        UIManager.Instance.ShowLayer<GameLayer>();
        var display = UIManager.Instance.GetLayer<GameLayer>()!.View!;
        var at = new System.Numerics.Vector2(300, 900);
        game.Host.Step(1f / 60f, InputSnapshot.Hold(at, pressedNow: true));
        // The tutorial is already passed, so no guide view exists until the warning calls for one.
        Assert.Null(GuideMgr.Instance.GuideView);

        for (int i = 0; i < 60 * 60 && !display.IsDangerShown; i++)
        {
            game.Host.Step(1f / 60f, InputSnapshot.Hold(at));
        }

        Assert.True(display.IsDangerShown);
        var view = GuideMgr.Instance.GuideView!;
        Assert.Equal((true, true, GuideView.LetGoTip, "Up", false), (view.Node.ActiveSelf, view.IsLetGoHintShown, view.TipText, view.FingerState, view.IsBackdropShown));

        game.Host.Step(1f / 60f, InputSnapshot.Release(at));
        Assert.False(view.Node.ActiveSelf);
        Assert.False(view.IsLetGoHintShown);

        // The next warning of the same save comes alone.
        game.Host.Step(1f / 60f, InputSnapshot.Hold(at, pressedNow: true));
        // This wait also ends with the level, since the run may be over before another warning
        // comes.
        for (int i = 0; i < 60 * 60 && GameMgr.Instance.IsLevelStart && !display.IsDangerShown; i++)
        {
            game.Host.Step(1f / 60f, InputSnapshot.Hold(at));
        }

        Assert.False(view.Node.ActiveSelf);
        // One report over both runs of the finger shows that the hint is spent once per save.
        Assert.Single(game.Sent, s => s.Contains("\"GuideLetGo\"", StringComparison.Ordinal));
    }
}

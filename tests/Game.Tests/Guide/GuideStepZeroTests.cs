/*
 * Plays level one of the guide through a GuideGame, with presses, releases and stepped frames, and
 * reads the result from the guide view and the manager singletons. The first test follows the
 * overlay from its opening tip, through a long hold, to the returning hold tip. The others end the
 * run by calling GameMgr directly, once as a loss and once as a win. Because that state sits in
 * process-wide singletons, the class belongs to the "Game" collection, whose tests xUnit does not
 * run in parallel.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Guide;

[Collection("Game")]
public sealed class GuideStepZeroTests
{
    [Fact]
    public void TheFirstTouchStartsTheRunAndOnlyAFullUnbrokenHoldBringsTheCoastingTip()
    {
        // Capture starts before the game is built, so warnings raised while the overlay is being
        // set up also reach the checks at the end.
        using var log = Log.Capture();
        var g = new GuideGame(level: 1);
        var view = g.View;

        Assert.IsType<GameLayer>(UIManager.Instance.CurrentLayer);
        Assert.Equal((GuideView.DownTip, "Down", true, false), (view.TipText, view.FingerState, view.IsFingerShown, view.IsBackdropShown));
        Assert.Equal(new Vector3(-28, -404, 0), view.FingerPosition);
        Assert.Same(view.Node, g.Game.Host.World.Root.Children[0]);
        Assert.False(GameMgr.Instance.IsLevelStart);
        Assert.Contains("event BehaviorPath {\"BehaviorPath\":\"GuideDownFinger\"}", g.Game.Sent);
        var display = UIManager.Instance.GetLayer<GameLayer>()!.View!;
        Assert.False(display.AreBtsShown);
        Assert.False(display.IsOilCircleShown);

        // 1.5 s, let go, then 1.9 s more: 3.4 s in all, but never 2 s at a stretch.
        g.Press();
        Assert.True(GameMgr.Instance.IsLevelStart);
        g.Frames(89, GuideGame.Held);
        g.Release();
        Assert.Equal(0f, view.HoldTime);
        g.Press();
        g.Frames(113, GuideGame.Held);
        Assert.Equal((GuideView.DownTip, "Down", 0), (view.TipText, view.FingerState, view.PrivateIdx));
        Assert.DoesNotContain(g.Game.Sent, s => s.Contains("GuideUpFinger", StringComparison.Ordinal));

        // At 60 frames a second the 113 held frames are about 1.9 s; these 12 take the same
        // stretch to about 2.1 s, past the 2 s the tip needs.
        g.Frames(12, GuideGame.Held);
        Assert.Equal((GuideView.UpTip, "Up", 1), (view.TipText, view.FingerState, view.PrivateIdx));
        Assert.Contains("event BehaviorPath {\"BehaviorPath\":\"GuideUpFinger\"}", g.Game.Sent);

        // Letting go ends the hint: the tip fades out over a second and the finger goes.
        g.Release();
        Assert.Equal((2, false), (view.PrivateIdx, view.IsFingerShown));
        g.Frames(30);
        Assert.InRange(view.TipAlpha, 0.05f, 0.95f);
        // The cap of 31 further frames makes a tip that never fades fail the next assertion
        // instead of looping for ever.
        int fading = 0;
        while (view.TipAlpha > 0f && fading++ < 31)
        {
            g.Frames(1);
        }

        Assert.Equal((0f, 2), (view.TipAlpha, view.PrivateIdx));

        // The truck has long stopped: once the tip is gone, the hold tip comes back.
        g.Frames(1);
        Assert.Equal((3, GuideView.DownTip, 1f), (view.PrivateIdx, view.TipText, view.TipAlpha));

        // The overlay template has every node and finger state the steps use.
        Assert.DoesNotContain(log.Warnings, w => w.StartsWith("GuideView", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Errors, e => e.Contains("Guide", StringComparison.Ordinal) || e.StartsWith("animation", StringComparison.Ordinal));
    }

    [Fact]
    public void LosingTheFirstRunShowsTheFailPanelAndKnowBtRestartsLevelOneAtStepZero()
    {
        var g = new GuideGame(level: 1);
        var firstLevel = LevelMgr.Instance.CurLevel!;
        g.Press();
        // 150 frames are about 2.5 s, enough to reach the second tip, so the later return to
        // DownTip proves a reset and not merely an untouched start.
        g.Frames(150, GuideGame.Held);
        g.Release();
        Assert.Equal(GuideView.UpTip, g.View.TipText);

        GameMgr.Instance.ResultFail();

        Assert.True(GuideMgr.Instance.IsFailViewShown);
        Assert.False(g.View.Node.Find("View")!.ActiveSelf);
        Assert.False(g.View.IsStartGuide);
        Assert.DoesNotContain(UIManager.Instance.ShownDlgs, d => d is ResultDlg);

        // A touch now starts nothing: the run is over until the panel is dismissed.
        g.Press();
        Assert.False(GameMgr.Instance.IsLevelStart);
        g.Release();

        g.Tap(g.View.KnowBt!.Node);

        // A different level object shows that the button rebuilt level one and did not just rewind
        // the old one.
        Assert.NotSame(firstLevel, LevelMgr.Instance.CurLevel);
        Assert.True(firstLevel.IsDestroyed || firstLevel.Node.IsDestroyed);
        Assert.False(GuideMgr.Instance.IsFailViewShown);
        Assert.Equal((0, 0, GuideView.DownTip, "Down", true), (GuideMgr.Instance.GuideIdx, g.View.PrivateIdx, g.View.TipText, g.View.FingerState, g.View.IsFingerShown));
        Assert.Equal(1f, g.View.TipAlpha);
        Assert.Equal((1, 0, false), (AppData.Instance.level, AppData.Instance.guideIdx, GameMgr.Instance.IsLevelStart));
        Assert.Equal(600f + 300f, GameMgr.Instance.Oil);

        // The same press that was ignored while the fail panel was up must start a run again.
        g.Press();
        Assert.True(GameMgr.Instance.IsLevelStart);
    }

    [Fact]
    public void WinningLevelOneHidesTheOverlayAndMovesOnToStepOne()
    {
        var g = new GuideGame(level: 1);
        g.Press();

        GameMgr.Instance.ResultWin();

        Assert.False(g.View.Node.ActiveSelf);
        // Index 1 with isPassGuide still false means step zero is done but the guide as a whole is
        // not.
        Assert.Equal((1, false), (AppData.Instance.guideIdx, AppData.Instance.isPassGuide));
    }
}

using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.Guide;

/// <summary>The tutorial's panels with the keys alone: Enter does what a tap on them does, and nothing behind them.</summary>
[Collection("Game")]
public sealed class GuideKeyTests
{
    private static void Key(GuideGame g, UIKeys keys) => g.Game.Host.Step(1f / 60f, new InputSnapshot { Keys = keys });

    [Theory]
    [InlineData(UIKeys.Confirm)] // the lifted card has the focus, not the start behind the backdrop
    [InlineData(UIKeys.Digit1)] // the oil card's own shortcut
    public void OnTheLiftedOilCardTheKeysBuyTheCardInsteadOfStartingTheLevel(UIKeys key)
    {
        var g = new GuideGame(level: 2, guideIdx: 1, coin: 100f);
        g.Frames(1);

        Key(g, key);
        g.Frames(2);

        Assert.False(GameMgr.Instance.IsLevelStart);
        Assert.Equal((true, 2, 2), (AppData.Instance.isPassGuide, AppData.Instance.guideIdx, AppData.Instance.oilLevel));
        Assert.False(g.View.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(UIKeys.Confirm)]
    [InlineData(UIKeys.Down)]
    public void TheFailPanelOfTheFirstRunIsDismissedWithTheKeys(UIKeys first)
    {
        var g = new GuideGame(level: 1);
        var firstLevel = LevelMgr.Instance.CurLevel!;
        g.Press();
        g.Frames(30, GuideGame.Held);
        g.Release();
        GameMgr.Instance.ResultFail();
        Assert.True(GuideMgr.Instance.IsFailViewShown);
        Assert.False(KeyFocus.FingerDrives());

        Key(g, first);
        Key(g, UIKeys.Confirm);
        g.Frames(2);

        Assert.False(GuideMgr.Instance.IsFailViewShown);
        Assert.NotSame(firstLevel, LevelMgr.Instance.CurLevel);
        Assert.Equal((1, 0), (AppData.Instance.level, GuideMgr.Instance.GuideIdx));
    }
}

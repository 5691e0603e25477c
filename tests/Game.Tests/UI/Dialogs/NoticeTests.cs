/*
 * Follows the notice dialog through its three seconds: it rises and grows for half a second, rests
 * for two, then leaves upwards while shrinking. One instance serves all requests, so a new text
 * arriving during the run only replaces the old one. After the run it is still listed as open, and
 * IsShowing tells whether it is visible.
 */
namespace HaulRoad.Game.Tests.UI.Dialogs;

[Collection("Game")]
public sealed class NoticeTests
{
    [Fact]
    public void ANoticeRisesStaysTwoSecondsAndLeavesButStaysOpenAtScaleZero()
    {
        var game = new DialogGame();
        game.UI.ShowDlg<NoticeDlg>("播放广告失败！");
        var notice = game.UI.GetDlg<NoticeDlg>()!;
        var node = notice.Node;

        Assert.Equal(("播放广告失败！", -200f, 0f), (notice.NoticeText, node.LocalPosition.Y, node.LocalScale.X));
        var seen = new List<(float Y, float Scale)>();
        // The times are absolute, so only the frames not yet stepped are run: 0.25 s is frame 15
        // and 0.5 s frame 30, which means 15 more.
        int stepped = 0;
        foreach (float at in new[] { 0.25f, 0.5f, 1.5f, 2.5f, 2.75f, 3f })
        {
            int frame = (int)MathF.Round(at * 60f);
            game.Host.StepFrames(frame - stepped);
            stepped = frame;
            seen.Add((MathF.Round(node.LocalPosition.Y), MathF.Round(node.LocalScale.X, 2)));
        }

        Assert.InRange(seen[0].Y, -199f, -1f);
        Assert.InRange(seen[0].Scale, 0.01f, 0.99f);
        Assert.Equal((0f, 1f), seen[1]);
        Assert.Equal((0f, 1f), seen[2]);
        Assert.Equal((0f, 1f), seen[3]);
        Assert.InRange(seen[4].Y, 1f, 199f);
        Assert.Equal((200f, 0f), seen[5]);
        Assert.False(notice.IsShowing);
        Assert.True(game.UI.IsShowDlg());
        Assert.Same(notice, Assert.Single(game.UI.ShownDlgs));
    }

    [Fact]
    public void ASecondNoticeTakesTheTextWithoutRestartingAndALaterOneReplaysFromTheStart()
    {
        var game = new DialogGame();
        game.UI.ShowDlg<NoticeDlg>("暂无广告！");
        var notice = game.UI.GetDlg<NoticeDlg>()!;
        game.Seconds(1f);

        game.UI.ShowDlg<NoticeDlg>("已到达最高等级！");
        Assert.Equal(("已到达最高等级！", 0f, 1f), (notice.NoticeText, notice.Node.LocalPosition.Y, notice.Node.LocalScale.X));
        game.Seconds(2.05f);
        Assert.False(notice.IsShowing); // ended with the first one's three seconds

        game.UI.ShowDlg<NoticeDlg>(12345);
        // An argument that is not a string gives an empty text, but the animation still plays.
        Assert.Equal("", notice.NoticeText);
        game.Seconds(0.5f);
        Assert.Equal((0f, 1f), (notice.Node.LocalPosition.Y, notice.Node.LocalScale.X));
        Assert.True(notice.IsShowing);
    }
}

namespace HaulRoad.Game.Tests.UI.Dialogs;

[Collection("Game")]
public sealed class DialogTemplateTests
{
    // Every node the views bind is in the repository's templates: opening each logs nothing wrong.
    [Fact]
    public void EveryDialogAndTheCarportOpenFromTheRepositoryTemplatesWithoutAnError()
    {
        var game = new DialogGame();
        using var log = HaulRoad.Engine.Platform.Log.Capture();
        game.ShowMain().Carport!.Show();
        game.LeftAgo(TimeSpan.FromMinutes(10));
        _ = OfflineMgr.Instance; // wakes with the ten minutes away and shows its dialog
        game.UI.ShowDlg<SetDlg>();
        game.UI.ShowDlg<NoticeDlg>("暂无广告！");
        game.UI.ShowDlg<ExitDlg>();
        game.Seconds(1.5f);

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.Equal(4, game.UI.ShownDlgs.Count);
        Assert.All(game.UI.ShownDlgs, d => Assert.True(d.View != null || d is NoticeDlg or ExitDlg));
    }
}

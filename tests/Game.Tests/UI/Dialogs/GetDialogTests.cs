/*
 * Checks the reward dialog, which takes either a cargo type or a truck type as its argument and
 * shows the matching panel. Both tests build a ResultGame and read the view through its Get
 * property. The first replaces the cargo table to control the bonus, the second closes the dialog
 * by a tap.
 */
using Enums;
using HaulRoad.Game.Tests.GameFlow;

namespace HaulRoad.Game.Tests.UI.Dialogs;

[Collection("Game")]
public sealed class GetDialogTests
{
    [Theory]
    [InlineData(0.15f, "收益+15%")]
    [InlineData(0.59f, "收益+58%")] // 0.59 × 100 is just under 29 in single precision: truncated, never rounded up
    [InlineData(0f, "收益+0%")]
    public void ACargoShowsItsNameAndTheTruncatedBonus(float addtion, string bonus)
    {
        var game = new ResultGame();
        var configs = ConfigManager.Instance.configs;
        configs.RemoveAll(c => c is CargoPropConfig);
        // The invariant culture keeps the decimal point: a decimal comma would split the bonus
        // into two cells of this comma-separated row.
        configs.Add(TestGame.Table<CargoPropConfig>("type,chineseName,addtion", "Wood,木板," + addtion.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        ResultGame.UI.ShowDlg<GetDlg>(CargoType.Wood);
        var view = game.Get!;
        Assert.Equal("木板\n" + bonus, view.CargoNameText);
        Assert.True(view.Node.Find("CargoPanel")!.ActiveSelf);
        Assert.False(view.Node.Find("TruckPanel")!.ActiveSelf);

        // A type without a row keeps the text; the pulse runs between 0.8 and 1.
        ResultGame.UI.ShowDlg<GetDlg>(CargoType.Carton);
        Assert.Equal("木板\n" + bonus, view.CargoNameText);
        var pulse = view.Node.Find("ContinueImg")!;
        var scales = new List<float>();
        for (int i = 0; i < 130; i++)
        {
            game.Frames(1);
            scales.Add(pulse.LocalScale.X);
        }

        // Both ends are bounded, so the pulse must come close to each limit without passing it.
        Assert.InRange(scales.Min(), 0.8f, 0.82f);
        Assert.InRange(scales.Max(), 0.98f, 1f);
    }

    [Fact]
    public void ContinuingWithoutAnUnlockDialogClosesOnlyTheReward()
    {
        var game = new ResultGame();
        ResultGame.UI.ShowDlg<GetDlg>(TruckType.Type3);
        var view = game.Get!;
        Assert.Equal(0.3f, view.PropBars!.OperateFill, 2);

        game.Session.Tap(view.ContinueBt!.Node);

        // Nothing else was open, so closing the reward leaves the list of shown dialogs empty.
        Assert.Empty(game.Shown);
        Assert.False(view.Node.ActiveInHierarchy);
    }
}

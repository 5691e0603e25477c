/*
 * Checks what the player is offered when a won level completes a truck or a cargo.
 * ResultGame.WinWith sets up the progress and wins, Until steps the game until the unlock dialog
 * shows, and taps then take or decline the offer. Taking it opens the reward dialog above the
 * unlock dialog; leaving the reward either brings up the next pending item or closes both. The
 * assertions compare the saved data with the list of shown dialogs, which should end with only the
 * result.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.UI.Dialogs;

[Collection("Game")]
public sealed class UnlockDialogTests
{
    [Fact]
    public void TheFirstTruckUnlockIsFreeSelectsTheTruckAndTheRewardClosesBoth()
    {
        // Capturing begins before the game is built, so messages logged while the views bind their
        // nodes are there for the last assertion.
        using var log = Log.Capture();
        // A quarter of the truck's progress is missing and this win is expected to fill it, while
        // cargo index 0 brings no cargo offer.
        var game = ResultGame.WinWith(truckProgress: 0.75f, cargoIdx: 0);
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f));

        var unlock = game.Unlock!;
        Assert.Equal(UnlockType.Truck, unlock.Kind);
        // GetBt2 takes the item for free, GetBt asks for a video and GiveUpBt declines. A free
        // unlock shows just the first.
        Assert.True(unlock.GetBt2!.Node.ActiveSelf);
        Assert.False(unlock.GetBt!.Node.ActiveSelf);
        Assert.False(unlock.GiveUpBt!.Node.ActiveSelf);
        Assert.False(game.Data.hasUnlockTruck); // used up only when taken
        Assert.Equal(TruckType.Type1, game.Data.truckInfo.truckType);

        game.Seconds(1f);
        game.Session.Tap(unlock.GetBt2.Node);
        Assert.True(game.Data.hasUnlockTruck);
        Assert.Equal(TruckType.Type2, game.Data.truckInfo.truckType);
        Assert.Contains(TruckType.Type2, game.Data.unlockedTruckArr);
        Assert.Equal(TruckType.Type3, game.Data.truckUnlockType);
        Assert.Equal(0f, game.Data.truckUnlockProgress);
        Assert.Equal(new[] { typeof(ResultDlg), typeof(UnlockDlg), typeof(GetDlg) }, game.Shown);
        var get = game.Get!;
        // The reward's parent must be the last child of the dialog root: with three children,
        // index 2.
        Assert.Equal(ResultGame.UI.DlgRoot.Children.Count - 1, get.Node.Parent!.SiblingIndex);
        Assert.Equal("轻卡", get.TruckName);

        // A click anywhere on the reward continues; the unlock dialog goes with it.
        game.Session.Tap(new Vector2(40, 40));
        Assert.Equal(new[] { typeof(ResultDlg) }, game.Shown);
        // ActiveInHierarchy also counts hidden parents, so the check holds whether the dialog's
        // own node or one above it was switched off.
        Assert.False(unlock.Node.ActiveInHierarchy);
        Assert.False(get.Node.ActiveInHierarchy);

        // Both templates have every node the views bind.
        Assert.DoesNotContain(log.Errors, e => e.Contains("界面缺少节点", StringComparison.Ordinal) || e.Contains("上没有", StringComparison.Ordinal));
    }

    [Fact]
    public void ATruckAndACargoCompletingOnOneWinAreShownInTurnEachWithItsOwnButtons()
    {
        var game = ResultGame.WinWith(truckProgress: 0.75f, cargoIdx: 2);
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f));
        var unlock = game.Unlock!;
        Assert.Equal(UnlockType.Truck, unlock.Kind);
        // Both items wait in one list, the truck first. They are of different enum types, hence
        // the object array.
        Assert.Equal(new object[] { TruckType.Type2, CargoType.CementPipe }, unlock.Pending);

        game.Seconds(1f);
        game.Session.Tap(unlock.GetBt2!.Node);
        game.Session.Tap(game.Get!.ContinueBt!.Node);

        // At once the cargo, free too, as the first cargo of the save.
        Assert.True(unlock.IsShowing);
        Assert.True(unlock.Node.ActiveInHierarchy);
        // The same dialog instance changes from truck to cargo, so the panel and the buttons have
        // to be set again for the new kind.
        Assert.Equal(UnlockType.Cargo, unlock.Kind);
        Assert.True(unlock.Node.Find("CargoPanel")!.ActiveSelf);
        Assert.False(unlock.Node.Find("TruckPanel")!.ActiveSelf);
        Assert.Equal("水泥管\n收益+10%", unlock.CargoName);
        Assert.True(unlock.GetBt2.Node.ActiveSelf);
        Assert.Equal(new[] { typeof(ResultDlg), typeof(UnlockDlg) }, game.Shown);

        game.Seconds(1f);
        game.Session.Tap(unlock.GetBt2.Node);
        // Taking the cargo moves the index from 2 to 3 and also loads that cargo on the truck.
        Assert.Equal(3, game.Data.cargoUnlockIdx);
        Assert.Equal(CargoType.CementPipe, game.Data.truckInfo.cargoType);
        game.Session.Tap(game.Get!.ContinueBt!.Node);

        // Both taken: nothing left on screen but the result, and the manager agrees.
        Assert.Empty(unlock.Pending);
        Assert.False(unlock.Node.ActiveInHierarchy);
        Assert.Equal(new[] { typeof(ResultDlg) }, game.Shown);
        // Hiding a dialog that has already closed must leave the list as it is.
        ResultGame.UI.HideDlg<UnlockDlg>();
        Assert.Equal(new[] { typeof(ResultDlg) }, game.Shown);
    }

    [Fact]
    public void ALaterCargoAsksForAVideoAndDecliningChangesNothing()
    {
        // With no truck progress only the cargo completes, and hasCargo means it is not the save's
        // first, so it is not free.
        var game = ResultGame.WinWith(truckProgress: 0f, cargoIdx: 6, hasCargo: true);
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f));
        var unlock = game.Unlock!;
        Assert.Equal(UnlockType.Cargo, unlock.Kind);
        Assert.False(unlock.GetBt2!.Node.ActiveSelf);
        Assert.True(unlock.GetBt!.Node.ActiveSelf);
        var giveUp = unlock.GiveUpBt!.Node;

        // The decline button scales in a second after the video button.
        game.Seconds(1.5f);
        Assert.Equal(Vector3.One, unlock.GetBt.Node.LocalScale);
        Assert.Equal(Vector3.Zero, giveUp.LocalScale);
        // This makes 2.6 seconds in all. At 1.5 the decline button was still at scale zero.
        game.Seconds(1.1f);
        Assert.Equal(Vector3.One, giveUp.LocalScale);

        // System.Text.Json skips fields unless told otherwise, so IncludeFields is needed for the
        // comparison to cover a record kept in public fields.
        var before = System.Text.Json.JsonSerializer.Serialize(game.Data, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        game.Session.Tap(giveUp);
        Assert.Equal(before, System.Text.Json.JsonSerializer.Serialize(game.Data, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        Assert.Equal(6, game.Data.cargoUnlockIdx);
        Assert.Equal(new[] { typeof(ResultDlg) }, game.Shown);
        Assert.False(unlock.Node.ActiveInHierarchy);
    }

    [Fact]
    public void AfterTheLastCargoAWinShowsItInFullAndAsksForNoFurtherStep()
    {
        using var log = Log.Capture();
        var game = ResultGame.WinWith(truckProgress: 0f, cargoIdx: 40, hasCargo: true);
        var view = game.WaitForResult();

        Assert.Equal("新物资100%", view.CargoProgressText);
        // The mask covers the part still missing, so a fill of zero goes with the 100% text.
        Assert.Equal(0f, view.CargoMaskFill);
        Assert.Equal(40, game.Data.cargoUnlockIdx);
        Assert.DoesNotContain(log.Errors, e => e.Contains("idx", StringComparison.Ordinal));
        Assert.DoesNotContain(typeof(UnlockDlg), game.Shown);
    }
}

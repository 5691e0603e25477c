/*
 * Steps the back key into running games and checks which dialogs stay open, what the live record
 * holds and what was stored. ResultGame supplies the win, unlock and reward dialogs, and
 * DialogGame the offline one. Unlock dialogs lie over the result, so one press must close the
 * upper dialog and leave the result for the next. Timing is part of each case: the same key is
 * ignored during an entrance or a coin flight and obeyed once the dialog is ready.
 */
using System.Globalization;
using System.Text.Json;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.UI.Dialogs;

/// <summary>The back key on each dialog takes the dialog's own way out, on the real screens.</summary>
[Collection("Game")]
public sealed class BackKeyTests
{
    /// <summary>
    /// Stepped for a single frame, this stands for one press of the key.
    /// </summary>
    private static readonly InputSnapshot Back = new() { BackPressed = true };

    [Fact]
    public void BackOnTheResultWaitsOutTheEntranceThenCollectsAndTheWinIsSavedBeforeTheNextLevel()
    {
        var game = new ResultGame();
        int level = game.Data.level;
        Assert.True(game.PlayLevel().Won);
        var view = game.Result!;

        game.Session.Step(Back); // during the entrance: nothing
        Assert.Contains(typeof(ResultDlg), game.Shown);
        // The flag shows that the early press was not taken as a collect, beyond the dialog merely
        // still being open.
        Assert.False(view.IsClickBt);

        game.WaitForResult();
        // Read after the entrance but before the collect, so the stored coins can be shown to
        // include the payout.
        float before = game.Data.coin;
        game.Session.Step(Back);
        Assert.True(view.IsClickBt);
        game.Seconds(0.3f);
        game.Session.Step(Back); // during the flight: nothing
        Assert.Contains(typeof(ResultDlg), game.Shown);

        // Both conditions are needed, since the level number and the dialog's closing need not
        // change in the same frame.
        Assert.True(game.Until(() => game.Data.level == level + 1 && !game.Shown.Contains(typeof(ResultDlg)), 5f));
        game.Frames(1);
        Assert.Equal(level + 1, game.StoredLevel);
        // Parses the stored JSON instead of asking the live record, so a payout held only in
        // memory fails here.
        float storedCoin = JsonDocument.Parse(game.Store.GetString(AppData.StoreKey, "")).RootElement.GetProperty("coin").GetSingle();
        Assert.True(storedCoin > before);
        Assert.Equal(game.Data.coin, storedCoin);
        Assert.IsType<MainLayer>(ResultGame.UI.CurrentLayer);
    }

    [Fact]
    public void AWinIsSavedWhenPaidEvenIfSomethingElseClosedTheResultDuringTheFlight()
    {
        var game = new ResultGame();
        int level = game.Data.level;
        Assert.True(game.PlayLevel().Won);
        var view = game.WaitForResult();
        game.Session.Tap(view.NormalBt!.Node);
        game.Seconds(0.2f);
        ResultGame.UI.HideDlg<ResultDlg>(); // a bare hide mid-flight saves the record before the coins land

        Assert.True(game.Until(() => game.Data.level == level + 1, 5f));
        // The save made by the hide came before the payout, so these checks hold only if the
        // record is saved again once the win is paid.
        Assert.Equal(level + 1, game.StoredLevel);
        float storedCoin = JsonDocument.Parse(game.Store.GetString(AppData.StoreKey, "")).RootElement.GetProperty("coin").GetSingle();
        Assert.True(storedCoin > 0f);
        Assert.Equal(game.Data.coin, storedCoin);
    }

    [Fact]
    public void BackOnTheFreeFirstTruckLeavesTheOfferForTheNextWinWhereItIsTaken()
    {
        // Starting from 0.75, this win brings the truck progress to 1, which is what puts the free
        // truck on offer.
        var game = ResultGame.WinWith(truckProgress: 0.75f, cargoIdx: 0);
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f));
        Assert.True(game.Unlock!.IsFreeOffer);

        game.Session.Step(Back);
        Assert.Equal(new[] { typeof(ResultDlg) }, game.Shown);
        Assert.False(game.Data.hasUnlockTruck);
        Assert.DoesNotContain(TruckType.Type2, game.Data.unlockedTruckArr);
        // Declining leaves the progress full and the truck locked; that is the state from which
        // the next win offers it again.
        Assert.Equal(1f, game.Data.truckUnlockProgress);

        NextWin(game);
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f), "the free truck was not offered again");
        var unlock = game.Unlock!;
        Assert.Equal(UnlockType.Truck, unlock.Kind);
        Assert.True(unlock.IsFreeOffer);
        game.Seconds(1f);
        game.Session.Tap(unlock.GetBt2!.Node);
        Assert.Contains(TruckType.Type2, game.Data.unlockedTruckArr);
        // Taking Type2 moves the unlock target on to Type3, so the same truck is not offered
        // twice.
        Assert.Equal(TruckType.Type3, game.Data.truckUnlockType);
        Assert.True(game.Data.hasUnlockTruck);

        // Back on the reward closes it together with the unlock dialog: no dead free button left behind.
        Assert.Contains(typeof(GetDlg), game.Shown);
        game.Session.Step(Back);
        Assert.Equal(new[] { typeof(ResultDlg) }, game.Shown);
    }

    [Fact]
    public void BackOnTheFreeFirstCargoKeepsItFreeForTheNextWin()
    {
        // With truck progress at zero the win leads to the cargo offer instead, which the kind
        // check below confirms.
        var game = ResultGame.WinWith(truckProgress: 0f, cargoIdx: 2);
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f));
        Assert.Equal(UnlockType.Cargo, game.Unlock!.Kind);
        Assert.True(game.Unlock.IsFreeOffer);

        game.Session.Step(Back);
        Assert.Equal(new[] { typeof(ResultDlg) }, game.Shown);
        Assert.False(game.Data.hasUnlockCargo);
        // The index must not move on a decline, or the next win would offer a different cargo or
        // none.
        Assert.Equal(2, game.Data.cargoUnlockIdx);

        NextWin(game);
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f));
        Assert.Equal(UnlockType.Cargo, game.Unlock!.Kind);
        Assert.True(game.Unlock.IsFreeOffer);
        Assert.True(game.Unlock.GetBt2!.Node.ActiveSelf);
    }

    [Fact]
    public void BackOnAPaidUnlockDeclinesIt()
    {
        // Same progress and index as in the free case; only hasCargo differs, and it turns the
        // offer into a paid one.
        var game = ResultGame.WinWith(truckProgress: 0f, cargoIdx: 2, hasCargo: true);
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f));
        Assert.False(game.Unlock!.IsFreeOffer);

        game.Session.Step(Back);
        Assert.Equal(new[] { typeof(ResultDlg) }, game.Shown);
        Assert.Equal(2, game.Data.cargoUnlockIdx);
    }

    [Fact]
    public void BackOnTheOfflineDialogPaysTheAbsenceOnce()
    {
        var (game, _, reward) = DialogGame.WithOfflineDialog();
        Assert.True(reward > 0f);

        game.PressBack();
        // The second press comes one frame after the first. It must neither pay again nor fall
        // through to the main screen and ask to exit, hence the doExit check below.
        game.PressBack();
        game.Seconds(2f);

        // The reward was parsed from the dialog's displayed text, so it is compared to three
        // decimals.
        Assert.Equal(reward, game.Data.coin, 3);
        Assert.DoesNotContain(game.UI.ShownDlgs, d => d is OfflineDlg);
        Assert.Equal(0, game.VideoRequests);
        Assert.DoesNotContain(game.Sdk.Calls, c => c.Method == "doExit");
    }

    /// <summary>Collects the shown result with the back key and wins the level it loads.</summary>
    private static void NextWin(ResultGame game)
    {
        // Read before the key is pressed, because collecting raises it. The result must be the top
        // dialog here, or the press would go to the one above it. The second win is declared
        // directly through ResultWin, without driving the level.
        int level = game.Data.level;
        game.WaitForResult();
        game.Session.Step(Back);
        Assert.True(game.Until(() => game.Data.level == level + 1 && !game.Shown.Contains(typeof(ResultDlg)), 5f));
        game.Frames(30);
        GameMgr.Instance.ResultWin();
    }
}

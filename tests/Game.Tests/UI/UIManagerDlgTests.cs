/*
 * Pins down how UIManager keeps its dialogs: a list of shown entries, in which one dialog may
 * stand twice, beside one node per dialog under DlgRoot. Showing appends an entry and raises the
 * node, while hiding by class removes an entry and hides the node. The tests follow the two
 * structures as they drift apart, and check which of them the back key, the lookups and the
 * dimming of lower dialogs go by. Shell templates come from a throw-away UIManagerTestContent.
 */
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.UI;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters here because
/// they share the static UIManager.Instance.
/// </summary>
[Collection("Game")]
public sealed class UIManagerDlgTests
{
    [Fact]
    public void DialogsStackInShowOrderAndAShownDialogShownAgainStandsTwice()
    {
        using var game = new UIManagerTestContent(typeof(ResultDlg), typeof(UnlockDlg));
        var ui = game.Manager;

        ui.ShowDlg<ResultDlg>(true);
        ui.ShowDlg<UnlockDlg>(TruckType.Type2);
        var result = ui.GetDlg<ResultDlg>()!;
        var unlock = ui.GetDlg<UnlockDlg>()!;
        Assert.Equal(new BaseDlg[] { result, unlock }, ui.ShownDlgs);
        Assert.Equal(new[] { result.Node, unlock.Node }, ui.DlgRoot.Children);
        Assert.Equal(TruckType.Type2, unlock.Param);

        ui.ShowDlg<ResultDlg>(false);
        Assert.Same(result, ui.GetDlg<ResultDlg>());
        Assert.Equal(false, result.Param);
        Assert.Equal(new BaseDlg[] { result, unlock, result }, ui.ShownDlgs);
        // The second show adds a third list entry but no third node: the existing node moves to
        // the end, above unlock.
        Assert.Equal(new[] { unlock.Node, result.Node }, ui.DlgRoot.Children);

        // One hide takes out only the oldest entry, yet the node is hidden.
        ui.HideDlg<ResultDlg>();
        Assert.Equal(new BaseDlg[] { unlock, result }, ui.ShownDlgs);
        Assert.False(result.Node.ActiveSelf);
        // The lookup for shown dialogs goes by the remaining list entry, so it finds the dialog
        // although its node is inactive.
        Assert.Same(result, ui.GetDlg<ResultDlg>(isShow: true));
        Assert.Equal(new[] { unlock.Node, result.Node }, ui.DlgRoot.Children);
    }

    [Fact]
    public void ANewDialogStandsAboveTheShownOnesEvenWhenAHiddenOneSitsBetweenTheirNodes()
    {
        using var game = new UIManagerTestContent(typeof(ResultDlg), typeof(UnlockDlg), typeof(GetDlg));
        var ui = game.Manager;
        ui.ShowDlg<ResultDlg>(true);
        ui.ShowDlg<UnlockDlg>(TruckType.Type2);
        // Hiding keeps the node in place, so an inactive Unlock node sits between Result and Get
        // when Get is shown next.
        ui.HideDlg<UnlockDlg>();
        ui.ShowDlg<GetDlg>(TruckType.Type2);
        ui.HideDlg<ResultDlg>();

        // Get shown, Result and Unlock hidden; Result comes back, then Unlock over it.
        ui.ShowDlg<ResultDlg>(true);
        ui.HideDlg<GetDlg>();
        ui.ShowDlg<UnlockDlg>(TruckType.Type2);
        var result = ui.GetDlg<ResultDlg>()!;
        var unlock = ui.GetDlg<UnlockDlg>()!;
        Assert.Equal(new BaseDlg[] { result, unlock }, ui.ShownDlgs);
        // Only the relative order is compared, because the hidden Get node is still a child of
        // DlgRoot too.
        Assert.True(unlock.Node.SiblingIndex > result.Node.SiblingIndex, string.Join(", ", ui.DlgRoot.Children.Select(c => c.Name)));
    }

    [Fact]
    public void ADialogOnTopHidesTheOnesBelowUntilItClosesWhileANoticeLeavesThemInSight()
    {
        using var game = new UIManagerTestContent(typeof(ResultDlg), typeof(UnlockDlg), typeof(NoticeDlg));
        var ui = game.Manager;
        ui.ShowDlg<ResultDlg>(true);
        var result = ui.GetDlg<ResultDlg>()!;
        // A dialog without a CanvasGroup counts as fully visible, so the test doesn't depend on
        // when the manager adds one.
        float Alpha(BaseDlg d) => d.Node.GetComponent<HaulRoad.Engine.UI.CanvasGroup>()?.Alpha ?? 1f;

        ui.ShowDlg<NoticeDlg>("x");
        Assert.Equal(1f, Alpha(result));

        ui.ShowDlg<UnlockDlg>(TruckType.Type2);
        var unlock = ui.GetDlg<UnlockDlg>()!;
        Assert.Equal((0f, 1f), (Alpha(result), Alpha(unlock)));

        // Shown a second time, it is still the one on top and stays in sight.
        ui.ShowDlg<UnlockDlg>(CargoType.Wood);
        Assert.Equal((0f, 1f), (Alpha(result), Alpha(unlock)));

        ui.HideDlg<UnlockDlg>();
        // Unlock was shown twice and so has two entries; the second hide removes the last one and
        // brings Result back into sight.
        ui.HideDlg<UnlockDlg>();
        Assert.Equal(1f, Alpha(result));
    }

    [Fact]
    public void TheBackKeyClosesTheNewestVisibleDialogAndSkipsOnesThatHidThemselves()
    {
        using var game = new UIManagerTestContent(typeof(ResultDlg), typeof(UnlockDlg), typeof(GetDlg));
        var ui = game.Manager;
        ui.ShowDlg<ResultDlg>(true);
        ui.ShowDlg<UnlockDlg>(CargoType.Wood);
        var result = ui.GetDlg<ResultDlg>()!;
        var unlock = ui.GetDlg<UnlockDlg>()!;
        int called = 0;

        // Deactivates the node behind the manager's back, as a dialog hiding itself would; its
        // entry stays in the list.
        unlock.Node.SetActive(false);
        Assert.Same(unlock, ui.GetDlg<UnlockDlg>(isShow: true));
        Assert.True(ui.IsShowDlg());

        // The hide without a class looks for the newest entry whose node is active: it passes over
        // unlock, closes result and runs the callback once.
        ui.HideDlg(false, () => called++);
        Assert.Equal(1, called);
        Assert.Equal(new BaseDlg[] { unlock }, ui.ShownDlgs);
        Assert.False(result.Node.ActiveSelf);
        // An entry is left in the list, yet its node is inactive, so nothing counts as showing.
        Assert.False(ui.IsShowDlg());

        // With no visible dialog the call changes nothing and doesn't run the callback.
        ui.HideDlg(false, () => called++);
        Assert.Equal(1, called);
        Assert.Equal(new BaseDlg[] { unlock }, ui.ShownDlgs);

        // A dialog hidden by itself is still found and hidden by class.
        ui.HideDlg<UnlockDlg>(false, () => called++);
        Assert.Equal(2, called);
        Assert.Empty(ui.ShownDlgs);
        // GetDlg was never shown, so there is nothing to hide and the count stays at 2.
        ui.HideDlg<GetDlg>(false, () => called++);
        Assert.Equal(2, called);
    }

    [Fact]
    public void ADialogHiddenWithDestroyIsForgottenAndBuiltAfreshNextTime()
    {
        using var game = new UIManagerTestContent(typeof(GetDlg));
        var ui = game.Manager;
        ui.ShowDlg<GetDlg>(TruckType.Type3);
        // A second show leaves two entries, so the hide below proves that destroying removes both
        // at once, unlike a plain hide.
        ui.ShowDlg<GetDlg>(TruckType.Type4);
        var first = ui.GetDlg<GetDlg>()!;

        ui.HideDlg<GetDlg>(destroy: true);
        Assert.Null(ui.GetDlg<GetDlg>());
        Assert.Empty(ui.ShownDlgs); // no stale entry for the back key
        Assert.False(ui.IsShowDlg());

        ui.ShowDlg<GetDlg>(TruckType.Type5);
        Assert.NotSame(first, ui.GetDlg<GetDlg>());
        Assert.True(first.Node.IsDestroyed);
        Assert.Equal(new BaseDlg[] { ui.GetDlg<GetDlg>()! }, ui.ShownDlgs);
    }

    [Fact]
    public void ADialogThatFailsWhileShowingIsLoggedAndStillClosableByTheBackKey()
    {
        using var game = new UIManagerTestContent(typeof(ThrowingDlg));
        using var log = Log.Capture();

        // The exception from OnShow must not reach the test; it is expected in the captured log,
        // with the dialog already entered as shown.
        game.Manager.ShowDlg<ThrowingDlg>();

        Assert.Contains(log.Errors, e => e.Contains("view broke"));
        Assert.True(game.Manager.IsShowDlg());
        game.Manager.HideDlg();
        Assert.False(game.Manager.IsShowDlg());
    }
}

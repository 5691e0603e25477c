/*
 * Completes the dialogs with keys alone and checks where the focus starts, how it walks and where
 * the ring is drawn. Each key press is one frame of input sent by a Key helper, with one overload
 * for each kind of game. Nav gives the shared navigator, whose Items are the walk order and whose
 * Focused control takes Confirm. The screens and the overlay panels (exit prompt, advert) have
 * different canvases, and the one ring has to move between them. In most dialogs the first
 * movement key only shows the starting focus; Confirm then presses it.
 */
using System.Globalization;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI.Dialogs;

/// <summary>Every dialog on the real screens completed with the keys alone, and the order the focus walks in each.</summary>
[Collection("Game")]
public sealed class KeyDialogTests
{
    /// <summary>
    /// Looked up on each use, because each test builds its own game and a kept reference could
    /// belong to an earlier one.
    /// </summary>
    private static FocusNavigator Nav => KeyFocus.Navigator!;

    /// <summary>
    /// Node names in walk order. They are not unique on the settings dialog, where that test builds
    /// its own list.
    /// </summary>
    private static List<string> Order() => Nav.Items.Select(i => i.Control.Node.Name).ToList();

    private static void Key(HaulRoad.Headless.HeadlessSession session, UIKeys keys) => session.Step(new InputSnapshot { Keys = keys });

    private static void Key(DialogGame game, UIKeys keys) => game.Host.Step(1f / 60f, new InputSnapshot { Keys = keys });

    [Fact]
    public void TheResultFocusesItsPlainCollectAndEnterTakesTheWinToTheNextLevel()
    {
        var game = new ResultGame();
        int level = game.Data.level;
        Assert.True(game.PlayLevel().Won);
        game.WaitForResult();

        Key(game.Session, UIKeys.Next);
        // The first key lands on the plain collect instead of stepping past it, so Next followed
        // by Enter never asks for the video.
        Assert.Equal("NormalBt", Nav.Focused!.Node.Name);
        Assert.Equal(["NormalBt", "VideoBt"], Order());

        float before = game.Data.coin;
        Key(game.Session, UIKeys.Confirm);
        Assert.True(game.Until(() => game.Data.level == level + 1 && !game.Shown.Contains(typeof(ResultDlg)), 5f));
        Assert.True(game.Data.coin > before);
        Assert.Equal(level + 1, game.StoredLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterADriveOnTheFingerKeyTheResultShowsWhereEnterGoes_AfterOneWithTheMouseNoRing(bool onKeys)
    {
        var game = new ResultGame();
        // On only for the drive and off again before the result is awaited, so the ring can depend
        // only on how the level was driven.
        game.Session.FingerIsKey = onKeys;
        Assert.True(game.PlayLevel().Won);
        game.Session.FingerIsKey = false;
        var result = game.WaitForResult();

        Assert.Equal(onKeys, Nav.KeyboardMode);
        // The pattern is false for a missing ring as well as for a hidden one, so both count as
        // "no ring" after the mouse.
        Assert.Equal(onKeys, Nav.Ring is { ActiveSelf: true });
        if (onKeys)
        {
            // The ring is on the plain collect before any key, so the first Enter goes where it shows.
            Assert.Equal("NormalBt", Nav.Focused!.Node.Name);
            var ring = Nav.Ring!.GetComponent<RectTransform>()!.CanvasBounds;
            Assert.True(ring.Contains(Nav.Focused.Node.GetComponent<RectTransform>()!.CanvasBounds.Center));
            int level = game.Data.level;
            // No movement key comes first: Enter must act on the focus that the ring already
            // shows.
            Key(game.Session, UIKeys.Confirm);
            Assert.True(game.Until(() => game.Data.level == level + 1 && !game.Shown.Contains(typeof(ResultDlg)), 5f));
        }
    }

    [Fact]
    public void TheFreeFirstTruckIsTakenWithEnterAndItsRewardClosedWithEnter()
    {
        var game = new ResultGame();
        game.Data.isPassGuide = true;
        game.Data.level = 4;
        GameMgr.Instance.Load(4);
        game.Frames(30);
        // Set after the load and just before the win, which then fills the progress and brings up
        // the free truck.
        game.Data.truckUnlockProgress = 0.75f;
        GameMgr.Instance.ResultWin();
        Assert.True(game.Until(() => game.Unlock is { IsShowing: true }, 3f));
        game.Seconds(1f);

        Key(game.Session, UIKeys.Down);
        Assert.Same(game.Unlock!.GetBt2, Nav.Focused);
        Key(game.Session, UIKeys.Confirm);
        Assert.Contains(TruckType.Type2, game.Data.unlockedTruckArr);
        // The reward opens on top of the unlock dialog; it must be visible before the next Enter,
        // or that key would go to the dialog beneath.
        Assert.True(game.Until(() => game.Get is { } get && get.Node.ActiveInHierarchy, 2f));
        game.Seconds(1f);

        // One Enter, without a movement key, closes the reward and the unlock dialog together and
        // leaves the result open.
        Key(game.Session, UIKeys.Confirm);
        game.Seconds(1f);
        Assert.DoesNotContain(typeof(GetDlg), game.Shown);
        Assert.DoesNotContain(typeof(UnlockDlg), game.Shown);
        Assert.Contains(typeof(ResultDlg), game.Shown);
    }

    [Fact]
    public void TheOfflineDialogPaysOnceWithEnter()
    {
        var (game, _, reward) = DialogGame.WithOfflineDialog();

        Key(game, UIKeys.Up);
        Assert.Equal(["VideoBt", "NormalBt"], Order());
        // The video button comes first in the walk, yet the focus starts on the plain collect, so
        // Enter pays without asking for an advert.
        Assert.Equal("NormalBt", Nav.Focused!.Node.Name);
        Key(game, UIKeys.Confirm);
        // A second Enter one frame later must not pay again.
        Key(game, UIKeys.Confirm);
        game.Seconds(2f);
        Assert.Equal(reward, game.Data.coin, 3);
        Assert.DoesNotContain(game.UI.ShownDlgs, d => d is OfflineDlg);
        Assert.Equal(0, game.VideoRequests);
    }

    [Fact]
    public void TheSettingsRowsAreReachedByTabAndChangeThePreferences_BackCloses()
    {
        // These preferences are static and outlive the game, so they are put back in the finally
        // block even when an assertion fails; later tests would otherwise run with them.
        var saved = (Preferences.Current, Preferences.IsDesktop);
        try
        {
            // Set before the game is built, so the settings dialog comes up with its desktop rows.
            Preferences.IsDesktop = true;
            Preferences.Current = new Preferences();
            var game = new ScreensFlowGame(level: 4);
            game.Frames(40);
            Key(game.Session, UIKeys.S);
            var set = UIManager.Instance.GetDlg<SetDlg>(isShow: true)!;
            Assert.Equal("ContinueBt", Nav.Focused!.Node.Name);
            var rows = ((SetView)set.View!).DesktopRows!;
            // The rows' buttons share the name ValueBt, so each is listed under its parent's name
            // instead.
            Assert.Equal(
                ["MusicToggle", "VibrateToggle", "ThrottleRow", "LanguageRow", "MusicVolumeRow", "EffectsVolumeRow", "ScreenShakeRow", "FingerKeyRow", "BackKeyRow", "PrivacyBt", "ExitBt", "ContinueBt"],
                Nav.Items.Select(i => i.Control.Node.Name == "ValueBt" ? i.Control.Node.Parent!.Name : i.Control.Node.Name));

            // From Continue, Tab wraps to the music switch; three more steps reach the throttle row.
            for (int i = 0; i < 3; i++)
            {
                // Three presses in all from ContinueBt, the last item: the first wraps to
                // MusicToggle, the second reaches VibrateToggle, the third ThrottleRow.
                Key(game.Session, UIKeys.Next);
            }

            Assert.Same(rows.Buttons["ThrottleRow"], Nav.Focused);
            Key(game.Session, UIKeys.Confirm);
            Assert.Equal(ThrottleMode.Toggle, Preferences.Current.Throttle);
            // Down moves one row on, from the throttle to the language, and Confirm changes that
            // row's value in place.
            Key(game.Session, UIKeys.Down);
            Key(game.Session, UIKeys.Confirm);
            Assert.Equal(Language.English, Preferences.Current.Language);

            game.Session.Step(new InputSnapshot { BackPressed = true });
            game.Frames(5);
            Assert.False(UIManager.Instance.IsShowDlg());
        }
        finally
        {
            (Preferences.Current, Preferences.IsDesktop) = saved;
        }
    }

    [Fact]
    public void TheExitPromptTakesTheFocusAndEnterStays()
    {
        var game = new DialogGame(desktopNative: true);
        _ = App.Instance;
        GameMgr.Instance.Init();
        game.ShowMain();
        game.Frames(40);
        game.PressBack();
        game.Frames(2);
        Key(game, UIKeys.Down);
        Assert.Equal(["StayBt", "LeaveBt"], Order());
        // While the prompt is open the keys belong to it and must not drive the truck.
        Assert.False(KeyFocus.FingerDrives());

        // The ring is drawn on the overlay's canvas, above the prompt, not on the screens' canvas under it.
        var prompt = KeyFocus.OverlayPanel(game.Host.World)!;
        Assert.Same(prompt.Parent, Nav.Ring!.Parent);
        Assert.True(Nav.Ring.ActiveInHierarchy);
        Key(game, UIKeys.Up);
        Assert.Equal("StayBt", Nav.Focused!.Node.Name);
        Key(game, UIKeys.Confirm);
        game.Frames(30);
        Assert.Null(KeyFocus.OverlayPanel(game.Host.World));
        Assert.False(game.Host.QuitRequested);

        // Back on the screens the one ring returns to their canvas.
        Key(game, UIKeys.Down);
        Assert.Same(game.UI.Node, Nav.Ring!.Parent);
        // Inactive nodes are searched too, so a hidden ring left behind on the overlay would also
        // be found.
        Assert.Single(game.Host.World.Root.GetComponentsInChildren<RectTransform>(includeInactive: true), r => r.Node.Name == "FocusRing");
    }

    [Fact]
    public void EnterDuringALevelChangeUnderTheFadePressesNothingBehindIt()
    {
        var game = new DialogGame();
        game.ShowMain();
        game.Frames(40);
        bool ran = false;
        HaulRoad.UI.Dialogs.Fade.FadeDlg.Through(() => ran = true);
        game.Frames(2);

        Key(game, UIKeys.Confirm);
        game.Frames(2);
        // On the main screen Enter starts the level, as the end of this test shows, so this proves
        // that the key was held off during the fade.
        Assert.False(GameMgr.Instance.IsLevelStart);
        Assert.Null(Nav.Focused);

        // Waits at most 180 frames, three seconds. Checking ran as well keeps the loop from ending
        // before the change has happened.
        for (int i = 0; i < 180 && (!ran || HaulRoad.UI.Dialogs.Fade.FadeDlg.IsChanging); i++)
        {
            game.Frames(1);
        }

        Assert.True(ran && !HaulRoad.UI.Dialogs.Fade.FadeDlg.IsChanging);
        Key(game, UIKeys.Confirm);
        game.Frames(40);
        Assert.True(GameMgr.Instance.IsLevelStart);
    }

    [Fact]
    public void AnAdvertStartsUnfocusedSoEnterDoesNotCloseItUnwatched_AMoveThenEnterCloses()
    {
        var game = new DialogGame(desktopNative: true);
        game.ShowMain();
        game.Frames(40);
        // Three states: null while the advert is unanswered, false when closed unwatched, true
        // when watched.
        bool? watched = null;
        SDKControl.Instance.ShowAd(AdType.VIDEO, "1", r => watched = r);
        game.Frames(1);
        var advert = KeyFocus.OverlayPanel(game.Host.World)!;

        Key(game, UIKeys.Confirm);
        game.Frames(2);
        Assert.True(advert.ActiveSelf);
        Assert.Null(watched);
        Assert.Null(Nav.Focused);

        Key(game, UIKeys.Down);
        Assert.Equal("CloseBt", Nav.Focused!.Node.Name);
        // As with the exit prompt, the ring must sit on the overlay's canvas, or the advert would
        // cover it.
        Assert.Same(advert.Parent, Nav.Ring!.Parent);
        Key(game, UIKeys.Confirm);
        game.Frames(2);
        Assert.False(advert.ActiveSelf);
        // This overload also fails on null, so it proves that the callback ran as well as that it
        // reported an unwatched advert.
        Assert.False(watched);
    }
}

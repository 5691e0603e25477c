using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI;

/// <summary>The real screens worked with keys alone: the focus order, the shortcuts, Enter, toggled throttle.</summary>
[Collection("Game")]
public sealed class KeyFocusTests
{
    private static void Key(ScreensFlowGame game, UIKeys keys)
    {
        game.Session.Step(new InputSnapshot { Keys = keys });
        game.Frames(2);
    }

    private static List<string> Order() => KeyFocus.Navigator!.Items.Select(i => i.Control.Node.Name).ToList();

    [Fact]
    public void OnTheMainScreenOneBuysTheOilCardAndEnterStarts_TheRingWalksStartCardsCarportSettings()
    {
        var game = new ScreensFlowGame(level: 4);
        AppData.Instance.coin = 5000;
        game.Main.UpdateCards();
        game.Frames(40); // the screen slides in

        Key(game, UIKeys.Digit1);
        Assert.Equal(2, AppData.Instance.oilLevel);
        Assert.True(KeyFocus.KeyboardMode);
        Assert.Equal(["MainView(Clone)", "UpPrettyBt", "UpPrettyBt", "UpPrettyBt", "ChangeBt", "SetBt"], Order().Take(6));
        var nav = KeyFocus.Navigator!;
        Assert.Equal("MainView(Clone)", nav.Focused!.Node.Name);
        Assert.True(nav.Ring!.ActiveSelf);

        // Tab walks the order and wraps; the mouse moving hides the ring.
        for (int i = 0; i < nav.Items.Count; i++)
        {
            Key(game, UIKeys.Next);
        }

        Assert.Equal("MainView(Clone)", nav.Focused!.Node.Name);
        game.Session.Step(new InputSnapshot { PointerPosition = new(10, 10) });
        game.Session.Step(new InputSnapshot { PointerPosition = new(20, 10) });
        Assert.False(nav.Ring!.ActiveSelf);

        Key(game, UIKeys.Confirm);
        Assert.True(game.Game.IsLevelStart);
        game.Frames(40);
        Assert.IsType<GameLayer>(UIManager.Instance.CurrentLayer);

        // The drive starts with nothing focused: Enter must not retry by accident.
        Key(game, UIKeys.Confirm);
        Assert.Null(nav.Focused);
        Assert.True(game.Game.IsLevelStart);
        Assert.True(KeyFocus.FingerDrives());

        // A move key picks the first of its buttons: retry, then skip.
        Key(game, UIKeys.Next);
        Assert.Equal(["RetryBt", "NextBt"], Order());
        Assert.Equal("RetryBt", nav.Focused!.Node.Name);
        Key(game, UIKeys.Right);
        Assert.Equal("NextBt", nav.Focused!.Node.Name);
    }

    [Fact]
    public void SAndCOpenSettingsAndTheCarport_WhoseButtonsTakeTheFocus()
    {
        var game = new ScreensFlowGame(level: 4);
        game.Frames(40);
        Key(game, UIKeys.C);
        Assert.True(game.Main.Carport!.IsShown);
        Assert.Contains("CloseBt", Order());
        Assert.All(Order(), n => Assert.NotEqual("MainView(Clone)", n));
        FocusNavigator.Press(KeyFocus.Navigator!.Items.First(i => i.Control.Node.Name == "CloseBt").Control);
        game.Frames(30);
        Assert.False(game.Main.Carport!.IsShown);

        Key(game, UIKeys.S);
        Assert.NotNull(UIManager.Instance.GetDlg<SetDlg>(isShow: true));
        Assert.False(KeyFocus.FingerDrives());
        Assert.Contains("ContinueBt", Order());
        Assert.Contains("MusicToggle", Order());
    }

    [Fact]
    public void TheCarportIsWalkedTruckByTruckAndScrollsTheFocusedOneIntoView()
    {
        var game = new ScreensFlowGame(level: 4);
        game.Frames(40);
        Key(game, UIKeys.C);
        var carport = game.Main.Carport!;
        game.Frames(90); // the grids slide in
        var nav = KeyFocus.Navigator!;
        Assert.True(nav.Focused!.Node.IsDescendantOf(carport.Grids[0]!.Node));
        int trucks = carport.Grids.Count(g => g != null);
        Assert.Equal(trucks + 1, nav.Items.Count);
        Assert.Equal("CloseBt", nav.Items[^1].Control.Node.Name);
        Assert.Equal(1f, carport.ScrollRect!.VerticalNormalizedPosition, 3);

        // Down to the last truck: the list has scrolled to its end.
        while (nav.Focused != nav.Items[^2].Control)
        {
            Key(game, UIKeys.Next);
        }

        game.Frames(2);
        Assert.True(nav.Focused!.Node.IsDescendantOf(carport.Grids[^1]!.Node));
        Assert.True(carport.ScrollRect.VerticalNormalizedPosition < 0.05f, $"scrolled to {carport.ScrollRect.VerticalNormalizedPosition}");
    }

    /// <summary>
    /// The navigator's work on the real screens with the keys in use: a frame in which nothing
    /// changes asks the game for no scope and searches no tree; a drive collects only when its
    /// screen changes.
    /// </summary>
    [Fact]
    public void SteadyFramesOnTheMainScreenTheDriveAndTheResultCollectNoScope()
    {
        var game = new ScreensFlowGame(level: 4);
        game.Frames(40);
        var nav = KeyFocus.Navigator!;
        Key(game, UIKeys.Next);
        var still = new InputSnapshot();

        int Steady()
        {
            int before = nav.Collections;
            for (int i = 0; i < 120; i++)
            {
                game.Session.Step(still);
            }

            return nav.Collections - before;
        }

        Assert.True(KeyFocus.KeyboardMode);
        Assert.Equal(0, Steady());
        Assert.True(KeyFocus.MainScreenShowsKeys(game.Main));

        // The whole level on the finger key: the keys stay in use, and the result's ring stays put.
        Key(game, UIKeys.Confirm);
        game.Frames(40);
        game.Session.FingerIsKey = true;
        int beforeDrive = nav.Collections;
        var outcome = HaulRoad.Headless.LevelRunner.Play(game.Session, new HaulRoad.Headless.DriverBot());
        int driveCollections = nav.Collections - beforeDrive;
        Assert.True(driveCollections * 20 < outcome.Frames, $"{driveCollections} collections in a drive of {outcome.Frames} frames");
        game.Frames(300);
        Assert.NotNull(UIManager.Instance.GetDlg<ResultDlg>(isShow: true));
        Assert.True(nav.Ring!.ActiveSelf);
        Assert.Equal(0, Steady());
    }

    [Fact]
    public void WithToggledThrottleOneTapOpensItAndTheNextClosesIt()
    {
        var saved = Preferences.Current;
        Preferences.Current = new Preferences { Throttle = ThrottleMode.Toggle };
        try
        {
            var game = new ScreensFlowGame(level: 2);
            game.StartDrive();
            game.Tap(game.Road);
            game.Frames(30);
            Assert.True(game.Controller.IsStepOil);
            float oil = game.Game.Oil;
            game.Frames(10);
            Assert.True(game.Game.Oil < oil);
            game.Tap(game.Road);
            Assert.False(game.Controller.IsStepOil);
        }
        finally
        {
            Preferences.Current = saved;
        }
    }
}

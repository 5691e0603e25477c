/*
 * Checks the main screen as a whole: its texts and layout, the slide-in, and how a tap leads into
 * the drive. Tests open the screen through MainScreenGame and then step frames, since from certain
 * levels the slides delay what is being checked. Most presses invoke the button's event directly,
 * while the last test sends real pointer input through Tap to prove which node receives it.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI;

[Collection("Game")]
public sealed class MainViewTests
{
    [Fact]
    public void TheScreenShowsCoinsLevelAndThreeCardsInPlace()
    {
        // Capturing starts before the game is built, so errors logged during start-up count as
        // well.
        using var log = Log.Capture();
        var game = new MainScreenGame(level: 2, coin: 1234.5f);

        var view = game.ShowMain();

        Assert.Equal("1234", view.CoinText);
        Assert.Equal("2", view.LevelText);
        Assert.Equal(new[] { MainCard.CardType.Oil, MainCard.CardType.Power, MainCard.CardType.Coin }, view.Cards.Select(c => c.Type));
        Assert.Same(view.Cards[0].Node, game.Host.World.Find("UIManager/LayerRoot/MainLayer/MainView(Clone)/CardHolder/Card"));
        Assert.Equal(new Vector2(-25, -120), view.Node.Find("LevelImg")!.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(250, 250), view.Cards[2].Node.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Empty(log.Errors);
        Assert.DoesNotContain(log.Warnings, w => w.StartsWith("Main", StringComparison.Ordinal));

        // The balance follows every coin change, halves to even.
        GameMgr.Instance.UpdateCoin(1.5f - 1234.5f + 1f);
        // The balance is now 2.5 and shows as 2, and one more coin makes 3.5, which shows as 4.
        // Rounding halves up would give 3 first, and cutting the fraction off would give 3
        // afterwards.
        Assert.Equal("2", view.CoinText);
        GameMgr.Instance.UpdateCoin(1f);
        Assert.Equal("4", view.CoinText);
    }

    [Fact]
    public void FromLevelThreeTheScreenSlidesInWithOutBack()
    {
        var game = new MainScreenGame(level: 3);
        var view = game.ShowMain();
        var carport = view.Node.Find("CarportEnterBg")!.GetComponent<RectTransform>()!;
        var start = view.Node.Find("StartBt")!.GetComponent<RectTransform>()!;

        // No frame has run yet, so these are the starting points: the carport has 300 units to
        // travel sideways and the start button 600 upwards.
        Assert.Equal(new Vector2(-195, 80), carport.AnchoredPosition);
        Assert.Equal(new Vector2(0, -800), start.AnchoredPosition);

        game.Frames(15); // halfway OutBack is already past its end and coming back
        Assert.True(start.AnchoredPosition.Y > -200f, $"y {start.AnchoredPosition.Y}");
        game.Frames(20);
        Assert.Equal(new Vector2(105, 80), carport.AnchoredPosition);
        Assert.Equal(new Vector2(0, -200), start.AnchoredPosition);
    }

    [Fact]
    public void StartingLevelOneSwitchesToTheDriveAtOnceAndReports()
    {
        var game = new MainScreenGame(level: 1);
        var view = game.ShowMain();

        // No frame is stepped after this press, so the checks below demand that at level 1 the
        // switch happens within the call itself.
        view.Node.GetComponent<Button>()!.OnClick.Invoke();

        Assert.True(GameMgr.Instance.IsLevelStart);
        Assert.IsType<GameLayer>(UIManager.Instance.CurrentLayer);
        Assert.False(view.Node.ActiveInHierarchy);
        // The trailing space in "level 1 Start " comes from the empty last argument, which Sent
        // joins on with a space.
        Assert.Equal(
            new[] { "event HeadUse {\"HeadUse\":\"HeadType1\"}", "level 1 Start ", "event BehaviorPath {\"BehaviorPath\":\"StartBtInLevel1\"}" },
            game.Sent);
    }

    [Fact]
    public void FromLevelTwoTheScreenSlidesAwayFirstAndASecondTapDoesNotStartAgain()
    {
        var game = new MainScreenGame(level: 2);
        var view = game.ShowMain();
        var tap = view.Node.GetComponent<Button>()!.OnClick;

        // Frames are counted from this tap: the second tap comes after 10, the main layer must
        // still be there after 25, and the drive must be showing after 35.
        tap.Invoke();
        game.Frames(10);
        tap.Invoke();

        Assert.IsType<MainLayer>(UIManager.Instance.CurrentLayer);
        Assert.NotEqual(250f, view.Cards[0].Node.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        game.Frames(15);
        Assert.IsType<MainLayer>(UIManager.Instance.CurrentLayer);
        game.Frames(10);
        Assert.IsType<GameLayer>(UIManager.Instance.CurrentLayer);
        Assert.Single(game.Sent, s => s.StartsWith("level ", StringComparison.Ordinal));
        Assert.Single(game.Sent, s => s.StartsWith("event HeadUse", StringComparison.Ordinal));
    }

    [Fact]
    public void ARealTapOnACardButtonBuysAndOnlyATapOutsideTheButtonsStartsTheLevel()
    {
        var game = new MainScreenGame(level: 1, coin: 100f);
        var view = game.ShowMain();
        game.Frames(1);

        // The view's own node is a button that starts the level, so this also proves that a tap on
        // a card button does not reach it: 50 coins go and the level stays unstarted.
        Tap(game, view.Cards[0].Node.Find("UpPrettyBt")!);
        Assert.Equal((2, 50f, false), (game.Data.oilLevel, game.Data.coin, GameMgr.Instance.IsLevelStart));

        Tap(game, view.Node.Find("LevelImg")!);
        Assert.True(GameMgr.Instance.IsLevelStart);
        Assert.IsType<GameLayer>(UIManager.Instance.CurrentLayer);
    }

    /// <summary>
    /// Presses and releases at the node's centre in two consecutive frames, so the engine's own hit
    /// test decides who gets the click, unlike OnClick.Invoke.
    /// </summary>
    private static void Tap(MainScreenGame game, Node node)
    {
        var rect = node.GetComponent<RectTransform>()!;
        var at = rect.LocalToScreen(rect.Rect.Center);
        game.Host.Step(1f / 60f, InputSnapshot.Hold(at, pressedNow: true));
        game.Host.Step(1f / 60f, InputSnapshot.Release(at));
    }
}

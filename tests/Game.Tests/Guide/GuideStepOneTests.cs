/*
 * Checks the guide step that lifts the oil card out of the main screen, above a backdrop, until
 * the player taps it. GuideGame loads a level with guideIdx 1, which starts the step, and the
 * tests then tap nodes through the event system. They follow the card from its holder into the
 * guide view and back, and check that the step ends whether or not the player can pay. The last
 * test starts the step by hand on a screen where the card cannot be found.
 */
using System.Numerics;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.Guide;

[Collection("Game")]
public sealed class GuideStepOneTests
{
    // Level 5 slides the main screen in; the card must still be lifted where it comes to rest.
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void TheOilCardIsLiftedInPlaceAndBuyingItReturnsTheCardAndPassesTheTutorial(int level)
    {
        var g = new GuideGame(level, guideIdx: 1, coin: 100f);
        var main = UIManager.Instance.GetLayer<MainLayer>()!.MainView!;
        var card = main.Cards[0];
        var holder = main.Node.Find(MainView.CardHolderPath)!;
        var rect = card.Node.GetComponent<RectTransform>()!;
        var neighbour = main.Cards[1].Node.GetComponent<RectTransform>()!;
        var view = g.View;
        // Gives the slide-in of level 5 time to end, as all positions below are measured at rest.
        g.Frames(40);

        // The card itself is moved under the guide view, not copied, so its position and scale
        // must read the same under the new parent.
        Assert.Same(view.HolderView, card.Node.Parent);
        Assert.Same(card.Node, GuideMgr.Instance.HighLightObj);
        Assert.Equal(MainLayout.CardIn(0), rect.AnchoredPosition);
        Assert.Equal(Vector3.One, card.Node.LocalScale);

        // Same place on screen as when it stood among the other cards.
        var at = rect.LocalToScreen(rect.Rect.Center);
        var next = neighbour.LocalToScreen(neighbour.Rect.Center);
        // The neighbour has not been moved and serves as the reference. The distance between two
        // cards is in canvas units, and the scale factor turns it into screen pixels.
        float step = (MainLayout.CardIn(1).X - MainLayout.CardIn(0).X) * UIManager.Instance.Canvas.ScaleFactor;
        Assert.Equal(next.Y, at.Y, 2);
        Assert.Equal(next.X - step, at.X, 2);

        Assert.Equal((GuideView.CardTip, "Click", true), (view.TipText, view.FingerState, view.IsBackdropShown));

        // The fingertip is over the card's upper part, so the hand hanging below it stays on screen.
        var finger = view.Node.Find("View/Fingle/Hand")!.GetComponent<RectTransform>()!;
        Span<Vector2> hand = stackalloc Vector2[4];
        finger.GetScreenCorners(hand);
        var tip = view.Node.Find("View/Fingle")!.GetComponent<RectTransform>()!.LocalToScreen(Vector2.Zero);
        var cardRect = rect.Rect;
        var cardTop = rect.LocalToScreen(new Vector2(cardRect.Center.X, cardRect.Y + cardRect.Height)).Y;
        // Taking the smaller and larger value first makes the check hold whichever way y runs on
        // the screen.
        Assert.InRange(tip.Y, MathF.Min(cardTop, at.Y), MathF.Max(cardTop, at.Y));
        Assert.Equal(at.X, tip.X, 1);
        float screenHeight = g.Game.Host.Screen.Height;
        // A lambda cannot capture a span, hence the array.
        Assert.All(hand.ToArray(), c => Assert.InRange(c.Y, 0f, screenHeight));
        Assert.False(main.Node.Find("StartBt")!.ActiveSelf);

        g.Tap(card.Node.Find("UpPrettyBt")!);

        // The first oil upgrade costs 50 here, which leaves 50 of the 100 coins.
        Assert.Equal((2, 50f), (AppData.Instance.oilLevel, AppData.Instance.coin));
        Assert.Same(holder, card.Node.Parent);
        // The card has to return to the first place among its siblings, not just to the same
        // parent.
        Assert.Equal(0, card.Node.SiblingIndex);
        Assert.Equal(MainLayout.CardIn(0), rect.AnchoredPosition);
        Assert.Equal(Vector3.One, card.Node.LocalScale);
        Assert.Equal((true, 2), (AppData.Instance.isPassGuide, AppData.Instance.guideIdx));
        Assert.False(view.Node.ActiveSelf);
        Assert.True(main.Node.Find("StartBt")!.ActiveSelf);
        Assert.False(GameMgr.Instance.IsLevelStart);

        // Passed for good: the next load runs no step.
        GameMgr.Instance.Load(level);
        Assert.False(view.Node.ActiveSelf);
        Assert.Same(holder, card.Node.Parent);
    }

    [Fact]
    public void WhileTheCardIsLiftedTheBackdropTakesTapsMeantForTheMainScreen()
    {
        var g = new GuideGame(level: 2, guideIdx: 1, coin: 100f);
        var main = UIManager.Instance.GetLayer<MainLayer>()!.MainView!;
        g.Frames(1);

        // The tap is sent to the screen position of the image, so the backdrop lying above it
        // receives it and the level must not start.
        g.Tap(main.Node.Find("LevelImg")!);

        Assert.False(GameMgr.Instance.IsLevelStart);
        Assert.IsType<MainLayer>(UIManager.Instance.CurrentLayer);
    }

    [Fact]
    public void APlayerWhoCannotPayStillEndsTheStepWithThePlainButton()
    {
        // Ten coins do not cover the upgrade, so the card offers its gray button in place of the
        // pretty one.
        var g = new GuideGame(level: 2, guideIdx: 1, coin: 10f);
        var card = UIManager.Instance.GetLayer<MainLayer>()!.MainView!.Cards[0];
        card.UpdateUI();
        g.Frames(1);
        Assert.False(card.Node.Find("UpPrettyBt")!.ActiveSelf);

        g.Tap(card.Node.Find("UpGrayBt")!);

        // The guide counts as passed although nothing was bought: the oil level stays at 1.
        Assert.Equal((true, 2, 1), (AppData.Instance.isPassGuide, AppData.Instance.guideIdx, AppData.Instance.oilLevel));
        Assert.False(g.View.Node.ActiveSelf);
        Assert.Contains("event Guide {\"Guide\":\"PassUpCard\"}", g.Game.Sent);
    }

    [Fact]
    public void WithoutTheOilCardTheStepStaysHiddenAndTheScreenStaysUsable()
    {
        // GuideGame would load the level, and so start the step, in its constructor. Here the card
        // must be renamed first, so that the search for it by name fails.
        var game = new HaulRoad.Game.Tests.UI.MainScreenGame(level: 2);
        game.Data.guideIdx = 1;
        var main = game.ShowMain();
        main.Cards[0].Node.Name = "Renamed";

        GuideMgr.Instance.Guide(1);
        game.Frames(1);
        main.Node.GetComponent<Button>()!.OnClick.Invoke();

        // Both outcomes are accepted, a view that was never created and one that stays hidden;
        // what matters is that nothing covers the screen.
        Assert.True(GuideMgr.Instance.GuideView == null || !GuideMgr.Instance.GuideView.Node.ActiveSelf);
        Assert.True(GameMgr.Instance.IsLevelStart);
    }
}

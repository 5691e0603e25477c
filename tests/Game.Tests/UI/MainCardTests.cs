/*
 * Checks the three upgrade cards of the main screen: oil at index 0, power at 1 and earnings at 2.
 * The tests set coins and levels on the game's data, then press a card through its button or its
 * handler and compare data, card texts, reported events and requested notices. A card is bought
 * with coins when they suffice; otherwise one unaffordable card may carry a video offer, which
 * pays out only after the ad callback. Data changed after the screen is shown needs UpdateCards or
 * UpdateUI before the cards reflect it.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI;

/// <summary>Prices in the test tables: oil 50/80/120, power 60/90/130, earnings 40/70/100; top level 3.</summary>
[Collection("Game")]
public sealed class MainCardTests
{
    [Fact]
    public void BuyingOilWithEnoughCoinsSpendsRaisesRedrawsAndReports()
    {
        // 130 coins cover exactly two purchases: 130 - 50 leaves 80, and the next price of 80
        // leaves nothing.
        var game = new MainScreenGame(level: 4, coin: 130f);
        // With the tutorial already passed, the purchase reports no Guide event, which the exact
        // list of sent events below depends on.
        game.Data.isPassGuide = true;
        game.Data.difficultyScore = -200;
        var view = game.ShowMain();
        var oil = view.Cards[0];
        Assert.Equal("50", Text(oil, "CoinImg/CoinText"));
        Assert.True(Shown(oil, "UpPrettyBt"));

        // The first purchase goes through the button's click event to prove that it is wired up;
        // the second calls the handler directly.
        oil.Node.Find("UpPrettyBt")!.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(80f, game.Data.coin);
        Assert.Equal(2, game.Data.oilLevel);
        Assert.Equal(45f, GameMgr.Instance.AddOil); // a struggling player gets the relief
        Assert.Equal("80", view.CoinText);
        Assert.Equal(("2", "80"), (Text(oil, "LevelNumText"), Text(oil, "CoinImg/CoinText")));
        Assert.Equal(
            new[]
            {
                "event LevelOilUpCoinBt {\"LevelOilUpCoinBt\":\"4\"}",
                "event BehaviorPath {\"BehaviorPath\":\"FirstTimeUpOil\"}",
                "event BehaviorPath {\"BehaviorPath\":\"UpOilBeforeLevel4\"}",
            },
            game.Sent);

        // The price is now exactly the balance: allowed, leaves nothing.
        Assert.True(Shown(oil, "UpPrettyBt"));
        oil.OnUpPrettyBtClicked();
        Assert.Equal((0f, 3), (game.Data.coin, game.Data.oilLevel));
    }

    [Fact]
    public void APurchaseSendsTenSparksThatRiseAndGoBackToThePool()
    {
        var game = new MainScreenGame(level: 2, coin: 100f);
        game.Data.difficultyScore = -200;
        var view = game.ShowMain();
        var coin = view.Cards[2];

        coin.OnUpPrettyBtClicked();
        // The first earnings step costs 40, so 100 coins become 60. The low difficulty score is
        // set here as well, to show that the oil relief belongs to the oil card.
        Assert.Equal((2, 60f, 0f), (game.Data.earningsLevel, game.Data.coin, GameMgr.Instance.AddOil)); // earnings bring no relief

        // Count sparks as they appear frame by frame; pooled nodes come back, so nodes are reused.
        var wasActive = new HashSet<Node>();
        // Only a change from inactive to active counts as a new spark. A pooled node that comes
        // back after an idle frame is therefore counted again, so ten sparks need not mean ten
        // nodes.
        int appeared = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            var active = coin.Node.Children.Where(c => c.Name == MainCard.UpImgKey && c.ActiveSelf).ToHashSet();
            appeared += active.Count(n => !wasActive.Contains(n));
            wasActive = active;
            Assert.All(active, n => Assert.InRange(n.GetComponent<RectTransform>()!.AnchoredPosition.Y, -150f, 150f));
            game.Frames(1);
        }

        Assert.Equal(10, appeared);
        Assert.DoesNotContain(coin.Node.Children, c => c.Name == MainCard.UpImgKey && c.ActiveSelf);
        // The whole world is searched, not just the card, because nodes returned to the pool may
        // hang elsewhere. Fewer than ten nodes means that some were reused during the burst.
        var idle = game.Host.World.Root.SelfAndDescendants().Where(n => n.Name == MainCard.UpImgKey).ToList();
        Assert.InRange(idle.Count, 5, 10);
        Assert.All(idle, n => Assert.Equal(100f, n.GetComponent<RectTransform>()!.AnchoredPosition.Y));
    }

    [Fact]
    public void TheVideoOfferMovesAmongUnaffordableCardsAndNeverSitsOnATopLevelCard()
    {
        var game = new MainScreenGame(level: 2, coin: 0f);
        var view = game.ShowMain();

        // All three unaffordable: each redraw picks another card than the last.
        int last = view.LastVideoUpCardIdx;
        for (int i = 0; i < 12; i++)
        {
            view.UpdateCards();
            // With zero coins all three cards qualify, so the offer can move at each redraw, and
            // exactly one card may show it.
            Assert.NotEqual(last, view.LastVideoUpCardIdx);
            Assert.Equal(new[] { view.LastVideoUpCardIdx }, Offers(view));
            last = view.LastVideoUpCardIdx;
        }

        // Only power is out of reach and the earnings card is at the top: the offer stays on power.
        game.Data.coin = 55f;
        // 55 coins pay for oil at 50 but not for power at 60, and earnings is at its top level.
        // Power is the only candidate left, so the rule against repeating the last card has to
        // give way.
        game.Data.earningsLevel = 3;
        for (int i = 0; i < 4; i++)
        {
            view.UpdateCards();
            Assert.Equal(new[] { 1 }, Offers(view));
        }

        var top = view.Cards[2];
        // A card at the top shows no level number but the maximum label, and it keeps the price of
        // the last row, 100.
        Assert.Equal(("", true, "100"), (Text(top, "LevelNumText"), Shown(top, "LevelMaxText"), Text(top, "CoinImg/CoinText")));
        Assert.False(Shown(top, "UpPrettyBt") || Shown(top, "VideoImg"));

        // Everything affordable or at the top: no offer anywhere.
        game.Data.coin = 500f;
        view.UpdateCards();
        Assert.Empty(Offers(view));
    }

    [Fact]
    public void AtTheTopLevelThePlainButtonTellsTheMaximumIsReached()
    {
        var game = new MainScreenGame(level: 2, coin: 1000f);
        game.Data.powerLevel = 3;
        var view = game.ShowMain();

        view.Cards[1].Node.Find("UpGrayBt")!.GetComponent<Button>()!.OnClick.Invoke();
        // The purchase handler is called directly as well, so the level limit must hold there and
        // not only through the choice of button. Each press asks for one notice, which makes the
        // two counted below.
        view.Cards[1].OnUpPrettyBtClicked();

        Assert.Equal(3, game.Data.powerLevel);
        Assert.Equal(1000f, game.Data.coin);
        Assert.Equal(2, UIManager.Instance.Requests.Count(r => r.Screen == typeof(NoticeDlg) && Equals(r.Args.FirstOrDefault(), "已到达最高等级！")));
    }

    [Fact]
    public void ACardAboveTheTableAsksTheLastRowsPriceAndSaysSoOnce()
    {
        var game = new MainScreenGame(level: 2, coin: 10f);
        game.Data.oilLevel = 7; // an older or edited record
        using var log = Log.Capture();
        var view = game.ShowMain();
        var oil = view.Cards[0];
        // Showing the screen has already drawn the card with level 7, so these redraws would
        // repeat the warning if it were not limited to one.
        oil.UpdateUI();
        oil.UpdateUI();

        Assert.Equal("120", Text(oil, "CoinImg/CoinText"));
        Assert.Equal(120, oil.NeedCoin);
        Assert.Single(log.Warnings, w => w.Contains("level 7", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    public void TheVideoOfferRaisesTheLevelForFreeOnlyWhenTheVideoWasWatched(string answer)
    {
        bool watched = answer == "true";
        var game = new MainScreenGame(level: 5, coin: 10f);
        var view = game.ShowMain();
        // Ten coins buy none of the cards, so one of them carries the video offer, and the view's
        // index tells which.
        var card = view.Cards[view.LastVideoUpCardIdx];
        int before = Level(game, card.Type);

        card.OnUpPrettyBtClicked();

        // The tutorial is completed by the press itself, before the video answers.
        Assert.Equal(before, Level(game, card.Type));
        Assert.Contains("event Guide {\"Guide\":\"PassUpCard\"}", game.Sent);
        // The press only asks for the ad. The level must still be unchanged here, since nothing is
        // earned until the answer arrives.
        Assert.Contains(game.Native.Calls, c => c.Method == "showAd");

        // Stands in for the platform's reply, which comes as text. "true" raises the level by one
        // and sends both ad events; "false" changes no level and asks for the failure notice. The
        // coins stay at 10 either way.
        SDKControl.Instance.OnAdCallBack(answer);

        Assert.Equal(10f, game.Data.coin);
        Assert.Equal(before + (watched ? 1 : 0), Level(game, card.Type));
        Assert.Equal(watched, game.Sent.Contains("event AdEvent {\"AdEvent\":\"CardUpBt\"}"));
        string name = MainCard.VideoEventName(card.Type);
        Assert.Equal(watched, game.Sent.Contains($"event {name} {{\"{name}\":\"5\"}}"));
        Assert.Equal(!watched, UIManager.Instance.Requests.Any(r => r.Screen == typeof(NoticeDlg) && Equals(r.Args.FirstOrDefault(), "播放广告失败！")));
    }

    /// <summary>
    /// The last arm catches everything but oil and power, so a new card type would silently read
    /// the earnings level.
    /// </summary>
    private static int Level(MainScreenGame game, MainCard.CardType type) => type switch
    {
        MainCard.CardType.Oil => game.Data.oilLevel,
        MainCard.CardType.Power => game.Data.powerLevel,
        _ => game.Data.earningsLevel,
    };

    /// <summary>
    /// Returns the indexes of the cards whose video image is showing; an empty array means that
    /// there is no offer.
    /// </summary>
    private static int[] Offers(MainView view) =>
        Enumerable.Range(0, 3).Where(i => Shown(view.Cards[i], "VideoImg")).ToArray();

    private static bool Shown(MainCard card, string path) => card.Node.Find(path)!.ActiveSelf;

    private static string Text(MainCard card, string path) => card.Node.Find(path)!.GetComponent<Text>()!.Content;
}

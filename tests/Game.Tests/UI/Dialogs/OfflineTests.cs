/*
 * Checks the offer made to a player who returns after time away: how that time is measured from a
 * stored stamp, when the dialog opens, and what its plain and video buttons pay. Apart from the
 * text formatting check, the tests build a DialogGame, with its movable clock, readable store and
 * simulated host notifications, and then drive the OfflineMgr and GameMgr singletons. The stamp
 * has to be in place before Init or a resume, since the offer is worked out from it then. Expected
 * amounts are multiples of the Earnings read after Init.
 */
using System.Globalization;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI.Dialogs;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests change static singletons
/// such as OfflineMgr.Instance, so a class running beside them would disturb their stamp and coins.
/// </summary>
[Collection("Game")]
public sealed class OfflineTests
{
    /// <summary>
    /// Time away is cut to whole minutes, so 5 min 59 s counts as 5, and a clock set back gives a
    /// negative count, not zero. Fewer minutes are paid than were spent away: 6 pays 1 and 180 pays
    /// 120. Rows below MinOfferMinutes return early, so their paid value is not compared.
    /// </summary>
    [Theory]
    [InlineData(6 * 60, 6, 1)]
    [InlineData(5 * 60 + 59, 5, 0)]
    [InlineData(3 * 3600, 180, 120)]
    [InlineData(-600, -10, 0)] // the clock was set back
    public void AColdStartOffersThePaidMinutesBeforeTheStartUpCall(int secondsAway, int minutes, int paidMinutes)
    {
        var game = new DialogGame();
        game.LeftAgo(TimeSpan.FromSeconds(secondsAway));

        GameMgr.Instance.Init();

        int earnings = GameMgr.Instance.Earnings;
        // With zero earnings every expected amount would be 0, and the comparisons below would
        // prove nothing about the paid minutes.
        Assert.True(earnings > 0);
        Assert.Equal(minutes, OfflineMgr.Instance.GetOfflineTimeToInt(TimeType.Minute));
        var shown = game.UI.ShownDlgs.OfType<OfflineDlg>().ToList();
        if (minutes < OfflineMgr.MinOfferMinutes)
        {
            Assert.Empty(shown);
            // IsShowDlg marks an offer still owed, so an empty dialog list alone is not enough: a
            // flag left set could open the dialog later.
            Assert.False(OfflineMgr.Instance.IsShowDlg);
            return;
        }

        var view = Assert.Single(shown).View as OfflineView;
        Assert.NotNull(view);
        Assert.Equal((paidMinutes * earnings).ToString(CultureInfo.InvariantCulture), view!.NormalCoinText);
        Assert.Equal((3 * paidMinutes * earnings).ToString(CultureInfo.InvariantCulture), view.VideoCoinText);

        // It says how long the player was away, and each amount stands with its pictures in its button's middle.
        Assert.Contains(OfflineView.AwayText(minutes), view.Node.Find("Bg/Tip")!.GetComponent<Text>()!.Content);
        foreach (var button in new[] { "Bg/NormalBt", "Bg/VideoBt" })
        {
            var amount = view.Node.Find(button + "/CoinText")!.GetComponent<Text>()!;
            // The group runs from the left edge of the picture (its centre minus half its width)
            // to the end of the text, estimated as characters × font size × DigitWidth from the
            // text's own position. Edges at -40 and 40, for example, average to 0, the button's
            // middle.
            var first = view.Node.Find(button + (button.EndsWith("VideoBt", StringComparison.Ordinal) ? "/VideoIcon" : "/CoinImg"))!.GetComponent<RectTransform>()!;
            float left = first.AnchoredPosition.X - (first.SizeDelta.X / 2f);
            float right = amount.Node.GetComponent<RectTransform>()!.AnchoredPosition.X + (amount.Content.Length * amount.FontSize * OfflineView.DigitWidth);
            Assert.Equal(0f, (left + right) / 2f, 1);
        }
    }

    /// <summary>
    /// Hours appear only from 60 minutes on, and the minutes are then written even when zero. 185
    /// splits into 3 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(7, "7分钟")]
    [InlineData(60, "1小时0分钟")]
    [InlineData(185, "3小时5分钟")]
    public void TheTimeAwayIsWrittenInHoursAndMinutes(int minutes, string chinese) =>
        Assert.Equal(chinese, OfflineView.AwayText(minutes));

    [Fact]
    public void TheStampIsTheBinaryLocalTimeAsDecimalTextAndNoStampMeansNoTimeAway()
    {
        var game = new DialogGame();
        Assert.Equal(0, OfflineMgr.Instance.GetOfflineTimeToInt(TimeType.Second));

        game.Host.NotifyPause(true);

        string text = game.Store.GetString(OfflineMgr.LastTimeKey);
        // The binary form of a local DateTime has its top bit set and so is negative as a signed
        // long. The minus sign shows that the kind was stored along with the ticks.
        Assert.StartsWith("-", text);
        var back = DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture));
        // DateTime equality compares ticks and ignores Kind, so the kind is compared separately.
        Assert.Equal((DateTimeKind.Local, DialogGame.Noon), (back.Kind, DateTime.SpecifyKind(back, DateTimeKind.Unspecified)));
        Assert.True(game.Store.FlushCount > 0);

        game.Store.SetString(OfflineMgr.LastTimeKey, "not a time");
        using var log = Log.Capture();
        // Text that does not parse counts as no time away and logs one error instead of throwing.
        // The log capture must start before this read to see it.
        Assert.Equal(0, OfflineMgr.Instance.GetOfflineTimeToInt(TimeType.Minute));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AResumeBeforeTheTutorialKeepsTheOfferForALaterCallAndResumesCountFromTheSameStamp()
    {
        var game = new DialogGame(passGuide: false);
        // Reading Instance makes sure the manager exists before the host reports the pause.
        _ = OfflineMgr.Instance;
        game.Host.NotifyPause(true);
        game.Clock.Advance(TimeSpan.FromMinutes(6));

        game.Host.NotifyPause(false);
        Assert.True(OfflineMgr.Instance.IsShowDlg);
        Assert.Empty(game.UI.ShownDlgs);

        game.Data.isPassGuide = true;
        OfflineMgr.Instance.ShowOfflineDlg();
        // The second call must not stack a second dialog on the first.
        OfflineMgr.Instance.ShowOfflineDlg();
        Assert.Single(game.UI.ShownDlgs.OfType<OfflineDlg>());

        OfflineMgr.Instance.HideOfflineDlg();
        Assert.False(OfflineMgr.Instance.IsShowDlg);
        game.Clock.Advance(TimeSpan.FromMinutes(1));
        game.Host.NotifyPause(false); // no pause in between: still 7 minutes from the same stamp
        Assert.Equal(7, OfflineMgr.Instance.GetOfflineTimeToInt(TimeType.Minute));
        Assert.Single(game.UI.ShownDlgs.OfType<OfflineDlg>());
    }

    [Fact]
    public void MinimisingTheWindowIsOneTripAwayStampedWhenTheFocusWentAndUnfocusingAloneCountsToo()
    {
        var game = new DialogGame();
        _ = OfflineMgr.Instance;

        // The window reports focus loss, then the minimise; on the way back the restore, then the focus.
        game.Host.NotifyFocus(false);
        // The first sign of leaving sets the stamp. If the later minimise wrote a new one, the
        // first 2 of the 7 minutes away would be lost.
        string stamp = game.Store.GetString(OfflineMgr.LastTimeKey);
        game.Clock.Advance(TimeSpan.FromMinutes(2));
        game.Host.NotifyPause(true);
        Assert.Equal(stamp, game.Store.GetString(OfflineMgr.LastTimeKey));
        game.Clock.Advance(TimeSpan.FromMinutes(5));
        game.Host.NotifyPause(false);
        Assert.Empty(game.UI.ShownDlgs); // still unfocused: not back yet
        game.Host.NotifyFocus(true);
        Assert.Single(game.UI.ShownDlgs.OfType<OfflineDlg>());

        OfflineMgr.Instance.HideOfflineDlg();
        game.Host.NotifyFocus(false);
        game.Clock.Advance(TimeSpan.FromMinutes(6));
        game.Host.NotifyFocus(true);
        Assert.Single(game.UI.ShownDlgs.OfType<OfflineDlg>());
    }

    [Fact]
    public void ThePlainCollectFliesTwentyCoinsInOneByOneThenClosesAndASecondClickPaysNothing()
    {
        var game = new DialogGame();
        game.LeftAgo(TimeSpan.FromMinutes(15));
        GameMgr.Instance.Init();
        game.ShowMain();
        game.Frames(2);
        var view = (OfflineView)game.UI.GetDlg<OfflineDlg>()!.View!;
        // 15 minutes away pay 10 minutes of earnings.
        float reward = 10 * GameMgr.Instance.Earnings;
        Assert.Equal(reward.ToString(CultureInfo.InvariantCulture), view.NormalCoinText);
        var normal = view.Node.Find("Bg/NormalBt")!;
        var turn = view.LightImg!.Node.LocalRotation;

        game.Tap(normal);
        game.Tap(normal);
        game.Seconds(1.2f);
        Assert.NotEqual(turn, view.LightImg.Node.LocalRotation);
        // The reward lands in twentieths, so these bounds mean that at least one coin has arrived
        // and at least one is still to come.
        Assert.InRange(game.Data.coin, reward / 20f, reward - (reward / 20f)); // landing one by one
        Assert.Equal(view.CoinText, MainView.FormatCoin(game.Data.coin));
        game.Seconds(0.6f);

        Assert.Equal(reward, game.Data.coin, 3);
        Assert.DoesNotContain(game.UI.ShownDlgs, d => d is OfflineDlg);
        Assert.False(OfflineMgr.Instance.IsShowDlg);
        // Two taps were made but each event was sent once, so the second tap is ignored for the
        // statistics as well as for the coins.
        Assert.Equal(new[] { "event LevelOfflineNormalBt {\"LevelOfflineNormalBt\":\"2\"}", "event BehaviorPath {\"BehaviorPath\":\"OfflineNormalBt\"}" }, game.Sent);
        Assert.Equal(0, game.VideoRequests);
    }

    [Fact]
    public void ARefusedVideoPaysNothingAndAWatchedOnePaysThreeTimesOnce()
    {
        var game = new DialogGame();
        game.LeftAgo(TimeSpan.FromMinutes(6));
        GameMgr.Instance.Init();
        var view = (OfflineView)game.UI.GetDlg<OfflineDlg>()!.View!;
        var video = view.Node.Find("Bg/VideoBt")!.GetComponent<Button>()!;
        int earnings = GameMgr.Instance.Earnings;

        video.OnClick.Invoke();
        game.AnswerVideo(false);
        game.Seconds(2f);
        Assert.Equal(new[] { "播放广告失败！" }, game.Notices);
        // IsClickBt has to fall back to false after a refusal, or the second click below would be
        // ignored.
        Assert.Equal((0f, false), (game.Data.coin, view.IsClickBt));

        video.OnClick.Invoke();
        game.AnswerVideo(true);
        game.AnswerVideo(true); // a repeated answer does not pay twice
        video.OnClick.Invoke();
        // Three clicks make two requests: the refused one and the watched one. The last click
        // comes while the payout is running and asks for nothing.
        Assert.Equal(2, game.VideoRequests);
        game.Seconds(2.5f);

        // 6 minutes away pay 1 minute of earnings, and the video triples it.
        Assert.Equal(3f * earnings, game.Data.coin, 3);
        Assert.DoesNotContain(game.UI.ShownDlgs, d => d is OfflineDlg);
        Assert.Equal(
            new[] { "event AdEvent {\"AdEvent\":\"OfflineVideoBt\"}", "event LevelOfflineVideoBt {\"LevelOfflineVideoBt\":\"2\"}", "event BehaviorPath {\"BehaviorPath\":\"OfflineVideoBt\"}" },
            game.Sent);
    }
}

/*
 * Tests the timing of adverts in AdMgr: interstitials that fall due after 180 seconds of play, and
 * banners that are refreshed every ten seconds. Each test advances a simulated game, asks AdMgr
 * for an advert and, where one is pending, plays the native side by calling OnAdCallBack on the
 * facade. The outcome is read from the recorded native calls, the notices shown to the player and
 * a counter of how often the game was allowed to continue.
 */
using Enums;

namespace HaulRoad.Game.Tests.Services;

[Collection("Game")]
public sealed class SdkAdMgrTests
{
    /// <summary>
    /// Text of a native call as the test game records it, compared whole, so a change of advert id
    /// or of the third argument fails the tests.
    /// </summary>
    private const string Interstitial = "showAd(INTERSTITIAL, 945312874, InterstitialCount_)";
    private const string Banner = "showAd(BANNER, 381195, GameView)";

    /// <summary>Play time in whole-second frames, so the sums are exact.</summary>
    private static void Play(SdkTestGame game, int seconds) => game.Host.StepFrames(seconds, null, 1f);

    [Fact]
    public void AnInterstitialIsDueAfter180SecondsAndOnlyASuccessfulOneRestartsTheCount()
    {
        using var game = new SdkTestGame();
        Macros.InterstitialAdId = "945312874";
        var ads = AdMgr.Instance;
        int continued = 0;

        // One second short of the limit: the continuation runs straight away and no advert is
        // requested.
        Play(game, 179);
        ads.ShowInterstitialAd(() => continued++);
        Assert.Equal(1, continued);
        Assert.Empty(game.NativeCalls);

        Play(game, 1);
        ads.ShowInterstitialAd(() => continued++);
        Assert.Equal(new[] { Interstitial }, game.NativeCalls);
        // The continuation is now held until the native side answers.
        Assert.Equal(1, continued);

        // A failure: the player is told, the game goes on, and the next continue tries again.
        game.Facade.OnAdCallBack("false");
        Assert.Equal(2, continued);
        Assert.Equal(new[] { "播放广告失败！" }, game.Notices);
        Play(game, 500); // the count is held while one is due
        ads.ShowInterstitialAd(() => continued++);
        Assert.Equal(new[] { Interstitial, Interstitial }, game.NativeCalls);

        game.Facade.OnAdCallBack("True");
        Assert.Equal(3, continued);
        Assert.Equal("doStatisticsEvent(5, AdEvent, {\"AdEvent\":\"InterstitialCount\"})", game.NativeCalls.Last());

        // Success restarted the count, so 179 further seconds again fall one short of 180.
        Play(game, 179);
        ads.ShowInterstitialAd(() => continued++);
        Assert.Equal(4, continued);
        // Two showAd requests and one statistics event; the last continue added nothing.
        Assert.Equal(3, game.NativeCalls.Count());
    }

    [Fact]
    public void WithTheTestSwitchAnInterstitialCountsAsShownAtOnce()
    {
        using var game = new SdkTestGame();
        ReadTestData.Instance.IsShowAd = true;
        int continued = 0;
        _ = AdMgr.Instance; // counting starts at the first use

        Play(game, 180);
        AdMgr.Instance.ShowInterstitialAd(() => continued++);

        Assert.Equal(1, continued);
        Assert.False(AdMgr.Instance.IsInterstitialDue);
        // The statistics event is sent, but no showAd goes out.
        Assert.Equal(new[] { "doStatisticsEvent(5, AdEvent, {\"AdEvent\":\"InterstitialCount\"})" }, game.NativeCalls);
    }

    [Fact]
    public void WithNothingToAnswerADueInterstitialStillLetsTheGameGoOnOnce()
    {
        using var game = new SdkTestGame(NativeSide.None);
        int continued = 0;
        _ = AdMgr.Instance;

        Play(game, 180);
        AdMgr.Instance.ShowInterstitialAd(() => continued++);
        // The continuation has already run because no native side could show the advert, so this
        // late answer must not run it again.
        game.Facade.OnAdCallBack("true");

        Assert.Equal(1, continued);
        // Nothing was shown, so the interstitial stays due and the next continue can try again.
        Assert.True(AdMgr.Instance.IsInterstitialDue);
        Assert.Empty(game.Notices);
    }

    /// <summary>
    /// A banner needs both the right platform and level 4 or higher: Oppo fails at level 3, and the
    /// ChuanShanJia platforms get none even at level 12.
    /// </summary>
    [Theory]
    [InlineData(AdPlatformType.Oppo, 4, true)]
    [InlineData(AdPlatformType.Vivo, 9, true)]
    [InlineData(AdPlatformType.Oppo, 3, false)]
    [InlineData(AdPlatformType.ChuanShanJia, 4, false)]
    [InlineData(AdPlatformType.ChuanShanJia_233, 12, false)]
    public void TheBannerIsRefreshedEveryTenSecondsOnTwoPlatformsFromLevelFour(AdPlatformType platform, int level, bool shown)
    {
        using var game = new SdkTestGame();
        Macros.BannerAdId = "381195";
        ReadTestData.Instance.AdPlatform = platform;
        AppData.Instance.level = level;
        var ads = AdMgr.Instance;

        ads.StartBannerAd();
        // The first request goes out in this frame and the ten seconds run from here. After 9.6
        // more seconds there is still one request; another 0.6 brings the wait to 10.2 and the
        // count to two.
        game.Host.Step(0.5f);
        int afterFirstFrame = game.NativeCalls.Count(c => c == Banner);
        game.StepSeconds(9.6f, 0.2f);
        int beforeTen = game.NativeCalls.Count(c => c == Banner);
        game.StepSeconds(0.6f, 0.2f);
        int afterTen = game.NativeCalls.Count(c => c == Banner);
        ads.StopBannerAd();
        // Thirty seconds would hold several more refreshes if stopping had not ended them.
        game.StepSeconds(30f, 0.5f);

        Assert.Equal(shown ? (1, 1, 2) : (0, 0, 0), (afterFirstFrame, beforeTen, afterTen));
        Assert.Equal(afterTen, game.NativeCalls.Count(c => c == Banner));
        // Stopping hides the banner on the platforms that never showed one too.
        Assert.Equal("hideAd(BANNER)", game.NativeCalls.Last());
        if (shown)
        {
            // Each request hides the previous banner first.
            Assert.Equal("hideAd(BANNER)", game.NativeCalls.ElementAt(0));
        }
    }

    [Fact]
    public void WithoutAnAdvertEachBannerRefreshSaysSo()
    {
        using var game = new SdkTestGame(NativeSide.None);
        ReadTestData.Instance.AdPlatform = AdPlatformType.Vivo;
        AppData.Instance.level = 4;

        AdMgr.Instance.StartBannerAd();
        game.StepSeconds(10.5f, 0.5f);

        // With half-second steps the requests fall at 0.5 and 10.5 seconds, giving one notice
        // each.
        Assert.Equal(new[] { "暂无广告！", "暂无广告！" }, game.Notices);
    }

    /// <summary>
    /// The facade keeps a single callback for adverts and a banner request clears it. A banner sent
    /// while an interstitial is unanswered would therefore drop the continuation and leave the game
    /// waiting.
    /// </summary>
    [Fact]
    public void TheBannerWaitsWhileAnInterstitialIsUnansweredSoItsContinuationIsNotLost()
    {
        using var game = new SdkTestGame();
        ReadTestData.Instance.AdPlatform = AdPlatformType.Oppo;
        AppData.Instance.level = 5;
        var ads = AdMgr.Instance;
        int continued = 0;
        Play(game, 180);
        Assert.True(ads.IsInterstitialDue);

        ads.StartBannerAd();
        ads.ShowInterstitialAd(() => continued++);
        // Long enough for several refreshes, all of which must be held back.
        game.StepSeconds(25f, 0.5f);
        Assert.DoesNotContain(game.NativeCalls, c => c.StartsWith("showAd(BANNER", StringComparison.Ordinal));

        game.Facade.OnAdCallBack("true");
        // The answer frees the callback slot, and one more frame is enough for the waiting banner
        // to go out.
        game.Host.Step(0.5f);
        Assert.Equal(1, continued);
        Assert.Contains(game.NativeCalls, c => c.StartsWith("showAd(BANNER", StringComparison.Ordinal));
    }
}

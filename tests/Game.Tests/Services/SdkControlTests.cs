/*
 * Exercises the SDKControl facade that stands between the game and a native part. Requests go out
 * through AndroidSDK to the native classes registered on the bridge, and answers come back as text
 * through the facade's callback methods, which run the callback kept from the request. Most tests
 * use recording native classes and read the exact calls made; others register none, or a faulty
 * one, to see the fallback. A callback slot holds one callback at a time, so the order of request
 * and answer matters throughout.
 */
using Enums;
using HaulRoad.Engine.Platform;
using SDKs;

namespace HaulRoad.Game.Tests.Services;

[Collection("Game")]
public sealed class SdkControlTests
{
    /// <summary>
    /// The answer is compared as it stands, without trimming, so " true" is a failure. Null and
    /// empty text are failures too, but the callback still runs and hears false.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("tRuE", true)]
    [InlineData("false", false)]
    [InlineData(" true", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyTrueInAnyCaseCountsAsSuccess(string? answer, bool expected)
    {
        using var game = new SdkTestGame();
        var sdk = game.Facade;
        var heard = new List<string>();

        // All three requests are open before the first answer arrives, which shows that adverts,
        // payment and login keep their callbacks apart.
        sdk.ShowAd(AdType.VIDEO, Macros.VideoAdId_NextLevel, "NextLevelBt_", ok => heard.Add("ad " + ok));
        sdk.DoPay("7", ok => heard.Add("pay " + ok));
        sdk.DoLogin(ok => heard.Add("login " + ok));
        sdk.OnAdCallBack(answer);
        sdk.OnPayCallBack(answer);
        sdk.OnLoginCallBack(answer);
        // Each answer clears its slot: a second one runs nothing.
        sdk.OnAdCallBack("true");
        sdk.OnPayCallBack("true");
        sdk.OnLoginCallBack("true");

        Assert.Equal(new[] { $"ad {expected}", $"pay {expected}", $"login {expected}" }, heard);
    }

    [Fact]
    public void ANewRequestReplacesTheUnansweredCallbackAndABannerClearsIt()
    {
        using var game = new SdkTestGame();
        var sdk = game.Facade;
        var heard = new List<string>();

        sdk.ShowAd(AdType.VIDEO, ok => heard.Add("first " + ok));
        // Takes the slot from "first", which is then never answered; the single answer reaches
        // "second" alone.
        sdk.ShowAd(AdType.VIDEO, "945312867", ok => heard.Add("second " + ok));
        sdk.OnAdCallBack("true");
        Assert.Equal(new[] { "second True" }, heard);

        sdk.ShowAd(AdType.VIDEO, ok => heard.Add("third " + ok));
        // The banner's null callback overwrites "third", so the late answer below finds nothing to
        // run and the list stays as it was.
        sdk.ShowAd(AdType.BANNER, Macros.BannerAdId, "GameView", null);
        sdk.OnAdCallBack("true");
        Assert.Equal(new[] { "second True" }, heard);
    }

    [Fact]
    public void ARequestMadeInsideACallbackKeepsItsOwnCallback()
    {
        using var game = new SdkTestGame();
        var sdk = game.Facade;
        var heard = new List<string>();

        // The slot has to be emptied before the callback runs. If it were cleared afterwards, the
        // request made inside would lose its callback and "second False" would never be heard.
        sdk.ShowAd(AdType.VIDEO, ok =>
        {
            heard.Add("first " + ok);
            sdk.ShowAd(AdType.VIDEO, next => heard.Add("second " + next));
        });
        sdk.OnAdCallBack("true");
        sdk.OnAdCallBack("false");

        Assert.Equal(new[] { "first True", "second False" }, heard);
    }

    [Fact]
    public void AFaultyCallbackIsLoggedAndTheSlotStillClears()
    {
        using var game = new SdkTestGame();
        using var log = Log.Capture();
        int runs = 0;

        game.Facade.ShowAd(AdType.VIDEO, _ =>
        {
            runs++;
            throw new InvalidOperationException("reward fault");
        });
        game.Facade.OnAdCallBack("true");
        // The second answer shows that the slot was cleared although the callback threw: runs
        // stays at 1.
        game.Facade.OnAdCallBack("true");

        Assert.Equal(1, runs);
        Assert.Contains(log.Errors, e => e.Contains("reward fault"));
    }

    [Fact]
    public void WithTheTestSwitchEveryRequestSucceedsAtOnceWithoutTheNativePart()
    {
        using var game = new SdkTestGame();
        // With this switch on, ShowAd answers true before it returns, so no frame is stepped and
        // no native answer is sent.
        ReadTestData.Instance.IsShowAd = true;
        bool? result = null;

        game.Facade.ShowAd(AdType.VIDEO, Macros.VideoAdId_UpSkill, "CardUpBt_", ok => result = ok);

        Assert.True(result);
        Assert.Empty(game.NativeCalls);
    }

    [Fact]
    public void WithANativePartRequestsAreForwardedAndWaitForTheAnswer()
    {
        using var game = new SdkTestGame();
        bool? result = null;

        game.Facade.ShowAd(AdType.VIDEO, "945312867", "NextLevelBt_", ok => result = ok);
        game.Facade.ShowAd(AdType.INTERSTITIAL, "945312874", "InterstitialCount_", ok => result = ok);

        Assert.Equal(new[] { "showAd(VIDEO, 945312867, NextLevelBt_)", "showAd(INTERSTITIAL, 945312874, InterstitialCount_)" }, game.NativeCalls);
        // Neither request has been answered, and a forwarded request raises no notice, so the
        // result is still unset.
        Assert.Null(result);
        Assert.Empty(game.Notices);

        // The native part answers by name on the facade's node.
        Assert.True(NativeBridge.For(game.Host).SendMessage("SDKControl", "OnAdCallBack", "TRUE"));
        // Capital "TRUE" sent by node and method name takes the same path as a direct call and
        // runs the callback of the latest request.
        Assert.True(result);
    }

    [Fact]
    public void WithoutANativePartVideosAndBannersSayThereIsNoAdvertAndInterstitialsStaySilent()
    {
        // Capture starts before the game is built, so errors about the two missing native classes
        // are caught however early they are logged.
        using var log = Log.Capture();
        using var game = new SdkTestGame(NativeSide.None);
        bool? result = null;

        game.Facade.ShowAd(AdType.VIDEO, ok => result = ok);
        game.Facade.ShowAd(AdType.BANNER, "945312881", "GameView", null);
        game.Facade.ShowAd(AdType.INTERSTITIAL, ok => result = ok);
        game.Facade.DoPay("3", ok => result = ok);

        // One notice is for the video and one for the banner; the interstitial adds none.
        Assert.Equal(new[] { "暂无广告！", "暂无广告！" }, game.Notices);
        Assert.False(result); // only the payment was answered
        Assert.Contains(log.Errors, e => e.Contains(AndroidSDK.SdkControlClass));
        Assert.Contains(log.Errors, e => e.Contains(AndroidSDK.DeviceUtilsClass));
        Assert.False(game.Facade.CanShowAdverts);
    }

    [Fact]
    public void TheFacadeLivesOnAPersistentRootNodeNamedForTheNativePart()
    {
        using var game = new SdkTestGame();
        var sdk = game.Facade;

        Assert.Equal("SDKControl", sdk.Node.Name);
        Assert.Same(sdk.Node, game.Host.World.Find("SDKControl"));
        Assert.True(sdk.Node.IsPersistent);
        // Clearing the scene would take an ordinary node with it. The frame after it gives a
        // delayed removal time to happen before the instance is compared.
        game.Host.World.ClearScene();
        game.Host.Step(1f / 60f);
        Assert.Same(sdk, SDKControl.Instance);
    }

    [Fact]
    public void EachOperationCallsItsNativeMethodWithItsArgumentsInOrder()
    {
        using var game = new SdkTestGame();
        using var log = Log.Capture();
        var sdk = game.Facade;

        sdk.DoStatisticsLevel(12, LevelStatus.Fail, "LevelFailTurnOver");
        sdk.DoStatisticsEvent("5", "AdEvent", "{\"AdEvent\":\"InterstitialCount\"}");
        sdk.HideAd(AdType.BANNER);
        // A null callback is allowed here and for the payment below; the native call is made all
        // the same.
        sdk.DoLogin(null);
        sdk.DoShare("hi");
        sdk.DoPay("42", null);
        sdk.DoRate();
        // Makes no native call and leaves only the info line checked at the end. The ten
        // operations therefore give seven SDK calls, two device calls and one log line.
        sdk.DoCustomerService();
        sdk.DoVibration(40);
        sdk.DoPrivacy("https://www.haulroad.games/privacy.html");

        Assert.Equal(
            new[]
            {
                "doStatisticsLevel(12, Fail, LevelFailTurnOver)",
                "doStatisticsEvent(5, AdEvent, {\"AdEvent\":\"InterstitialCount\"})",
                "hideAd(BANNER)",
                "doLogin()",
                "doShare(hi)",
                "doPay(42)",
                "DoRate()",
            },
            game.Sdk!.Calls.Select(c => c.ToString()));
        Assert.Equal(new[] { "doVibration(40)", "doPrivacy(https://www.haulroad.games/privacy.html)" }, game.Device!.Calls.Select(c => c.ToString()));

        // The level and status go as texts, the vibration length and payment id as 32-bit numbers.
        Assert.Equal(new object?[] { "12", "Fail", "LevelFailTurnOver" }, game.Sdk.Calls[0].Args);
        // Call 5 is the payment: the facade was given the text "42" and the native method receives
        // a number.
        Assert.IsType<int>(game.Sdk.Calls[5].Args[0]);
        Assert.IsType<int>(game.Device.Calls[0].Args[0]);
        Assert.Contains("暂无该接口", log.Infos);
    }

    [Fact]
    public void APrivacyPageNeedsBothNativeClassesAndAFailingNativeCallIsOnlyLogged()
    {
        using var game = new SdkTestGame(NativeSide.None);
        var bridge = NativeBridge.For(game.Host);
        var device = new RecordingNativeClass(AndroidSDK.DeviceUtilsClass);
        bridge.Register(device);
        // A class is registered under the right name but has no methods, so calls to it fail.
        var brokenSdk = new NativeMethodTable(AndroidSDK.SdkControlClass);

        // Only the device class is registered at this point, so the privacy page is dropped while
        // the vibration, which needs just that class, goes through.
        var alone = new AndroidSDK(bridge);
        alone.DoPrivacy("https://www.haulroad.games/privacy.html");
        alone.DoVibration(40);
        Assert.Equal(new[] { "doVibration(40)" }, device.Calls.Select(c => c.ToString()));

        bridge.Register(brokenSdk);
        using var log = Log.Capture();
        var both = new AndroidSDK(bridge);
        both.DoPrivacy("https://www.haulroad.games/privacy.html");
        both.DoShare("hi");
        // Text that cannot be turned into a number ends as a logged error holding that text, not
        // as an exception to the caller.
        both.DoPay("not a number");

        Assert.Equal("doPrivacy(https://www.haulroad.games/privacy.html)", device.Calls[^1].ToString());
        Assert.Contains(log.Errors, e => e.Contains("doShare"));
        Assert.Contains(log.Errors, e => e.Contains("not a number"));
    }

    [Fact]
    public void TheBackKeyOpensTheNativeExitPromptOnceAndOnItAsksToStay()
    {
        using var game = new SdkTestGame();
        using var log = Log.Capture();
        // These two reads are made for their side effect: the singletons must exist before the
        // back key is pressed.
        _ = App.Instance;
        _ = game.Facade;

        game.PressBack();
        // A frame without the key shows that one press gives one doExit and does not repeat.
        game.Host.Step(1f / 60f);
        Assert.Equal(new[] { "doExit()" }, game.NativeCalls);
        Assert.True(game.Facade.IsShowingExit);

        // Back on the open prompt is its continue; until the native part answers, it asks again, never opens a second.
        game.PressBack();
        game.PressBack();
        Assert.Equal(new[] { "doExit()", "cancelExit()", "cancelExit()" }, game.NativeCalls);

        // The native answer is what ends the open state, so the next press opens a new prompt
        // instead of asking to stay again.
        game.Facade.OnExitCancelCallBack("cancel");
        Assert.Contains("AppSdk OnExitCancelCallBack = cancel", log.Infos);
        game.PressBack();
        Assert.Equal(new[] { "doExit()", "cancelExit()", "cancelExit()", "doExit()" }, game.NativeCalls);
    }

    [Fact]
    public void TheSoundManagersVibrateIsOnePulseOnlyWithVibrationOn()
    {
        using var game = new SdkTestGame();
        SoundManager.Instance.Vibrate();
        AppData.Instance.isVibrateOn = false;
        SoundManager.Instance.Vibrate();

        // Vibrate was called twice, but the second call came after the setting was turned off, so
        // one pulse is recorded. A fresh game starts with vibration on.
        Assert.Equal(new[] { $"doVibration({Macros.VibrateTime})" }, game.NativeCalls);
    }

    [Fact]
    public void WithoutANativePartTheExitPromptAndRatingAreReportedAsUnsupported()
    {
        using var game = new SdkTestGame(NativeSide.None);
        using var log = Log.Capture();

        game.Facade.DoExit();
        game.Facade.DoExit();
        game.Facade.DoRate();

        // Two exits and one rating give three lines. The first exit does not count as open, so the
        // second is reported again rather than taken as a wish to stay.
        Assert.Equal(3, log.Infos.Count(i => i == "当前平台不支持该接口"));
        Assert.False(game.Facade.IsShowingExit); // nothing opened, so nothing waits for a stay
    }
}

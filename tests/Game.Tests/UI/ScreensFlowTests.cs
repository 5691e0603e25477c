/*
 * Plays the start, drive, retry and next-level flow on the real content, stepping a
 * ScreensFlowGame frame by frame at level 2 or 3. A tap on the road starts the run while the main
 * layer is still sliding away, and from then on a held finger burns one unit of oil per frame,
 * which lets the tests count throttle frames exactly. Results are read from the game's singletons
 * and from the native calls recorded in Sent. Frame counts take 60 frames as one second.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI;

/// <summary>From the main screen into the drive and out through its buttons, with a scripted finger.</summary>
[Collection("Game")]
public sealed class ScreensFlowTests
{
    [Fact]
    public void ATapStartsLevelTwoOnceAfterTheSlideAwayAndRetryReloadsIt()
    {
        using var log = Log.Capture();
        var game = new ScreensFlowGame(level: 2);
        float full = game.Game.Oil;

        game.Tap(game.Road);
        Assert.Equal(full, game.Game.Oil); // the start tap itself does not drive
        // Tap steps two frames, press and release, so the layer checks below fall 8 + 2 + 10 = 20
        // and then 30 frames after the start tap. The switch to GameLayer must come between the
        // two.
        game.Frames(8);
        game.Tap(game.Road); // on the screen sliding away: no second start, the throttle for the one frame held
        Assert.IsType<MainLayer>(UIManager.Instance.CurrentLayer);
        game.Frames(10);
        Assert.IsType<MainLayer>(UIManager.Instance.CurrentLayer);
        game.Frames(10);
        Assert.IsType<GameLayer>(UIManager.Instance.CurrentLayer);
        Assert.Single(game.Sent, s => s.StartsWith("level 2 Start", StringComparison.Ordinal));
        // The second tap holds the finger for one frame and releases on the next; only the held
        // frame costs oil.
        Assert.Equal(full - 1f, game.Game.Oil);

        var view = game.View!;
        game.Hold(game.Road, 60);
        game.Release(game.Road);
        // One unit from the tap during the slide-away plus 60 from the hold gives 61.
        Assert.Equal(full - 61f, game.Game.Oil);
        Assert.True(view.Progress > 0f && game.Controller.Speed > 0f);
        // Kept to tell a real reload from a reset: the same object must still be current right
        // after the release, and a different one once the cover has closed.
        var levelBefore = LevelMgr.Instance.CurLevel;

        // Holding the retry button does not throttle; letting go over it reloads the level.
        var retry = view.Node.Find("RetryBt")!;
        game.Hold(ScreensFlowGame.Centre(retry), 10);
        Assert.False(game.Controller.IsStepOil);
        Assert.Equal(full - 61f, game.Game.Oil);
        game.Release(ScreensFlowGame.Centre(retry));

        // The run stops at once; the reload happens under the black cover, half a second on.
        Assert.False(game.Game.IsLevelStart);
        Assert.Same(levelBefore, LevelMgr.Instance.CurLevel);
        // Half a second is 30 frames; one more carries the run past the moment of the reload.
        game.Frames(31);

        Assert.IsType<MainLayer>(UIManager.Instance.CurrentLayer);
        Assert.False(game.Game.IsLevelStart);
        Assert.NotSame(levelBefore, LevelMgr.Instance.CurLevel);
        Assert.Equal(full, game.Game.Oil);
        Assert.False(AdMgr.Instance.IsBannerRunning);
        Assert.Contains("event LevelRetryBt {\"LevelRetryBt\":\"2\"}", game.Sent);
        Assert.Contains("event BehaviorPath {\"BehaviorPath\":\"RetryBtInLevel2\"}", game.Sent);

        // The retried run starts afresh.
        game.Frames(60);
        // StartDrive returns the view that is current after the reload, so the checks below don't
        // read the one fetched for the first run.
        view = game.StartDrive();
        Assert.Equal(("2", 0f, OilCircle.Orange, 0.91f), (view.LevelText, view.Progress, view.OilCircle!.RingColor, view.OilCircle.RingFill));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TapStartAndHoldThrottlesFromTheFirstFrameOfTheRunButAPressOnACardDoesNot()
    {
        var game = new ScreensFlowGame(level: 2);
        float full = game.Game.Oil;

        game.Tap(game.Road);
        Assert.True(game.Game.IsLevelStart);
        // A hold of one frame sends only the press and no release, so the finger is still down
        // when the throttle is checked.
        game.Hold(game.Road, 1); // pressed again at once, on the screen still sliding away
        Assert.True(game.Controller.IsStepOil);
        Assert.Equal(full - 1f, game.Game.Oil);
        // These 60 frames span the change from MainLayer to GameLayer, so the throttle has to
        // survive the layer switch under the finger.
        game.Hold(game.Road, 60);
        Assert.True(game.Controller.IsStepOil);
        Assert.True(game.Controller.Speed > 0f);
        Assert.IsType<GameLayer>(UIManager.Instance.CurrentLayer);
        game.Release(game.Road);
        Assert.False(game.Controller.IsStepOil);

        // A card is a real button: holding it during the slide-away is not the throttle.
        var other = new ScreensFlowGame(level: 2);
        other.Tap(other.Road);
        // Read after the start tap, so the comparison below covers the ten frames on the card
        // alone.
        float oil = other.Game.Oil;
        other.Hold(ScreensFlowGame.Centre(other.Main.Cards[0].Node.Find("UpGrayBt")!), 10);
        Assert.False(other.Controller.IsStepOil);
        Assert.Equal(oil, other.Game.Oil);
    }

    [Theory]
    [InlineData("true")]
    [InlineData("false")]
    public void NextWinsTheLevelWhereTheTruckStandsOnlyAfterAWatchedVideo(string answer)
    {
        bool watched = answer == "true";
        var game = new ScreensFlowGame(level: 3);
        var view = game.StartDrive();
        game.Hold(game.Road, 30);
        game.Release(game.Road);
        float oil = game.Game.Oil;
        // Drops the calls made while starting the level; otherwise the start statistics would
        // appear in Sent and break the exact comparison below.
        game.Native.Clear();

        var next = view.Node.Find("NextBt")!;
        game.Hold(ScreensFlowGame.Centre(next), 10);
        Assert.Equal(oil, game.Game.Oil);
        game.Release(ScreensFlowGame.Centre(next));
        Assert.Equal($"showAd(VIDEO, {Macros.VideoAdId_NextLevel}, NextLevelBt_)", game.Native.Calls.Last().ToString());
        Assert.NotEqual("", Macros.VideoAdId_NextLevel);

        // Plays the native side's part by sending the video's outcome as the text "true" or
        // "false" to the SDKControl object.
        NativeBridge.For(game.Session.Host).SendMessage("SDKControl", "OnAdCallBack", answer);

        Assert.Equal(watched, game.Game.IsShowResult);
        // Holds for both answers: the win comes from the video, not from the truck reaching the
        // end.
        Assert.False(game.Controller.IsArriveFinal);
        // The order matters, since the whole list is compared. The space after Finish comes from
        // Sent joining the arguments with spaces when the last one is empty: "3", "Finish" and ""
        // give "level 3 Finish ".
        var finish = new[]
        {
            "level 3 Finish ",
            "event AdEvent {\"AdEvent\":\"NextLevelBt\"}",
            "event LevelNextBt {\"LevelNextBt\":\"3\"}",
            "event BehaviorPath {\"BehaviorPath\":\"NextBtInLevel3\"}",
        };
        Assert.Equal(watched ? finish : Array.Empty<string>(), game.Sent);
        Assert.Equal(watched, UIManager.Instance.Requests.Any(r => r.Screen == typeof(ResultDlg) && Equals(r.Args[0], true)));
        Assert.Equal(watched ? Array.Empty<string>() : new[] { "播放广告失败！" }, game.Notices);

        if (!watched)
        {
            // The run goes on and the button can be pressed again.
            game.Hold(game.Road, 20);
            game.Release(game.Road);
            Assert.Equal(oil - 20f, game.Game.Oil);
            game.Tap(next);
            Assert.StartsWith("showAd(VIDEO", game.Native.Calls.Last().ToString(), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("retried")]
    public void AVideoThatEndsAfterTheRunWasOverWinsNothing(string ending)
    {
        var game = new ScreensFlowGame(level: 3);
        var view = game.StartDrive();
        game.Tap(view.Node.Find("NextBt")!);
        Assert.StartsWith("showAd(VIDEO", game.Native.Calls.Last().ToString(), StringComparison.Ordinal);

        // Both branches end the run while the video's answer is still outstanding: one by losing,
        // the other by a retry whose reload is waited out for 31 frames.
        if (ending == "lost")
        {
            game.Game.ResultFail();
        }
        else
        {
            view.OnRetryBtClick();
            game.Frames(31);
        }

        SDKControl.Instance.OnAdCallBack("true");

        // Anything but true passes, because only a win is ruled out here.
        Assert.NotEqual(true, game.Game.LastRunWon);
        // The losing branch already has its result on show, and the late answer must leave it
        // there; after a retry there must be none.
        Assert.Equal(ending == "lost", game.Game.IsShowResult);
        Assert.DoesNotContain(game.Sent, s => s.Contains("Finish", StringComparison.Ordinal) || s.Contains("LevelNextBt", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGaugeFollowsTheTrucksFillerOnScreenWithASoftLag()
    {
        var game = new ScreensFlowGame(level: 3);
        var view = game.StartDrive();
        var gauge = view.Node.Find("Oil")!;
        game.Frames(60);

        // Projects the filler's world position to screen pixels and then into the view's local
        // space, where it can be compared with the gauge's local position. It is computed anew on
        // each call, so it follows the truck and camera.
        Vector2 Target()
        {
            var host = game.Session.Host;
            var seen = CameraMgr.Instance.MainCamera!.WorldToScreen(TruckMgr.Instance.CurTruck!.OilPos, host.Screen.Width, host.Screen.Height);
            Assert.True(view.Node.GetComponent<RectTransform>()!.ScreenToLocal(seen.Position, out var local));
            return local;
        }

        float Off() => Vector2.Distance(new Vector2(gauge.LocalPosition.X, gauge.LocalPosition.Y), Target());

        Assert.True(Off() < 1f, $"off by {Off()}");
        Assert.InRange(Target().Y, -400f, 400f); // the filler is on screen, near the middle

        // Pushes the gauge 200 units off after it has settled, so the distances below measure only
        // its way back.
        gauge.LocalPosition += new Vector3(200f, 0f, 0f);
        // Critically damped from rest: it sets off gently, is about 40 % of the way off after
        // half a second and there after three.
        game.Frames(1);
        // After one frame it must have moved, but by no more than 5 of the 200 units; a gauge that
        // snapped to its target would fail here.
        Assert.InRange(Off(), 195f, 199.9f);
        game.Frames(29);
        Assert.InRange(Off(), 60f, 110f);
        // 1 + 29 + 150 makes 180 frames, the three seconds named above.
        game.Frames(150);
        Assert.True(Off() < 1f, $"off by {Off()}");
    }
}

using System.Numerics;
using System.Text.Json;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using SDKs.StandIns;

namespace HaulRoad.Game.Tests.Services;

[Collection("Game")]
public sealed class SdkDesktopNativeTests
{
    /// <summary>Stands for the chase camera: moves on from wherever the camera is, late in every frame.</summary>
    private sealed class Chase : Component
    {
        /// <summary>
        /// Counts late updates, so a test can prove that the shake neither skipped nor repeated the
        /// chase camera's turn.
        /// </summary>
        public int Frames;

        protected override void LateUpdate()
        {
            Frames++;
            Node.Position += Vector3.UnitX;
        }
    }

    private sealed class QuitListener : Component
    {
        /// <summary>
        /// A count rather than a flag, so that a quit message sent twice would be noticed.
        /// </summary>
        public int Quits;

        protected override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void AVideoAdvertCountsDownOnTheTopCanvasAndThenAnswersTrue()
    {
        using var game = new SdkTestGame(NativeSide.Desktop);
        var results = new List<bool>();

        game.Facade.ShowAd(AdType.VIDEO, "945312867", "NextLevelBt_", results.Add);
        var advert = game.Desktop!.Advert;
        var overlay = game.Desktop.Overlay;
        game.Host.Step(1f / 60f);

        Assert.True(advert.IsShowing);
        Assert.True(overlay.Node.IsPersistent);
        Assert.Equal(StandInOverlay.SortOrder, overlay.Canvas.SortOrder);
        var texts = advert.Node.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains("广告", texts);
        Assert.Contains("5 秒后获得奖励", texts);

        // With the frame before it, about 4.82 of the 5 seconds have passed. The remaining 0.18 s
        // is shown rounded up, as 1 second.
        game.StepSeconds(4.8f);
        Assert.Empty(results);
        Assert.Contains("1 秒后获得奖励", advert.Node.GetComponentsInChildren<Text>().Select(t => t.Content));

        // Takes the total to about 5.3 s, past the end of the countdown, so the advert answers and
        // closes.
        game.StepSeconds(0.5f);
        Assert.Equal(new[] { true }, results);
        Assert.False(advert.IsShowing);
        // Longer than a whole countdown, so an advert that started again or answered twice would
        // add a second result.
        game.StepSeconds(6f);
        Assert.Single(results);
    }

    [Fact]
    public void ClosingTheAdvertEarlyAnswersFalseAndTheClickDoesNotReachTheGame()
    {
        using var game = new SdkTestGame(NativeSide.Desktop);
        var results = new List<bool>();
        var gameButton = game.Host.World.CreateNode("UIManager").AddComponent<Canvas>().Node.AddChild("StartBt");
        // The game's button fills its whole canvas and so lies under the advert's close button. A
        // click that fell through the overlay would raise gameClicks.
        gameButton.AddComponent<RectTransform>().SetStretch(0, 0, 0, 0);
        gameButton.AddComponent<Image>();
        int gameClicks = 0;
        gameButton.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);

        game.Facade.ShowAd(AdType.INTERSTITIAL, "945312874", "InterstitialCount_", results.Add);
        game.Host.Step(1f / 60f);
        game.Click(game.Desktop!.Advert.CloseButton);

        Assert.Equal(new[] { false }, results);
        Assert.False(game.Desktop.Advert.IsShowing);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void ABannerShowsUntilHiddenAndNeverAnswers()
    {
        using var game = new SdkTestGame(NativeSide.Desktop);
        var results = new List<bool>();
        // This callback is here to catch a wrong answer: neither showing nor hiding the banner may
        // run it.
        game.Facade.ShowAd(AdType.VIDEO, results.Add);

        game.Facade.ShowAd(AdType.BANNER, "381195", "GameView", null);
        Assert.True(game.Desktop!.Banner.IsShowing);
        // The banner's images take no pointer hits, so the game's own buttons beneath them can
        // still be pressed.
        Assert.All(game.Desktop.Banner.Node.GetComponentsInChildren<Image>(), i => Assert.False(i.RaycastTarget));
        game.Facade.HideAd(AdType.BANNER);

        Assert.False(game.Desktop.Banner.IsShowing);
        Assert.Empty(results);
    }

    [Fact]
    public void WithTheTestSwitchTheDesktopShowsNothingAndTheRequestSucceedsAtOnce()
    {
        using var game = new SdkTestGame(NativeSide.Desktop);
        ReadTestData.Instance.IsShowAd = true;
        bool? result = null;

        game.Facade.ShowAd(AdType.VIDEO, ok => result = ok);

        Assert.True(result);
        // Not even the overlay node exists, because the request was answered before the desktop
        // part was asked for anything.
        Assert.Null(game.Host.World.Find(StandInOverlay.NodeName));
    }

    [Fact]
    public void StatisticsBecomeOneJsonLineEachInTheDataFolder()
    {
        using var game = new SdkTestGame(NativeSide.Desktop, withDataFolder: true);

        game.Facade.DoStatisticsEvent("5", "AdEvent", GameMgr.OneMemberJson("AdEvent", "解锁卡车"));
        // Moves the wall clock, not the frames; the second line's time must differ by exactly
        // these two seconds.
        game.Clock.Advance(TimeSpan.FromSeconds(2));
        game.Facade.DoStatisticsLevel(12, LevelStatus.Fail, "LevelFailTurnOver");

        var lines = File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        var first = JsonSerializer.Deserialize<Dictionary<string, string>>(lines[0])!;
        var second = JsonSerializer.Deserialize<Dictionary<string, string>>(lines[1])!;
        // The values are all texts. The event's own JSON is kept as a string inside the line, so
        // it comes back with its quotes intact after one parse.
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["time"] = "2026-12-23T12:00:00.250",
                ["kind"] = "event",
                ["id"] = "5",
                ["name"] = "AdEvent",
                ["value"] = "{\"AdEvent\":\"解锁卡车\"}",
            },
            first);
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["time"] = "2026-12-23T12:00:02.250",
                ["kind"] = "level",
                ["level"] = "12",
                ["status"] = "Fail",
                ["objs"] = "LevelFailTurnOver",
            },
            second);
    }

    [Fact]
    public void AnalyticsThatCannotBeWrittenAreLoggedAndTheGameGoesOn()
    {
        using var game = new SdkTestGame(NativeSide.None, withDataFolder: true);
        var blocked = Path.Combine(game.DataDirectory, "blocked");
        // An ordinary file at the path where the folder is needed makes the write fail without
        // relying on access rights.
        File.WriteAllText(blocked, "a file where a folder should be");
        var analytics = new StandInAnalytics(blocked, game.Clock);
        var nowhere = new StandInAnalytics("", game.Clock);
        using var log = Log.Capture();

        analytics.Event("5", "Guide", "{}");
        analytics.Level("3", "Start", "");
        nowhere.Event("5", "Guide", "{}");
        nowhere.Event("5", "Guide", "{}");

        // Both writes to the blocked path are logged as errors, while two events with an empty
        // folder name share a single warning.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("analytics")));
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// The cases are a long pulse with vibration on, the same pulse with it off, and a short buzz
    /// below EventPulseMs. Only the first may move the camera.
    /// </summary>
    [Theory]
    [InlineData(true, 160)]
    [InlineData(false, 160)]
    [InlineData(true, 40)]
    public void AnEventsVibrationShakesTheMainCameraOnceAndFadingWhileTheThrottlesBuzzDoesNot(bool vibrateOn, int milliseconds)
    {
        using var game = new SdkTestGame(NativeSide.Desktop);
        AppData.Instance.isVibrateOn = vibrateOn;
        var cameraNode = game.Host.World.CreateNode("Main Camera");
        cameraNode.AddComponent<Camera>().IsMain = true;
        var chase = cameraNode.AddComponent<Chase>();
        // Brings the chase camera to x = 1, so the frames recorded below should end at x = 2, 3
        // and so on up to 15.
        game.Host.Step(1f / 60f);

        game.Facade.DoVibration(milliseconds);
        var seen = new List<Vector3>();
        // Fourteen frames last about 233 ms, longer than the 160 ms pulse, so the last ones show
        // the camera after the shake is over.
        for (int i = 0; i < 14; i++)
        {
            game.Host.Step(1f / 60f);
            seen.Add(cameraNode.Position);
        }

        // Where the chase camera alone would be, frame by frame; a shake shows as a small difference
        // after the frame, and an offset left behind would stay in every later frame.
        var placed = Enumerable.Range(2, 14).Select(f => new Vector3(f, 0, 0)).ToList();
        var offsets = seen.Zip(placed, (s, p) => Vector3.Distance(s, p)).ToList();
        if (vibrateOn && milliseconds >= StandInVibration.EventPulseMs)
        {
            Assert.InRange(offsets[0], 0.05f, 0.2f);
            // At 60 frames a second, 160 ms is 9.6 frames; the range leaves room for how the first
            // and last frames are counted.
            Assert.InRange(offsets.Count(d => d > 0f), 8, 11);
            Assert.True(offsets[7] < offsets[0] / 2f, "the shake fades: " + string.Join(", ", offsets));
            Assert.Equal(0f, offsets[^1]);
        }
        else
        {
            // Exact zero is a fair demand, since small whole numbers have no rounding error as
            // floats.
            Assert.All(offsets, d => Assert.Equal(0f, d));
        }

        // One frame before the vibration and fourteen after it: the chase camera ran once in each.
        Assert.Equal(15, chase.Frames);
    }

    [Fact]
    public void TheExitPromptOpensOnceStayingAnswersTheGameAndLeavingQuitsTheNormalWay()
    {
        using var game = new SdkTestGame(NativeSide.Desktop);
        using var log = Log.Capture();
        var listener = game.Host.World.CreateNode("Listener").AddComponent<QuitListener>();
        _ = App.Instance; // saves the record when the game quits
        _ = game.Facade;
        var prompt = game.Desktop!.ExitPrompt;

        game.PressBack();
        Assert.True(prompt.IsShowing);
        Assert.True(game.Facade.IsShowingExit);
        game.PressBack(); // back on the prompt is "stay"
        Assert.False(prompt.IsShowing);
        Assert.False(game.Facade.IsShowingExit);
        Assert.Contains("AppSdk OnExitCancelCallBack = cancel", log.Infos);

        game.PressBack();
        // The stay button is the second way to decline and must leave the same state as the back
        // key.
        game.Click(prompt.StayButton);
        Assert.False(prompt.IsShowing);
        Assert.False(game.Facade.IsShowingExit);

        game.PressBack();
        Assert.True(prompt.IsShowing);
        game.Click(prompt.LeaveButton);

        Assert.True(game.Host.QuitRequested);
        // Leaving goes through the host's quit, so components hear it once and the record is in
        // the store afterwards.
        Assert.Equal(1, listener.Quits);
        Assert.True(game.Store.HasKey(AppData.StoreKey));
    }
}

/*
 * Checks the in-game display: the oil gauge, the low-oil blink, the progress bar, the slide-in of
 * the top elements, the danger warning and the banner. ShowDrive builds the game, fills the tank
 * and only then shows GameLayer, because the gauge measures oil against the amount at the show.
 * The tests then call the view's methods, step frames and read nodes by path. Showing the layer
 * again stands for a new run and must reset what the last one left behind.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI;

/// <summary>The in-game display on its real template; a full tank here holds 600 units.</summary>
[Collection("Game")]
public sealed class GameViewTests
{
    private const float FullTank = 600f;

    /// <summary>
    /// With share = oil / 600 held between 0 and 1, the fill is 0.09 + 0.82 × share and the needle
    /// turns 275 × (1 − share) degrees; 300 units give 0.5 and 137.5. Orange needs more than half,
    /// yellow covers half down to just above 15%, and red starts at 15%. The blink needs less than
    /// 15%, so 90 is red and still while 89 blinks.
    /// </summary>
    public static readonly TheoryData<float, string, float, float, bool> Gauge = new()
    {
        // oil left, colour, ring fill, needle degrees, blinking
        { 600f, "orange", 0.91f, 0f, false },
        { 750f, "orange", 0.91f, 0f, false }, // more than the tank held at the start
        { 301f, "orange", 0.09f + (0.82f * 301f / 600f), 275f * 299f / 600f, false },
        { 300f, "yellow", 0.5f, 137.5f, false },
        { 91f, "yellow", 0.09f + (0.82f * 91f / 600f), 275f * 509f / 600f, false },
        { 90f, "red", 0.09f + (0.82f * 0.15f), 275f * 0.85f, false },
        { 89f, "red", 0.09f + (0.82f * 89f / 600f), 275f * 511f / 600f, true },
        { 0f, "red", 0.09f, 275f, true },
        { -5f, "red", 0.09f, 275f, true },
    };

    [Theory]
    [MemberData(nameof(Gauge))]
    public void TheGaugeShowsColourFillAndNeedleByTheShareOfOilLeft(float oil, string colour, float fill, float needle, bool blinking)
    {
        var (game, view) = ShowDrive();
        var ring = Find<Image>(view, "Oil/OilCircleImg");

        view.UpdateOil(oil);

        Assert.Equal(Colours[colour], ring.Color);
        Assert.Equal(fill, ring.FillAmount, 4);
        Assert.Equal(needle, NeedleDegrees(view), 2);
        Assert.Equal(blinking, view.Node.Find("Oil/RedBg")!.ActiveSelf);
        Assert.Equal(blinking, view.Node.Find("Oil/LessImg")!.ActiveSelf);
        Assert.Equal(blinking, view.OilCircle!.IsOilLess);
        // The view keeps the amount as it was given, even where the gauge limits it, as with 750
        // and -5.
        Assert.Equal(oil, view.Oil);
        game.Frames(1);
    }

    [Fact]
    public void BelowFifteenPercentTheWarningBlinksUntilTheNextShowEvenIfOilComesBack()
    {
        var (game, view) = ShowDrive();
        var redBg = Find<Image>(view, "Oil/RedBg");

        view.UpdateOil(89f);
        // The tween is kept so that the test can later tell whether the same one is reused or a
        // new one was made.
        var blink = view.OilCircle!.OilLessTween!;
        game.Frames(15);
        Assert.InRange(redBg.Alpha, 0.1f, 0.45f); // halfway, eased
        view.UpdateOil(500f);
        view.UpdateOil(80f);
        // That is 30 frames since the blink began, one full fade out. Had the update to 80
        // restarted it, the alpha would only be halfway here.
        game.Frames(15);
        Assert.True(redBg.Node.ActiveSelf);
        Assert.InRange(redBg.Alpha, 0f, 0.05f); // one blink, not restarted by the later updates
        game.Frames(30);
        Assert.InRange(redBg.Alpha, 0.9f, 1f); // and back: it loops to and fro

        // A new run: full, orange, quiet; the blink is paused, then the same one starts again from the top.
        game.Frames(10);
        UIManager.Instance.ShowLayer<GameLayer>();
        Assert.False(redBg.Node.ActiveSelf);
        Assert.False(blink.IsPlaying);
        Assert.Equal((0.91f, OilCircle.Orange), (Find<Image>(view, "Oil/OilCircleImg").FillAmount, Find<Image>(view, "Oil/OilCircleImg").Color));
        view.UpdateOil(10f);
        Assert.Same(blink, view.OilCircle.OilLessTween);
        Assert.Equal(1f, redBg.Alpha, 3);
        Assert.True(blink.IsPlaying);
    }

    [Fact]
    public void EachShowResetsTheDisplayStartsTheBannerAndSlidesTheTopElementsIn()
    {
        var (game, view) = ShowDrive(level: 7);
        // The next calls disturb the bar, the warning, the buttons and the gauge, so that the
        // second show has something to reset.
        view.UpdateProgressBar(1.6f);
        view.ShowDangerSpeedText();
        view.HideBts();
        view.HideOilCircle();
        game.Frames(40);
        Assert.Equal(1f, Find<Image>(view, "ProgressImg/Bar").FillAmount); // a progress past the end shows a full bar

        game.Data.level = 8;
        UIManager.Instance.ShowLayer<GameLayer>();

        Assert.Equal("8", view.LevelText);
        Assert.Equal(0f, Find<Image>(view, "ProgressImg/Bar").FillAmount);
        Assert.False(view.Node.Find("FastSpeedImg")!.ActiveSelf);
        Assert.True(view.Node.Find("Oil")!.ActiveSelf);
        Assert.True(view.Node.Find("RetryBt")!.ActiveSelf && view.Node.Find("NextBt")!.ActiveSelf);
        Assert.True(AdMgr.Instance.IsBannerRunning);
        var level = Find<RectTransform>(view, "LevelImg");
        var retry = Find<RectTransform>(view, "RetryBt");
        // These are the places above the screen edge where the slide starts, read before any frame
        // has run.
        Assert.Equal((new Vector2(-25, 180), new Vector2(80, 220)), (level.AnchoredPosition, retry.AnchoredPosition));

        game.Frames(20); // two thirds in, OutBack has gone past the end
        // OutBack runs beyond its target before settling: the level label's end is y -120, and at
        // this moment it must be lower than that.
        Assert.True(level.AnchoredPosition.Y < -120f, $"y {level.AnchoredPosition.Y}");
        // Together with the 20 frames before, this passes the 30 that the slide takes, so the end
        // positions must be exact.
        game.Frames(12);
        Assert.Equal(new Vector2(-25, -120), level.AnchoredPosition);
        Assert.Equal(new Vector2(0, -200), Find<RectTransform>(view, "ProgressImg").AnchoredPosition);
        Assert.Equal(new Vector2(80, -80), retry.AnchoredPosition);
        Assert.Equal(new Vector2(-80, -80), Find<RectTransform>(view, "NextBt").AnchoredPosition);

        // Leaving the drive stops the banner and takes it away.
        game.ShowMain();
        Assert.False(view.Node.ActiveSelf);
        Assert.False(AdMgr.Instance.IsBannerRunning);
        Assert.Equal("hideAd(BANNER)", game.Native.Calls.Last().ToString());
    }

    [Fact]
    public void TheDangerWarningPulsesWhileShownAndOnlyTheButtonsTakeThePointer()
    {
        var (game, view) = ShowDrive();
        var danger = view.Node.Find("FastSpeedImg")!;
        view.ShowDangerSpeedText();

        var scales = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            game.Frames(1);
            scales.Add(danger.LocalScale.X);
        }

        Assert.InRange(scales.Min(), 0.8f, 0.83f);
        Assert.InRange(scales.Max(), 0.97f, 1f);
        // At 60 frames a second, sample 29 closes the first half second, near full scale, and
        // sample 59 closes the second, back near 0.8.
        Assert.True(scales[29] > 0.97f && scales[59] < 0.83f, "0.8 to 1 in half a second and back");

        var targets = view.Node.SelfAndDescendants()
            .SelectMany(n => n.Components.OfType<Graphic>())
            .Where(g => g.RaycastTarget)
            .Select(g => g.Node.Name)
            .Order();
        // The names are sorted first, so the comparison does not depend on the order of nodes in
        // the template. Any other graphic that takes the pointer would appear here and fail the
        // test.
        Assert.Equal(new[] { "NextBt", "RetryBt" }, targets);
    }

    private static readonly Dictionary<string, Vector4> Colours = new()
    {
        ["orange"] = new(1f, 101f / 255f, 0f, 1f),
        ["yellow"] = new(1f, 248f / 255f, 0f, 1f),
        ["red"] = new(1f, 38f / 255f, 0f, 1f),
    };

    /// <summary>The display as a run starts, with a full tank of <see cref="FullTank"/>.</summary>
    private static (MainScreenGame Game, GameView View) ShowDrive(int level = 3)
    {
        using var log = Log.Capture();
        var game = new MainScreenGame(level);
        // The oil has to be set before the layer is shown, since the amount held then becomes the
        // full tank of the gauge.
        GameMgr.Instance.Oil = FullTank;
        UIManager.Instance.ShowLayer<GameLayer>();
        var view = UIManager.Instance.GetLayer<GameLayer>()!.GameView!;
        // Showing the real template must log no error and no warning that starts with GameView;
        // because it is checked here, it holds for every test that uses this helper.
        Assert.DoesNotContain(log.Warnings, w => w.StartsWith("GameView", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
        return (game, view);
    }

    private static T Find<T>(GameView view, string path)
        where T : Component => view.Node.Find(path)!.GetComponent<T>()!;

    /// <summary>
    /// For a turn about z alone, z and w are the sine and cosine of half the angle, so twice their
    /// atan2 gives the angle; x and y are checked to be zero first. A quaternion and its negative
    /// are the same turn, so 275 degrees can come out as -85, and adding 360 restores it. The -0.01
    /// margin keeps a rounding error near zero from turning into almost 360.
    /// </summary>
    private static float NeedleDegrees(GameView view)
    {
        var q = view.Node.Find("Oil/PointerImg")!.LocalRotation;
        Assert.Equal(0f, q.X, 5);
        Assert.Equal(0f, q.Y, 5);
        float degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return degrees < -0.01f ? degrees + 360f : degrees;
    }
}

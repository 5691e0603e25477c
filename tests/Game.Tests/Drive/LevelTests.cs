/*
 * Loads levels from small JSON templates and checks what the load sets up and what later frames do
 * with it. A test starts a LevelTestContent, which resets the singletons and creates a host, then
 * passes Load a template varied through the arguments of LevelJson. Changes to AppData or GameMgr
 * must come after Start, because the reset would wipe them. Behaviour over time is driven by
 * stepping the host at 60 frames a second, so no test waits on a real clock.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Game.Tests.Drive;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because the
/// singletons are shared by the process and each Start resets them.
/// </summary>
[Collection("Game")]
public sealed class LevelTests
{
    /// <summary>
    /// The template root is authored at (3, 4, 5), so a zero position shows that the load moved it.
    /// The expected 0.8 is the RelativePosition of the FinalLine follower.
    /// </summary>
    [Fact]
    public void ReadsTheRoadFinishAndPlatformAndPutsTheLevelAtTheOrigin()
    {
        using var game = LevelTestContent.Start();

        var level = game.Load(LevelTestContent.LevelJson());

        Assert.Equal(500f, level.PlatformSidePos);
        Assert.Equal(0.8f, level.FinalPos, 5);
        Assert.NotNull(level.Spline);
        Assert.Equal("FinalPlatform", level.Platform?.Name);
        Assert.Equal(Vector3.Zero, level.Node.LocalPosition);
        Assert.Equal(LevelType.Yellow, level.Type);
    }

    /// <summary>
    /// The value is carried by a node name, not a field, so it has to be parsed. Negative zero
    /// equals zero as a float, so the "-0" row passes whichever sign the parser keeps.
    /// </summary>
    [Theory]
    [InlineData("500", 500f)]
    [InlineData("62.25", 62.25f)]
    [InlineData("-0", 0f)]
    public void ThePlatformSideIsTheNumberNamedByItsFirstChild(string name, float expected)
    {
        using var game = LevelTestContent.Start();

        var level = game.Load(LevelTestContent.LevelJson(platformSide: name));

        Assert.Equal(expected, level.PlatformSidePos);
    }

    [Fact]
    public void AnUnreadablePlatformSideStopsTheTruckAtTheFinalLine()
    {
        using var game = LevelTestContent.Start();
        // The capture must open before Load, since the name is parsed, and the error written,
        // during the load.
        using var log = Log.Capture();

        var level = game.Load(LevelTestContent.LevelJson(platformSide: "stop here"));

        // The final line is at 0.8 of a 200-unit road.
        Assert.Equal(160f, level.PlatformSidePos, 3);
        Assert.Contains(log.Errors, e => e.Contains("stop here"));
    }

    /// <summary>
    /// Null leaves the Type node out altogether, which gives Green without an error. A name that is
    /// present but unknown also gives Green and is logged. The "3" and "red" rows show that neither
    /// a number nor another letter case counts as a name, although an ordinary enum parse would
    /// accept the number.
    /// </summary>
    [Theory]
    [InlineData(null, LevelType.Green, false)]
    [InlineData("Red", LevelType.Red, false)]
    [InlineData("Water", LevelType.Water, false)]
    [InlineData("Purple", LevelType.Green, true)]
    [InlineData("3", LevelType.Green, true)]
    [InlineData("red", LevelType.Green, true)]
    public void TheLooksAreNamedByTheFirstChildOfType(string? name, LevelType expected, bool logged)
    {
        using var game = LevelTestContent.Start();
        using var log = Log.Capture();

        var level = game.Load(LevelTestContent.LevelJson(type: name));

        Assert.Equal(expected, level.Type);
        Assert.Equal(logged, log.Errors.Any(e => e.Contains("关卡类型")));
    }

    /// <summary>
    /// The weather is steered through the random seed: Start tries seeds from 1 upward until the
    /// first draw falls on the wanted side of Level.OvercastChance. A random draw added ahead of
    /// the weather draw would therefore break these rows.
    /// </summary>
    [Theory]
    [InlineData(WeatherType.Overcast, 74, 81, 82)]
    [InlineData(WeatherType.Sun, 239, 145, 44)]
    public void AYellowLevelKeepsItsMusicAndTakesFogAndSkyFromTheWeather(WeatherType weather, int r, int g, int b)
    {
        using var game = LevelTestContent.Start(weather);

        var level = game.Load(LevelTestContent.LevelJson(type: "Yellow"));

        Assert.Equal(weather, level.Weather);
        Assert.Equal(SoundId.YellowBgMusic, level.BgMusic);
        // Fog and sky are read from the world's render settings, which shows that the load applied
        // them and did not just choose them.
        var settings = RenderSettings.For(game.Host.World);
        Assert.True(settings.FogEnabled);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), settings.FogColor);
        Assert.Equal(weather == WeatherType.Overcast ? "Sunny1_Overcast" : "Sunny1_Yellow", settings.Sky?.Name);
    }

    [Fact]
    public void TheRewardBodyIsTheTemplateOfTheTruckTypeOnATurntable()
    {
        using var game = LevelTestContent.Start();
        // Set before Load, which picks the body template. Type3 maps to TruckBody2, the only body
        // template in the test content.
        AppData.Instance.truckInfo.truckType = TruckType.Type3;

        var level = game.Load(LevelTestContent.LevelJson());

        Assert.True(level.IsAddTruckBody);
        var body = level.AddTruckBodyNode;
        Assert.NotNull(body);
        Assert.Equal("TruckBody2(Clone)", body!.Name);
        Assert.Equal("AddTruckBody", body.Parent?.Name);
        Assert.Equal(Vector3.Zero, body.LocalPosition);

        // The stand is tilted; it turns about its own up, one degree a frame.
        var stand = body.Parent!;
        var up = stand.Up;
        var forward = stand.Forward;
        game.Host.StepFrames(10);

        // The stand is rolled 30 degrees about Z, so a turn about the world's up axis would move
        // this vector and fail here.
        Assert.True(Vector3.Distance(up, stand.Up) < 1e-4f);
        // The dot product of two unit vectors can round to slightly above 1, where Acos gives NaN,
        // hence the clamp. Ten frames at one degree each give the 10 below.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(forward, stand.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(10f, turned, 2);
    }

    [Fact]
    public void WithoutAStandThereIsNoRewardBody()
    {
        using var game = LevelTestContent.Start();

        var level = game.Load(LevelTestContent.LevelJson(addTruckBody: false));

        Assert.False(level.IsAddTruckBody);
        Assert.Null(level.AddTruckBodyNode);
        // The whole world is searched, not just the level, so a body created loose at the root
        // would be found too.
        Assert.DoesNotContain(game.Host.World.RootNodes.SelectMany(n => n.SelfAndDescendants()), n => n.Name.StartsWith("TruckBody"));
    }

    /// <summary>
    /// The limit is strict: at exactly 5 the bird stays. The last row has the head in range with no
    /// drive running.
    /// </summary>
    [Theory]
    [InlineData(5f, true, false)]
    [InlineData(4.9f, true, true)]
    [InlineData(4.9f, false, false)]
    public void ABirdTakesOffOnlyWhenTheHeadIsCloserThanFiveDuringADrive(float distance, bool levelStarted, bool flies)
    {
        using var game = LevelTestContent.Start();
        var level = game.Load(LevelTestContent.LevelJson());
        // The template gives this node no Bird component, so finding one shows that the load
        // attached it.
        var bird = level.Node.Find("Scene/Birds/Bird")!.GetComponent<Bird>()!;
        PlaceHead(game, bird.Node.Position + new Vector3(distance, 0f, 0f));
        GameMgr.Instance.IsLevelStart = levelStarted;

        game.Host.StepFrames(3);

        Assert.Equal(flies, bird.IsFly);
    }

    [Fact]
    public void AFlyingBirdFollowsItsPathOnceAndABirdWithoutAPathStays()
    {
        using var game = LevelTestContent.Start();
        var level = game.Load(LevelTestContent.LevelJson());
        var bird = level.Node.Find("Scene/Birds/Bird")!.GetComponent<Bird>()!;
        var pathless = level.Node.Find("Scene/Birds/Pathless")!.GetComponent<Bird>()!;
        var animator = bird.Node.GetComponent<AnimationPlayer>()!;
        // The player from the template has no states, so "fly" is added here for CurrentState to
        // have something to report.
        animator.AddState(new AnimationState { Name = "fly", Length = 1f, Loop = true });
        var head = PlaceHead(game, new Vector3(1f, 0f, 50f));
        GameMgr.Instance.IsLevelStart = true;

        game.Host.StepFrames(2);
        Assert.True(bird.IsFly);
        // A bird without a path is still marked as flying; it just gets no movement.
        Assert.True(pathless.IsFly);
        Assert.Equal("fly", animator.CurrentState);
        game.Step(5.2f);

        // The waypoints hang under the bird; their world positions were taken before it moved.
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, 80f), bird.Node.Position) < 1e-3f);
        // The waypoints are at (0, 5, 60) and (0, 10, 80) in the world, so the last leg points
        // along (0, 5, 20).
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(0f, 5f, 20f)), bird.Node.Forward) > 0.99f);
        Assert.Equal(new Vector3(0f, 0f, 50f), pathless.Node.Position);

        // It does not take off a second time.
        head.Position = bird.Node.Position;
        game.Host.StepFrames(3);
        // With the head on top of the bird, a second take-off would start a new tween, so a count
        // of zero rules it out.
        Assert.Equal(0, game.Host.World.Tweens.Count);
    }

    [Fact]
    public void TheRibbonGoesBackToThePoolFiveSecondsLaterEvenAfterTheNextLoad()
    {
        using var game = LevelTestContent.Start();
        var level = game.Load(LevelTestContent.LevelJson());

        level.PlayRibbon();
        // The ribbon is a root node of the world, not a child of the level, which lets it outlive
        // DestroyLevel.
        var ribbon = game.Host.World.RootNodes.Single(n => n.Name == "Ribbon(Clone)");
        Assert.Equal(level.Node.Find("PlatformSidePos")!.Position + new Vector3(0f, 10f, 0f), ribbon.Position);

        game.Step(1f);
        level.DestroyLevel();
        var next = game.Load(LevelTestContent.LevelJson());
        // This makes 4.8 seconds since PlayRibbon, just short of the five; the 0.4 step below
        // takes it to 5.2.
        game.Step(3.8f);
        Assert.Equal(0, PoolMgr.Instance.CountOf(Level.RibbonPoolKey));
        Assert.True(ribbon.ActiveSelf);

        game.Step(0.4f);
        Assert.True(level.Node.IsDestroyed);
        Assert.Equal(1, PoolMgr.Instance.CountOf(Level.RibbonPoolKey));
        Assert.False(ribbon.ActiveSelf);
        Assert.False(ribbon.IsDestroyed);

        // The next finish reuses it.
        next.PlayRibbon();
        Assert.True(ribbon.ActiveSelf);
        // The pool dropping from one to zero while the same node becomes active shows reuse
        // instead of a new copy.
        Assert.Equal(0, PoolMgr.Instance.CountOf(Level.RibbonPoolKey));
    }

    /// <summary>
    /// Makes a bare root node with a TruckHead component, so a test can choose the distance to a
    /// bird without building a truck and a road.
    /// </summary>
    private static HaulRoad.Engine.Scene.Node PlaceHead(LevelTestContent game, Vector3 position)
    {
        var node = game.Host.World.CreateNode("TruckHead0(Clone)");
        node.AddComponent<TruckHead>();
        node.Position = position;
        return node;
    }
}

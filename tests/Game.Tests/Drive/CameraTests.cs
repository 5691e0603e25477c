/*
 * Checks CameraMgr, which owns the main and the UI camera, and the ChaseCamera that moves the main
 * one. StartHost gives a bare world in which Targets, MoveTruck and Platform supply nodes to
 * follow, and the tests step frames and compare positions and view directions. The sky tests use
 * LevelTestContent instead, because they load levels and material files. CameraMgr.Init must come
 * before any call that uses the cameras.
 */
using System.Numerics;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game.Tests.Drive;

[Collection("Game")]
public sealed class CameraTests
{
    /// <summary>
    /// Many checks count frames, so the times below follow from this step: 48 frames are 0.8 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void InitTakesTheScenesMainCameraOrMakesOneAndTheUICameraUnderTheScreens()
    {
        var host = StartHost();
        var scene = host.World.CreateNode("SceneCamera").AddComponent<Camera>();
        // The camera has to be marked as main before Init runs, since that is how Init finds it.
        scene.IsMain = true;

        CameraMgr.Instance.Init();

        Assert.Same(scene, CameraMgr.Instance.MainCamera);
        Assert.NotNull(scene.Node.GetComponent<ChaseCamera>());
        var ui = CameraMgr.Instance.UICamera!;
        Assert.Same(UIManager.Instance.Node, ui.Node.Parent);
        Assert.Equal("UICamera", ui.Node.Name);
        Assert.False(ui.IsMain);

        // The second host has a world without cameras, so this Init has to make the main camera
        // itself.
        host = StartHost();
        CameraMgr.Instance.Init();
        var made = CameraMgr.Instance.MainCamera!;
        Assert.Equal("Main Camera", made.Node.Name);
        Assert.True(made.IsMain);
        Assert.Same(made, Camera.Main(host.World));
    }

    [Fact]
    public void AfterAWinTheCameraWaitsFarAwayAfterAFailItIsBackAtTheStartView()
    {
        StartHost();
        var mgr = CameraMgr.Instance;
        mgr.Init();
        var camera = mgr.MainCamera!.Node;
        var startRot = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);
        camera.LocalPosition = new Vector3(-5f, 12f, 30f);
        camera.LocalRotation = startRot;
        // The view is recorded here, before the camera is moved, because RecoverMainCameraOldLevel
        // returns to the recorded position and rotation.
        mgr.RecordMainCameraPosRot();

        camera.LocalPosition = new Vector3(70f, 3f, 400f);
        camera.LocalRotation = Quaternion.Identity;
        // A changed chase time and a platform in view give the reset something to undo. Otherwise
        // the checks for 0.3 and IsLookPlatform would hold without it.
        mgr.SetCameraChaseTime(2f);
        mgr.MainCameraLookAtPlatform(Platform(new Vector3(0f, 0f, 400f)));
        mgr.ResetMainCameraNewLevel();

        Assert.Equal(new Vector3(200f, 80f, 0f), camera.LocalPosition);
        Assert.Equal(Quaternion.Identity, camera.LocalRotation);
        Assert.Equal(0.3f, mgr.ChaseCamera!.ChaseTime);
        Assert.False(mgr.ChaseCamera.IsLookPlatform);

        // The time is changed once more so that the recovery has to restore 0.3 on its own.
        mgr.SetCameraChaseTime(2f);
        mgr.RecoverMainCameraOldLevel();

        Assert.Equal(new Vector3(-5f, 12f, 30f), camera.LocalPosition);
        Assert.Equal(startRot, camera.LocalRotation);
        Assert.Equal(0.3f, mgr.ChaseCamera.ChaseTime);
    }

    [Theory]
    [InlineData(WeatherType.Overcast, "Red", "Sunny1_Overcast")]
    [InlineData(WeatherType.Overcast, "Green", "Sunny1_Overcast")]
    [InlineData(WeatherType.Sun, "White", "Sunny1_Green")]
    [InlineData(WeatherType.Sun, "Water", "Sunny1_Green")]
    [InlineData(WeatherType.Sun, "Green", "Sunny1_Green")]
    [InlineData(WeatherType.Sun, "Yellow", "Sunny1_Yellow")]
    [InlineData(WeatherType.Sun, "Red", "Sunny1_Red")]
    public void TheSkyFollowsWeatherAndLevelLook(WeatherType weather, string type, string sky)
    {
        using var game = LevelTestContent.Start(weather);
        var settings = RenderSettings.For(game.Host.World);
        // The version is read before the load so that the check below can demand exactly one
        // ambient update per level.
        int ambient = settings.AmbientVersion;
        using var log = Log.Capture();

        var level = game.Load(LevelTestContent.LevelJson(type: type, addTruckBody: false));

        Assert.Equal(weather, level.Weather);
        // Overcast weather overrides the level's look. In sunshine, Yellow and Red have their own
        // sky, and White, Water and Green share the green one.
        Assert.Equal("Materials/Skybox/" + sky, CameraMgr.Instance.SkyPath);
        Assert.Equal(sky, settings.Sky?.Name);
        Assert.Equal(ambient + 1, settings.AmbientVersion);

        // The fixture content folder has no sound files; only the sky matters here.
        Assert.DoesNotContain(log.Errors, e => !e.StartsWith("缺少声音文件", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFourSkiesAreDistinct()
    {
        using var game = LevelTestContent.Start();

        var skies = new[] { Paths.Mat_Sunny1_Green, Paths.Mat_Sunny1_Yellow, Paths.Mat_Sunny1_Red, Paths.Mat_Sunny1_Overcast }
            .Select(CameraMgr.LoadSky)
            .ToArray();

        Assert.All(skies, Assert.NotNull);
        // Colours are compared one by one, so two skies may not share even the top or the horizon
        // colour.
        Assert.Equal(4, skies.Select(s => s!.TopColor).Distinct().Count());
        Assert.Equal(4, skies.Select(s => s!.HorizonColor).Distinct().Count());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "TopColor": "blue" }""")]
    [InlineData("""{ "TopColour": "#112233" }""")]
    [InlineData("not json")]
    public void AMissingOrBrokenSkyIsLoggedAndTheSkyStays(string? text)
    {
        using var game = LevelTestContent.Start();
        // With null the file stays away. The other cases write a bad colour, a misspelt property
        // name or text that is not JSON in its place.
        File.Delete(Path.Combine(game.Root, "Materials", "Skybox", "Sunny1_Red.json"));
        if (text != null)
        {
            game.Write("Materials/Skybox/Sunny1_Red", text);
        }

        var settings = RenderSettings.For(game.Host.World);
        // A sky made by the test cannot come from any file, so finding the same object afterwards
        // proves that the failed load replaced nothing.
        var before = new SkyMaterial { Name = "before" };
        settings.Sky = before;
        using var log = Log.Capture();

        game.Load(LevelTestContent.LevelJson(type: "Red"));

        Assert.Same(before, settings.Sky);
        Assert.Contains(log.Errors, e => e.Contains("Materials/Skybox/Sunny1_Red"));
    }

    [Fact]
    public void AStoppedFollowKeepsLookingButStopsMovingAfterEightTenthsOfASecond()
    {
        var host = StartHost();
        var mgr = CameraMgr.Instance;
        mgr.Init();
        var camera = mgr.MainCamera!.Node;
        var (look, chase) = Targets(host);
        mgr.FollowTruck(look, chase);
        // Half a second of chase first, so that the camera is under way when the stop is asked
        // for.
        host.StepFrames(30);

        mgr.StopCameraFollow();
        // 46 frames are about 0.767 s and the frame after the loop makes 0.783 s, just inside the
        // 0.8 s during which the camera still moves.
        for (int i = 0; i < 46; i++)
        {
            MoveTruck(look, chase, i);
            host.Step(Frame);
        }

        var moving = camera.Position;
        MoveTruck(look, chase, 46);
        host.Step(Frame);
        Assert.NotEqual(moving, camera.Position);

        // 0.8 s have passed: the position is held while the view still swings after the truck.
        host.StepFrames(2);
        var held = camera.Position;
        for (int i = 0; i < 30; i++)
        {
            MoveTruck(look, chase, 50 + i);
            host.Step(Frame);
        }

        Assert.Equal(held, camera.Position);
        // The stop works by letting go of the move target. The look target stays, which is why the
        // view keeps turning.
        Assert.Null(mgr.ChaseCamera!.MoveTo);
        var towardsTruck = Vector3.Normalize(look.Position - camera.Position);
        // A dot product of 0.9999 allows an angle of about 0.8 degrees between the view and the
        // direction to the truck.
        Assert.True(Vector3.Dot(towardsTruck, camera.Forward) > 0.9999f);
    }

    [Fact]
    public void AStopAskedForBeforeTheNextLevelDoesNotHoldTheNewChase()
    {
        var host = StartHost();
        var mgr = CameraMgr.Instance;
        mgr.Init();
        var (look, chase) = Targets(host);
        mgr.FollowTruck(look, chase);

        mgr.StopCameraFollow();
        // 0.3 s is less than the 0.8 s delay, so the stop is still pending when the next level
        // begins.
        host.Step(0.3f);
        mgr.RecoverMainCameraOldLevel();
        mgr.FollowTruck(look, chase);
        // One second goes beyond the moment at which the old stop would have fired. The move
        // target survives only if that stop was dropped.
        host.StepFrames(60);

        Assert.Same(chase, mgr.ChaseCamera!.MoveTo);
    }

    [Fact]
    public void OneFrameOfTheChaseIsOneCriticallyDampedStep()
    {
        var host = StartHost();
        var mgr = CameraMgr.Instance;
        mgr.Init();
        var camera = mgr.MainCamera!.Node;
        camera.Position = new Vector3(10f, 20f, -30f);
        var (look, chase) = Targets(host);
        chase.Position = new Vector3(-4f, 6f, 50f);
        var chaser = mgr.ChaseCamera!;
        // A starting speed other than zero makes sure that the stored velocity enters the step.
        chaser.mVelocity = new Vector3(1f, -2f, 3f);
        mgr.FollowTruck(look, chase);

        host.Step(Frame);

        // ω = 2 / 0.3, x = ω dt, decay 1 / (1 + x + 0.48x² + 0.235x³), worked out per axis.
        double omega = 2.0 / 0.3, x = omega * Frame;
        double decay = 1.0 / (1.0 + x + (0.48 * x * x) + (0.235 * x * x * x));
        double[] start = { 10, 20, -30 }, target = { -4, 6, 50 }, v0 = { 1, -2, 3 };
        var expected = new float[3];
        var velocity = new float[3];
        for (int i = 0; i < 3; i++)
        {
            // For the first axis the change is 10 - (-4) = 14 and temp is (1 + 6.667 * 14) / 60 =
            // 1.572, so the new position is -4 + 15.572 * 0.895, about 9.937.
            double change = start[i] - target[i];
            double temp = (v0[i] + (omega * change)) * Frame;
            velocity[i] = (float)((v0[i] - (omega * temp)) * decay);
            expected[i] = (float)(target[i] + ((change + temp) * decay));
        }

        Assert.True(Vector3.Distance(new Vector3(expected[0], expected[1], expected[2]), camera.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(velocity[0], velocity[1], velocity[2]), chaser.mVelocity) < 1e-3f);
        Assert.True(Vector3.Dot(Vector3.Normalize(look.Position - camera.Position), camera.Forward) > 0.9999f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(2f)]
    public void TheChaseSettlesOnAStillTargetWithoutOvershooting(float chaseTime)
    {
        var current = new Vector3(200f, 80f, 0f);
        var target = new Vector3(-5f, 10f, -15f);
        // SmoothDamp reads and writes the velocity through the reference. It must be carried from
        // frame to frame, or every step would start from rest.
        var velocity = Vector3.Zero;
        float lastDistance = float.MaxValue;
        // The loop runs for six chase times: about 108 frames for 0.3 s and 720 frames for 2 s.
        for (int frame = 0; frame < 60 * 6 * chaseTime; frame++)
        {
            current = ChaseCamera.SmoothDamp(current, target, ref velocity, chaseTime, Frame);
            float distance = Vector3.Distance(current, target);
            Assert.True(distance <= lastDistance);
            // The vector (205, 70, 15) is the start minus the target. A negative dot product would
            // mean that the camera had passed the target along that line.
            Assert.True(Vector3.Dot(current - target, new Vector3(205f, 70f, 15f)) >= 0f);
            lastDistance = distance;
        }

        Assert.True(lastDistance < 0.1f, lastDistance.ToString());
        Assert.True(velocity.Length() < 0.5f);
    }

    [Fact]
    public void AtThePlatformTheViewSwingsOverWhileTheCameraGlidesToItsPoint()
    {
        var host = StartHost();
        var mgr = CameraMgr.Instance;
        mgr.Init();
        var camera = mgr.MainCamera!.Node;
        var (look, chase) = Targets(host);
        // The camera starts on its chase point, so the movement that follows is due to the
        // platform and not to catching up with the truck.
        camera.Position = chase.Position;
        mgr.FollowTruck(look, chase);
        var platform = Platform(new Vector3(30f, 0f, 0f));

        mgr.MainCameraLookAtPlatform(platform);
        var chaser = mgr.ChaseCamera!;
        // The looked-at point still lies on the truck right after the call, although LookAt
        // already names the platform. The point glides over instead of jumping.
        Assert.Equal(look.Position, chaser.LookAtPos);
        Assert.Same(platform, chaser.LookAt);
        Assert.Equal("CameraPos", chaser.MoveTo?.Name);
        Assert.Equal(2f, chaser.ChaseTime);
        host.Step(Frame);

        // The first frame still looks almost at the truck.
        Assert.True(Vector3.Distance(look.Position, chaser.LookAtPos) < 0.1f);
        Assert.True(Vector3.Dot(Vector3.Normalize(chaser.LookAtPos - camera.Position), camera.Forward) > 0.9999f);

        // Twelve seconds are six times the chase time of 2 s, long enough for view and position to
        // settle within 0.05.
        host.StepFrames(60 * 12);
        Assert.True(Vector3.Distance(platform.Position, chaser.LookAtPos) < 0.05f);
        Assert.True(Vector3.Distance(platform.FindChild("CameraPos")!.Position, camera.Position) < 0.05f);
    }

    /// <summary>
    /// Each call builds a new host and world, so nodes and managers taken from an earlier host must
    /// be fetched again, as the first test does.
    /// </summary>
    private static GameHost StartHost()
    {
        return GameBoot.NewGame(new HostOptions { RandomSeed = 3 });
    }

    /// <summary>The head's follower node and its chase point behind, above and to the left.</summary>
    private static (Node Look, Node Chase) Targets(GameHost host)
    {
        var look = host.World.CreateNode("TruckHead");
        look.Position = new Vector3(0f, 0f, 0f);
        // The chase point is a child of the head and moves and rolls with it. With the head at the
        // origin, its world position equals the local one.
        var chase = look.AddChild("ChaseTarget");
        chase.LocalPosition = new Vector3(-5f, 10f, -15f);
        return (look, chase);
    }

    private static void MoveTruck(Node look, Node chase, int frame)
    {
        // The place depends on the frame number alone: half a unit forward and 0.02 radians of
        // roll per frame. The roll also swings the chase point around the head.
        look.Position = new Vector3(0f, 0f, frame * 0.5f);
        look.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, frame * 0.02f);
    }

    private static Node Platform(Vector3 position)
    {
        // The node goes into the world of the current host, so a host must have been started
        // first. The camera looks for the child by the name CameraPos.
        var platform = SingletonRegistry.Host.World.CreateNode("FinalPlatform");
        platform.Position = position;
        platform.AddChild("CameraPos").LocalPosition = new Vector3(0f, 8f, -12f);
        return platform;
    }
}

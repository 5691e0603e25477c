/*
 * Checks how a camera maps world points to pixels and back on a 540 by 960 portrait target, how
 * the main camera of a world is chosen, and what happens to bad settings. Each test builds its own
 * world and gets its camera from NewCamera, so no scene is shared. The expected numbers rest on +Z
 * being forward, +X right and +Y up, with the pixel origin at the top left.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private const int W = 540, H = 960;

    /// <summary>
    /// Without a target the node keeps its default rotation and looks along +Z, which the tests
    /// with hand-worked numbers rely on. The position is set first because the aim is taken from
    /// where the node stands.
    /// </summary>
    private static Camera NewCamera(World world, Vector3 position, Vector3? lookAt = null)
    {
        var node = world.CreateNode("Main Camera");
        node.Position = position;
        if (lookAt is { } target)
        {
            node.LookAt(target);
        }

        var camera = node.AddComponent<Camera>();
        camera.IsMain = true;
        return camera;
    }

    [Fact]
    public void PointAheadLandsInTheCentreWithItsDistanceAsDepth()
    {
        var camera = NewCamera(new World(), new Vector3(1, 2, 3));

        var p = camera.WorldToScreen(new Vector3(1, 2, 13), W, H);

        Assert.True(p.InFront);
        Assert.Equal(W / 2f, p.Position.X, 2);
        Assert.Equal(H / 2f, p.Position.Y, 2);
        Assert.Equal(10f, p.Depth, 3);
    }

    [Fact]
    public void RightIsRightUpIsUpAndBehindIsFlagged()
    {
        var camera = NewCamera(new World(), Vector3.Zero);

        var right = camera.WorldToScreen(new Vector3(1, 0, 10), W, H);
        var up = camera.WorldToScreen(new Vector3(0, 1, 10), W, H);
        var behind = camera.WorldToScreen(new Vector3(0, 0, -10), W, H);

        Assert.True(right.Position.X > W / 2f);
        Assert.Equal(H / 2f, right.Position.Y, 2);
        Assert.True(up.Position.Y < H / 2f, "screen y grows downwards from the top-left corner");
        Assert.False(behind.InFront);
        Assert.False(behind.IsInside(W, H));
    }

    [Fact]
    public void VerticalFieldOfViewReachesTheTopEdge()
    {
        var camera = NewCamera(new World(), Vector3.Zero);
        camera.FieldOfView = 60f;

        var top = camera.WorldToScreen(new Vector3(0, MathF.Tan(30f * MathUtil.Deg2Rad) * 10f, 10f), W, H);
        // The sideways reach follows from the aspect ratio: at depth 10 the top edge is 5.77 up,
        // so the side edge is 5.77 * 540 / 960 = 3.25 across.
        var side = camera.WorldToScreen(new Vector3(MathF.Tan(30f * MathUtil.Deg2Rad) * 10f * W / H, 0, 10f), W, H);

        Assert.Equal(0f, top.Position.Y, 1);
        Assert.Equal(W, side.Position.X, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -1f, 4f)]
    [InlineData(-6f, 2.5f, -3f)]
    public void TurnedCameraSeesItsTargetInTheCentreAndRaysGoBackThroughProjectedPoints(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var camera = NewCamera(new World(), new Vector3(-5, 10, -15), target);

        var centre = camera.WorldToScreen(target, W, H);
        Assert.Equal(W / 2f, centre.Position.X, 1);
        Assert.Equal(H / 2f, centre.Position.Y, 1);

        var other = target + new Vector3(1.5f, -0.5f, 2f);
        var screen = camera.WorldToScreen(other, W, H);
        // Casts a ray back through the pixel of an off-centre point. The 0.99999 below allows
        // about a quarter of a degree between the two directions.
        var ray = camera.ScreenPointToRay(screen.Position, W, H);
        var toPoint = Vector3.Normalize(other - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
        Assert.True(Vector3.Distance(ray.Origin, camera.Node.Position) < camera.Near * 2f);
    }

    [Fact]
    public void MainCameraIsTheLiveOneMarkedMain()
    {
        var world = new World();
        // This unmarked camera is created first, so Main has to go by the flag and not by creation
        // order.
        world.CreateNode("Other").AddComponent<Camera>();
        var main = NewCamera(world, Vector3.Zero);

        Assert.Same(main, Camera.Main(world));
        main.Node.SetActive(false);
        Assert.Null(Camera.Main(world));
        main.Node.SetActive(true);
        Assert.Same(main, Camera.Main(world));
    }

    [Fact]
    public void OutOfRangeSettingsAreClampedAndLogged()
    {
        using var log = Log.Capture();
        var camera = NewCamera(new World(), Vector3.Zero);

        camera.FieldOfView = 0f;
        camera.Near = -1f;
        camera.FieldOfView = float.NaN;

        Assert.Equal(1f, camera.FieldOfView);
        Assert.True(camera.Near > 0f);
        // One warning for each bad assignment: 0, -1 and NaN. The NaN must not reach the
        // projection, where it would spoil the projected points, so the field of view still reads
        // 1.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.True(camera.WorldToScreen(new Vector3(0, 0, 5), W, H).InFront);
    }
}

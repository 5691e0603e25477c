using System.Numerics;
using HaulRoad.Desktop.Rendering;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using Raylib_cs;
using EColor = HaulRoad.Engine.Rendering.Color;

namespace HaulRoad.Desktop.Sprites;

/// <summary>
/// A small photo studio in a world of its own: a camera looking down at the front three
/// quarters of a subject, a warm key light, a cool fill, and a plain backdrop. Subjects are
/// built from their templates through the game's loader and drawn by the window's own scene
/// renderer into a render texture. The renderer always paints an opaque sky, so each subject is
/// drawn twice, on black and on white, and the difference gives its exact coverage.
/// </summary>
public sealed class SpriteStudio : IDisposable
{
    /// <summary>Side of the square render texture; the picture is cropped from it and scaled down.</summary>
    public const int RenderSize = 2048;

    /// <summary>Narrow, so that the long trucks are not distorted by perspective.</summary>
    public const float FieldOfView = 20f;

    /// <summary>Around from the side towards the front, and down from the level.</summary>
    public const float YawDegrees = 32f;
    public const float PitchDegrees = 24f;

    /// <summary>
    /// A long truck seen from high up and well round to the front has its trailer rising away
    /// from the cab, which reads as a trailer lifted off the road where the picture stands on
    /// one; trucks are shot lower and closer to the side.
    /// </summary>
    public const float TruckYawDegrees = 20f;
    public const float TruckPitchDegrees = 14f;

    private static readonly SkyMaterial Black = Backdrop(EColor.FromBytes(0, 0, 0));
    private static readonly SkyMaterial White = Backdrop(EColor.FromBytes(255, 255, 255));

    private readonly World _world;
    private readonly SceneRenderer _renderer;
    private readonly Node _camera;
    private readonly RenderSettings _settings;
    private RenderTexture2D _target;

    public SpriteStudio(World world, string contentDirectory)
    {
        _world = world;
        _renderer = new SceneRenderer(contentDirectory);
        _settings = RenderSettings.For(world);
        _settings.FogEnabled = false;
        _settings.AmbientSkyColor = EColor.FromBytes(128, 130, 138);
        _settings.AmbientGroundColor = EColor.FromBytes(92, 88, 84);
        _settings.AmbientIntensity = 1f;

        var studio = world.CreateNode("Sprite studio");
        _camera = world.CreateNode("Camera", studio);
        var camera = _camera.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = FieldOfView;
        camera.Near = 1f;
        camera.Far = 400f;

        // A warm key from above and the camera's side, a cool fill from the camera: the roof is the
        // brightest face, the long side the next and the front the darkest, none of them burnt out.
        AddLight(world, studio, "Key", new Vector3(-0.5f, -1f, -0.1f), EColor.FromBytes(255, 246, 228), 0.5f);
        AddLight(world, studio, "Fill", -ViewDirection, EColor.FromBytes(205, 218, 255), 0.25f);

        _target = Raylib.LoadRenderTexture(RenderSize, RenderSize);
        if (!Raylib.IsRenderTextureValid(_target))
        {
            throw new InvalidOperationException($"a {RenderSize}×{RenderSize} render texture could not be made");
        }
    }

    /// <summary>Where the camera looks from, seen from the subject: right side (+X) and front (+Z), above.</summary>
    public static Vector3 ViewDirection => Direction(YawDegrees, PitchDegrees);

    /// <summary>The direction from the subject to a camera <paramref name="yawDegrees"/> round from the right side and <paramref name="pitchDegrees"/> up.</summary>
    public static Vector3 Direction(float yawDegrees, float pitchDegrees)
    {
        float yaw = yawDegrees * MathF.PI / 180f, pitch = pitchDegrees * MathF.PI / 180f;
        return Vector3.Normalize(new Vector3(MathF.Cos(pitch) * MathF.Cos(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Sin(yaw)));
    }

    /// <summary>The visible meshes under <paramref name="subject"/>, in world space.</summary>
    public static Bounds Measure(Node subject)
    {
        var bounds = Bounds.Empty;
        foreach (var renderer in subject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Visible)
            {
                bounds = bounds.Encapsulate(renderer.WorldBounds);
            }
        }

        return bounds;
    }

    /// <summary>
    /// Draws the world with the camera aimed at <paramref name="centre"/> from <paramref name="distance"/>,
    /// and returns the picture as premultiplied RGBA, top row first.
    /// </summary>
    public SpritePixels Shoot(Vector3 centre, float distance) => Shoot(centre, distance, ViewDirection);

    /// <summary>As <see cref="Shoot(Vector3, float)"/>, from <paramref name="direction"/> (subject to camera, unit length).</summary>
    public SpritePixels Shoot(Vector3 centre, float distance, Vector3 direction)
    {
        _camera.LocalPosition = centre + (direction * distance);
        _camera.LookAt(centre);

        var onBlack = Draw(Black);
        var onWhite = Draw(White);
        return SpritePixels.FromMatte(onBlack, onWhite, RenderSize, RenderSize);
    }

    /// <summary>The camera distance at which a sphere of <paramref name="radius"/> just fits the view.</summary>
    public static float DistanceToFit(float radius) => radius / MathF.Sin(FieldOfView * 0.5f * MathF.PI / 180f);

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        _renderer.Dispose();
    }

    private byte[] Draw(SkyMaterial backdrop)
    {
        _settings.Sky = backdrop;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _renderer.Draw(_world, new Letterbox(RenderSize, RenderSize, 0, 0, RenderSize, RenderSize));
        Raylib.EndTextureMode();

        // GL keeps the bottom row first; the picture wants the top row first.
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return SpritePixels.CopyBytes(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static SkyMaterial Backdrop(EColor color) => new()
    {
        Name = "sprite backdrop",
        TopColor = color,
        HorizonColor = color,
        BottomColor = color,
    };

    private static void AddLight(World world, Node parent, string name, Vector3 direction, EColor color, float intensity)
    {
        var node = world.CreateNode(name, parent);
        node.LookAt(Vector3.Normalize(direction));
        var light = node.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = color;
        light.Intensity = intensity;
    }
}

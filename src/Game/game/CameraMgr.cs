using System.Collections;
using System.Numerics;
using System.Text.Json;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Content.Values;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game;

/// <summary>
/// Owns the main camera (which chases the truck), the user-interface camera and the sky:
/// keeps the start view between runs, flies in from afar after a win, swings over to the
/// platform at the finish and stops following a truck that turns over.
/// </summary>
public sealed class CameraMgr : NormalSingle<CameraMgr>
{
    public const string MainCameraName = "Main Camera";
    public const string UICameraName = "UICamera";
    public const float StopFollowDelay = 0.8f;

    /// <summary>Where the camera waits after a win, so the next level sweeps in from afar.</summary>
    public static readonly Vector3 NewLevelCameraPos = new(200f, 80f, 0f);

    private static readonly JsonDocumentOptions SkyJson = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private Vector3 _mainCameraStartPos;
    private Quaternion _mainCameraStartRot = Quaternion.Identity;
    private ChaseCamera? _chaseCamera;

    // Grows whenever the camera is given a new job, so a late stop does not hit the next run.
    private int _followVersion;

    public bool IsInitialised { get; private set; }

    public Camera? MainCamera { get; private set; }

    public Camera? UICamera { get; private set; }

    public ChaseCamera? ChaseCamera => _chaseCamera;

    /// <summary>Path of the sky material last asked for.</summary>
    public string SkyPath { get; private set; } = "";

    public static string SkyPathOf(WeatherType weather, LevelType type)
    {
        if (weather == WeatherType.Overcast)
        {
            return Paths.Mat_Sunny1_Overcast;
        }

        return type switch
        {
            LevelType.Yellow => Paths.Mat_Sunny1_Yellow,
            LevelType.Red => Paths.Mat_Sunny1_Red,
            _ => Paths.Mat_Sunny1_Green,
        };
    }

    public void Init()
    {
        var world = SingletonRegistry.CurrentWorld;
        MainCamera = Camera.Main(world) ?? MakeMainCamera(world);
        UICamera = FindOrMakeUICamera();
        var node = MainCamera.Node;
        _chaseCamera = node.GetComponent<ChaseCamera>() ?? node.AddComponent<ChaseCamera>();
        IsInitialised = true;
    }

    public void RecordMainCameraPosRot()
    {
        if (CameraNode() is { } node)
        {
            _mainCameraStartPos = node.LocalPosition;
            _mainCameraStartRot = node.LocalRotation;
        }
    }

    /// <summary>A retried level starts from the view the player had at the start button.</summary>
    public void RecoverMainCameraOldLevel() => PlaceCamera(_mainCameraStartPos, _mainCameraStartRot);

    public void ResetMainCameraNewLevel() => PlaceCamera(NewLevelCameraPos, Quaternion.Identity);

    public void FollowTruck(Node look, Node chase)
    {
        if (_chaseCamera == null)
        {
            return;
        }

        _followVersion++;
        _chaseCamera.LookAt = look;
        _chaseCamera.MoveTo = chase;

        // Aimed now, so a frame drawn before the chase's first step does not look the wrong way.
        _chaseCamera.Node.LookAt(look.TransformPoint(_chaseCamera.LookOffset), Vector3.UnitY);
    }

    /// <summary>The camera keeps looking at the truck as it tips over, but stops moving after a moment.</summary>
    public void StopCameraFollow()
    {
        if (_chaseCamera == null)
        {
            return;
        }

        CoroutineMgr.Instance.ExcuteOnce(StopMovingLater(_chaseCamera, _followVersion));
    }

    public void MainCameraLookAtPlatform(Node platform)
    {
        if (_chaseCamera == null || platform == null)
        {
            return;
        }

        _followVersion++;
        _chaseCamera.SmoothLookAtPlatform(platform);
    }

    public void SetCameraChaseTime(float time)
    {
        if (_chaseCamera != null)
        {
            _chaseCamera.ChaseTime = time;
        }
    }

    /// <summary>Sets the sky of the level's type and weather and takes the ambient light from it.</summary>
    public void ChangeSkybox(LevelType type)
    {
        var weather = LevelMgr.Instance.CurLevel?.Weather ?? WeatherType.Sun;
        SkyPath = SkyPathOf(weather, type);
        var sky = LoadSky(SkyPath);
        var world = SingletonRegistry.BoundHost?.World;
        if (sky == null || world == null)
        {
            return;
        }

        var settings = RenderSettings.For(world);
        settings.Sky = sky;
        settings.AmbientRefresh();
        settings.AmbientSkyColor = KeepHues(settings.AmbientSkyColor);
        settings.AmbientGroundColor = KeepHues(settings.AmbientGroundColor);
        settings.AmbientColor = KeepHues(settings.AmbientColor);
    }

    /// <summary>Share of the sky's hue the ambient light keeps; the rest is grey of the same brightness.</summary>
    public const float AmbientTint = 0.25f;

    /// <summary>Brightest the ambient light may be (a share of white), so sunlit paint is not washed out.</summary>
    public const float AmbientMaxLuma = 0.62f;

    /// <summary>
    /// The ambient light taken from a coloured sky, mostly grey and capped in brightness: an orange
    /// desert sky must not turn a blue cab teal, nor a pink sky paint the pipes pink.
    /// </summary>
    public static Color KeepHues(Color ambient)
    {
        float luma = (0.2126f * ambient.R) + (0.7152f * ambient.G) + (0.0722f * ambient.B);
        var grey = new Color(luma, luma, luma);
        var mixed = Color.Lerp(grey, ambient, AmbientTint);
        float scale = luma > AmbientMaxLuma ? AmbientMaxLuma / luma : 1f;
        return new Color(mixed.R * scale, mixed.G * scale, mixed.B * scale, 1f);
    }

    /// <summary>The sky material at a content path; null (logged) when it is missing or malformed.</summary>
    public static SkyMaterial? LoadSky(string path)
    {
        var text = LoadMgr.Instance.Load<string>(path);
        if (text == null)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, SkyJson);
            if (!RenderValues.TryReadSky(doc.RootElement, out var sky, out var error))
            {
                Log.Error($"天空材质无法读取：{path}：{error}");
                return null;
            }

            if (sky.Name.Length == 0)
            {
                sky.Name = path[(path.LastIndexOf('/') + 1)..];
            }

            return sky;
        }
        catch (JsonException ex)
        {
            Log.Error($"天空材质无法读取：{path}：{ex.Message}");
            return null;
        }
    }

    private static Camera MakeMainCamera(World world)
    {
        // The game scene normally brings its own; this one keeps a bare scene filmable.
        var node = world.CreateNode(MainCameraName);
        node.LocalPosition = NewLevelCameraPos;
        var camera = node.AddComponent<Camera>();
        camera.IsMain = true;
        return camera;
    }

    private static Camera FindOrMakeUICamera()
    {
        var root = UIManager.Instance.Node;
        var node = root.FindChild(UICameraName) ?? root.AddChild(UICameraName);
        return node.GetComponent<Camera>() ?? node.AddComponent<Camera>();
    }

    private IEnumerator StopMovingLater(ChaseCamera chase, int version)
    {
        yield return new WaitForSeconds(StopFollowDelay);
        if (version == _followVersion && !chase.IsDestroyed)
        {
            chase.MoveTo = null;
        }
    }

    private Node? CameraNode() => MainCamera is { IsDestroyed: false } camera ? camera.Node : null;

    private void PlaceCamera(Vector3 localPosition, Quaternion localRotation)
    {
        _followVersion++;
        _chaseCamera?.MyReset();
        if (CameraNode() is { } node)
        {
            node.LocalPosition = localPosition;
            node.LocalRotation = localRotation;
        }
    }
}

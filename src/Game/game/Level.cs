using System.Collections;
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Game;

/// <summary>
/// The behaviour on a level template's root: the road, the finish, the platform, the level's
/// look (weather, music, fog, sky), the reward body on its turntable, the birds and the ribbon.
/// </summary>
public sealed class Level : Component
{
    public const string RibbonPoolKey = "ribbon";
    public const float RibbonSeconds = 5f;
    public const float RibbonHeight = 10f;
    public const float OvercastChance = 0.25f;
    public const string BodyTemplatePrefix = Paths.Trucks_Body_Folder + "TruckBody";

    private static readonly Color OvercastFog = Color.FromBytes(74, 81, 82);

    private Node? _platformSide;
    private Node? _addTruckBody;
    private LevelType _type = LevelType.Green;
    private bool _isRead;

    /// <summary>The road, from the child "Spline".</summary>
    public RoadSpline? Spline { get; private set; }

    /// <summary>Relative road position of the final line.</summary>
    public float FinalPos { get; private set; } = 1f;

    /// <summary>Absolute road position where the truck comes to rest.</summary>
    public float PlatformSidePos { get; private set; }

    /// <summary>The unloading platform.</summary>
    public Node? Platform { get; private set; }

    public bool IsAddTruckBody { get; private set; }

    public WeatherType Weather { get; private set; }

    /// <summary>How this run failed, if it does.</summary>
    public FailType FailType { get; set; } = FailType.LackOil;

    /// <summary>The level's look, from the first child of "Type".</summary>
    public LevelType Type => _type;

    /// <summary>The music this level asked for.</summary>
    public SoundId BgMusic { get; private set; }

    /// <summary>The reward body shown on the turntable, if any.</summary>
    public Node? AddTruckBodyNode { get; private set; }

    public static SoundId MusicOf(LevelType type) => type switch
    {
        LevelType.White => SoundId.WhiteBgMusic,
        LevelType.Yellow => SoundId.YellowBgMusic,
        LevelType.Red => SoundId.RedBgMusic,
        LevelType.Water => SoundId.WaterBgMusic,
        _ => SoundId.GreenBgMusic,
    };

    public static Color FogOf(LevelType type, WeatherType weather)
    {
        if (weather == WeatherType.Overcast)
        {
            return OvercastFog;
        }

        return type switch
        {
            LevelType.White => Color.FromBytes(255, 255, 255),
            LevelType.Yellow => Color.FromBytes(239, 145, 44),
            LevelType.Red => Color.FromBytes(255, 231, 245),
            _ => Color.FromBytes(186, 241, 255),
        };
    }

    public static string BodyTemplatePath(TruckType type) =>
        BodyTemplatePrefix + ((int)type).ToString(CultureInfo.InvariantCulture);

    public void Init()
    {
        ReadNodes();
        Node.LocalPosition = Vector3.Zero;
        HorizonSkirt.Add(Node);
        PlatformSidePos = ReadPlatformSidePos();
        SetAddTruckBody();
        SetBirds();
        SetWeather();
        PlayBgMusic(_type);
        ChangeFog(_type);
        CameraMgr.Instance.ChangeSkybox(_type);
    }

    /// <summary>Trees, rocks and fences whose top is within this distance of the camera's flight are taken out.</summary>
    public const float IntroClearance = 7f;

    /// <summary>
    /// Takes out the scenery the camera would fly through on its way from <paramref name="from"/>
    /// to <paramref name="to"/> (a straight glide); call it before the level is first drawn.
    /// Returns how many items went.
    /// </summary>
    public int ClearIntroPath(Vector3 from, Vector3 to)
    {
        int removed = 0;
        foreach (var props in Node.GetComponentsInChildren<Engine.Procedural.PropScatter>(includeInactive: true))
        {
            var toLocal = Matrix4x4.Invert(props.Node.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
            var a = Vector3.Transform(from, toLocal);
            var b = Vector3.Transform(to, toLocal);
            var kept = props.Items.Where(item => !InPath(props, item, a, b)).ToArray();
            removed += props.Items.Length - kept.Length;
            if (kept.Length != props.Items.Length)
            {
                props.Items = kept;
            }
        }

        return removed;
    }

    // An item of scale s stands about 9·s tall; it is in the way when the glide passes its trunk or crown.
    private static bool InPath(Engine.Procedural.PropScatter props, Vector4 item, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(item.X - a.X, item.Y - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        float across = Vector2.Distance(ap, ab * t);
        float reach = 3f * item.Z;
        if (across > IntroClearance + reach)
        {
            return false;
        }

        float pathY = a.Y + ((b.Y - a.Y) * t);
        float groundY = props.Ground?.HeightAt(item.X, item.Y) ?? 0f;
        return pathY < groundY + (9f * item.Z) + IntroClearance;
    }

    public void SetAddTruckBody()
    {
        _addTruckBody = Node.FindChild("AddTruckBody");
        IsAddTruckBody = _addTruckBody != null;
        if (_addTruckBody == null)
        {
            return;
        }

        // Only a display: it is never set up on the road and carries nothing.
        var body = LoadMgr.Instance.LoadPrefab(BodyTemplatePath(AppData.Instance.truckInfo.truckType), null);
        if (body == null)
        {
            return;
        }

        body.SetParent(_addTruckBody);
        body.LocalPosition = Vector3.Zero;
        AddTruckBodyNode = body;
    }

    public void SetWeather()
    {
        // Drawn every time, so the run's later random numbers do not depend on whether it was kept.
        var drawn = Host.Random.NextDouble() < OvercastChance ? WeatherType.Overcast : WeatherType.Sun;
        Weather = LevelMgr.Instance.WeatherFor(drawn);
        Log.Info("天气：" + Weather);
    }

    public void PlayBgMusic(LevelType type)
    {
        BgMusic = MusicOf(type);

        // The sound manager decides how music repeats.
        SoundManager.Instance.Play(BgMusic, false, null);
    }

    public void ChangeFog(LevelType type)
    {
        if (World == null)
        {
            return;
        }

        var settings = RenderSettings.For(World);
        settings.FogEnabled = true;
        settings.FogColor = FogOf(type, Weather).WithAlpha(1f);
    }

    public void SetBirds()
    {
        var birds = Node.Find("Scene/Birds");
        if (birds == null)
        {
            return;
        }

        foreach (var child in birds.Children.ToArray())
        {
            var bird = child.GetComponent<Bird>() ?? child.AddComponent<Bird>();
            bird.Init();
        }
    }

    public void PlayRibbon()
    {
        var ribbon = PoolMgr.Instance.GetItem(RibbonPoolKey, () => LoadMgr.Instance.LoadPrefab(Paths.Ribbon, null));
        if (ribbon == null)
        {
            return;
        }

        var side = _platformSide != null && !_platformSide.IsDestroyed ? _platformSide.Position : Node.Position;
        ribbon.Position = side + new Vector3(0f, RibbonHeight, 0f);

        // On the manager's node, so the ribbon goes back to the pool even after this level is gone.
        CoroutineMgr.Instance.ExcuteOnce(ReturnRibbon(ribbon));
    }

    public void DestroyLevel() => Node.Destroy();

    protected override void Awake() => ReadNodes();

    protected override void Update()
    {
        if (IsAddTruckBody && _addTruckBody != null && !_addTruckBody.IsDestroyed)
        {
            // A turntable of one degree per frame about the node's own up axis.
            _addTruckBody.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.Deg2Rad);
        }
    }

    private static IEnumerator ReturnRibbon(Node ribbon)
    {
        yield return new WaitForSeconds(RibbonSeconds);
        PoolMgr.Instance.PushItem(RibbonPoolKey, ribbon);
    }

    private void ReadNodes()
    {
        if (_isRead)
        {
            return;
        }

        _isRead = true;
        Spline = Node.FindChild("Spline")?.GetComponent<RoadSpline>();
        if (Spline == null)
        {
            Log.Error("关卡缺少道路 Spline：" + Node.Name);
        }

        var finalLine = Node.FindChild("FinalLine")?.GetComponent<SplineFollower>();
        if (finalLine != null)
        {
            FinalPos = finalLine.RelativePosition;
        }
        else
        {
            Log.Error("关卡缺少终点线 FinalLine：" + Node.Name);
        }

        Platform = Node.FindChild("FinalPlatform");
        if (Platform == null)
        {
            Log.Error("关卡缺少卸货平台 FinalPlatform：" + Node.Name);
        }

        _platformSide = Node.FindChild("PlatformSidePos");
        _type = ReadType();
    }

    private LevelType ReadType()
    {
        var typeNode = Node.FindChild("Type");
        if (typeNode == null)
        {
            return LevelType.Green;
        }

        var name = typeNode.Children.Count > 0 ? typeNode.Children[0].Name : "";
        // By exact member name only: a number or a list of names is no level look.
        if (Enum.GetNames<LevelType>().Contains(name, StringComparer.Ordinal))
        {
            return Enum.Parse<LevelType>(name);
        }

        Log.Error($"关卡类型无法识别：\"{name}\"（{Node.Name}），按 Green 处理");
        return LevelType.Green;
    }

    private float ReadPlatformSidePos()
    {
        var name = _platformSide is { Children.Count: > 0 } side ? side.Children[0].Name : null;
        if (name != null
            && float.TryParse(name, NumberStyles.Float, CultureInfo.InvariantCulture, out var pos)
            && float.IsFinite(pos))
        {
            return pos;
        }

        // Without a readable stop the truck halts at the final line instead of running on.
        float fallback = Spline != null ? Spline.RelativeToDistance(FinalPos) : 0f;
        Log.Error($"关卡停车位置无法读取：\"{name}\"（{Node.Name}），改用终点线 {fallback}");
        return fallback;
    }
}

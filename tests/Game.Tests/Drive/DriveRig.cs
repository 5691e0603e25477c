using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;
using HaulRoad.Game.Tests.GameFlow;

namespace HaulRoad.Game.Tests.Drive;

/// <summary>
/// A drive set up in code: a fresh game (<see cref="TestGame.Start"/>), a level with a road and a
/// truck of heads and bodies built to the template contract, without any content files.
/// <para>
/// Templates come from <see cref="PartLoader"/>, put in as the loader of <see cref="LoadMgr"/>, so
/// the game's own code paths make them: <see cref="LevelMgr.LoadLevel"/> makes the level,
/// <see cref="Truck.LoadTruck"/> the parts, the pool the effects. Use it in the "Game" collection.
/// </para>
/// <code>
/// var rig = new DriveRig();            // straight flat road of 400 along +Z
/// var truck = rig.LoadTruck(TruckType.Type2, bodies: 2);
/// GameMgr.Instance.IsLevelStart = true;
/// rig.Frames(60);
/// </code>
/// </summary>
internal sealed class DriveRig
{
    public const float Frame = 1f / 60f;

    /// <param name="road">Control points of the road in the level's space; null: straight from (0,0,0) to (0,0,400).</param>
    public DriveRig(IReadOnlyList<Vector3>? road = null, int level = 5)
    {
        Host = TestGame.Start();
        AppData.Instance.isPassGuide = true;
        Loader = new PartLoader(Host.World, road ?? [Vector3.Zero, new Vector3(0, 0, 200), new Vector3(0, 0, 400)]);
        LoadMgr.Instance.SetLoader(Loader);
        LevelMgr.Instance.LoadLevel(level);
        Level = LevelMgr.Instance.CurLevel!;
        Road = Level.Node.Find("Spline")!.GetComponent<RoadSpline>()!;
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public PartLoader Loader { get; }

    public Level Level { get; }

    public RoadSpline Road { get; }

    public Truck? Truck { get; private set; }

    /// <summary>
    /// Builds or rebuilds the truck for a type and body count the way a level load does. The game
    /// reaches it through <see cref="TruckMgr"/>, which reads the road from <see cref="Level.Spline"/>;
    /// while the level does not fill that in, the rig makes the truck node itself and hands it the road
    /// (then <see cref="TruckMgr.CurTruck"/> stays empty).
    /// </summary>
    public Truck LoadTruck(TruckType type, int bodies = 1)
    {
        AppData.Instance.truckInfo.truckType = type;
        AppData.Instance.truckInfo.bodyCount = bodies;
        if (Level.Spline != null)
        {
            TruckMgr.Instance.LoadTruck(type);
            Truck = TruckMgr.Instance.CurTruck!;
        }
        else
        {
            Truck ??= World.CreateNode("Truck").AddComponent<Truck>();
            Truck.LoadTruck(Road, type);
        }

        return Truck;
    }

    /// <summary>Runs frames of 1/60 s (physics, tweens and routines included) with no finger down.</summary>
    public void Frames(int count, InputSnapshot? input = null) => Host.StepFrames(count, input, Frame);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>A trigger box across the road at a road position, like the scenery's water crossings.</summary>
    public Node AddTrigger(float roadPosition, string tag, string name = "Water")
    {
        var node = World.CreateNode(name, Level.Node);
        node.Tag = tag;
        node.Position = Road.GetPositionAtDistance(roadPosition);
        node.AddComponent(new BoxCollider { Size = new Vector3(8, 4, 2), IsTrigger = true });
        return node;
    }

    /// <summary>The rotation a part riding the road stands in at a road position.</summary>
    public Quaternion RoadRotationAt(float roadPosition) =>
        MathUtil.LookRotation(Road.GetTangentAtDistance(roadPosition), Road.Up);
}

/// <summary>
/// Makes the templates the drive loads, in code, shaped like the content's (see the template
/// contract): heads, bodies, their loads, the level and the scene effects. Every instance is named after its
/// template with "(Clone)", built detached and then attached, so components wake with their
/// fields set as a template load does. Unknown paths give null with an error, like a missing file.
/// </summary>
internal sealed class PartLoader : ILoader
{
    private readonly World _world;
    private readonly IReadOnlyList<Vector3> _road;
    private readonly Dictionary<string, int> _made = new(StringComparer.Ordinal);

    public PartLoader(World world, IReadOnlyList<Vector3> road)
    {
        _world = world;
        _road = road;
    }

    /// <summary>Length along the road of the heads made from now on.</summary>
    public float HeadSize { get; set; } = 4f;

    /// <summary>Length along the road of the bodies made from now on.</summary>
    public float BodySize { get; set; } = 6f;

    /// <summary>Items in each load made from now on (two abreast on the bed).</summary>
    public int CargoItems { get; set; } = 4;

    /// <summary>Relative road position of the level's final line.</summary>
    public float FinalLine { get; set; } = 0.8f;

    /// <summary>Absolute road position where the truck stops at the platform.</summary>
    public float PlatformSide { get; set; } = 350f;

    /// <summary>How many instances of a template were made.</summary>
    public int Made(string path) => _made.GetValueOrDefault(path);

    public Node? LoadPrefab(string path, Node? parent)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        Node? root = path switch
        {
            _ when path.StartsWith(Truck.HeadPathPrefix, StringComparison.Ordinal) => Head(),
            _ when path.StartsWith(Truck.BodyPathPrefix, StringComparison.Ordinal) => Body(),
            _ when path.StartsWith(TruckBody.CargoPathPrefix, StringComparison.Ordinal) => Load(),
            _ when path.StartsWith(LevelMgr.LevelPathPrefix, StringComparison.Ordinal) => Level(),
            Paths.DropSmoke or Paths.SplashWater or Paths.TruckUpLight or Paths.Ribbon => Effect(),

            // Screens are not what these tests look at: an empty node stands for each.
            _ when path.StartsWith("Prefabs/UIs/", StringComparison.Ordinal) => new Node(),
            _ => null,
        };
        if (root == null)
        {
            Log.Error("rig: no template at " + path);
            return null;
        }

        _made[path] = Made(path) + 1;
        root.Name = name + "(Clone)";
        root.SetParent(parent ?? _world.Root);
        return root;
    }

    public void LoadConfig(string path, CallBack<string?> complete) => complete?.Invoke(null);

    public T? Load<T>(string path)
        where T : class => null;

    public T[]? LoadAll<T>(string path)
        where T : class => null;

    private Node Head()
    {
        var root = Part(HeadSize, out var go);
        go.AddComponent(Animator());
        root.AddChild("ChaseTarget");
        root.AddChild("OilPos").LocalPosition = new Vector3(0, 2.5f, 0);
        var smoke = root.AddChild("Smoke");
        for (int i = 0; i < 2; i++)
        {
            smoke.AddChild("Exhaust" + i).AddComponent(new ParticleSystem { PlayOnAwake = false });
        }

        root.AddComponent(new TruckHead { Size = HeadSize, Waggon = root.GetComponent<SplineFollower>() });
        return root;
    }

    private Node Body()
    {
        var root = Part(BodySize, out _);
        root.AddComponent(Animator());
        var ceiling = root.AddChild("Ceiling");
        ceiling.LocalPosition = new Vector3(0, 4, 0);
        ceiling.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 0.2f, BodySize * 0.8f), IsTrigger = true });
        root.AddComponent(new TruckBody { Size = BodySize, Waggon = root.GetComponent<SplineFollower>() });
        return root;
    }

    /// <summary>A load: boxes with colliders and simulated bodies, resting on the bed's top at y = 2.</summary>
    private Node Load()
    {
        var root = new Node();
        for (int i = 0; i < CargoItems; i++)
        {
            var item = root.AddChild("Item" + i);
            item.LocalPosition = new Vector3(i % 2 == 0 ? -0.6f : 0.6f, 2.26f, 1f - (i / 2));
            item.AddComponent(new RigidBody());
            item.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.5f, 0.9f) });
        }

        return root;
    }

    /// <summary>A part's root: follower, kinematic body and collider, and two wheels a side under "Go/Wheels".</summary>
    private static Node Part(float size, out Node go)
    {
        var root = new Node();
        root.AddComponent(new SplineFollower());
        root.AddComponent(new RigidBody { IsKinematic = true });
        root.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 2f, size * 0.9f), Center = new Vector3(0, 1, 0) });
        go = root.AddChild("Go");
        var wheels = go.AddChild("Wheels");
        foreach (var side in new[] { "Left", "Right" })
        {
            var sideNode = wheels.AddChild(side);
            for (int i = 0; i < 2; i++)
            {
                sideNode.AddChild("Wheel" + i);
            }
        }

        return root;
    }

    private static AnimationPlayer Animator()
    {
        var player = new AnimationPlayer();
        player.AddState(new AnimationState { Name = "Drop", Length = 0.5f });
        player.AddState(new AnimationState { Name = "Stand", Length = 1f, Loop = true });
        return player;
    }

    private Node Level()
    {
        var root = new Node();
        var spline = root.AddChild("Spline");
        spline.AddComponent(new RoadSpline { Points = _road.ToList() });
        root.AddChild("FinalLine").AddComponent(new SplineFollower { SplinePath = "Spline", RelativePosition = FinalLine });
        var platform = root.AddChild("FinalPlatform");
        platform.AddChild("CameraPos").LocalPosition = new Vector3(10, 8, -10);
        root.AddChild("PlatformSidePos").AddChild(PlatformSide.ToString(CultureInfo.InvariantCulture));
        return root;
    }

    private static Node Effect()
    {
        var root = new Node();
        root.AddComponent(new ParticleSystem());
        return root;
    }
}

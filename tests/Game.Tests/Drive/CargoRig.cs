using System.Numerics;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;
using HaulRoad.Game.Tests.GameFlow;

namespace HaulRoad.Game.Tests.Drive;

/// <summary>
/// A fresh game with an empty level and one truck body built the way the body templates are:
/// a kinematic bed whose top is at the body's origin, a "Ceiling" trigger above the load, and a
/// load of unit crates stacked two wide and two high.
/// </summary>
internal sealed class CargoRig
{
    public const float Frame = 1f / 60f;
    public const float CrateSize = 0.98f;

    private CargoRig(GameHost host)
    {
        Host = host;
        LevelMgr.Instance.LoadLevel(1);
        Body = host.World.CreateNode("TruckBody0(Clone)");
        Truck = Body.AddComponent<TruckBody>();
        Bed = Add(Body, new RigidBody { IsKinematic = true });
        Body.AddComponent(new BoxCollider { Size = new Vector3(3f, 0.5f, 6f), Center = new Vector3(0f, -0.25f, 0f) });
        Ceiling = host.World.CreateNode(Cargo.CeilingName, Body);
        Ceiling.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 0.2f, 6.5f) });
        Ceiling.SetActive(false);
    }

    public GameHost Host { get; }

    public World World => Host.World;

    public Node Body { get; }

    public TruckBody Truck { get; }

    public RigidBody Bed { get; }

    public Node Ceiling { get; }

    public Cargos? Load { get; private set; }

    public List<Node> Items { get; } = new();

    /// <summary>Where lost cargo goes: the level's root (the scene root if no level could be built).</summary>
    public Node LevelRoot => LevelMgr.Instance.CurLevel?.Node ?? World.Root;

    /// <summary>A content folder whose load templates hold no items: the tests put the crates in.</summary>
    private static readonly Lazy<string> EmptyLoads = new(() => ContentWith("empty", Enum.GetValues<CargoType>().Append((CargoType)9).ToDictionary(t => t, _ => "{}")));

    /// <summary>A content folder beside the tests, named <paramref name="name"/>, with the given load templates.</summary>
    public static string ContentWith(string name, IReadOnlyDictionary<CargoType, string> loads)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "cargo-content", name);
        foreach (var (type, json) in loads)
        {
            var file = Path.Combine(root, TruckBody.CargoPath(type) + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }

        return root;
    }

    public static CargoRig Start(string? contentDirectory = null)
    {
        var host = GameBoot.NewGame(new HostOptions { RandomSeed = 7, ContentDirectory = contentDirectory ?? EmptyLoads.Value });
        TestGame.RegisterTables();
        return new CargoRig(host);
    }

    /// <summary>Puts the body on a road at <paramref name="distance"/>; the test moves it along.</summary>
    public SplineFollower PutOnRoad(IEnumerable<Vector3> points, float distance)
    {
        var road = Add(World.CreateNode("Road"), new RoadSpline { Points = points.ToList() });
        var follower = Add(Body, new SplineFollower { Follow = false });
        follower.Attach(road);
        follower.AbsolutePosition = distance;
        return follower;
    }

    /// <summary>
    /// Loads the body the game's way, fills the load with <paramref name="count"/> crates, puts the
    /// ceiling <paramref name="ceilingGap"/> above the stack and lets the stack settle for half a second.
    /// </summary>
    public Cargos LoadCrates(int count, CargoType type = CargoType.WoodenBox, float ceilingGap = 0.4f, Action? beforeEachFrame = null)
    {
        Truck.StartCoroutine(Truck.LoadCargos(type));
        Run(0.15f, beforeEachFrame);
        Load = Truck.Cargos ?? throw new InvalidOperationException("the body built no load");
        int rows = Math.Max(1, (int)MathF.Ceiling(count / 4f));
        int perLayer = 2 * rows;
        int layers = (count + perLayer - 1) / perLayer;

        // A collider takes its place on the bed when it is enabled.
        Ceiling.SetActive(false);
        Ceiling.LocalPosition = new Vector3(0f, layers + ceilingGap + 0.1f, 0f);
        Ceiling.SetActive(true);
        for (int i = 0; i < count; i++)
        {
            int layer = i / perLayer, place = i % perLayer;
            var item = World.CreateNode($"Crate{i}", Load.Node);
            item.LocalPosition = new Vector3(
                ((place % 2) * 1.02f) - 0.51f,
                (CrateSize / 2f) + layer + 0.01f,
                ((place / 2) - ((rows - 1) / 2f)) * 1.02f);
            item.AddComponent(new RigidBody());
            item.AddComponent(new BoxCollider { Size = new Vector3(CrateSize) });
            Items.Add(item);
        }

        Load.GetCargos();
        Run(0.5f, beforeEachFrame);
        return Load;
    }

    /// <summary>Puts an item inside the body's ceiling, as a throw would.</summary>
    public void ThrowIntoCeiling(Node item)
    {
        item.Position = Ceiling.Position;
        Host.Step(Frame);
    }

    public void Run(float seconds, Action? beforeEachFrame = null, float frame = Frame)
    {
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            beforeEachFrame?.Invoke();
            Host.Step(frame);
        }
    }

    public static T Add<T>(Node node, T component)
        where T : Component
    {
        node.AddComponent(component);
        return component;
    }

    public static bool WinReported() =>
        UIManager.Instance.Requests.Any(r => r.Screen == typeof(ResultDlg) && r.Args is [true]);

    /// <summary>Where an item rests in the load's frame.</summary>
    public Vector3 OnBed(Node item) => Load!.Node.InverseTransformPoint(item.Position);
}

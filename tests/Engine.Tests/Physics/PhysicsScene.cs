/*
 * Gives the physics tests a world with physics attached, ready-made floors and boxes, and a
 * listener that records triggers as text. Run drives frames by hand, so a test decides exactly how
 * much time passes and can move nodes before each frame. Disposing the scene disposes its physics,
 * which is why tests hold it in a using declaration.
 */
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Physics;

/// <summary>A scene with its physics, stepped frame by frame like the host does.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public PhysicsScene()
    {
        World = new World();
        Physics = PhysicsWorld.For(World);
    }

    public World World { get; }

    public PhysicsWorld Physics { get; }

    public void Run(int frames, float frameSeconds = Frame, Action<int>? beforeEach = null)
    {
        for (int i = 0; i < frames; i++)
        {
            // Runs before the clock advances, so a pose set here is already in place when this
            // frame's physics looks at the nodes.
            beforeEach?.Invoke(i);
            World.Time.Advance(frameSeconds, 0);
            World.RunFrame();
        }
    }

    /// <summary>
    /// Rounds to whole frames, as 0.5 / (1/60) may not come out as exactly 30 in floats.
    /// </summary>
    public void RunSeconds(float seconds, Action<int>? beforeEach = null) => Run((int)MathF.Round(seconds / Frame), Frame, beforeEach);

    /// <summary>A fixed box of the given full size whose top face is at y = 0.</summary>
    public Node Floor(Vector3 size)
    {
        var node = World.CreateNode("Floor");
        node.Position = new Vector3(0, -size.Y / 2, 0);
        node.AddComponent(new BoxCollider { Size = size });
        return node;
    }

    /// <summary>A flat square of two triangles at y = 0.</summary>
    public Node MeshFloor(float half)
    {
        // The half extent is given, so MeshFloor(10) is 20 units on a side. Both triangles are
        // wound so that (b - a) x (c - a) points up.
        var node = World.CreateNode("Road");
        var collider = new MeshCollider();
        collider.SetMesh(
            [new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)],
            [0, 2, 1, 0, 3, 2]);
        node.AddComponent(collider);
        return node;
    }

    public (Node Node, RigidBody Body) Box(string name, Vector3 position, Vector3? size = null, bool kinematic = false, Node? parent = null)
    {
        var node = World.CreateNode(name, parent);
        // Set before the components are added, so the body starts here and does not have to be
        // moved from the origin. A null size gives a unit cube.
        node.Position = position;
        var body = new RigidBody { IsKinematic = kinematic };
        node.AddComponent(body);
        node.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        return (node, body);
    }

    public void Dispose() => Physics.Dispose();
}

/// <summary>Writes down every trigger notification it hears as "enter Name/Tag".</summary>
internal sealed class TriggerLog : Component, ITriggerListener
{
    public List<string> Events { get; } = new();

    public Action<Collider>? OnEnter { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        // An untagged collider leaves nothing after the slash, as in "enter Crate/". The text is
        // stored before OnEnter runs, so a callback may destroy the other node without losing the
        // entry.
        Events.Add($"enter {other.Node.Name}/{other.Tag}");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other) => Events.Add($"exit {other.Node.Name}/{other.Tag}");
}

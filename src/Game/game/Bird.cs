using System.Numerics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Game;

/// <summary>A bird by the road that takes off along its flight path once the truck's head comes close.</summary>
public sealed class Bird : Component
{
    /// <summary>The head within 5 world units (squared).</summary>
    public const float FlyDistanceSquared = 25f;
    public const float FlySeconds = 5f;
    public const int PathResolution = 10;
    public const float LookAhead = 0.01f;
    public const string FlyState = "fly";

    private AnimationPlayer? _animator;
    private Vector3[] _path = [];
    private Vector3 _off;
    private float _distance;
    private bool _isFly;
    private TruckHead? _head;

    public bool IsFly => _isFly;

    /// <summary>The flight waypoints in world space, as taken at set-up.</summary>
    public IReadOnlyList<Vector3> FlightPath => _path;

    public void Init()
    {
        _animator = Node.GetComponent<AnimationPlayer>();
        GetPath();
    }

    public void GetPath()
    {
        var path = Node.FindChild("Path");
        _path = path == null ? [] : path.Children.Select(p => p.Position).ToArray();
    }

    public void Fly()
    {
        _isFly = true;
        if (_path.Length > 0 && World != null)
        {
            Node.TweenPath(World.Tweens, _path, FlySeconds, PathType.Linear, PathResolution, LookAhead);
        }

        _animator?.Play(FlyState);
    }

    protected override void Update()
    {
        if (!GameMgr.Instance.IsLevelStart || _isFly)
        {
            return;
        }

        var head = HeadNode();
        if (head == null)
        {
            return;
        }

        _off = head.Position - Node.Position;
        _distance = _off.LengthSquared();
        if (_distance < FlyDistanceSquared)
        {
            Fly();
        }
    }

    /// <summary>
    /// The node of the current truck's head. The truck does not name its head yet, so the head
    /// is looked up (under the truck or at the scene root, where heads are made) and kept.
    /// </summary>
    private Node? HeadNode()
    {
        if (_head == null || _head.IsDestroyed)
        {
            var truck = TruckMgr.Instance.CurTruck;
            _head = truck?.Node.GetComponentInChildren<TruckHead>()
                ?? World?.RootNodes.Select(n => n.GetComponent<TruckHead>()).FirstOrDefault(h => h != null && !h.IsDestroyed);
        }

        return _head?.Node;
    }
}

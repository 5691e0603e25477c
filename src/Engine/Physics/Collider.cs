using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HaulRoad.Engine.Physics;

/// <summary>
/// A collision shape on a node. It becomes part of the nearest enabled <see cref="RigidBody"/> on its
/// node or above it; without one it is fixed scenery that still follows its node when game code moves
/// it. Sizes are in the node's own space: the node's world scale and its place relative to the body are
/// read when the collider is enabled (re-enable it, or change a size, to take a new scale).
/// A trigger collider pushes nothing; it reports overlaps to <see cref="ITriggerListener"/>s.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial _material = PhysicsMaterial.Default;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Rebuild();
            }
        }
    }

    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            if (!value.IsValid)
            {
                Log.Warning($"{GetType().Name} on {Node?.Path}: material {value} out of range, using {value.Sanitized()}");
                value = value.Sanitized();
            }

            _material = value;
            Physics?.OnMaterialChanged(this);
        }
    }

    /// <summary>Offset of the shape from the node's origin, in the node's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                Rebuild();
            }
        }
    }

    /// <summary>The node's tag ("Water", ...), what trigger listeners usually check.</summary>
    public string Tag => Node?.Tag ?? "";

    /// <summary>The body this collider is part of; null for fixed scenery or while not in a physics world.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            Physics?.ResolvePending();
            return Attached;
        }
    }

    /// <summary>The world-space box around the collider's shapes as of the last step; false without shapes in the simulation.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        Physics?.ResolvePending();
        min = max = Vector3.Zero;
        if (Shapes.Count == 0 || Body == null || Attached is { IsStowed: true })
        {
            return false;
        }

        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (var shape in Shapes)
        {
            var box = shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }

        return true;
    }

    /// <summary>The physics world the collider is registered with while enabled.</summary>
    public PhysicsWorld? Physics { get; internal set; }

    /// <summary>Registration order in its physics world, which keeps every walk over colliders deterministic.</summary>
    internal long Id { get; set; }

    internal RigidBody? Attached { get; set; }

    /// <summary>The static body of a collider that belongs to no rigid body.</summary>
    internal JBody? OwnBody { get; set; }

    internal JBody? Body => Attached?.Body ?? OwnBody;

    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>True while waiting to be given shapes and a body (at the next step or query).</summary>
    internal bool Homeless { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>Whether the shapes have volume (and so mass); a triangle mesh has none.</summary>
    internal virtual bool HasVolume => true;

    protected override void OnEnable() => PhysicsWorld.For(World!).AddCollider(this);

    protected override void OnDisable() => Physics?.RemoveCollider(this);

    /// <summary>Builds the shapes in body space. Invalid sizes log an error and build nothing.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> shapes);

    /// <summary>Sizes changed: build the shapes again if the collider is live.</summary>
    protected void Rebuild() => Physics?.RebuildCollider(this);

    protected bool CheckPositive(float value, string what)
    {
        if (float.IsFinite(value) && value > 0f)
        {
            return true;
        }

        Log.Error($"{GetType().Name} on {Node?.Path}: {what} must be a positive number, got {value}; no shape built");
        return false;
    }
}

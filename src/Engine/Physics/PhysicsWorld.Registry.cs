using System.Numerics;
using HaulRoad.Engine.Platform;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HaulRoad.Engine.Physics;

// Which collider belongs to which body. Colliders are given their shapes lazily (at the next step or
// query), so a tree that wakes or dies all at once does not build shapes only to throw them away.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _standalone = new();
    private readonly List<Collider> _homeless = new();
    private readonly Dictionary<RigidBodyShape, Collider> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly List<(RigidBodyShape Shape, bool Active)> _reinsert = new();
    private long _nextColliderId;

    internal IReadOnlyList<Collider> RegisteredColliders => _colliders;

    internal int ShapeCount => _owners.Count;

    /// <summary>Pairs of shapes the broad phase keeps as possible contacts.</summary>
    internal int PairCount => IsDisposed ? 0 : _jitter.DynamicTree.HashSetInfo.Count;

    internal void AddBody(RigidBody rb)
    {
        if (IsDisposed || rb.Body != null)
        {
            return;
        }

        var body = _jitter.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.Node.Position;
        body.Orientation = rb.Node.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.ApplySettings(body);
        rb.Body = body;
        rb.Physics = this;
        rb.NeedsPoseSync = false;
        RecordWrittenPose(rb);
        _bodies.Add(rb);
        ApplyMass(rb);

        // Colliders below that belonged to a body further up, or to none, now belong to this one.
        foreach (var collider in rb.Node.GetComponentsInChildren<Collider>())
        {
            if (collider.Physics == this && !collider.Homeless && FindHome(collider) == rb)
            {
                Detach(collider);
                MakeHomeless(collider);
            }
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body == null)
        {
            return;
        }

        foreach (var collider in rb.AttachedColliders.ToArray())
        {
            _triggers.Untrack(collider);
            ForgetShapes(collider);
            collider.Attached = null;
            MakeHomeless(collider);
        }

        rb.AttachedColliders.Clear();
        rb.ClearStowed();
        if (!IsDisposed)
        {
            _jitter.Remove(rb.Body);
        }

        rb.Body = null;
        rb.Physics = null;
        _bodies.Remove(rb);
    }

    internal void OnMotionChanged(RigidBody rb, bool jumpToNode = true)
    {
        if (rb.Body == null)
        {
            return;
        }

        if (rb.IsKinematic)
        {
            BecomeKinematic(rb.Body);
            return;
        }

        // The node may have moved since the last step; start from where it is now.
        rb.Body.MotionType = MotionType.Dynamic;
        rb.NeedsPoseSync = jumpToNode;
        if (!jumpToNode)
        {
            // Whatever the node holds now, the body's pose is the one that counts.
            RecordWrittenPose(rb);
        }

        rb.Body.AffectedByGravity = rb.UseGravity;
        rb.Body.SetActivationState(true);

        // The broad phase kept no pairs for it while nothing it touched was simulated.
        foreach (var shape in rb.Body.Shapes)
        {
            _jitter.DynamicTree.Update(shape);
        }
    }

    /// <summary>A stowed body's shapes leave the simulation; taken out again, they come back where the body is.</summary>
    internal void OnStowedChanged(RigidBody rb)
    {
        if (rb.Body == null)
        {
            return;
        }

        foreach (var collider in rb.AttachedColliders)
        {
            if (collider.Shapes.Count == 0)
            {
                continue;
            }

            if (rb.IsStowed)
            {
                rb.Body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            }
            else
            {
                rb.Body.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            }
        }
    }

    /// <summary>
    /// A body stops being simulated: its pairs with other unsimulated bodies (the rest of a parked load, the
    /// bed under it) leave the broad phase now rather than costing every step until they drift apart.
    /// </summary>
    private void BecomeKinematic(JBody body)
    {
        var tree = _jitter.DynamicTree;
        _reinsert.Clear();
        foreach (var shape in body.Shapes)
        {
            _reinsert.Add((shape, tree.IsActive(shape)));
            tree.RemoveProxy(shape);
        }

        body.MotionType = MotionType.Kinematic;
        foreach (var (shape, active) in _reinsert)
        {
            tree.AddProxy(shape, active);
        }

        _reinsert.Clear();
    }

    internal void UpdateMass(RigidBody rb)
    {
        if (rb.Body != null)
        {
            ApplyMass(rb);
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (IsDisposed || collider.Physics == this)
        {
            return;
        }

        collider.Physics = this;
        collider.Id = _nextColliderId++;
        _colliders.Add(collider);
        MakeHomeless(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Physics != this)
        {
            return;
        }

        if (collider.Homeless)
        {
            _homeless.Remove(collider);
            collider.Homeless = false;
        }
        else
        {
            Detach(collider);
        }

        _triggers.Forget(collider);
        _colliders.Remove(collider);
        collider.Physics = null;
    }

    internal void RebuildCollider(Collider collider)
    {
        if (collider.Physics == this && !collider.Homeless)
        {
            Detach(collider);
            MakeHomeless(collider);
        }
    }

    internal void OnMaterialChanged(Collider collider)
    {
        if (collider.Attached != null)
        {
            ApplyMaterial(collider.Attached);
        }
        else if (collider.OwnBody != null)
        {
            SetMaterial(collider.OwnBody, collider.Material);
        }
    }

    /// <summary>Gives every waiting collider its shapes, in the order they came.</summary>
    internal void ResolvePending()
    {
        if (IsDisposed || _homeless.Count == 0)
        {
            return;
        }

        var waiting = _homeless.ToArray();
        _homeless.Clear();
        foreach (var collider in waiting)
        {
            collider.Homeless = false;
            Attach(collider);
        }
    }

    private void MakeHomeless(Collider collider)
    {
        if (!collider.Homeless)
        {
            collider.Homeless = true;
            _homeless.Add(collider);
        }
    }

    /// <summary>The nearest enabled rigid body of this world on the collider's node or above it.</summary>
    private RigidBody? FindHome(Collider collider)
    {
        for (var node = collider.Node; node != null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if (component is RigidBody rb && rb.Physics == this && rb.Body != null)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private void Attach(Collider collider)
    {
        var home = FindHome(collider);
        var node = collider.Node;
        ShapeFrame frame;
        if (home != null)
        {
            var inverse = Quaternion.Conjugate(home.Node.Rotation);
            frame = new ShapeFrame(
                node.LossyScale,
                Vector3.Transform(node.Position - home.Node.Position, inverse),
                Quaternion.Normalize(inverse * node.Rotation));
        }
        else
        {
            frame = new ShapeFrame(node.LossyScale, Vector3.Zero, Quaternion.Identity);
        }

        try
        {
            collider.BuildShapes(frame, collider.Shapes);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{collider.GetType().Name} on {node.Path}: building its shape");
            collider.Shapes.Clear();
        }

        if (collider.IsTrigger)
        {
            _triggers.Track(collider);
        }

        if (home != null)
        {
            InsertById(home.AttachedColliders, collider);
            collider.Attached = home;
            if (collider.Shapes.Count > 0)
            {
                RegisterShapes(collider);
                if (!home.IsStowed)
                {
                    home.Body!.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
                }

                ApplyMass(home);
                ApplyMaterial(home);
            }

            return;
        }

        if (collider.Shapes.Count == 0)
        {
            return;
        }

        var body = _jitter.CreateRigidBody();
        body.Tag = collider;
        body.MotionType = MotionType.Static;
        body.Position = node.Position;
        body.Orientation = node.Rotation;
        collider.SyncedPosition = node.Position;
        collider.SyncedRotation = node.Rotation;
        RegisterShapes(collider);
        body.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        SetMaterial(body, collider.Material);
        // Static from the start: a fresh level's thousands of ground triangles would otherwise be
        // swept by the broad phase every step until the engine put them to sleep a second later.
        body.SetActivationState(false);
        collider.OwnBody = body;
        _standalone.Add(collider);
    }

    /// <summary>Takes the collider's shapes out of the simulation (its settings stay).</summary>
    private void Detach(Collider collider)
    {
        _triggers.Untrack(collider);
        if (collider.OwnBody != null)
        {
            ForgetShapes(collider);
            _jitter.Remove(collider.OwnBody);
            collider.OwnBody = null;
            _standalone.Remove(collider);
            return;
        }

        if (collider.Attached is { } rb)
        {
            if (collider.Shapes.Count > 0 && rb.Body != null && !rb.IsStowed)
            {
                rb.Body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            }

            ForgetShapes(collider);
            rb.AttachedColliders.Remove(collider);
            collider.Attached = null;
            if (rb.Body != null)
            {
                ApplyMass(rb);
                ApplyMaterial(rb);
            }
        }
    }

    private void RegisterShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
        {
            _owners[shape] = collider;
        }
    }

    private void ForgetShapes(Collider collider)
    {
        foreach (var shape in collider.Shapes)
        {
            _owners.Remove(shape);
        }

        collider.Shapes.Clear();
    }

    /// <summary>Mass from the solid shapes only: triggers and meshes weigh nothing.</summary>
    private static void ApplyMass(RigidBody rb)
    {
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var collider in rb.AttachedColliders)
        {
            if (collider.IsTrigger || !collider.HasVolume)
            {
                continue;
            }

            foreach (var shape in collider.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
                inertia += shapeInertia;
                volume += shapeMass;
            }
        }

        if (volume <= 0f)
        {
            // No solid shape yet: treat it as a unit cube.
            inertia = JSymmetricMatrix.Identity * (1f / 6f);
            volume = 1f;
        }

        rb.Body!.SetMassInertia(inertia * (rb.Mass / volume), rb.Mass);
    }

    /// <summary>A body has one friction: that of its first solid collider.</summary>
    private static void ApplyMaterial(RigidBody rb)
    {
        var material = PhysicsMaterial.Default;
        foreach (var collider in rb.AttachedColliders)
        {
            if (!collider.IsTrigger && collider.Shapes.Count > 0)
            {
                material = collider.Material;
                break;
            }
        }

        SetMaterial(rb.Body!, material);
    }

    private static void SetMaterial(JBody body, PhysicsMaterial material)
    {
        var safe = material.Sanitized();
        body.Friction = safe.Friction;
        body.Restitution = safe.Restitution;
    }

    private static void InsertById(List<Collider> list, Collider collider)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > collider.Id)
        {
            i--;
        }

        list.Insert(i, collider);
    }
}

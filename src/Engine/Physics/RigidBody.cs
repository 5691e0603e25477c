using System.Numerics;
using HaulRoad.Engine.Scene;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HaulRoad.Engine.Physics;

/// <summary>
/// A body the physics moves, made of the colliders on its node and below it.
/// Simulated: the physics owns its pose and writes it to the node after each step; when game code sets
/// the node's position or rotation (or gives it a new parent) the body jumps there, keeping its velocity.
/// Kinematic: the node leads and the body follows it every step with the velocity of the move, so what
/// rides on it (cargo on a bed) is carried by friction; a jump faster than
/// <see cref="PhysicsWorld.TeleportSpeed"/> is taken as a teleport instead.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _stowed;
    private bool _useGravity = true;
    private (float Linear, float Angular) _damping = (0f, 0.005f);
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in the game's units (positive); inertia follows the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            }

            _mass = value;
            Physics?.UpdateMass(this);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                if (!value)
                {
                    IsStowed = false;
                }

                _isKinematic = value;
                Physics?.OnMotionChanged(this);
            }
        }
    }

    /// <summary>
    /// Stowed: a kinematic body whose shapes are out of the simulation. It still follows its node, but nothing
    /// touches it, no trigger sees it and it costs the broad phase nothing (cargo strapped to its bed).
    /// Stowing makes the body kinematic; making it simulated takes it out again.
    /// </summary>
    public bool IsStowed
    {
        get => _stowed;
        set
        {
            if (_stowed == value)
            {
                return;
            }

            if (value && !_isKinematic)
            {
                IsKinematic = true;
            }

            _stowed = value;
            Physics?.OnStowedChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// Share of linear and angular velocity lost per fixed step (0..1). Linear damping is world-space drag:
    /// keep it near zero, or cargo on a moving bed slides off backwards.
    /// </summary>
    public (float Linear, float Angular) Damping
    {
        get => _damping;
        set
        {
            if (!(value.Linear is >= 0f and <= 1f) || !(value.Angular is >= 0f and <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "damping must be within 0..1");
            }

            _damping = value;
            if (Body != null)
            {
                Body.Damping = value;
            }
        }
    }

    /// <summary>Continuous collision checks, for small fast bodies that could pass through thin ones.</summary>
    public bool Continuous
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    /// <summary>
    /// World-space velocity. Set before the body is enabled it is its starting velocity. On a kinematic body
    /// it is the velocity of the node's last move, and setting it does nothing.
    /// </summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _velocity;
        set
        {
            if (Body == null)
            {
                _velocity = value;
            }
            else if (!_isKinematic)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _angularVelocity;
        set
        {
            if (Body == null)
            {
                _angularVelocity = value;
            }
            else if (!_isKinematic)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's pose in the physics world (the node's pose as of the last step).</summary>
    public Vector3 Position => Body != null ? Body.Position : Node.Position;

    public Quaternion Rotation => Body != null ? Body.Orientation : Node.Rotation;

    /// <summary>Asleep: at rest long enough that the physics stopped moving it (a touch or a force wakes it).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public IReadOnlyList<Collider> Colliders
    {
        get
        {
            Physics?.ResolvePending();
            return AttachedColliders;
        }
    }

    /// <summary>The physics world the body lives in while enabled.</summary>
    public PhysicsWorld? Physics { get; internal set; }

    internal JBody? Body { get; set; }

    internal List<Collider> AttachedColliders { get; } = new();

    /// <summary>The node's pose changed behind the physics' back (new body, or just simulated again).</summary>
    internal bool NeedsPoseSync { get; set; }

    internal Node? WrittenParent { get; set; }

    internal Vector3 WrittenLocalPosition { get; set; }

    internal Quaternion WrittenLocalRotation { get; set; }

    /// <summary>The world-space box around the body's shapes as of the last step; false while it has none.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = Vector3.Zero;
        if (Body == null || Body.Shapes.Count == 0)
        {
            return false;
        }

        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (var shape in Body.Shapes)
        {
            var box = shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }

        return true;
    }

    /// <summary>
    /// Makes a kinematic body simulated from where its body is now, moving at the given velocities. Unlike
    /// clearing <see cref="IsKinematic"/>, it does not jump to its node: for a body that has been following
    /// its node and should simply carry on (cargo let go from its bed mid-drive).
    /// </summary>
    public void Release(Vector3 velocity, Vector3 angularVelocity)
    {
        if (_isKinematic)
        {
            IsStowed = false;
            _isKinematic = false;
            Physics?.OnMotionChanged(this, jumpToNode: false);
        }

        Velocity = velocity;
        AngularVelocity = angularVelocity;
    }

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>A force for the next fixed step, through the centre of mass. Ignored while kinematic.</summary>
    public void AddForce(Vector3 force)
    {
        if (CanPush)
        {
            JVector f = force;
            Body!.AddForce(f);
        }
    }

    /// <summary>A force for the next fixed step at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (CanPush)
        {
            JVector f = force;
            JVector p = worldPoint;
            Body!.AddForce(f, p);
        }
    }

    /// <summary>An instant change of momentum (mass × velocity).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (CanPush)
        {
            JVector i = impulse;
            Body!.ApplyImpulse(i);
        }
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (CanPush)
        {
            JVector i = impulse;
            JVector p = worldPoint;
            Body!.ApplyImpulse(i, p);
        }
    }

    public void AddTorque(Vector3 torque)
    {
        if (CanPush)
        {
            Body!.Torque += (JVector)torque;
            Body.SetActivationState(true);
        }
    }

    private bool CanPush => Body != null && !_isKinematic;

    protected override void OnEnable() => PhysicsWorld.For(World!).AddBody(this);

    protected override void OnDisable() => Physics?.RemoveBody(this);

    /// <summary>The body left the simulation: a new one starts with its shapes in.</summary>
    internal void ClearStowed() => _stowed = false;

    /// <summary>Copies the component's settings onto a fresh body.</summary>
    internal void ApplySettings(JBody body)
    {
        body.Damping = _damping;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }

        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }
}

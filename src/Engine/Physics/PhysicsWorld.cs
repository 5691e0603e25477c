using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace HaulRoad.Engine.Physics;

/// <summary>
/// The physics of one scene (<see cref="World"/>), on a Jitter2 world. It runs as one of the scene's
/// frame systems: each frame it advances in fixed steps of <see cref="FixedTimeStep"/> seconds of scaled
/// frame time (at most <see cref="MaxStepsPerFrame"/>, so one slow frame cannot snowball), single-threaded
/// and so deterministic. Before the steps kinematic bodies take their nodes' moves; after them simulated
/// bodies write their poses to their nodes and trigger listeners hear what started or stopped overlapping.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Jitter2.World _jitter = new();
    private readonly Action<FrameTime> _frameStep;
    private readonly TriggerTracker _triggers;
    private float _fixedTimeStep = 1f / 60f;
    private int _maxStepsPerFrame = 4;
    private double _accumulator;

    private PhysicsWorld(World scene)
    {
        Scene = scene;
        _triggers = new TriggerTracker(this);
        _jitter.BroadPhaseFilter = new TriggerPairFilter(this);
        _jitter.DynamicTree.Filter = MayTouch;
        _frameStep = time => Step(time.DeltaTime);
        scene.AddFrameSystem(FramePhase.Physics, _frameStep);
    }

    /// <summary>
    /// The physics of a scene, made and added to its frame systems on first use. Colliders and bodies
    /// call this themselves; calling it once at start-up fixes where the physics step sits among the
    /// frame systems (after tweens is best, so tweened kinematic bodies move in the same frame).
    /// </summary>
    public static PhysicsWorld For(World scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Subsystem(static s => new PhysicsWorld(s));
    }

    public World Scene { get; }

    public bool IsDisposed { get; private set; }

    public Vector3 Gravity
    {
        get => _jitter.Gravity;
        set => _jitter.Gravity = value;
    }

    /// <summary>Seconds per fixed step (default 1/60).</summary>
    public float FixedTimeStep
    {
        get => _fixedTimeStep;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value > 0.1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a fixed step is between 0 and 0.1 seconds");
            }

            _fixedTimeStep = value;
        }
    }

    /// <summary>Most fixed steps one frame may run; time beyond that is dropped (the game slows down instead).</summary>
    public int MaxStepsPerFrame
    {
        get => _maxStepsPerFrame;
        set => _maxStepsPerFrame = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "at least one step");
    }

    /// <summary>A kinematic node moving faster than this (units per second) jumps instead of sweeping its body along.</summary>
    public float TeleportSpeed { get; set; } = 200f;

    /// <summary>The same for turning, in radians per second.</summary>
    public float TeleportAngularSpeed { get; set; } = 20f;

    /// <summary>Bodies in the simulation: every rigid body plus one per collider that belongs to none.</summary>
    public int BodyCount
    {
        get
        {
            ResolvePending();
            return IsDisposed ? 0 : _jitter.RigidBodies.Count - 1; // the world's own null body is not ours
        }
    }

    /// <summary>The enabled rigid bodies, in the order they were enabled.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>The enabled trigger colliders, in the order they were registered.</summary>
    public IReadOnlyList<Collider> TriggerColliders
    {
        get
        {
            ResolvePending();
            return _triggers.Tracked;
        }
    }

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Raised in a frame that steps, after kinematic bodies took their nodes' moves (their velocities are
    /// set) and before the fixed steps, with the seconds about to be simulated: the moment to match bodies
    /// to a moving kinematic one, as cargo riding a bed does.
    /// </summary>
    public event Action<float>? Stepping;

    /// <summary>
    /// Raised in a frame that steps, before bodies take their nodes' poses: the last moment to change how a
    /// body meets its node this frame (a kinematic body made simulated now jumps to its node).
    /// </summary>
    public event Action? Syncing;

    internal Jitter2.World Native => _jitter;

    internal TriggerTracker Triggers => _triggers;

    /// <summary>Advances by one frame's scaled seconds: as many fixed steps as are due, then notifications.</summary>
    public void Step(float deltaSeconds)
    {
        if (IsDisposed)
        {
            return;
        }

        if (float.IsFinite(deltaSeconds) && deltaSeconds > 0f)
        {
            _accumulator += deltaSeconds;
        }

        double h = _fixedTimeStep;
        int steps = (int)((_accumulator + h * 1e-6) / h);
        if (steps > _maxStepsPerFrame)
        {
            steps = _maxStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator = Math.Max(0, _accumulator - steps * h);
        }

        long t = Prof.Begin();
        ResolvePending();
        Prof.End("physics.resolve", t);
        if (steps > 0)
        {
            RaiseSyncing();
            t = Prof.Begin();
            PullFromScene(steps * _fixedTimeStep);
            Prof.End("physics.pull", t);
            t = Prof.Begin();
            RaiseStepping(steps * _fixedTimeStep);
            Prof.End("physics.stepping", t);
            for (int i = 0; i < steps; i++)
            {
                t = Prof.Begin();
                _jitter.Step(_fixedTimeStep, multiThread: false);
                Prof.End("physics.jitter", t);
                if (Prof.Enabled)
                {
                    ProfileStep();
                }

                StepCount++;
                t = Prof.Begin();
                _triggers.Detect();
                Prof.End("physics.triggers", t);
            }

            t = Prof.Begin();
            PushToScene();
            Prof.End("physics.push", t);
        }

        t = Prof.Begin();
        _triggers.Dispatch();
        Prof.End("physics.dispatch", t);
    }

    /// <summary>Frees the simulation and leaves the scene's frame systems. Components still enabled simply stop.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Scene.RemoveFrameSystem(_frameStep);
        Scene.RemoveSubsystem<PhysicsWorld>();
        foreach (var body in _bodies)
        {
            body.Body = null;
            body.Physics = null;
        }

        foreach (var collider in _colliders)
        {
            collider.OwnBody = null;
            collider.Attached = null;
            collider.Shapes.Clear();
            collider.Physics = null;
        }

        _bodies.Clear();
        _colliders.Clear();
        _standalone.Clear();
        _homeless.Clear();
        _owners.Clear();
        _triggers.Clear();
        _jitter.Dispose();
    }

    private static readonly string[] JitterSections = Enum.GetNames<Jitter2.World.Timings>().Select(n => "jitter." + n).ToArray();

    /// <summary>The library's own split of the last step, and how much it had to do.</summary>
    private void ProfileStep()
    {
        var timings = _jitter.DebugTimings;
        for (int k = 0; k < timings.Length && k < JitterSections.Length; k++)
        {
            Prof.Add(JitterSections[k], timings[k]);
        }

        Prof.Count("jitter.activeBodies", _jitter.RawData.ActiveRigidBodies.Length);
        Prof.Count("jitter.activeContacts", _jitter.RawData.ActiveContacts.Length);
        Prof.Count("jitter.pairs", _jitter.DynamicTree.HashSetInfo.Count);
        Prof.Count("jitter.pairSlots", _jitter.DynamicTree.HashSetInfo.TotalSize);
        Prof.Count("jitter.proxies", _jitter.DynamicTree.Proxies.Count);
        Prof.Count("jitter.activeProxies", _jitter.DynamicTree.Proxies.ActiveCount);
    }

    private void RaiseSyncing()
    {
        if (Syncing is not { } syncing)
        {
            return;
        }

        foreach (var handler in syncing.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "physics Syncing handler");
            }
        }
    }

    private void RaiseStepping(float span)
    {
        if (Stepping is not { } stepping)
        {
            return;
        }

        foreach (var handler in stepping.GetInvocationList())
        {
            try
            {
                ((Action<float>)handler)(span);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "physics Stepping handler");
            }
        }
    }

    internal bool TryGetOwner(IDynamicTreeProxy proxy, out Collider collider)
    {
        if (proxy is RigidBodyShape shape && _owners.TryGetValue(shape, out var owner))
        {
            collider = owner;
            return true;
        }

        collider = null!;
        return false;
    }

    /// <summary>
    /// Which pairs of shapes the broad phase keeps at all. Shapes of one body, pairs with no simulated body
    /// (the road under a kinematic truck, cargo parked on its bed) and triggers never make a contact, and a
    /// fast kinematic body's swept box overlaps dozens of road triangles: kept, they cost every step.
    /// A body that turns simulated has its pairs found again (<see cref="OnMotionChanged"/>).
    /// </summary>
    private bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA == bodyB)
        {
            return false;
        }

        if (bodyA != null && bodyB != null && bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic)
        {
            return false;
        }

        return !IsTriggerShape(a) && !IsTriggerShape(b);
    }

    private bool IsTriggerShape(RigidBodyShape shape) => _owners.TryGetValue(shape, out var owner) && owner.IsTrigger;

    /// <summary>Trigger shapes never make contacts; the tracker tests their overlaps itself.</summary>
    private sealed class TriggerPairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(physics.TryGetOwner(proxyA, out var a) && a.IsTrigger) && !(physics.TryGetOwner(proxyB, out var b) && b.IsTrigger);
    }
}

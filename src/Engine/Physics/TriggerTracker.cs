using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HaulRoad.Engine.Physics;

/// <summary>
/// Finds which colliders overlap each trigger after every fixed step and queues enter and exit
/// notifications, delivered once the frame's steps are done. The overlap test is exact (shape against
/// shape), and sleeping bodies keep their pairs, so a cargo item at rest inside a trigger does not leave it.
/// Pairs of two colliders that both belong to no rigid body are ignored: scenery does not touch scenery.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _physics;
    private readonly List<Collider> _tracked = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<TriggerEvent> _pending = new();
    private readonly List<Component> _listeners = new();
    private HashSet<TriggerPair> _overlaps = new();
    private List<TriggerPair> _overlapOrder = new();
    private HashSet<TriggerPair> _seen = new();
    private List<TriggerPair> _seenOrder = new();
    private bool _dispatching;

    public TriggerTracker(PhysicsWorld physics) => _physics = physics;

    internal int PairCount => _overlaps.Count;

    public IReadOnlyList<Collider> Tracked => _tracked;

    internal int PendingCount => _pending.Count;

    public void Track(Collider trigger)
    {
        if (!_tracked.Contains(trigger))
        {
            int i = _tracked.Count;
            while (i > 0 && _tracked[i - 1].Id > trigger.Id)
            {
                i--;
            }

            _tracked.Insert(i, trigger);
        }
    }

    public void Untrack(Collider trigger) => _tracked.Remove(trigger);

    public void Detect()
    {
        _seen.Clear();
        _seenOrder.Clear();
        foreach (var trigger in _tracked)
        {
            if (trigger.Body is not { } body || trigger.Attached is { IsStowed: true })
            {
                continue;
            }

            foreach (var shape in trigger.Shapes)
            {
                _candidates.Clear();
                var box = shape.WorldBoundingBox;
                _physics.Native.DynamicTree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (!_physics.TryGetOwner(proxy, out var other) || other == trigger || other.Body is not { } otherBody || otherBody == body)
                    {
                        continue;
                    }

                    if (trigger.Attached == null && other.Attached == null)
                    {
                        continue;
                    }

                    var pair = TriggerPair.Of(trigger, other);
                    if (_seen.Contains(pair) || !Overlap(shape, body, (RigidBodyShape)proxy, otherBody))
                    {
                        continue;
                    }

                    _seen.Add(pair);
                    _seenOrder.Add(pair);
                }
            }
        }

        foreach (var pair in _overlapOrder)
        {
            if (!_seen.Contains(pair))
            {
                _pending.Add(new TriggerEvent(pair, Entered: false));
            }
        }

        foreach (var pair in _seenOrder)
        {
            if (!_overlaps.Contains(pair))
            {
                _pending.Add(new TriggerEvent(pair, Entered: true));
            }
        }

        (_overlaps, _seen) = (_seen, _overlaps);
        (_overlapOrder, _seenOrder) = (_seenOrder, _overlapOrder);
    }

    /// <summary>
    /// A collider leaves the world: its pairs end and nothing more is delivered to it. The other side
    /// hears an exit if, by what it has been told so far, the two were overlapping.
    /// </summary>
    public void Forget(Collider collider)
    {
        Untrack(collider);
        var undelivered = new Dictionary<TriggerPair, int>();
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            if (e.Pair.A != collider && e.Pair.B != collider)
            {
                continue;
            }

            if (e.Pair.A == collider ? e.ToB : e.ToA)
            {
                undelivered[e.Pair] = undelivered.GetValueOrDefault(e.Pair) + 1;
            }

            _pending[i] = e with { ToA = false, ToB = false };
        }

        var ended = new List<TriggerPair>();
        for (int i = _overlapOrder.Count - 1; i >= 0; i--)
        {
            var pair = _overlapOrder[i];
            if (pair.A == collider || pair.B == collider)
            {
                _overlapOrder.RemoveAt(i);
                _overlaps.Remove(pair);
                ended.Add(pair);
            }
        }

        // Events of a pair alternate and end in its current state, so each unheard one flips what the
        // other side believes.
        foreach (var pair in undelivered.Keys.Union(ended))
        {
            bool believesInside = ended.Contains(pair) ^ (undelivered.GetValueOrDefault(pair) % 2 == 1);
            if (believesInside)
            {
                _pending.Add(new TriggerEvent(pair, Entered: false) { ToA = pair.A != collider, ToB = pair.B != collider });
            }
        }
    }

    /// <summary>Delivers what the steps found, in the order they found it. Listeners may add or remove anything.</summary>
    public void Dispatch()
    {
        if (_dispatching || _pending.Count == 0)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var e = _pending[i];
                if (e.ToA)
                {
                    _pending[i] = e with { ToA = false };
                    Notify(e.Pair.A, e.Pair.B, e.Entered);
                }

                // The first call may have removed the second side.
                e = _pending[i];
                if (e.ToB)
                {
                    _pending[i] = e with { ToB = false };
                    Notify(e.Pair.B, e.Pair.A, e.Entered);
                }
            }
        }
        finally
        {
            _pending.Clear();
            _dispatching = false;
        }
    }

    public void Clear()
    {
        _tracked.Clear();
        _pending.Clear();
        _overlaps.Clear();
        _overlapOrder.Clear();
    }

    private static bool Overlap(RigidBodyShape a, Jitter2.Dynamics.RigidBody bodyA, RigidBodyShape b, Jitter2.Dynamics.RigidBody bodyB)
    {
        JQuaternion orientationA = bodyA.Orientation;
        JQuaternion orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position;
        JVector positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    /// <summary>Tells the listeners of <paramref name="self"/>: those on its node and on its body's node.</summary>
    private void Notify(Collider self, Collider other, bool entered)
    {
        _listeners.Clear();
        Collect(self.Node);
        var bodyNode = self.Attached?.Node;
        if (bodyNode != null && bodyNode != self.Node)
        {
            Collect(bodyNode);
        }

        foreach (var component in _listeners.ToArray())
        {
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                var listener = (ITriggerListener)component;
                if (entered)
                {
                    listener.OnTriggerEnter(other);
                }
                else
                {
                    listener.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{component.GetType().Name}.{(entered ? "OnTriggerEnter" : "OnTriggerExit")} on {component.Node.Path}");
            }
        }
    }

    private void Collect(Node node)
    {
        foreach (var component in node.Components)
        {
            if (component is ITriggerListener)
            {
                _listeners.Add(component);
            }
        }
    }

    private readonly record struct TriggerPair(Collider A, Collider B)
    {
        public static TriggerPair Of(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);
    }

    private readonly record struct TriggerEvent(TriggerPair Pair, bool Entered)
    {
        public bool ToA { get; init; } = true;

        public bool ToB { get; init; } = true;
    }
}

using System.Numerics;
using HaulRoad.Engine.Physics;

namespace HaulRoad.Game;

// Parking: a load riding at rest on its bed is strapped to it, stowed out of the simulation, and let go
// the moment something might disturb it. Driving then costs the physics next to nothing.
public sealed partial class Cargos
{
    /// <summary>Seconds the whole load must ride at rest on the bed before it is parked.</summary>
    public const float ParkAfterSeconds = 0.25f;

    /// <summary>Most speed (units per second) and spin (radians per second) relative to the bed that still counts as at rest.</summary>
    public const float RestSpeed = 0.1f;

    public const float RestSpin = 0.1f;

    /// <summary>A bed tilted further than this (cosine of 15°) lets its load go: gravity may start it sliding.</summary>
    public const float MaxParkTiltCos = 0.9659f;

    /// <summary>How close (units) something must come to a parked load to wake it.</summary>
    public const float NearMargin = 0.1f;

    private bool _parked;
    private bool _disturbed;
    private float _calmSeconds;
    private readonly List<(Vector3 Min, Vector3 Max)> _bounds = new();
    private (Vector3 Min, Vector3 Max) _parkedBounds;

    /// <summary>
    /// Whether a parked load must be let go before these steps: the bed tilts (a turnover begins), its move
    /// would throw an item, or something simulated (a lost item, a stone) or a ceiling (a low obstacle)
    /// reaches into the load.
    /// </summary>
    private bool IsDisturbed(in BedMove move)
    {
        if (move.Settle || move.Up.Y < MaxParkTiltCos)
        {
            return true;
        }

        // Only something simulated can knock the load, or a ceiling catch it: scenery under an upright
        // bed is the ground. The stowed items are looked for where they sit on the bed: first the whole
        // load, then, only if something is that near, each item.
        foreach (var cargo in _cargoItems)
        {
            if (cargo == null || !cargo.IsParked || cargo.IsThrownBy(move))
            {
                return true;
            }
        }

        _bounds.Clear();
        var (min, max) = Cargo.BoxIn(_parkedBounds.Min, _parkedBounds.Max, Node.LocalToWorld);
        min -= new Vector3(NearMargin);
        max += new Vector3(NearMargin);

        var bodies = _physics!.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsKinematic && body.TryGetWorldBounds(out var lo, out var hi) && Touch(lo, hi, min, max) && !IsRiding(body) && TouchesAnItem(lo, hi))
            {
                return true;
            }
        }

        var triggers = _physics.TriggerColliders;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            // Only a ceiling catches an item, and only a level's can reach a parked one: a body's own is
            // above its load, and bodies ride the road apart.
            if (trigger.Node.Name == Cargo.CeilingName && trigger.AttachedRigidBody == null
                && trigger.TryGetWorldBounds(out var lo, out var hi) && Touch(lo, hi, min, max) && TouchesAnItem(lo, hi))
            {
                return true;
            }
        }

        return false;
    }

    private bool TouchesAnItem(Vector3 min, Vector3 max)
    {
        if (_bounds.Count == 0)
        {
            var toWorld = Node.LocalToWorld;
            foreach (var cargo in _cargoItems)
            {
                var (lo, hi) = Cargo.BoxIn(cargo!.ParkedBounds.Min, cargo.ParkedBounds.Max, toWorld);
                _bounds.Add((lo - new Vector3(NearMargin), hi + new Vector3(NearMargin)));
            }
        }

        foreach (var (itemMin, itemMax) in _bounds)
        {
            if (Touch(min, max, itemMin, itemMax))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Touch(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y && minA.Z <= maxB.Z && minB.Z <= maxA.Z;

    /// <summary>Items riding a load move with their own bed: they knock nothing.</summary>
    private static bool IsRiding(RigidBody body) =>
        body.Node.GetComponent<Cargo>() is { _isHit: false, _cargos: { IsUnloading: false } };

    private void Park()
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var cargo in _cargoItems)
        {
            cargo?.Park(Node);
            if (cargo is { IsParked: true })
            {
                min = Vector3.Min(min, cargo.ParkedBounds.Min);
                max = Vector3.Max(max, cargo.ParkedBounds.Max);
            }
        }

        _parkedBounds = (min, max);
        _parked = true;
        _disturbed = false;
    }

    /// <summary>Before the bodies meet their nodes: a parked load lets go if an item was lost or moved by game code.</summary>
    private void OnPhysicsSyncing()
    {
        if (!_parked)
        {
            return;
        }

        bool moved = _disturbed;
        foreach (var cargo in _cargoItems)
        {
            moved |= cargo == null || cargo.IsDestroyed || cargo.WasMoved;
        }

        _disturbed = false;
        if (moved)
        {
            Unpark(jump: true);
        }
    }

    private void Unpark(bool jump = true)
    {
        _disturbed = false;
        if (!_parked)
        {
            return;
        }

        foreach (var cargo in _cargoItems)
        {
            cargo?.Unpark(jump);
        }

        _parked = false;
        _calmSeconds = 0f;
    }
}

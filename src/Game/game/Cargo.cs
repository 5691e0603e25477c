using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game;

/// <summary>
/// One cargo item of a load. It rides its bed under physics; touching a trigger named "Ceiling"
/// knocks it off: it stays behind in the level and no longer counts as on board.
/// </summary>
public sealed class Cargo : Component, ITriggerListener
{
    public const string CeilingName = "Ceiling";

    /// <summary>The item has been lost.</summary>
    public bool _isHit;

    /// <summary>The load the item belongs to.</summary>
    public Cargos? _cargos;

    // The bed's motion the item was last given, so that what physics added since can be told apart.
    private Vector3 _carried;
    private Vector3 _carriedSpin;
    private bool _isCarried;
    private (Node? Parent, Vector3 Position, Quaternion Rotation) _parkedAt;

    public RigidBody? Body { get; private set; }

    public void Init(Cargos cargos)
    {
        _cargos = cargos;
        Body = Node.GetComponent<RigidBody>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Node.Name == CeilingName)
        {
            Lose(knockedOff: true);
        }
    }

    /// <summary>
    /// Parked: strapped to the bed as a kinematic body that simply follows its place on it, which costs the
    /// physics next to nothing. The load parks its items while nothing disturbs them and lets them go again
    /// the moment something might (see <see cref="Cargos"/>).
    /// </summary>
    public bool IsParked { get; private set; }

    /// <summary>
    /// Moves on with the bed for the coming physics steps. The item keeps what physics did to it
    /// since the last steps (gravity, contacts, knocks) and swaps the bed's old motion for the new
    /// one: the mean velocity of its place on the bed over the steps, so that it ends where that
    /// place ends even in a tight bend. Only a downward pull beyond what the bed allows is not
    /// followed: the item flies on upwards. A parked item only keeps count of the bed's motion.
    /// </summary>
    internal void FollowBed(in BedMove bed)
    {
        var body = Body;
        if (IsParked)
        {
            _carried = CarryAt(bed);
            _carriedSpin = bed.Spin;
            _isCarried = true;
            return;
        }

        if (_isHit || body == null || body.IsDestroyed || body.IsKinematic || body.Physics == null)
        {
            _isCarried = false;
            return;
        }

        var carry = CarryAt(bed);
        var velocity = body.Velocity;
        var spin = body.AngularVelocity;
        if (_isCarried && !bed.Settle)
        {
            var change = Clip(carry - _carried, bed);
            carry = _carried + change;
            velocity += change;
            spin += bed.Spin - _carriedSpin;
        }
        else
        {
            // Put at rest on the bed: a new load, or a bed that has just been taken up again.
            velocity = carry;
            spin = bed.Spin;
        }

        bool moved = velocity != body.Velocity || spin != body.AngularVelocity;
        _carried = carry;
        _carriedSpin = bed.Spin;
        _isCarried = true;
        if (moved)
        {
            body.Velocity = velocity;
            body.AngularVelocity = spin;
            body.WakeUp();
        }
    }

    /// <summary>Whether the bed's coming move pulls the item down harder than the load follows (a parked item would fly).</summary>
    internal bool IsThrownBy(in BedMove bed)
    {
        if (!_isCarried || bed.Settle || Body == null || Body.Physics == null)
        {
            return false;
        }

        var change = CarryAt(bed) - _carried;
        return Vector3.Dot(change, bed.Up) < -bed.MaxDrop * bed.Span;
    }

    /// <summary>Moving with its place on the bed, as last carried: nothing has shaken it since.</summary>
    internal bool IsAtRest(float speed, float spin)
    {
        var body = Body;
        return _isCarried && !_isHit && body != null && !body.IsKinematic && body.Physics != null
            && Vector3.DistanceSquared(body.Velocity, _carried) < speed * speed
            && Vector3.DistanceSquared(body.AngularVelocity, _carriedSpin) < spin * spin;
    }

    /// <summary>Where the parked item's shapes are, as a box in the frame of its load.</summary>
    internal (Vector3 Min, Vector3 Max) ParkedBounds { get; private set; }

    /// <summary>
    /// Straps the item to its place on the bed, stowed out of the simulation (call after
    /// <see cref="FollowBed"/> has given it the bed's motion). <paramref name="load"/> is the frame its box is kept in.
    /// </summary>
    internal void Park(Node load)
    {
        if (IsParked || _isHit || Body is not { IsDestroyed: false, IsKinematic: false, Physics: not null } body
            || !body.TryGetWorldBounds(out var min, out var max))
        {
            return;
        }

        Matrix4x4.Invert(load.LocalToWorld, out var toLoad);
        var local = BoxIn(min, max, toLoad);
        body.IsStowed = true;
        IsParked = true;
        ParkedBounds = local;
        _parkedAt = (Node.Parent, Node.LocalPosition, Node.LocalRotation);
    }

    /// <summary>The box around an axis-aligned box carried through <paramref name="transform"/>.</summary>
    internal static (Vector3 Min, Vector3 Max) BoxIn(Vector3 min, Vector3 max, in Matrix4x4 transform)
    {
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            p = Vector3.Transform(p, transform);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }

        return (lo, hi);
    }

    /// <summary>Game code moved the parked item (or gave it a new parent) since it was parked.</summary>
    internal bool WasMoved => IsParked && _parkedAt != (Node.Parent, Node.LocalPosition, Node.LocalRotation);

    /// <summary>
    /// Simulated again. Before the bodies meet their nodes, with <paramref name="jump"/>, it starts from its
    /// node (where game code may have put it); during the steps it carries on from where it is, moving as
    /// its place on the bed last did.
    /// </summary>
    internal void Unpark(bool jump)
    {
        if (!IsParked)
        {
            return;
        }

        IsParked = false;
        if (Body is not { IsDestroyed: false } body)
        {
            return;
        }

        if (jump)
        {
            body.IsKinematic = false;
        }
        else
        {
            body.Release(_carried, _carriedSpin);
        }
    }

    private Vector3 CarryAt(in BedMove bed)
    {
        var arm = Body!.Position - bed.Origin;
        return bed.Velocity + Vector3.Cross(bed.Spin, arm) + (Vector3.Cross(bed.Spin, Vector3.Cross(bed.Spin, arm)) * (0.5f * bed.Span));
    }

    /// <summary>The change of carry the item takes: all of it but a downward pull beyond the bed's limit.</summary>
    private static Vector3 Clip(Vector3 change, in BedMove bed)
    {
        float along = Vector3.Dot(change, bed.Up);
        float maxDrop = bed.MaxDrop * bed.Span;
        return along < -maxDrop ? change - (bed.Up * (along + maxDrop)) : change;
    }

    /// <summary>
    /// Leaves the truck for good: under the level's root, where it is in the world, falling freely.
    /// Nothing is lost any more once unloading has begun: the load is delivered.
    /// </summary>
    internal void Lose(bool knockedOff)
    {
        if (_isHit || _cargos == null || _cargos.IsUnloading || Node == null || Node.IsDestroyed)
        {
            return;
        }

        _isHit = true;
        IsParked = false;
        Node.SetParent(LevelMgr.Instance.CurLevel?.Node, worldPositionStays: true);
        _cargos.RemoveCargo(Node);
        if (Body != null && !Body.IsDestroyed)
        {
            Body.IsKinematic = false;
            if (knockedOff)
            {
                // Caught by the obstacle: the truck drives on from under it.
                Body.Velocity = Vector3.Zero;
            }
        }
    }
}

using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Scene;

namespace HaulRoad;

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
    /// Moves on with the bed for the coming physics steps. The item keeps what physics did to it
    /// since the last steps (gravity, contacts, knocks) and swaps the bed's old motion for the new
    /// one: the mean velocity of its place on the bed over the steps, so that it ends where that
    /// place ends even in a tight bend. Only a downward pull beyond what the bed allows is not
    /// followed: the item flies on upwards.
    /// </summary>
    internal void FollowBed(in BedMove bed)
    {
        var body = Body;
        if (_isHit || body == null || body.IsDestroyed || body.IsKinematic || body.Physics == null)
        {
            _isCarried = false;
            return;
        }

        var arm = body.Position - bed.Origin;
        var carry = bed.Velocity + Vector3.Cross(bed.Spin, arm) + (Vector3.Cross(bed.Spin, Vector3.Cross(bed.Spin, arm)) * (0.5f * bed.Span));
        var velocity = body.Velocity;
        var spin = body.AngularVelocity;
        if (_isCarried && !bed.Settle)
        {
            var change = carry - _carried;
            float along = Vector3.Dot(change, bed.Up);
            float maxDrop = bed.MaxDrop * bed.Span;
            if (along < -maxDrop)
            {
                change -= bed.Up * (along + maxDrop);
            }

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

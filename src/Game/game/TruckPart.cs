using Enums;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad;

/// <summary>One part of the truck's train, riding the road on its own follower.</summary>
public abstract class TruckPart : Component
{
    /// <summary>The follower that moves this part along the road.</summary>
    public SplineFollower? Waggon;

    /// <summary>Length of the part along the road, in world units.</summary>
    public float Size = 4f;

    public TruckType Type { get; protected set; }

    /// <summary>Absolute road position of the part.</summary>
    public float Position
    {
        get => Waggon?.AbsolutePosition ?? 0f;
        set
        {
            if (Waggon != null && Waggon.AbsolutePosition != value)
            {
                Waggon.AbsolutePosition = value;
            }
        }
    }
}

/// <summary>The tractor head.</summary>
public sealed class TruckHead : TruckPart
{
    /// <summary>The exhaust is fading out.</summary>
    public bool _isSmokeStop;

    public void PlaySmokes() => _isSmokeStop = false;
}

/// <summary>A trailer body carrying cargo.</summary>
public sealed partial class TruckBody : TruckPart
{
}

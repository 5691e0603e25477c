using Enums;
using HaulRoad.Engine.Scene;

namespace HaulRoad;

/// <summary>
/// The truck's root behaviour, made once and kept. For now it remembers what it was asked to
/// be; the head, bodies and their placing on the road arrive with the drive.
/// </summary>
public sealed class Truck : Component
{
    public TruckType Type { get; private set; }

    public bool IsRunning { get; private set; }

    public void LoadTruck(Component? spline, TruckType type)
    {
        Type = type;
        IsRunning = true;
    }

    /// <summary>Stops the per-frame work of the finished run.</summary>
    public void OnLevelOver() => IsRunning = false;
}

using System.Numerics;
using Enums;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad;

/// <summary>
/// The truck's root behaviour, made once and kept. For now it remembers what it was asked to
/// be; the head, bodies and their placing on the road arrive with the drive.
/// </summary>
public sealed class Truck : Component
{
    public TruckType Type { get; private set; }

    public bool IsRunning { get; private set; }

    public RoadSpline? Spline { get; private set; }

    /// <summary>World position of the head's oil filler, where the oil gauge hangs.</summary>
    public Vector3 OilPos => Node.Position;

    public void LoadTruck(RoadSpline? spline, TruckType type)
    {
        Spline = spline;
        Type = type;
        IsRunning = true;
    }

    public void StartEngine()
    {
    }

    public void StopEngine()
    {
    }

    public void WheelRot(float speed)
    {
    }

    public void OnTurnOver(float speed, bool isTurnLeft)
    {
    }

    public void UnloadCargos()
    {
    }

    /// <summary>Share of the cargo still on the truck.</summary>
    public float GetRemainCargoRate() => 1f;

    /// <summary>Stops the per-frame work of the finished run.</summary>
    public void OnLevelOver() => IsRunning = false;
}

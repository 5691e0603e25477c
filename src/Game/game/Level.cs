using Enums;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Splines;

namespace HaulRoad;

/// <summary>
/// The behaviour on a level template's root. For now it holds the run's fail type and
/// removes its scene; the road, weather, fog, sky and finish arrive with the drive.
/// </summary>
public sealed class Level : Component
{
    /// <summary>The road, from the child "Spline".</summary>
    public RoadSpline? Spline { get; private set; }

    /// <summary>Relative road position of the final line.</summary>
    public float FinalPos { get; private set; } = 1f;

    /// <summary>Absolute road position where the truck comes to rest.</summary>
    public float PlatformSidePos { get; private set; }

    /// <summary>The unloading platform.</summary>
    public Node? Platform { get; private set; }

    public bool IsAddTruckBody { get; private set; }

    public WeatherType Weather { get; private set; }

    /// <summary>How this run failed, if it does.</summary>
    public FailType FailType { get; set; } = FailType.LackOil;

    public void Init()
    {
    }

    public void PlayRibbon()
    {
    }

    public void DestroyLevel() => Node.Destroy();
}

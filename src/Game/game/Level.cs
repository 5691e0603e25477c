using Enums;
using HaulRoad.Engine.Scene;

namespace HaulRoad;

/// <summary>
/// The behaviour on a level template's root. For now it holds the run's fail type and
/// removes its scene; the road, weather, fog, sky and finish arrive with the drive.
/// </summary>
public sealed class Level : Component
{
    /// <summary>The road of this level; none until roads are built.</summary>
    public Component? Spline { get; private set; }

    /// <summary>How this run failed, if it does.</summary>
    public FailType FailType { get; set; } = FailType.LackOil;

    public void Init()
    {
    }

    public void DestroyLevel() => Node.Destroy();
}

using Enums;

namespace HaulRoad.Game;

/// <summary>
/// Values authored in the start scene: the physics tuning copied into <see cref="Macros"/>
/// once the game scene has loaded, and the test switches.
/// </summary>
public sealed class ReadTestData : MonoSingleton<ReadTestData>
{
    public float GravityFactor = 2f;
    public float FrictionFactor = 0.08f;
    public float AriDragFactor = 1f;
    public float BaseDangerSpeed = 40f;
    public float Mass = 25f;
    public bool IsShowAd;
    public bool IsShowTestBt;
    public AdPlatformType AdPlatform = AdPlatformType.ChuanShanJia;

    /// <summary>Copies the physics tuning into the global constants.</summary>
    public void ApplyToMacros()
    {
        Macros.GravityFactor = GravityFactor;
        Macros.FrictionFactor = FrictionFactor;
        Macros.AirDragFactor = AriDragFactor;
        Macros.BaseDangerSpeed = BaseDangerSpeed;
        Macros.Mass = Mass;
    }
}

namespace HaulRoad.Game;

/// <summary>Global tuning constants. The physics values are overwritten from the start scene's authored tuning.</summary>
public static class Macros
{
    public const int MaxLevel = 60;

    /// <summary>Trailers a truck can pull.</summary>
    public const int MaxBodyCount = 5;

    public static float FrictionFactor = 0.08f;
    public static float GravityFactor = 2.0f;
    public static float AirDragFactor = 1.0f;
    public static float Mass = 25.0f;
    public static float BaseDangerSpeed = 40.0f;
    public static float MaxDangerTime = 0.5f;
    public static float TruckLimit = 0.2f;
    public static float TruckGap = 0.2f;

    /// <summary>Milliseconds of one vibration pulse; the test panel may change it.</summary>
    public static int VibrateTime = 40;

    /// <summary>Milliseconds between pulses while the throttle is held; the test panel may change it.</summary>
    public static int VibrateIntervalTime = 250;

    public static string VideoAdId_ChangeTruck = "";
    public static string VideoAdId_UpSkill = "";
    public static string VideoAdId_NextLevel = "";
    public static string VideoAdId_MultipleCoin = "";
    public static string VideoAdId_OfflineCoin = "";
    public static string VideoAdId_UnlockCargo = "";
    public static string VideoAdId_UnlockTruck = "";
    public static string InterstitialAdId = "";
    public static string BannerAdId = "";
    public static string SplashAdId = "";

    public static string PrivacyAgreement = "";

    /// <summary>Every value back to its compiled default: tuning, advert slots and privacy address (a fresh game).</summary>
    public static void ResetDefaults()
    {
        FrictionFactor = 0.08f;
        GravityFactor = 2.0f;
        AirDragFactor = 1.0f;
        Mass = 25.0f;
        BaseDangerSpeed = 40.0f;
        MaxDangerTime = 0.5f;
        TruckLimit = 0.2f;
        TruckGap = 0.2f;
        VibrateTime = 40;
        VibrateIntervalTime = 250;
        VideoAdId_ChangeTruck = "";
        VideoAdId_UpSkill = "";
        VideoAdId_NextLevel = "";
        VideoAdId_MultipleCoin = "";
        VideoAdId_OfflineCoin = "";
        VideoAdId_UnlockCargo = "";
        VideoAdId_UnlockTruck = "";
        InterstitialAdId = "";
        BannerAdId = "";
        SplashAdId = "";
        PrivacyAgreement = "";
    }
}

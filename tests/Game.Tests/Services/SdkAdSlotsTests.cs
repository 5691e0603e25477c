/*
 * Checks how AdSlots.SetAdId fills the advert slots, which are static strings on Macros, from a
 * settings file. One test loads the shipped settings and compares the slots with their
 * "platform.slot" entries; the other uses a two-entry file and a platform value that matches no
 * case. Static slots outlive a test, so Dispose detaches the game after each case, and the shared
 * "Game" collection keeps these tests from running beside others that use the same state.
 */
using Enums;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.Resources;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.Services;

[Collection("Game")]
public sealed class SdkAdSlotsTests : IDisposable
{
    public void Dispose() => GameBoot.Detach();

    /// <summary>
    /// The order must match the names array in the test below, with the seven video slots first,
    /// because Take(7) counts on it.
    /// </summary>
    private static string[] Slots() => new[]
    {
        Macros.VideoAdId_ChangeTruck, Macros.VideoAdId_UpSkill, Macros.VideoAdId_NextLevel, Macros.VideoAdId_MultipleCoin,
        Macros.VideoAdId_OfflineCoin, Macros.VideoAdId_UnlockCargo, Macros.VideoAdId_UnlockTruck,
        Macros.InterstitialAdId, Macros.BannerAdId, Macros.SplashAdId,
    };

    [Theory]
    [InlineData(AdPlatformType.ChuanShanJia)]
    [InlineData(AdPlatformType.ChuanShanJia_233)]
    [InlineData(AdPlatformType.Oppo)]
    [InlineData(AdPlatformType.Vivo)]
    public void EachSlotTakesItsPlatformsValueFromTheShippedSettings(AdPlatformType platform)
    {
        var settings = SettingsFile.Load(HeadlessSession.FindContent());
        using var log = Log.Capture();

        AdSlots.SetAdId(platform, settings);

        string[] names =
        {
            "VideoAdId_ChangeTruck", "VideoAdId_UpSkill", "VideoAdId_NextLevel", "VideoAdId_MultipleCoin",
            "VideoAdId_OfflineCoin", "VideoAdId_UnlockCargo", "VideoAdId_UnlockTruck", "InterstitialAdId", "BannerAdId", "SplashAdId",
        };
        Assert.Equal(names.Select(n => settings.Get($"{platform}.{n}")), Slots());
        // Oppo has seven different video ids; the other platforms use one id for all seven, so the
        // distinct count is 1.
        Assert.Equal(platform == AdPlatformType.Oppo ? 7 : 1, Slots().Take(7).Distinct().Count());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AnUnknownPlatformLeavesEverySlotAndAMissingSlotIsLoggedAndLeftEmpty()
    {
        var settings = SettingsFile.Parse("""{ "Vivo.BannerAdId": "503918285", "Vivo.InterstitialAdId": "503918271" }""");
        Macros.BannerAdId = "945312881";
        Macros.VideoAdId_UpSkill = "945312867";
        using var log = Log.Capture();

        AdSlots.SetAdId((AdPlatformType)4, settings);
        Assert.Equal(("945312881", "945312867"), (Macros.BannerAdId, Macros.VideoAdId_UpSkill));
        Assert.Empty(log.Errors);

        AdSlots.SetAdId(AdPlatformType.Vivo, settings);
        Assert.Equal(("503918285", "503918271", ""), (Macros.BannerAdId, Macros.InterstitialAdId, Macros.VideoAdId_UpSkill));
        // Ten slots less the two given in the file leaves eight logged errors.
        Assert.Equal(8, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("Vivo.VideoAdId_UpSkill"));
    }
}

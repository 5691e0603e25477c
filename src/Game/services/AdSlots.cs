using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Services;

/// <summary>
/// The advert slot identifiers of each advert platform, kept in the settings file as
/// "{Platform}.{Slot}" (for example "Oppo.BannerAdId"), copied into <see cref="Macros"/> at start-up.
/// </summary>
public static class AdSlots
{
    private static readonly (string Slot, Action<string> Set)[] Slots =
    {
        ("VideoAdId_ChangeTruck", v => Macros.VideoAdId_ChangeTruck = v),
        ("VideoAdId_UpSkill", v => Macros.VideoAdId_UpSkill = v),
        ("VideoAdId_NextLevel", v => Macros.VideoAdId_NextLevel = v),
        ("VideoAdId_MultipleCoin", v => Macros.VideoAdId_MultipleCoin = v),
        ("VideoAdId_OfflineCoin", v => Macros.VideoAdId_OfflineCoin = v),
        ("VideoAdId_UnlockCargo", v => Macros.VideoAdId_UnlockCargo = v),
        ("VideoAdId_UnlockTruck", v => Macros.VideoAdId_UnlockTruck = v),
        ("InterstitialAdId", v => Macros.InterstitialAdId = v),
        ("BannerAdId", v => Macros.BannerAdId = v),
        ("SplashAdId", v => Macros.SplashAdId = v),
    };

    public static IEnumerable<string> SlotNames => Slots.Select(s => s.Slot);

    public static string Key(AdPlatformType platform, string slot) => platform + "." + slot;

    /// <summary>Fills the slots for <paramref name="platform"/> from the running host's settings file.</summary>
    public static void SetAdId(AdPlatformType platform) =>
        SetAdId(platform, SettingsFile.Load(SingletonRegistry.Host.ContentDirectory));

    /// <summary>
    /// Fills the ten slots for <paramref name="platform"/>. A platform the game does not know
    /// leaves every slot as it was; a slot missing from the settings is logged and left empty,
    /// so that no request goes to another platform's slot.
    /// </summary>
    public static void SetAdId(AdPlatformType platform, SettingsFile settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!Enum.IsDefined(platform))
        {
            Log.Warning("未知的广告平台：" + (int)platform);
            return;
        }

        foreach (var (slot, set) in Slots)
        {
            var key = Key(platform, slot);
            if (!settings.Has(key))
            {
                Log.Error("设置文件中没有广告位：" + key);
            }

            set(settings.Get(key));
        }
    }
}

using Enums;

namespace HaulRoad.Data;

/// <summary>
/// Puts the record back into the shape every reader relies on: no null texts or lists,
/// a truck, exactly nine unlock slots, enumerations that name a member, and numbers in their
/// range (a level the game has, one to five trailers, upgrade levels the upgrade table has,
/// coins finite and not negative). A number out of range takes the nearest valid one: a level
/// of 999 plays the last level, not the first, and a thousand trailers are five, not a
/// start that never ends.
/// </summary>
internal static class AppDataShape
{
    public static void Repair(AppData data, List<string> repaired)
    {
        data.id = Text(data.id, nameof(AppData.id), repaired);
        data.nickName = Text(data.nickName, nameof(AppData.nickName), repaired);
        data.avatarUrl = Text(data.avatarUrl, nameof(AppData.avatarUrl), repaired);

        if (data.truckInfo == null)
        {
            data.truckInfo = new TruckInfo();
            repaired.Add(nameof(AppData.truckInfo));
        }

        var fresh = new TruckInfo();
        data.truckInfo.truckType = Member(data.truckInfo.truckType, fresh.truckType, "truckInfo.truckType", repaired);

        // "Count" is the enumeration's end marker, not a truck to drive.
        if (data.truckInfo.truckType == TruckType.Count)
        {
            data.truckInfo.truckType = fresh.truckType;
            repaired.Add("truckInfo.truckType");
        }

        data.truckInfo.cargoType = Member(data.truckInfo.cargoType, fresh.cargoType, "truckInfo.cargoType", repaired);
        data.truckUnlockType = Member(data.truckUnlockType, TruckType.Type2, nameof(AppData.truckUnlockType), repaired);

        data.unlockedTruckArr = UnlockSlots(data.unlockedTruckArr, repaired);

        data.level = InRange(data.level, 1, Macros.MaxLevel, nameof(AppData.level), repaired);
        data.truckInfo.bodyCount = InRange(data.truckInfo.bodyCount, 1, Macros.MaxBodyCount, "truckInfo.bodyCount", repaired);
        int maxUpgrade = MaxUpgradeLevel();
        data.oilLevel = InRange(data.oilLevel, 1, maxUpgrade, nameof(AppData.oilLevel), repaired);
        data.powerLevel = InRange(data.powerLevel, 1, maxUpgrade, nameof(AppData.powerLevel), repaired);
        data.earningsLevel = InRange(data.earningsLevel, 1, maxUpgrade, nameof(AppData.earningsLevel), repaired);
        data.cargoUnlockIdx = InRange(data.cargoUnlockIdx, 0, int.MaxValue, nameof(AppData.cargoUnlockIdx), repaired);
        data.guideIdx = InRange(data.guideIdx, 0, int.MaxValue, nameof(AppData.guideIdx), repaired);
        data.coin = NotNegative(data.coin, nameof(AppData.coin), repaired);
        data.truckUnlockProgress = NotNegative(data.truckUnlockProgress, nameof(AppData.truckUnlockProgress), repaired);
        if (!float.IsFinite(data.volume) || data.volume is < 0f or > 1f)
        {
            data.volume = float.IsFinite(data.volume) ? Math.Clamp(data.volume, 0f, 1f) : 1f;
            repaired.Add(nameof(AppData.volume));
        }

        if (data.behaviorPathList == null)
        {
            data.behaviorPathList = new List<string>();
            repaired.Add(nameof(AppData.behaviorPathList));
        }
        else if (data.behaviorPathList.RemoveAll(k => k == null) > 0)
        {
            repaired.Add(nameof(AppData.behaviorPathList));
        }
    }

    /// <summary>
    /// A wrong number of slots is mended without losing an unlock: there are only eight
    /// types that need a slot, so the distinct unlocked types always fit into nine, in
    /// the order they were stored. A slot that names no type is free (0).
    /// </summary>
    private static TruckType[] UnlockSlots(TruckType[]? slots, List<string> repaired)
    {
        const string name = nameof(AppData.unlockedTruckArr);
        if (slots == null)
        {
            repaired.Add(name);
            return new TruckType[AppData.UnlockedTruckSlots];
        }

        bool badEntry = false;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!Enum.IsDefined(slots[i]))
            {
                slots[i] = TruckType.Type1;
                badEntry = true;
            }
        }

        if (slots.Length == AppData.UnlockedTruckSlots)
        {
            if (badEntry)
            {
                repaired.Add(name);
            }

            return slots;
        }

        repaired.Add(name);
        var kept = slots.Where(t => t != TruckType.Type1).Distinct().Take(AppData.UnlockedTruckSlots).ToArray();
        var result = new TruckType[AppData.UnlockedTruckSlots];
        kept.CopyTo(result, 0);
        return result;
    }

    /// <summary>The highest upgrade level the upgrade table has, once it is read; no upper bound before.</summary>
    private static int MaxUpgradeLevel()
    {
        int max = ConfigManager.HasInstance ? ConfigManager.Instance.GetConfig<TruckConfig>()?.maxLevel ?? 0 : 0;
        return max >= 1 ? max : int.MaxValue;
    }

    private static int InRange(int value, int min, int max, string name, List<string> repaired)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        repaired.Add(name);
        return Math.Clamp(value, min, max);
    }

    private static float NotNegative(float value, string name, List<string> repaired)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }

        repaired.Add(name);
        return float.IsPositiveInfinity(value) ? float.MaxValue : 0f;
    }

    private static string Text(string? value, string name, List<string> repaired)
    {
        if (value != null)
        {
            return value;
        }

        repaired.Add(name);
        return "";
    }

    private static T Member<T>(T value, T fallback, string name, List<string> repaired)
        where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            return value;
        }

        repaired.Add(name);
        return fallback;
    }
}

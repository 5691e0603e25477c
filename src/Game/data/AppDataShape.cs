using Enums;

namespace HaulRoad.Data;

/// <summary>
/// Puts the record back into the shape every reader relies on: no null texts or lists,
/// a truck, exactly nine unlock slots, enumerations that name a member. Values inside the
/// allowed shape (a level of 0, negative coins) are left alone: keeping those right is the
/// writers' job, and guessing here could hide their faults.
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
        data.truckInfo.cargoType = Member(data.truckInfo.cargoType, fresh.cargoType, "truckInfo.cargoType", repaired);
        data.truckUnlockType = Member(data.truckUnlockType, TruckType.Type2, nameof(AppData.truckUnlockType), repaired);

        data.unlockedTruckArr = UnlockSlots(data.unlockedTruckArr, repaired);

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

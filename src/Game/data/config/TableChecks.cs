using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Data.Config;

/// <summary>
/// What the game needs of its tables beyond rows that parse: a sheet cut short (a failed copy,
/// a half-written edit) parses fine and only shows as rows that are not there, which would
/// otherwise surface levels later as lookup misses.
/// </summary>
internal static class TableChecks
{
    /// <summary>Warns once per table that lacks rows the game will ask for.</summary>
    public static void Report(ConfigManager tables)
    {
        if (tables.GetConfig<LevelConfig>() is { } levels)
        {
            Missing("LevelConfig", "level", Enumerable.Range(1, Macros.MaxLevel).Where(l => !levels.list.Exists(r => r?.level == l)));
        }

        if (tables.GetConfig<TruckConfig>() is { } upgrades)
        {
            Missing("TruckConfig", "level", Enumerable.Range(1, Math.Max(1, upgrades.maxLevel)).Where(l => !upgrades.list.Exists(r => r?.level == l)));
        }

        if (tables.GetConfig<TruckPropConfig>() is { } trucks)
        {
            Missing("TruckPropConfig", "type", Enum.GetValues<TruckType>().Where(t => t != TruckType.Count && !trucks.list.Exists(r => r?.type == t)));
        }

        if (tables.GetConfig<CargoPropConfig>() is { } cargos)
        {
            Missing("CargoPropConfig", "type", Enum.GetValues<CargoType>().Where(t => !cargos.list.Exists(r => r?.type == t)));
        }

        if (tables.GetConfig<CargoUnlockConfig>() is { } steps)
        {
            // Steps run from 0 without gaps, and every cargo is unlocked by one of them. Play moves on
            // past a step below 100 %, so a table whose last step is below 100 % lacks the one after it.
            int last = Math.Max(0, steps.LastIndex);
            var reachable = Enumerable.Range(0, last + 1).Where(i => !steps.list.Exists(r => r?.index == i)).ToList();
            if (steps.list.Find(r => r?.index == last) is { progress: < 1f })
            {
                reachable.Add(last + 1);
            }

            Missing("CargoUnlockConfig", "idx", reachable);
            Missing("CargoUnlockConfig", "type", Enum.GetValues<CargoType>().Where(t => !steps.list.Exists(r => r?.type == t && r.progress >= 1f)));
        }
    }

    /// <summary>A sheet whose last line has no line break was most likely cut short.</summary>
    public static void ReportCutShort(TableFile sheet, string path)
    {
        if (!sheet.EndsWithLineBreak)
        {
            Log.Warning($"配置表文件 {path} 的最后一行没有换行符，文件可能不完整");
        }
    }

    private static void Missing<T>(string table, string key, IEnumerable<T> missing)
    {
        var list = missing.ToList();
        if (list.Count > 0)
        {
            Log.Warning($"配置表 {table} 缺少数据，{key}: {string.Join(", ", list)}");
        }
    }
}

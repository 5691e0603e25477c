using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Data.Config;

/// <summary>
/// Holds one instance of each configuration table and hands it out by type. When it wakes
/// with no tables, it reads them from the content folder's Tables/, so the tables are
/// there at their first use.
/// </summary>
public sealed class ConfigManager : MonoSingleton<ConfigManager>
{
    public List<BaseConfig> configs = new();

    /// <summary>The table whose type is exactly <typeparamref name="T"/>, or null.</summary>
    public T? GetConfig<T>()
        where T : BaseConfig
    {
        foreach (var config in configs)
        {
            if (config != null && config.GetType() == typeof(T))
            {
                return (T)config;
            }
        }

        return null;
    }

    /// <summary>
    /// Reads TruckConfig.csv, LevelConfig.csv, TruckPropConfig.csv, CargoPropConfig.csv and
    /// CargoUnlockConfig.csv from <paramref name="tablesDirectory"/> (default: the content
    /// folder's Tables/). Each table is registered even when its file is missing or bad, so
    /// its lookups report their miss instead of the caller meeting no table at all; a table
    /// that already had rows keeps them when its new file is refused.
    /// </summary>
    /// <returns>True when every table was read.</returns>
    public bool LoadTables(string? tablesDirectory = null)
    {
        var folder = tablesDirectory ?? DefaultTablesDirectory();
        bool ok = Load<TruckConfig>(folder);
        ok &= Load<LevelConfig>(folder);
        ok &= Load<TruckPropConfig>(folder);
        ok &= Load<CargoPropConfig>(folder);
        ok &= Load<CargoUnlockConfig>(folder);
        ok &= Load<LanguageConfig>(folder);
        TableChecks.Report(this);
        return ok;
    }

    protected override void Awake()
    {
        base.Awake();
        if (configs.Count == 0 && !string.IsNullOrEmpty(SingletonRegistry.BoundHost?.ContentDirectory))
        {
            LoadTables();
        }
    }

    private static string DefaultTablesDirectory()
    {
        return Path.Combine(SingletonRegistry.Host.ContentDirectory, "Tables");
    }

    private bool Load<T>(string folder)
        where T : BaseConfig, new()
    {
        var table = GetConfig<T>();
        if (table == null)
        {
            table = new T();
            configs.Add(table);
        }

        var path = Path.Combine(folder, table.TableName + ".csv");
        TableFile sheet;
        try
        {
            sheet = TableFile.Load(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error($"配置表文件不存在：{path}");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or TableFormatException)
        {
            Log.Error($"配置表文件无法读取：{path}：{ex.Message}");
            return false;
        }

        TableChecks.ReportCutShort(sheet, path);
        return table.ReSetData(sheet);
    }
}

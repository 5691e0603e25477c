using System.Globalization;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>Holds the level scene of the current run and builds level templates.</summary>
public sealed class LevelMgr : NormalSingle<LevelMgr>
{
    public const string LevelPathPrefix = "Prefabs/Levels/Level";

    public Level? CurLevel { get; private set; }

    /// <summary>Every level gets this weather instead of a drawn one (a scripted run's choice); null: drawn.</summary>
    public WeatherType? ForcedWeather { get; set; }

    private int _loadingLevel = -1;
    private int _weatherLevel = -1;
    private WeatherType _weather;

    /// <summary>
    /// Level 1 has a lighter variant for weak machines; every other level n uses the template
    /// numbered n + 3 (templates 2 to 4 are never used).
    /// </summary>
    public static string TemplatePath(int level, DevicePerformanceLevel device)
    {
        if (level == 1)
        {
            return LevelPathPrefix + "1" + (device == DevicePerformanceLevel.Low ? "_1" : "");
        }

        return LevelPathPrefix + (level + 3).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The weather of the level being built: the forced one, else the one it had when the same level
    /// was built last (a retry keeps its sky), else <paramref name="drawn"/>.
    /// </summary>
    public WeatherType WeatherFor(WeatherType drawn)
    {
        var weather = ForcedWeather ?? (_loadingLevel >= 0 && _loadingLevel == _weatherLevel ? _weather : drawn);
        _weatherLevel = _loadingLevel;
        _weather = weather;
        return weather;
    }

    public void LoadLevel(int level)
    {
        _loadingLevel = level;
        var path = TemplatePath(level, GameMgr.Instance.DeviceLevel);
        var root = LoadMgr.Instance.LoadPrefab(path, null);
        if (root == null)
        {
            Log.Error("关卡加载失败：" + path);
            CurLevel = null;
            return;
        }

        CurLevel = root.AddComponent<Level>();
        CurLevel.Init();
    }
}

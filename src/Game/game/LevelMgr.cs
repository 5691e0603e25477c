using System.Globalization;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>Holds the level scene of the current run and builds level templates.</summary>
public sealed class LevelMgr : NormalSingle<LevelMgr>
{
    public const string LevelPathPrefix = "Prefabs/Levels/Level";

    public Level? CurLevel { get; private set; }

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

    public void LoadLevel(int level)
    {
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

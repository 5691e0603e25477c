/*
 * Turns sheet rows into per-level coin payouts, which callers look up by level number.
 */
namespace HaulRoad.Data.Config;

/// <summary>Coins paid per game level.</summary>
public sealed class LevelConfig : BaseConfig
{
    public List<LevelData> list = new();

    /// <summary>
    /// Scans in sheet order, so the first of duplicate levels wins; a miss logs an error and
    /// returns null.
    /// </summary>
    public LevelData? GetLevelData(int level) =>
        list?.Find(r => r?.level == level) ?? Missing<LevelData>("关卡列表中没有包含此数据，level:" + level);

    protected override void ReSet(List<string> headContents, List<List<string>> data)
    {
        // Assigned only after every row has parsed, so a throw midway leaves the old list in
        // place.
        list = ParseRows(data, 3, r => new LevelData
        {
            level = r.Int(0, "level"),
            winCoins = r.Int(1, "winCoins"),
            failCoins = r.Int(2, "failCoins"),
        });
    }

    public sealed class LevelData
    {
        public int level;
        public int winCoins;
        public int failCoins;
    }
}

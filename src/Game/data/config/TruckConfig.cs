using HaulRoad.Engine.Platform;

namespace HaulRoad.Data.Config;

/// <summary>Upgrade levels: one row serves the oil, power and earnings cards alike.</summary>
public sealed class TruckConfig : BaseConfig
{
    public List<TruckData> list = new();

    /// <summary>Rows of the last import: the highest level a card can reach.</summary>
    public int maxLevel;

    public TruckData? GetTruckData(int level) =>
        list?.Find(r => r?.level == level) ?? Missing<TruckData>("卡车列表中没有包含此数据，level:" + level);

    /// <summary>
    /// The row of <paramref name="level"/>, or (logged) the nearest row below it, else the first:
    /// a record from a longer table or edited by hand must not leave the truck without power or oil.
    /// </summary>
    public TruckData? GetTruckDataOrNearest(int level)
    {
        var exact = GetTruckData(level);
        if (exact != null || list == null)
        {
            return exact;
        }

        var used = AtOrBelow(level);
        if (used != null)
        {
            Log.Warning($"卡车列表中没有 level {level}，使用 level {used.level}");
        }

        return used;
    }

    /// <summary>
    /// Without a word in the log: the row of <paramref name="level"/>, else the nearest row below
    /// it, else the first; null only for an empty table. For what is asked at every redraw.
    /// </summary>
    public TruckData? AtOrBelow(int level)
    {
        if (list == null)
        {
            return null;
        }

        TruckData? below = null;
        foreach (var row in list)
        {
            if (row != null && row.level <= level && (below == null || row.level > below.level))
            {
                below = row;
            }
        }

        return below ?? list.Find(r => r != null);
    }

    protected override void ReSet(List<string> headContents, List<List<string>> data)
    {
        var rows = ParseRows(data, 9, r => new TruckData
        {
            level = r.Int(0, "level"),
            oil = r.Float(1, "oil"),
            oilUpCoin = r.Int(2, "oilUpCoin"),
            totalPower = r.Float(3, "totalPower"),
            powerUpCoin = r.Int(4, "powerUpCoin"),
            unitPower = r.Float(5, "unitPower"),
            startPower = r.Float(6, "startPower"),
            earnings = r.Int(7, "earnings"),
            earningUpCoin = r.Int(8, "earningUpCoin"),
        });
        list = rows;

        // The cards trust the row count, not the largest level, so gaps show up as misses.
        maxLevel = rows.Count;
    }

    public sealed class TruckData
    {
        public int level;
        public float oil;
        public int oilUpCoin;
        public float totalPower;
        public int powerUpCoin;
        public float unitPower;
        public float startPower;
        public int earnings;
        public int earningUpCoin;
    }
}

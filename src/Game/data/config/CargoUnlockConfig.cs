using Enums;

namespace HaulRoad.Data.Config;

/// <summary>The order in which cargo types are unlocked, one row per step.</summary>
public sealed class CargoUnlockConfig : BaseConfig
{
    public List<UnlockData> list = new();

    public UnlockData? GetData(int idx) =>
        list?.Find(r => r?.index == idx) ?? Missing<UnlockData>("列表中没有包含此数据，idx:" + idx);

    /// <summary>
    /// The step after <paramref name="idx"/>, asked quietly: past the last step there is none, which
    /// means every cargo is unlocked, not a missing row.
    /// </summary>
    public UnlockData? Next(int idx) => list?.Exists(r => r?.index > idx) == true ? GetData(idx + 1) : null;

    /// <summary>The highest step of the table; -1 when it is empty.</summary>
    public int LastIndex => list == null || list.Count == 0 ? -1 : list.Max(r => r?.index ?? -1);

    protected override void ReSet(List<string> headContents, List<List<string>> data)
    {
        list = ParseRows(data, 4, r => new UnlockData
        {
            index = r.Int(0, "index"),
            type = r.Enum<CargoType>(1, "type"),
            chineseName = r.Text(2),
            progress = r.Float(3, "progress"),
        });
    }

    public sealed class UnlockData
    {
        public int index;
        public CargoType type;
        public string chineseName = "";

        /// <summary>Unlock progress 0..1 of the cargo once this step is reached; 1 unlocks it.</summary>
        public float progress;
    }
}

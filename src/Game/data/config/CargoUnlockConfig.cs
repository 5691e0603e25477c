using Enums;

namespace HaulRoad.Data.Config;

/// <summary>The order in which cargo types are unlocked, one row per step.</summary>
public sealed class CargoUnlockConfig : BaseConfig
{
    public List<UnlockData> list = new();

    public UnlockData? GetData(int idx) =>
        list?.Find(r => r?.index == idx) ?? Missing<UnlockData>("列表中没有包含此数据，idx:" + idx);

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

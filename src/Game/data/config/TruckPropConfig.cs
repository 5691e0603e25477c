/*
 * Loads a four-column table of truck types through ReSet and serves its rows through GetData,
 * which scans the list and returns the first row of the type asked for.
 */
using Enums;

namespace HaulRoad.Data.Config;

/// <summary>Name and ratings of each truck type.</summary>
public sealed class TruckPropConfig : BaseConfig
{
    public List<Data> list = new();

    public Data? GetData(TruckType type) =>
        list?.Find(r => r?.type == type) ?? Missing<Data>("列表中没有包含此数据，type:" + type);

    protected override void ReSet(List<string> headContents, List<List<string>> data)
    {
        // The list changes only after ParseRows returns, so an exception from a bad cell leaves
        // the earlier rows standing.
        list = ParseRows(data, 4, r => new Data
        {
            type = r.Enum<TruckType>(0, "type"),
            chineseName = r.Text(1),
            operate = r.Float(2, "operate"),
            power = r.Float(3, "power"),
        });
    }

    public sealed class Data
    {
        public TruckType type;
        public string chineseName = "";

        /// <summary>Handling rating 0..1.</summary>
        public float operate;

        /// <summary>Power rating 0..1.</summary>
        public float power;
    }
}

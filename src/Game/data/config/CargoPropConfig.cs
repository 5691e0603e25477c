using Enums;

namespace HaulRoad.Data.Config;

/// <summary>Name and coin bonus of each cargo type.</summary>
public sealed class CargoPropConfig : BaseConfig
{
    public List<Data> list = new();

    public Data? GetData(CargoType type) =>
        list?.Find(r => r?.type == type) ?? Missing<Data>("列表中没有包含此数据，type:" + type);

    protected override void ReSet(List<string> headContents, List<List<string>> data)
    {
        list = ParseRows(data, 3, r => new Data
        {
            type = r.Enum<CargoType>(0, "type"),
            chineseName = r.Text(1),
            addtion = r.Float(2, "addtion"),
        });
    }

    public sealed class Data
    {
        public CargoType type;
        public string chineseName = "";

        /// <summary>A level's coins are multiplied by 1 + this for the cargo.</summary>
        public float addtion;
    }
}

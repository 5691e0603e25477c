namespace HaulRoad.Data;

/// <summary>Values that live only for this run and are never saved.</summary>
public sealed class DynamicData : Singleton<DynamicData>
{
    public int nowScore;
}

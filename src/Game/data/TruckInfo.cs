using Enums;

namespace HaulRoad.Data;

/// <summary>The truck the player drives; stored inside the save record.</summary>
public sealed class TruckInfo
{
    public TruckType truckType = TruckType.Type1;
    public CargoType cargoType = CargoType.Woodlog;
    public int bodyCount = 1;
}

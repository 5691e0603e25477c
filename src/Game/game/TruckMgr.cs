using Enums;

namespace HaulRoad.Game;

/// <summary>Holds the one truck, made at the first run and kept for the life of the process.</summary>
public sealed class TruckMgr : NormalSingle<TruckMgr>
{
    public Truck? CurTruck { get; private set; }

    public void LoadTruck(TruckType type)
    {
        if (CurTruck == null || CurTruck.IsDestroyed)
        {
            var node = SingletonRegistry.CurrentWorld.CreateNode("Truck");
            CurTruck = node.AddComponent<Truck>();
        }

        CurTruck.LoadTruck(LevelMgr.Instance.CurLevel?.Spline, type);
    }

    /// <summary>Share of the way to unlocking a truck type that one won level gives.</summary>
    public float GetTruckUnlockProgress(TruckType type) => type switch
    {
        TruckType.Type2 => 0.25f,
        TruckType.Type3 => 0.2f,
        >= TruckType.Type4 and < TruckType.Count => 0.1f,
        _ => 1f,
    };
}

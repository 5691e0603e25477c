namespace HaulRoad;

/// <summary>
/// Brings the game up on the current host once its content is reachable: tables, the
/// authored tuning, the managers, then the saved level.
/// </summary>
public static class GameBoot
{
    public static void Start()
    {
        _ = App.Instance;
        _ = ConfigManager.Instance; // reads the tables when it wakes
        ReadTestData.Instance.ApplyToMacros();
        AdSlots.SetAdId(ReadTestData.Instance.AdPlatform);
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(AppData.Instance.level);
    }
}

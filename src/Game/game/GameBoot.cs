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
        _ = Net.HTTP.Instance; // posts the start of play on its first frame
        _ = ConfigManager.Instance; // reads the tables when it wakes
        ReadTestData.Instance.ApplyToMacros();
        AdSlots.SetAdId(ReadTestData.Instance.AdPlatform);
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(AppData.Instance.level);
    }
}

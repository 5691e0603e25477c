namespace HaulRoad.UI.Dialogs;

/// <summary>
/// The coins a finished run pays: the level's win or fail coins, a win raised by the cargo's
/// bonus, scaled by the cargo still on board (90 % or more earns it all, none still a tenth).
/// </summary>
public static class ResultReward
{
    public static int Coins(bool isWin, float remainCargoRate)
    {
        var data = AppData.Instance;
        var entry = ConfigManager.Instance.GetConfig<LevelConfig>()?.GetLevelData(data.level);
        if (entry == null)
        {
            return 0;
        }

        int b;
        if (isWin)
        {
            b = entry.winCoins;
            var cargo = ConfigManager.Instance.GetConfig<CargoPropConfig>()?.GetData(data.truckInfo.cargoType);
            if (cargo != null)
            {
                b = (int)((cargo.addtion + 1f) * b);
            }
        }
        else
        {
            b = entry.failCoins;
        }

        return (int)(Math.Clamp(remainCargoRate + 0.1f, 0f, 1f) * b);
    }
}

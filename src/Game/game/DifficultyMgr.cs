using HaulRoad.Engine.Platform;

namespace HaulRoad.Game;

/// <summary>
/// From level 10 on, streaks of wins tighten and streaks of losses ease the next runs,
/// through a score kept in the save record.
/// </summary>
public sealed class DifficultyMgr : NormalSingle<DifficultyMgr>
{
    private const int FirstTrackedLevel = 10;

    /// <summary>A player who quit during a losing streak starts deep in the relief band.</summary>
    public void Init()
    {
        var data = AppData.Instance;
        if (data.continueFailCount >= 3)
        {
            data.difficultyScore = -170;
        }
    }

    public void UpdateDifficultyScore(bool isWin)
    {
        var data = AppData.Instance;
        if (data.level < FirstTrackedLevel)
        {
            return;
        }

        if (isWin)
        {
            if (data.continueFailCount != 0)
            {
                data.continueFailCount = 0;
            }

            data.continueWinCount += 1;
            int w = data.continueWinCount;
            data.difficultyScore = w == 1 ? 20 : data.difficultyScore + (10 * w) + 20;
        }
        else
        {
            if (data.continueWinCount != 0)
            {
                data.continueWinCount = 0;
            }

            data.continueFailCount += 1;
            int f = data.continueFailCount;
            data.difficultyScore = f == 1 ? -20 : data.difficultyScore - ((10 * f) + 20);
        }

        Log.Info("难度积分：" + data.difficultyScore);
    }
}

/*
 * Checks how wins and losses move the difficulty score and how the score changes the truck's oil
 * and unit power. DifficultyMgr keeps the score and streak counts in AppData, and GameMgr turns
 * them into the pair AddOil and AddUnitPower. A high score sets a penalty at Load, whereas relief
 * for a low score is granted by DownDifficulty and needs a Load before it can be granted again.
 * UpdateAddTruckData finally adds the pair to the computed statistics.
 */
using Enums;

namespace HaulRoad.Game.Tests.GameFlow;

[Collection("Game")]
public sealed class DifficultyTests
{
    /// <summary>
    /// Start resets the singletons, so AppData.Instance is read only afterwards; an earlier
    /// reference would point at a discarded record.
    /// </summary>
    private static AppData FreshAtLevel(int level)
    {
        TestGame.Start();
        var data = AppData.Instance;
        data.level = level;
        data.isPassGuide = true;
        return data;
    }

    [Fact]
    public void StreaksGrowTheScoreAndAChangeOfDirectionRestartsIt()
    {
        var data = FreshAtLevel(12);
        var scores = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            DifficultyMgr.Instance.UpdateDifficultyScore(true);
            scores.Add(data.difficultyScore);
        }

        for (int i = 0; i < 4; i++)
        {
            DifficultyMgr.Instance.UpdateDifficultyScore(false);
            scores.Add(data.difficultyScore);
        }

        DifficultyMgr.Instance.UpdateDifficultyScore(true);
        scores.Add(data.difficultyScore);

        // Steps within a streak are 20, 40, 50 and 60. A change of direction drops the old total,
        // so the first loss after 170 gives −20, not 150.
        Assert.Equal(new[] { 20, 60, 110, 170, -20, -60, -110, -170, 20 }, scores);
        Assert.Equal(1, data.continueWinCount);
        Assert.Equal(0, data.continueFailCount);
    }

    [Fact]
    public void BelowLevelTenNothingIsTracked()
    {
        // Level 9 is the last untracked level: neither the score nor the streak counts may move.
        var data = FreshAtLevel(9);
        DifficultyMgr.Instance.UpdateDifficultyScore(true);
        DifficultyMgr.Instance.UpdateDifficultyScore(false);
        Assert.Equal((0, 0, 0), (data.difficultyScore, data.continueWinCount, data.continueFailCount));
    }

    [Fact]
    public void ATurnoverDoesNotCountAsALossButRunningDryDoes()
    {
        var data = FreshAtLevel(12);
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(12);
        // The fail type belongs to the level object that Load created, so it has to be set after
        // Load and before ResultFail.
        LevelMgr.Instance.CurLevel!.FailType = FailType.TrunOver;
        GameMgr.Instance.ResultFail();
        Assert.Equal((0, 0, 0), (data.difficultyScore, data.continueWinCount, data.continueFailCount));

        GameMgr.Instance.Load(12);
        // This run leaves the fail type at its default, and the loss counts: score −20 and a
        // losing streak of 1.
        GameMgr.Instance.ResultFail();
        Assert.Equal((-20, 0, 1), (data.difficultyScore, data.continueWinCount, data.continueFailCount));
    }

    [Fact]
    public void StartingDuringALosingStreakOfThreeStartsDeepInTheReliefBand()
    {
        var data = FreshAtLevel(15);
        // Must be set before Init, which derives the score from it. The result, −170, is the score
        // that four straight losses reach in the streak test.
        data.continueFailCount = 3;
        GameMgr.Instance.Init();
        Assert.Equal(-170, data.difficultyScore);
    }

    /// <summary>
    /// The limits are exclusive: 100 changes nothing, 101 to 150 gives the smaller penalty and 151
    /// the larger. A negative score alone changes nothing at Load.
    /// </summary>
    [Theory]
    [InlineData(100, 0f, 0f)]
    [InlineData(-100, 0f, 0f)]
    [InlineData(101, -30f, -0.035f)]
    [InlineData(150, -30f, -0.035f)]
    [InlineData(151, -50f, -0.055f)]
    public void ScoreBandsSetThePairAtLoad(int score, float oil, float unit)
    {
        var data = FreshAtLevel(20);
        data.difficultyScore = score;
        GameMgr.Instance.Init();
        GameMgr.Instance.Load(20);
        Assert.Equal((oil, unit), (GameMgr.Instance.AddOil, GameMgr.Instance.AddUnitPower));
    }

    [Fact]
    public void ReliefIsGivenOncePerRunAndAccumulatesAcrossRunsBelowMinus150()
    {
        var data = FreshAtLevel(20);
        data.difficultyScore = -151;
        var gm = GameMgr.Instance;
        gm.Init();

        gm.Load(20);
        gm.DownDifficulty();
        // The second call in the same run must add nothing, so the pair stays at 45 and 0.04.
        gm.DownDifficulty();
        Assert.Equal(45f, gm.AddOil);
        Assert.Equal(0.04f, gm.AddUnitPower, 5);

        // The score is still below −150, so Load keeps the pair and allows one more grant: 45 + 45
        // = 90 and 0.04 + 0.04 = 0.08.
        gm.Load(20);
        gm.DownDifficulty();
        Assert.Equal(90f, gm.AddOil);
        Assert.Equal(0.08f, gm.AddUnitPower, 5);

        // Applied once at the start button, to freshly computed statistics.
        gm.RefreshTruckData();
        gm.UpdateAddTruckData();
        // The level-1 row supplies 600 oil and 2 unit power, to which the accumulated pair is
        // added.
        Assert.Equal(600f + 90f, gm.Oil);
        Assert.Equal(2.08f, gm.UnitPower, 4);

        // A win brings the score back above −100; the next load clears the pair.
        DifficultyMgr.Instance.UpdateDifficultyScore(true);
        gm.Load(20);
        Assert.Equal((0f, 0f), (gm.AddOil, gm.AddUnitPower));
    }

    [Fact]
    public void ModerateReliefBand()
    {
        var data = FreshAtLevel(20);
        data.difficultyScore = -101;
        var gm = GameMgr.Instance;
        gm.Init();
        gm.Load(20);
        gm.DownDifficulty();
        gm.DownDifficulty();
        Assert.Equal(25f, gm.AddOil);
        Assert.Equal(0.02f, gm.AddUnitPower, 5);

        // −100 lies just outside the relief band, so Load clears the earlier 25 and 0.02 and
        // DownDifficulty grants nothing.
        data.difficultyScore = -100;
        gm.Load(20);
        gm.DownDifficulty();
        Assert.Equal((0f, 0f), (gm.AddOil, gm.AddUnitPower));
    }
}

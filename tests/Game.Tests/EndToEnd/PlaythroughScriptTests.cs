using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.EndToEnd;

/// <summary>
/// The committed window playthrough still plays the way its README says: a change to the screens,
/// the tutorial or the drive that breaks the script shows here rather than in a manual run.
/// </summary>
[Collection("Game")]
public sealed class PlaythroughScriptTests
{
    [Fact]
    public void TheFirstThreeLevelsScriptEndsOnTheMainScreenOfLevelFourWithCoinsAndASecondTrailer()
    {
        var script = Path.Combine(Path.GetDirectoryName(HaulRoad.Headless.HeadlessSession.FindContent())!, "docs", "playthrough", "first-three-levels.txt");

        string summary = Replay.Run(script, seed: 1);

        Assert.Contains("level 4, 25 coins, 2 trailers", summary);
        Assert.Contains("screen MainLayer", summary);
    }
}

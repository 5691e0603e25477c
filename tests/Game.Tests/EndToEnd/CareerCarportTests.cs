/*
 * Boots a headless session on the real content at level 5, sets which trucks are unlocked and in
 * use, and has Career choose through the carport.
 */
using Enums;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.EndToEnd;

/// <summary>The playtest player picks its best unlocked truck through the carport's own buttons.</summary>
[Collection("Game")]
public sealed class CareerCarportTests
{
    /// <summary>
    /// In the first case the best truck sits mid-list, so taking the last entry would fail; the
    /// second starts with the best already in use.
    /// </summary>
    [Theory]
    [InlineData(new[] { TruckType.Type1, TruckType.Type3, TruckType.Type2 }, TruckType.Type1, TruckType.Type3)]
    [InlineData(new[] { TruckType.Type1, TruckType.Type2 }, TruckType.Type2, TruckType.Type2)]
    public void TheBestUnlockedTruckIsChosenInTheCarportAndTheCarportCloses(TruckType[] unlocked, TruckType inUse, TruckType expected)
    {
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 4);
        session.PassTutorial();
        var data = AppData.Instance;
        data.level = 5;
        // Slots beyond the list repeat its first truck, filling the array without unlocking
        // another type.
        for (int i = 0; i < data.unlockedTruckArr.Length; i++)
        {
            data.unlockedTruckArr[i] = i < unlocked.Length ? unlocked[i] : unlocked[0];
        }

        data.truckInfo.truckType = inUse;
        GameMgr.Instance.Load(5);
        session.Frames(60);

        new Career(session, new DriverBot(), TextWriter.Null).PickTruckInCarport();

        Assert.Equal(expected, data.truckInfo.truckType);
        Assert.False(UIManager.Instance.GetLayer<MainLayer>()!.MainView!.Carport!.IsShown);
        Assert.IsType<MainLayer>(UIManager.Instance.CurrentLayer);
    }
}

/*
 * Stores a record with one bad number, starts the game on it and looks at what AppData made of it.
 * Record writes the JSON by hand, so that values the game would not save itself can be put in, and
 * Read fetches the mended field by name. Mending happens while the record is loaded, so the log
 * capture and the store are set up before the start. A further test covers amounts of coins that
 * would leave the float range.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.GameFlow;

namespace HaulRoad.Game.Tests.Data;

/// <summary>
/// Numbers out of range in a stored record take the nearest valid value; the log names the
/// field, the original is kept aside once, and a mended level never costs the player the
/// progress that the level-1 fresh start would wipe.
/// </summary>
[Collection("Game")]
public sealed class RecordRangeTests
{
    // The test tables have three upgrade levels.
    [Theory]
    [InlineData("level", "999", "level", Macros.MaxLevel)]
    [InlineData("level", "0", "level", 1)]
    [InlineData("level", "-1", "level", 1)]
    [InlineData("level", "\"5\"", "level", 5)]
    [InlineData("bodyCount", "1000", "truckInfo.bodyCount", 5)]
    [InlineData("bodyCount", "0", "truckInfo.bodyCount", 1)]
    [InlineData("oilLevel", "0", "oilLevel", 1)]
    [InlineData("powerLevel", "99", "powerLevel", 3)]
    [InlineData("earningsLevel", "-4", "earningsLevel", 1)]
    [InlineData("coin", "-250", "coin", 0)]
    [InlineData("coin", "3.4e39", "coin", 0)]
    [InlineData("truckType", "99", "truckInfo.truckType", 0)]
    [InlineData("guideIdx", "-2", "guideIdx", 0)]
    public void AValueOutOfRangeTakesTheNearestValidOneAndTheLogNamesIt(string key, string stored, string field, double expected)
    {
        // The parameter key is the JSON name in the record, stored is raw JSON text, and field is
        // the name expected in the log. The string "5" gives level 5 but still counts as damage.
        // The coin value 3.4e39 is beyond the float range and becomes 0, not the largest float.
        using var folder = new TempFolder();
        var store = new FileKeyValueStore(folder.File("save.json"));
        store.SetString(AppData.StoreKey, Record(key, stored));
        using var log = Log.Capture();
        TestGame.Start(store);

        var data = AppData.Instance;

        Assert.Equal(expected, Read(data, field));
        Assert.Contains(log.Errors, e => e.Contains(field, StringComparison.Ordinal));
        // The copy is placed beside save.json, and it must hold the original text, so that the bad
        // value can still be looked up after the mend.
        var copy = Assert.Single(Directory.GetFiles(folder.Path, "AppData.damaged-*"));
        Assert.Contains(stored, File.ReadAllText(copy), StringComparison.Ordinal);

        // Mended once: the saved record is in range, and the next start keeps nothing more aside.
        data.SaveData();
        // A new store over the same path has to read the file, so this start sees what SaveData
        // wrote and not what was in memory.
        TestGame.Start(new FileKeyValueStore(folder.File("save.json")));
        Assert.Equal(expected, Read(AppData.Instance, field));
        Assert.Single(Directory.GetFiles(folder.Path, "AppData.damaged-*"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("\"one\"")]
    public void ALevelMendedToOneKeepsTheCoinsAndUpgrades(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(AppData.StoreKey, Record("level", stored));
        TestGame.Start(store);
        var data = AppData.Instance;

        // Loading level 1 normally wipes coins and upgrades. This first load after a mend is the
        // exception, since the player's real level is unknown, so the 120 coins and oil level 3 of
        // the record must remain.
        GameMgr.Instance.Load(data.level);

        Assert.Equal(1, data.level);
        Assert.Equal(120f, data.coin);
        Assert.Equal(3, data.oilLevel);

        // A real start of level 1 afterwards (a retry) is the fresh start it always was.
        GameMgr.Instance.Load(1);
        Assert.Equal(0f, data.coin);
        Assert.Equal(1, data.oilLevel);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void UpdateCoinRefusesAmountsThatAreNotFinite(float amount)
    {
        TestGame.Start();
        AppData.Instance.coin = 40f;
        using var log = Log.Capture();

        // NaN or an infinity is refused with the first error and the 40 coins stay.
        GameMgr.Instance.UpdateCoin(amount);
        // Adding 40 to the largest float rounds back to the largest float, which is still finite,
        // so this call is accepted without an error. The next one would overflow to infinity and
        // gives the second error.
        GameMgr.Instance.UpdateCoin(float.MaxValue);
        GameMgr.Instance.UpdateCoin(float.MaxValue);

        Assert.True(float.IsFinite(AppData.Instance.coin));
        Assert.Equal(2, log.Errors.Count());
    }

    /// <summary>
    /// Starts from values that are all in range and replaces one, so an error in the log can be
    /// traced to that field. The value goes in unquoted, which lets a case pass a number, a quoted
    /// string or a number too large for a float.
    /// </summary>
    private static string Record(string key, string value)
    {
        var fields = new Dictionary<string, string>
        {
            ["level"] = "7",
            ["truckType"] = "0",
            ["bodyCount"] = "2",
            ["oilLevel"] = "3",
            ["powerLevel"] = "2",
            ["earningsLevel"] = "1",
            ["coin"] = "120",
            ["guideIdx"] = "3",
        };
        fields[key] = value;
        return "{\"id\":\"PC-7\",\"level\":" + fields["level"]
            + ",\"truckInfo\":{\"truckType\":" + fields["truckType"] + ",\"cargoType\":0,\"bodyCount\":" + fields["bodyCount"] + "}"
            + ",\"oilLevel\":" + fields["oilLevel"] + ",\"powerLevel\":" + fields["powerLevel"] + ",\"earningsLevel\":" + fields["earningsLevel"]
            + ",\"coin\":" + fields["coin"] + ",\"isPassGuide\":true,\"guideIdx\":" + fields["guideIdx"] + "}";
    }

    /// <summary>
    /// Everything is turned into double so that one expected parameter serves int, float and
    /// enumeration fields. A name not listed throws, so a misspelt case cannot pass.
    /// </summary>
    private static double Read(AppData data, string field) => field switch
    {
        "level" => data.level,
        "truckInfo.bodyCount" => data.truckInfo.bodyCount,
        "truckInfo.truckType" => (int)data.truckInfo.truckType,
        "oilLevel" => data.oilLevel,
        "powerLevel" => data.powerLevel,
        "earningsLevel" => data.earningsLevel,
        "coin" => data.coin,
        "guideIdx" => data.guideIdx,
        _ => throw new ArgumentException(field),
    };
}

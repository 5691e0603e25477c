/*
 * Checks what AppData does when its stored record is damaged, incomplete or oddly shaped. Each
 * test puts text under the "AppData" key of a store, hands the store to DataTestHost.Start, then
 * reads AppData.Instance and looks at the record, the log and the copy set aside. A record that
 * can't be read is replaced by a new one, while one with a bad field keeps its other values. Start
 * has to run before Instance is read, because it decides which store the record comes from.
 */
using System.Text.Json.Nodes;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Data;

/// <summary>
/// AppData.Instance is shared state. Tests in one xUnit collection do not run in parallel with each
/// other, so they can't swap it under one another.
/// </summary>
[Collection("Game")]
public sealed class AppDataRepairTests
{
    /// <summary>
    /// The time part in the name of a set-aside copy. The tests run on a fixed clock, so the name
    /// is known in advance.
    /// </summary>
    private const string Stamp = "20240305-123015";

    /// <summary>
    /// The cases are a cut-off object, plain text, an array, a number, blanks, and a repeated key
    /// at the top level and inside truckInfo. Valid JSON is therefore not enough: the root must be
    /// an object and its keys unique.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":5,")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("42")]
    [InlineData("   ")]
    [InlineData("{\"level\":5,\"level\":6}")]
    [InlineData("{\"truckInfo\":{\"bodyCount\":2,\"bodyCount\":3}}")]
    public void DamagedValueInFileStoreIsKeptAsideAndANewRecordStarts(string damaged)
    {
        using var dir = new TempFolder();
        var file = dir.File("save.json");
        var seed = new FileKeyValueStore(file);
        seed.SetString("AppData", damaged);
        // Flushed to disk so that the second store, opened on the same file, reads the damaged
        // value.
        seed.Flush();
        using var log = Log.Capture();
        var store = new FileKeyValueStore(file, new ManualWallClock(DataTestHost.Noon));
        DataTestHost.Start(store);

        var data = AppData.Instance;

        var copy = dir.File($"AppData.damaged-{Stamp}.txt");
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Contains(log.Errors, e => e.Contains(copy));
        Assert.Equal(1, data.level);
        Assert.Equal("PC-42", data.id);

        // The damaged value stays stored until the game saves on its own.
        Assert.Equal(damaged, new FileKeyValueStore(file).GetString("AppData"));
        // Only this save replaces the damaged value; loading alone leaves it in place.
        data.SaveData();
        Assert.StartsWith("{\"id\":\"PC-42\"", new FileKeyValueStore(file).GetString("AppData"));
    }

    /// <summary>
    /// A memory store has no file to put the copy beside, so it goes into the data directory given
    /// to Start.
    /// </summary>
    [Fact]
    public void DamagedValueInOtherStoreIsKeptInTheDataFolder()
    {
        using var dir = new TempFolder();
        var store = new MemoryKeyValueStore();
        store.SetString("AppData", "{oops");
        using var log = Log.Capture();
        DataTestHost.Start(store, dataDirectory: dir.Path);

        Assert.Equal(1, AppData.Instance.level);

        var copy = dir.File($"AppData.damaged-{Stamp}.txt");
        Assert.Equal("{oops", File.ReadAllText(copy));
        Assert.Contains(log.Errors, e => e.Contains(copy));
        Assert.Equal("{oops", store.GetString("AppData"));
    }

    /// <summary>
    /// With neither a file nor a data directory, the log is the last place to keep the value, so
    /// the error must hold the full text. The coins in the cut-off record are not salvaged: coin is
    /// 0, not 77.
    /// </summary>
    [Fact]
    public void DamagedValueWithNowhereToKeepItIsWrittenToTheLog()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("AppData", "{\"coin\":77,");
        using var log = Log.Capture();
        DataTestHost.Start(store);

        Assert.Equal(0f, AppData.Instance.coin);
        Assert.Contains(log.Errors, e => e.Contains("{\"coin\":77,"));
    }

    /// <summary>
    /// A missing key is no damage: defaults are filled in, also inside a partly stored truckInfo,
    /// and no error is logged.
    /// </summary>
    [Fact]
    public void KeysMissingFromTheStoredValueTakeNewRecordDefaults()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("AppData", "{\"level\":7,\"truckInfo\":{\"bodyCount\":3},\"coin\":12.5}");
        using var log = Log.Capture();
        DataTestHost.Start(store);

        var data = AppData.Instance;

        Assert.Equal((7, 12.5f, 3), (data.level, data.coin, data.truckInfo.bodyCount));
        Assert.Equal(TruckType.Type1, data.truckInfo.truckType);
        Assert.Equal("PC-42", data.id);
        Assert.Equal(TruckType.Type2, data.truckUnlockType);
        Assert.Equal(1f, data.volume);
        Assert.True(data.isMusicOn);
        Assert.Equal(new TruckType[AppData.UnlockedTruckSlots], data.unlockedTruckArr);
        Assert.NotNull(data.behaviorPathList);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each row holds a field, its bad JSON and a check. Three truck entries are padded with zeros.
    /// The lists of eleven and twelve are packed: zeros and repeats drop out, so
    /// 3,2,3,0,0,0,0,0,4,0,6 becomes 3,2,4,6. A list of exactly UnlockedTruckSlots entries keeps
    /// its positions, and the unusable "x", null and 42 turn into 0. Elsewhere a wrong kind, an
    /// undefined enum number or a value too large for an int, such as 1e40, gives the default.
    /// </summary>
    public static TheoryData<string, string, Action<AppData>> WrongShapes => new()
    {
        { "unlockedTruckArr", "[1,2,3]", d => Assert.Equal(Slots(1, 2, 3), d.unlockedTruckArr) },
        { "unlockedTruckArr", "[1,0,0,0,0,0,0,0,0,0,5,8]", d => Assert.Equal(Slots(1, 5, 8), d.unlockedTruckArr) },
        { "unlockedTruckArr", "[3,2,3,0,0,0,0,0,4,0,6]", d => Assert.Equal(Slots(3, 2, 4, 6), d.unlockedTruckArr) },
        { "unlockedTruckArr", "[1,\"x\",null,42" + string.Concat(Enumerable.Repeat(",0", AppData.UnlockedTruckSlots - 5)) + ",7]", d => Assert.Equal(Slots([1, .. new int[AppData.UnlockedTruckSlots - 2], 7]), d.unlockedTruckArr) },
        { "unlockedTruckArr", "null", d => Assert.Equal(new TruckType[AppData.UnlockedTruckSlots], d.unlockedTruckArr) },
        { "unlockedTruckArr", "{}", d => Assert.Equal(new TruckType[AppData.UnlockedTruckSlots], d.unlockedTruckArr) },
        { "behaviorPathList", "null", d => Assert.Empty(d.behaviorPathList) },
        { "behaviorPathList", "[\"a\",null,3,\"b\"]", d => Assert.Equal(new[] { "a", "b" }, d.behaviorPathList) },
        { "truckUnlockType", "42", d => Assert.Equal(TruckType.Type2, d.truckUnlockType) },
        { "truckUnlockType", "\"Type3\"", d => Assert.Equal(TruckType.Type2, d.truckUnlockType) },
        { "truckInfo", "{\"truckType\":99,\"cargoType\":-1,\"bodyCount\":3}", d => Assert.Equal((TruckType.Type1, CargoType.Woodlog, 3), (d.truckInfo.truckType, d.truckInfo.cargoType, d.truckInfo.bodyCount)) },
        { "truckInfo", "null", d => Assert.Equal(1, d.truckInfo.bodyCount) },
        { "truckInfo", "7", d => Assert.Equal(1, d.truckInfo.bodyCount) },
        { "nickName", "null", d => Assert.Equal("", d.nickName) },
        { "level", "\"abc\"", d => Assert.Equal(1, d.level) },
        { "level", "1e40", d => Assert.Equal(1, d.level) },
        { "isMusicOn", "1", d => Assert.True(d.isMusicOn) },
        { "volume", "null", d => Assert.Equal(1f, d.volume) },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void AFieldOfTheWrongShapeTakesItsDefaultKeepsTheRestAndKeepsTheOriginal(
        string field, string json, Action<AppData> check)
    {
        using var dir = new TempFolder();
        var stored = JsonNode.Parse(SavedRecordText())!.AsObject();
        // Parse returns a null reference for the text null, which the object then writes as a JSON
        // null, so the key stays present.
        stored[field] = JsonNode.Parse(json);
        var text = stored.ToJsonString();
        var store = new MemoryKeyValueStore();
        store.SetString("AppData", text);
        using var log = Log.Capture();
        DataTestHost.Start(store, dataDirectory: dir.Path);

        var data = AppData.Instance;

        check(data);
        // None of the rows breaks these three fields, so they show that the rest of the record
        // survived.
        Assert.Equal((55f, "player-1", true), (data.coin, data.id, data.hasUnlockCargo));
        var copy = dir.File($"AppData.damaged-{Stamp}.txt");
        Assert.Equal(text, File.ReadAllText(copy));
        // One error covers the whole record, even when several entries of a list are bad.
        var error = Assert.Single(log.Errors);
        Assert.Contains(field, error);
        Assert.Contains(copy, error);
    }

    /// <summary>
    /// The second Start opens a fresh store on the same file, as a restart would. The leftover
    /// beside it must neither be read nor reported.
    /// </summary>
    [Fact]
    public void AStaleTemporaryFileFromACrashedSaveIsIgnoredAndTheOldSaveIsRead()
    {
        using var dir = new TempFolder();
        var file = dir.File("save.json");
        DataTestHost.Start(new FileKeyValueStore(file));
        AppData.Instance.coin = 77;
        AppData.Instance.level = 8;
        AppData.Instance.SaveData();

        // The crash hit after the temporary file was written, before it replaced the save.
        File.WriteAllBytes(file + ".tmp", new byte[] { 0x7B, 0x22, 0xFF, 0x00, 0x13 });
        using var log = Log.Capture();
        DataTestHost.Start(new FileKeyValueStore(file));

        Assert.Equal((77f, 8), (AppData.Instance.coin, AppData.Instance.level));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Fills the given types from the front and leaves the other slots at 0, so Slots(1, 5, 8) is
    /// 1, 5, 8 and then zeros. More types than slots would throw.
    /// </summary>
    private static TruckType[] Slots(params int[] types)
    {
        var slots = new TruckType[AppData.UnlockedTruckSlots];
        for (int i = 0; i < types.Length; i++)
        {
            slots[i] = (TruckType)types[i];
        }

        return slots;
    }

    /// <summary>A well-formed stored record with values that differ from a new one.</summary>
    private static string SavedRecordText()
    {
        // This starts the host on a store of its own, so a caller must call Start again with its
        // own store before reading AppData.Instance.
        var store = new MemoryKeyValueStore();
        DataTestHost.Start(store);
        var d = AppData.Instance;
        d.id = "player-1";
        d.coin = 55;
        d.hasUnlockCargo = true;
        d.SaveData();
        return store.GetString("AppData");
    }
}

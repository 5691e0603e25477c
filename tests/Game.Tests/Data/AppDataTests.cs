/*
 * Runs the saved player record, AppData, through its life: first start, save, reload, reset.
 * DataTestHost.Start stands for a process start: it builds a host around the given store and
 * forgets the single instances, so the next AppData.Instance is read from that store. A test
 * therefore changes the instance, may call SaveData, and starts again on the same store or file to
 * see what was kept. Texts are compared in full with one expected JSON string.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Data;

/// <summary>
/// xUnit runs the classes of one collection one after another. The tests need that because they
/// replace process-wide single instances.
/// </summary>
[Collection("Game")]
public sealed class AppDataTests
{
    /// <summary>
    /// The exact text of an untouched record on device PC-42. Enumerations are written as numbers,
    /// so truckUnlockType 1 is Type2, and the slot list is built from UnlockedTruckSlots so that it
    /// follows the constant. A field that is added, moved or given another default changes this
    /// text and has to be changed here too.
    /// </summary>
    private static readonly string NewRecordText =
        "{\"id\":\"PC-42\",\"nickName\":\"\",\"avatarUrl\":\"\",\"volume\":1,\"isEffectOn\":true," +
        "\"isMusicOn\":true,\"isVibrateOn\":true,\"level\":1," +
        "\"truckInfo\":{\"truckType\":0,\"cargoType\":0,\"bodyCount\":1}," +
        "\"oilLevel\":1,\"powerLevel\":1,\"earningsLevel\":1,\"coin\":0,\"truckUnlockType\":1," +
        "\"truckUnlockProgress\":0,\"cargoUnlockIdx\":0,\"unlockedTruckArr\":[" + string.Join(",", Enumerable.Repeat("0", AppData.UnlockedTruckSlots)) + "]," +
        "\"isPassGuide\":false,\"guideIdx\":0,\"behaviorPathList\":[],\"difficultyScore\":0," +
        "\"continueWinCount\":0,\"continueFailCount\":0,\"hasUnlockTruck\":false,\"hasUnlockCargo\":false}";

    [Fact]
    public void FirstStartWithEmptyStoreGivesNewRecordAndWritesNothing()
    {
        var store = new MemoryKeyValueStore();
        DataTestHost.Start(store);

        var data = AppData.Instance;

        // Repeated reads must give the same object, or changes made through one reference would be
        // missing from a later save.
        Assert.Same(data, AppData.Instance);
        Assert.Equal("PC-42", data.id);
        Assert.Equal("", data.nickName);
        Assert.Equal("", data.avatarUrl);
        Assert.Equal(1, data.level);
        Assert.Equal(0f, data.coin);
        Assert.Equal((1, 1, 1), (data.oilLevel, data.powerLevel, data.earningsLevel));
        Assert.Equal(TruckType.Type2, data.truckUnlockType);
        Assert.True(data.isEffectOn && data.isMusicOn && data.isVibrateOn);
        Assert.Equal(1f, data.volume);
        Assert.Equal(TruckType.Type1, data.truckInfo.truckType);
        Assert.Equal(CargoType.Woodlog, data.truckInfo.cargoType);
        Assert.Equal(1, data.truckInfo.bodyCount);
        // A new array of the enumeration holds zeros, and zero is Type1, so every slot is expected
        // to start as Type1.
        Assert.Equal(new TruckType[AppData.UnlockedTruckSlots], data.unlockedTruckArr);
        Assert.Empty(data.behaviorPathList);
        // Reading the instance must not store anything: the key stays absent and no flush is
        // counted until SaveData is called.
        Assert.False(store.HasKey("AppData"));
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void NewRecordIsStoredCompactWithKeysInDeclarationOrderAndFlushed()
    {
        var store = new MemoryKeyValueStore();
        DataTestHost.Start(store);

        AppData.Instance.SaveData();

        // Flushed is checked rather than the pending text, so this also proves that one SaveData
        // call carries the record through the flush.
        Assert.Equal(NewRecordText, store.Flushed["AppData"]);
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void SavingMendsNullTextsListsAndAWrongSlotCount()
    {
        var store = new MemoryKeyValueStore();
        DataTestHost.Start(store);
        AppData.Instance.nickName = null!;
        AppData.Instance.avatarUrl = null!;
        AppData.Instance.behaviorPathList = null!;
        // Three slots is a wrong length. The save must write UnlockedTruckSlots zeros instead, and
        // the three nulls as two empty strings and an empty list, which gives the same text as a
        // new record.
        AppData.Instance.unlockedTruckArr = new TruckType[3];

        AppData.Instance.SaveData();

        Assert.Equal(NewRecordText, store.GetString("AppData"));
    }

    [Fact]
    public void EveryFieldSurvivesSaveAndRestart()
    {
        var store = new MemoryKeyValueStore();
        DataTestHost.Start(store);
        // Each value set below differs from the default of a new record, so a field that is
        // dropped on the way out or in shows up as its default after the restart.
        var d = AppData.Instance;
        d.id = "player-1";
        d.nickName = "老王";
        // The quotes in this address, and the Chinese text and comma used elsewhere, check the
        // escaping and encoding of strings.
        d.avatarUrl = "http://a/b.png?x=\"1\"";
        d.volume = 0.35f;
        d.isEffectOn = false;
        d.isMusicOn = false;
        d.isVibrateOn = false;
        d.level = 42;
        d.truckInfo = new TruckInfo { truckType = TruckType.Type7, cargoType = CargoType.Timber, bodyCount = 4 };
        d.oilLevel = 3;
        d.powerLevel = 5;
        d.earningsLevel = 9;
        d.coin = 12345.5f;
        // Count has to come back as Count: loading must accept it for truckUnlockType and not pull
        // it back to a truck type.
        d.truckUnlockType = TruckType.Count;
        d.truckUnlockProgress = 0.75f;
        d.cargoUnlockIdx = 4;
        // The array needs the valid slot count, here nine, because saving mends a wrong length, as
        // the test above shows.
        d.unlockedTruckArr = new[]
        {
            TruckType.Type3, TruckType.Type2, TruckType.Type9, TruckType.Type1, TruckType.Type5,
            TruckType.Type1, TruckType.Type1, TruckType.Type1, TruckType.Type8,
        };
        d.isPassGuide = true;
        d.guideIdx = 2;
        d.behaviorPathList = new List<string> { "Start", "第一关,通过" };
        d.difficultyScore = -3;
        d.continueWinCount = 6;
        d.continueFailCount = 2;
        d.hasUnlockTruck = true;
        d.hasUnlockCargo = true;
        d.SaveData();

        // The second start forgets d as the current instance but keeps the store, so r can get its
        // values from the stored text alone.
        DataTestHost.Start(store);
        var r = AppData.Instance;

        // Without this check the comparisons below could pass by comparing an object with itself.
        Assert.NotSame(d, r);
        Assert.Equal(("player-1", "老王", "http://a/b.png?x=\"1\""), (r.id, r.nickName, r.avatarUrl));
        Assert.Equal(0.35f, r.volume);
        Assert.Equal((false, false, false), (r.isEffectOn, r.isMusicOn, r.isVibrateOn));
        Assert.Equal(42, r.level);
        Assert.Equal((TruckType.Type7, CargoType.Timber, 4), (r.truckInfo.truckType, r.truckInfo.cargoType, r.truckInfo.bodyCount));
        Assert.Equal((3, 5, 9), (r.oilLevel, r.powerLevel, r.earningsLevel));
        Assert.Equal(12345.5f, r.coin);
        Assert.Equal(TruckType.Count, r.truckUnlockType);
        Assert.Equal(0.75f, r.truckUnlockProgress);
        Assert.Equal(4, r.cargoUnlockIdx);
        Assert.Equal(d.unlockedTruckArr, r.unlockedTruckArr);
        Assert.Equal((true, 2), (r.isPassGuide, r.guideIdx));
        Assert.Equal(new[] { "Start", "第一关,通过" }, r.behaviorPathList);
        Assert.Equal((-3, 6, 2), (r.difficultyScore, r.continueWinCount, r.continueFailCount));
        Assert.Equal((true, true), (r.hasUnlockTruck, r.hasUnlockCargo));
    }

    [Fact]
    public void WithoutDeviceIdentifierTheIdIsTheDigestOfClockMillisecondPlusRandom()
    {
        // The device identifier "-1" counts as none, which sends the new record to the generated
        // id. The seed is fixed so that the random part can be repeated here.
        DataTestHost.Start(device: "-1", seed: 11);

        var id = AppData.Instance.id;

        // Noon is at millisecond 250; the record draws the host's first random number.
        var text = (250 + new Random(11).NextDouble()).ToString(CultureInfo.InvariantCulture);
        // The sum is written with a decimal point in every culture, hashed as UTF-8 with MD5, and
        // the 16 bytes become 32 upper-case hex digits.
        var expected = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(expected, id);
        Assert.Matches("^[0-9A-F]{32}$", id);
    }

    [Fact]
    public void ResetDataRestartsProgressionKeepsTheRestAndShowsMainLayer()
    {
        var store = new MemoryKeyValueStore();
        DataTestHost.Start(store);
        var d = AppData.Instance;
        // All of these leave their defaults first, so that a value found at its default after
        // ResetData was reset, and one found changed was kept.
        d.level = 5;
        d.coin = 1234;
        d.hasUnlockTruck = true;
        d.hasUnlockCargo = true;
        d.volume = 0.5f;
        d.isMusicOn = false;
        d.difficultyScore = 4;
        d.continueWinCount = 3;
        d.continueFailCount = 1;
        d.behaviorPathList.Add("Start");
        d.truckInfo.bodyCount = 3;
        d.oilLevel = 7;
        d.powerLevel = 6;
        d.earningsLevel = 5;
        d.truckUnlockType = TruckType.Type4;
        d.truckUnlockProgress = 0.5f;
        d.cargoUnlockIdx = 2;
        d.unlockedTruckArr[0] = TruckType.Type2;
        d.isPassGuide = true;
        d.guideIdx = 3;
        // The old objects are held to show that ResetData puts new ones in their place instead of
        // clearing them, so a holder of the old truck does not see the reset.
        var oldTruck = d.truckInfo;
        var oldSlots = d.unlockedTruckArr;

        d.ResetData();

        // Level and the two unlock flags are kept although they look like progress. Coins,
        // upgrades, truck, unlock progress and guide start over.
        Assert.Equal(5, d.level);
        Assert.True(d.hasUnlockTruck && d.hasUnlockCargo);
        Assert.Equal(0f, d.coin);
        Assert.Equal((0.5f, false), (d.volume, d.isMusicOn));
        Assert.Equal((4, 3, 1), (d.difficultyScore, d.continueWinCount, d.continueFailCount));
        Assert.Equal(new[] { "Start" }, d.behaviorPathList);
        Assert.Equal("PC-42", d.id);
        Assert.NotSame(oldTruck, d.truckInfo);
        Assert.Equal(1, d.truckInfo.bodyCount);
        Assert.Equal((1, 1, 1), (d.oilLevel, d.powerLevel, d.earningsLevel));
        Assert.Equal((TruckType.Type2, 0f, 0), (d.truckUnlockType, d.truckUnlockProgress, d.cargoUnlockIdx));
        Assert.NotSame(oldSlots, d.unlockedTruckArr);
        Assert.Equal(new TruckType[AppData.UnlockedTruckSlots], d.unlockedTruckArr);
        Assert.Equal((false, 0), (d.isPassGuide, d.guideIdx));
        // The newest request is the last in the list, so ResetData must have asked for MainLayer
        // after any other screen.
        Assert.Equal(typeof(MainLayer), UIManager.Instance.Requests[^1].Screen);
        // ResetData changes the object in memory and does not save. A caller that wants the reset
        // to outlive the process has to call SaveData itself.
        Assert.False(store.HasKey("AppData"));
    }

    [Fact]
    public void ChangesAfterTheLastSaveAreLostWhenTheProcessEndsWithoutSaving()
    {
        using var dir = new TempFolder();
        var file = dir.File("save.json");
        // A file store is used here so that the second start has to read the disk through a new
        // store object and cannot share memory with the first.
        DataTestHost.Start(new FileKeyValueStore(file));
        AppData.Instance.coin = 5;
        AppData.Instance.SaveData();
        AppData.Instance.coin = 99;
        AppData.Instance.level = 9;

        DataTestHost.Start(new FileKeyValueStore(file));

        Assert.Equal(5f, AppData.Instance.coin);
        // Level was still 1 when the record was saved. The 9 was set afterwards and existed in
        // memory alone.
        Assert.Equal(1, AppData.Instance.level);
    }

    [Fact]
    public void ResetAllForgetsTheRecordAndTheRunData()
    {
        var store = new MemoryKeyValueStore();
        DataTestHost.Start(store);
        AppData.Instance.coin = 8;
        DynamicData.Instance.nowScore = 3;

        // Coin was never saved, so the AppData built after this call finds no record and starts at
        // 0. DynamicData is rebuilt in the same way.
        SingletonRegistry.ResetAll();

        Assert.Equal(0f, AppData.Instance.coin);
        Assert.Equal(0, DynamicData.Instance.nowScore);
    }
}

/*
 * Tests how the configuration manager loads its CSV tables from a folder and hands them out by
 * type. The fixtures are written to a temporary folder, then loaded either on the first use of
 * ConfigManager.Instance or through LoadTables. A file that cannot be used makes LoadTables return
 * false and logs an error, while the other tables still load. The expected messages are compared
 * as text, so rewording them in the game means changing them here.
 */
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Data;

[Collection("Game")]
public sealed class ConfigManagerTests
{
    /// <summary>
    /// The fixtures mix forms the reader must accept: a comment line before the header, a blank
    /// line between rows, quoted cells with a comma inside, a byte order mark with CRLF line ends,
    /// and an enumeration given as a number.
    /// </summary>
    private static readonly Dictionary<string, string> Sheets = new()
    {
        ["TruckConfig.csv"] =
            "# 升级等级\nlevel,oil,oilUpCoin,totalPower,powerUpCoin,unitPower,startPower,earnings,earningUpCoin\n" +
            "1,100,50,20,60,0.5,1,5,70\n2,120,80,24,90,0.6,1,6,100\n3,140,110,28,120,0.7,1,7,130\n",
        ["LevelConfig.csv"] = "level,winCoins,failCoins\n1,100,20\n\n2,120,25\n",
        ["TruckPropConfig.csv"] = "type,chineseName,operate,power\nType1,小卡车,0.3,0.2\n\"Type2\",\"重卡,加长\",0.5,0.6\n",
        ["CargoPropConfig.csv"] = "\uFEFFtype,chineseName,addtion\r\nWoodlog,原木,0\r\n1,水泥管,0.2\r\n",
        ["CargoUnlockConfig.csv"] = "index,type,chineseName,progress\n0,Woodlog,原木,1\n1,CementPipe,水泥管,0.5\n",
        ["LanguageConfig.csv"] = "key,Chinese,English\nOK,确定,OK\n",
    };

    [Fact]
    public void AnEmptyRegistryHasNoTableAndTypesMustMatchExactly()
    {
        DataTestHost.Start();
        var manager = ConfigManager.Instance;

        Assert.Null(manager.GetConfig<TruckConfig>());
        manager.configs.Add(new LevelConfig());
        Assert.Null(manager.GetConfig<TruckConfig>());
        // LevelConfig derives from BaseConfig and is registered, yet asking for the base type
        // finds nothing.
        Assert.Null(manager.GetConfig<BaseConfig>());
        Assert.Same(manager.configs[0], manager.GetConfig<LevelConfig>());
    }

    [Fact]
    public void TablesAreReadFromTheContentFolderAtFirstUse()
    {
        using var content = new TempFolder();
        // The content folder is the parent; the sheets belong in its Tables subfolder.
        WriteSheets(Path.Combine(content.Path, "Tables"));
        using var log = Log.Capture();
        DataTestHost.Start(contentDirectory: content.Path);

        var manager = ConfigManager.Instance;

        Assert.Empty(log.Errors);
        Assert.Equal(6, manager.configs.Count);
        var truck = manager.GetConfig<TruckConfig>()!;
        Assert.Equal((3, 120f), (truck.maxLevel, truck.GetTruckData(2)!.oil));
        Assert.Equal(25, manager.GetConfig<LevelConfig>()!.GetLevelData(2)!.failCoins);
        Assert.Equal("重卡,加长", manager.GetConfig<TruckPropConfig>()!.GetData(TruckType.Type2)!.chineseName);
        // The sheet gives this row's type as 1, which must resolve to CementPipe.
        Assert.Equal(0.2f, manager.GetConfig<CargoPropConfig>()!.GetData(CargoType.CementPipe)!.addtion);
        Assert.Equal(CargoType.CementPipe, manager.GetConfig<CargoUnlockConfig>()!.GetData(1)!.type);
        Assert.Equal("确定", manager.GetConfig<LanguageConfig>()!.GetString("OK", SystemLanguage.Chinese));
    }

    [Fact]
    public void AMissingFileIsReportedByNameAndItsLookupsMiss()
    {
        using var dir = new TempFolder();
        WriteSheets(dir.Path);
        File.Delete(dir.File("LevelConfig.csv"));
        DataTestHost.Start();
        using var log = Log.Capture();

        bool ok = ConfigManager.Instance.LoadTables(dir.Path);

        Assert.False(ok);
        Assert.Equal(new[] { "配置表文件不存在：" + dir.File("LevelConfig.csv") }, log.Errors);
        // The missing sheet does not stop the others: the truck table has its three rows.
        Assert.Equal(3, ConfigManager.Instance.GetConfig<TruckConfig>()!.maxLevel);
        // Cleared so that the next check sees only the message of the failed lookup. The table
        // object exists even though its file does not.
        log.Clear();
        Assert.Null(ConfigManager.Instance.GetConfig<LevelConfig>()!.GetLevelData(1));
        Assert.Equal(new[] { "关卡列表中没有包含此数据，level:1" }, log.Errors);
    }

    [Fact]
    public void AMissingFolderReportsEveryTable()
    {
        using var dir = new TempFolder();
        DataTestHost.Start();
        using var log = Log.Capture();

        // The folder is never created, so each of the six tables reports its own error.
        Assert.False(ConfigManager.Instance.LoadTables(dir.File("nope")));

        Assert.Equal(6, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("CargoUnlockConfig.csv"));
    }

    [Fact]
    public void AReloadWithABadFileKeepsTheRowsOfTheLastGoodOne()
    {
        using var dir = new TempFolder();
        WriteSheets(dir.Path);
        DataTestHost.Start();
        var manager = ConfigManager.Instance;
        Assert.True(manager.LoadTables(dir.Path));
        var truck = manager.GetConfig<TruckConfig>()!;
        File.WriteAllText(dir.File("TruckConfig.csv"), "level,oil\n1,999,1,1,1,1,1,1,1\n# x\n2,oops,1,1,1,1,1,1,1\n");
        File.WriteAllText(dir.File("LevelConfig.csv"), "level,winCoins,failCoins\n1,\"100\n");
        using var log = Log.Capture();

        Assert.False(manager.LoadTables(dir.Path));

        // The table object stays the same through a failed reload, so references held elsewhere
        // remain valid.
        Assert.Same(truck, manager.GetConfig<TruckConfig>());
        Assert.Equal(6, manager.configs.Count);
        Assert.Equal((3, 100f), (truck.maxLevel, truck.GetTruckData(1)!.oil));
        Assert.Equal(100, manager.GetConfig<LevelConfig>()!.GetLevelData(1)!.winCoins);
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("TruckConfig") && e.Contains(dir.File("TruckConfig.csv") + " 第 4 行") && e.Contains("\"oops\""));
        Assert.Contains(log.Errors, e => e.Contains(dir.File("LevelConfig.csv")) && e.Contains("第 2 行"));
    }

    private static void WriteSheets(string folder)
    {
        // Does nothing if the folder exists, so both fresh and existing folders can be passed.
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in Sheets)
        {
            File.WriteAllText(Path.Combine(folder, name), text);
        }
    }
}

/*
 * Checks the table of texts, in which the header names a language for each column after the key.
 * Import and Cells turn short lines into header and rows through the real CSV parser, so quoted
 * cells work, and ReSetData fills the table. GetString then looks up a key and a language. The
 * last test loads the shipped tables from disk and compares them with each other and with the keys
 * the code uses.
 */
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.Resources;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.Data;

public sealed class LanguageConfigTests
{
    [Theory]
    [InlineData("Hello", SystemLanguage.Chinese, "你好")]
    [InlineData("Hello", SystemLanguage.English, "Hello!")]
    [InlineData("Hello", SystemLanguage.Japanese, null)]
    [InlineData("Comma", SystemLanguage.English, "Yes, sir")]
    [InlineData("OnlyChinese", SystemLanguage.Chinese, "只有中文")]
    [InlineData("OnlyChinese", SystemLanguage.English, null)]
    [InlineData("KeyOnly", SystemLanguage.Chinese, null)]
    [InlineData("Missing", SystemLanguage.Chinese, null)]
    [InlineData("hello", SystemLanguage.Chinese, null)]
    public void TextsComeFromTheColumnOfTheirLanguage(string key, SystemLanguage language, string? expected)
    {
        // Rows may be shorter than the header: OnlyChinese has no English cell and KeyOnly has no
        // text at all, and both give null there. Keys respect case, so hello is not Hello.
        var table = Import("key,Chinese,English", "Hello,你好,Hello!", "Comma,是,\"Yes, sir\"", "OnlyChinese,只有中文", "KeyOnly");
        using var log = Log.Capture();

        Assert.Equal(expected, table.GetString(key, language));
        // A text that is not found is a silent null, unlike the row lookups of the other tables,
        // which log an error.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void TheFirstRowOfARepeatedKeyWinsAndTheRepeatIsReported()
    {
        // The capture must start before the import, since the warning about the repeated key is
        // written there and not at the lookup.
        using var log = Log.Capture();

        var table = Import("key,English,Chinese", "OK,OK,确定", "Cancel,Cancel,取消", "OK,Okay,好的");

        Assert.Equal(("OK", "确定"), (table.GetString("OK", SystemLanguage.English), table.GetString("OK", SystemLanguage.Chinese)));
        // The list keeps all three rows while the dictionary holds the two distinct keys, so the
        // counts differ exactly when a key is repeated.
        Assert.Equal(3, table.list.Count);
        Assert.Equal(2, table.keyDic.Count);
        Assert.Equal(new[] { "多语言表中键重复，只用第一行：OK" }, log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ALanguageNamedTwiceKeepsItsFirstColumn()
    {
        using var log = Log.Capture();

        // 10 is English by number.
        var table = Import("key,English,10", "OK,first,second");

        Assert.Equal("first", table.GetString("OK", SystemLanguage.English));
        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData("key,Chinese,Klingon", "OK,确定,OK", "表头第 3 列 \"Klingon\" 不是语言名称")]
    [InlineData("key,Chinese,", "OK,确定", "表头第 3 列 \"\" 不是语言名称")]
    [InlineData("key,Chinese,99", "OK,确定", "表头第 3 列 \"99\" 不是语言名称")]
    [InlineData("key,Chinese", "OK,确定,OK", "第 2 行数据，有 3 个单元格，表头只有 2 列")]
    public void ABadSheetIsRefusedAndTheTextsBeforeItStay(string header, string row, string fault)
    {
        var table = Import("key,Chinese", "Old,旧");
        using var log = Log.Capture();

        // The good row Fine stands before the faulty row, as data row 1. It must not reach the
        // table when the header or row 2 is refused.
        bool ok = table.ReSetData(Cells(header), new List<List<string>> { Cells("Fine,好"), Cells(row) });

        Assert.False(ok);
        var error = Assert.Single(log.Errors);
        Assert.Contains("LanguageConfig", error);
        Assert.Contains(fault, error);
        Assert.Equal("旧", table.GetString("Old", SystemLanguage.Chinese));
        Assert.Null(table.GetString("Fine", SystemLanguage.Chinese));
    }

    [Fact]
    public void TheShippedTableHasBothLanguagesForEveryKeyAndNamesTheTrucksAndCargoAsTheirTablesDo()
    {
        var tables = Path.Combine(HeadlessSession.FindContent(), "Tables");
        using var log = Log.Capture();
        var table = Load<LanguageConfig>(tables);
        var trucks = Load<TruckPropConfig>(tables);
        var cargo = Load<CargoPropConfig>(tables);

        // Loading warns about repeated keys, so an empty log covers all three shipped files. The
        // equal counts below confirm it for the texts.
        Assert.Empty(log.Entries);
        Assert.Equal(table.list.Count, table.keyDic.Count);
        // Two values per row, neither blank, so a translation left out in the file fails here with
        // its key named.
        Assert.All(table.list, unit => Assert.True(
            unit.values?.Count == 2 && unit.values.All(v => v.value.Trim().Length > 0),
            unit.Key + " needs a Chinese and an English text"));
        Assert.Equal("长按加速！", table.GetString("HoldToSpeedUp", SystemLanguage.Chinese));
        Assert.Equal("松手滑行！", table.GetString("ReleaseToCoast", SystemLanguage.Chinese));
        Assert.Equal("已到达最高等级！", table.GetString("MaxLevelReached", SystemLanguage.Chinese));
        Assert.Equal("播放广告失败！", table.GetString("AdFailed", SystemLanguage.Chinese));
        // The key is the word Truck followed by the member name, for example TruckType1, and cargo
        // works alike with CargoCarton. Renaming a member or a Chinese name means changing both
        // tables.
        Assert.Equal(trucks.list.Select(t => t.chineseName), trucks.list.Select(t => table.GetString("Truck" + t.type, SystemLanguage.Chinese)));
        Assert.Equal(cargo.list.Select(c => c.chineseName), cargo.list.Select(c => table.GetString("Cargo" + c.type, SystemLanguage.Chinese)));
        // A new TextKey member needs a row of the same name in the shipped table, or this loop
        // fails.
        foreach (var key in Enum.GetNames<TextKey>())
        {
            Assert.NotNull(table.GetString(key, SystemLanguage.English));
        }
    }

    private static LanguageConfig Import(string header, params string[] rows)
    {
        var table = new LanguageConfig();
        Assert.True(table.ReSetData(Cells(header), rows.Select(Cells).ToList()));
        return table;
    }

    /// <summary>
    /// Parses one line as if it were a file's header, which splits quoted cells correctly where a
    /// split at commas would not.
    /// </summary>
    private static List<string> Cells(string line) => TableFile.Parse(line + "\n").Header;

    private static T Load<T>(string folder)
        where T : BaseConfig, new()
    {
        var table = new T();
        // The file name comes from the type name, so LanguageConfig is read from
        // LanguageConfig.csv. Renaming the class without the file breaks the load.
        Assert.True(table.ReSetData(TableFile.Load(Path.Combine(folder, typeof(T).Name + ".csv"))));
        return table;
    }
}

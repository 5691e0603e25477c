/*
 * Checks the game's configuration tables by feeding them rows of text cells. Import builds a table
 * and passes the rows through ReSetData, which turns them into typed entries in list. The tests
 * then read list or call the lookup methods. ReSetData is all or nothing: it returns true and
 * replaces the list, or returns false, logs one error and leaves the earlier rows in place. Error
 * texts are captured with Log.Capture and matched by content.
 */
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Data;

public sealed class ConfigTableTests
{
    /// <summary>
    /// One cell is enough although rows have up to nine: these tables take columns by position and
    /// do not look at the header.
    /// </summary>
    private static readonly List<string> Head = new() { "ignored" };

    [Fact]
    public void EveryTableReadsItsColumnsInOrder()
    {
        // The nine numbers all differ, so two columns read in the wrong order cannot go unnoticed.
        var truck = Import<TruckConfig>("3,120.5,200,50,300,0.25,7,10,400");
        var level = Import<LevelConfig>("12,150,30");
        var truckProp = Import<TruckPropConfig>("Type4,重型卡车,0.6,0.8");
        var cargoProp = Import<CargoPropConfig>("Carton,纸箱,0.15");
        var unlock = Import<CargoUnlockConfig>("2,CementPipe,水泥管,0.5");

        var t = Assert.Single(truck.list);
        Assert.Equal((3, 120.5f, 200, 50f, 300), (t.level, t.oil, t.oilUpCoin, t.totalPower, t.powerUpCoin));
        Assert.Equal((0.25f, 7f, 10, 400), (t.unitPower, t.startPower, t.earnings, t.earningUpCoin));
        var l = Assert.Single(level.list);
        Assert.Equal((12, 150, 30), (l.level, l.winCoins, l.failCoins));
        var p = Assert.Single(truckProp.list);
        Assert.Equal((TruckType.Type4, "重型卡车", 0.6f, 0.8f), (p.type, p.chineseName, p.operate, p.power));
        var c = Assert.Single(cargoProp.list);
        Assert.Equal((CargoType.Carton, "纸箱", 0.15f), (c.type, c.chineseName, c.addtion));
        var u = Assert.Single(unlock.list);
        Assert.Equal((2, CargoType.CementPipe, "水泥管", 0.5f), (u.index, u.type, u.chineseName, u.progress));
    }

    [Fact]
    public void EnumerationsAcceptTheMemberNumberAndExtraCellsAreIgnored()
    {
        // Member numbers count from zero, so 8 is Type9. The spaces around the name are part of
        // the text and must be kept.
        var truckProp = Import<TruckPropConfig>("8,  长挂车 ,1,0,extra,cells");
        // The trailing comma of the first row gives an empty fourth cell, which is ignored like
        // the x and y of the second.
        var cargoProp = Import<CargoPropConfig>("2,木板,0.3,", "Timber,原木,0.4,x,y");

        Assert.Equal((TruckType.Type9, "  长挂车 "), (truckProp.list[0].type, truckProp.list[0].chineseName));
        Assert.Equal(new[] { CargoType.Wood, CargoType.Timber }, cargoProp.list.Select(r => r.type));
        Assert.Equal(0.4f, cargoProp.list[1].addtion);
    }

    [Fact]
    public void DuplicateKeysFindTheEarlierRow()
    {
        var truck = Import<TruckConfig>("2,10,0,0,0,0,0,0,0", "2,99,0,0,0,0,0,0,0");
        // The cell 2 and the name Type3 mean the same member, so both rows have one key although
        // their texts differ.
        var truckProp = Import<TruckPropConfig>("Type3,first,0,0", "2,second,0,0");

        Assert.Equal(10f, truck.GetTruckData(2)!.oil);
        Assert.Equal("first", truckProp.GetData(TruckType.Type3)!.chineseName);
    }

    [Fact]
    public void MaxLevelIsTheRowCountWhateverTheLevelColumnSays()
    {
        // The level column runs 0, 7, 14 and repeats. Neither its largest value nor its number of
        // distinct values is 20, so the row count is the one source that gives the expected
        // result.
        var rows = Enumerable.Range(0, 20).Select(i => $"{(i % 3) * 7},1,1,1,1,1,1,1,1").ToArray();

        var truck = Import<TruckConfig>(rows);

        Assert.Equal(20, truck.maxLevel);
        // An import without rows is valid and empties the table. It is not treated as a failure
        // that keeps the old rows.
        Assert.True(truck.ReSetData(Head, new List<List<string>>()));
        Assert.Equal(0, truck.maxLevel);
    }

    /// <summary>
    /// The lookups are wrapped in functions so that table and search are both made inside the
    /// test's log capture. An import that logged anything would therefore fail the case too. The
    /// last case has a null list, which must count as a miss and not throw.
    /// </summary>
    public static TheoryData<Func<object?>, string> Misses => new()
    {
        { () => Import<TruckConfig>("1,1,1,1,1,1,1,1,1").GetTruckData(5), "卡车列表中没有包含此数据，level:5" },
        { () => Import<LevelConfig>("1,10,5").GetLevelData(61), "关卡列表中没有包含此数据，level:61" },
        { () => Import<TruckPropConfig>("Type1,a,0,0", "Type8,b,0,0").GetData(TruckType.Type9), "列表中没有包含此数据，type:Type9" },
        { () => Import<CargoPropConfig>("Woodlog,a,0").GetData(CargoType.Wood), "列表中没有包含此数据，type:Wood" },
        { () => Import<CargoUnlockConfig>("0,Woodlog,a,1").GetData(3), "列表中没有包含此数据，idx:3" },
        { () => new TruckConfig { list = null! }.GetTruckData(1), "卡车列表中没有包含此数据，level:1" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void ALookupMissLogsOneLineAndYieldsNothing(Func<object?> lookup, string message)
    {
        using var log = Log.Capture();

        var row = lookup();

        Assert.Null(row);
        Assert.Equal(new[] { message }, log.Errors);
    }

    [Theory]
    [InlineData("3,1,1,1,1,1,1,1", "第 3 行数据", "只有 8 个单元格")]
    [InlineData("3,abc,1,1,1,1,1,1,1", "第 3 行数据", "第 2 列 oil 的单元格 \"abc\"")]
    [InlineData("3,1,1.5,1,1,1,1,1,1", "第 3 行数据", "oilUpCoin 的单元格 \"1.5\"")]
    [InlineData("3,1,1,NaN,1,1,1,1,1", "第 3 行数据", "totalPower 的单元格 \"NaN\"")]
    [InlineData("3,1,1,1e39,1,1,1,1,1", "第 3 行数据", "totalPower 的单元格 \"1e39\"")]
    [InlineData("3,1,1,1,1,1,1,1,99999999999", "第 3 行数据", "earningUpCoin")]
    [InlineData(",1,1,1,1,1,1,1,1", "第 3 行数据", "第 1 列 level 的单元格 \"\"")]
    public void ABadTruckRowRefusesTheImportAndKeepsThePreviousRows(string badRow, string row, string cell)
    {
        // Oil is 100 and 200 here and 1 in the refused rows, so a partly applied import would show
        // in the values.
        var truck = Import<TruckConfig>("1,100,1,1,1,1,1,1,1", "2,200,1,1,1,1,1,1,1");
        var before = truck.list;
        // The capture starts after the first import, so the single error counted below belongs to
        // the refused one.
        using var log = Log.Capture();

        // Two good rows come before the bad one, so the message must say row 3. The bad cells
        // cover a missing ninth cell, text, a fraction in a whole-number column, NaN, 1e39 beyond
        // the float range, 99999999999 beyond the int limit of 2147483647, and an empty cell.
        bool ok = truck.ReSetData(Head, Rows("1,1,1,1,1,1,1,1,1", "2,1,1,1,1,1,1,1,1", badRow));

        Assert.False(ok);
        // The same list object must remain, not an equal copy.
        Assert.Same(before, truck.list);
        Assert.Equal(new[] { 100f, 200f }, truck.list.Select(r => r.oil));
        Assert.Equal(2, truck.maxLevel);
        var error = Assert.Single(log.Errors);
        Assert.Contains("TruckConfig", error);
        Assert.Contains(row, error);
        Assert.Contains(cell, error);
    }

    [Theory]
    [InlineData("Type99,a,0,0", "Type99")]
    [InlineData("99,a,0,0", "99")]
    [InlineData("-1,a,0,0", "-1")]
    [InlineData("type1,a,0,0", "type1")]
    [InlineData("Type1|Type2,a,0,0", "Type1|Type2")]
    [InlineData("\"Type1,Type2\",a,0,0", "Type1,Type2")]
    public void AnEnumerationCellMustNameOneMember(string badRow, string cell)
    {
        // .NET's own enumeration parsing accepts undefined numbers such as 99 and comma-joined
        // names such as "Type1,Type2". The table has to be stricter than that, and also respects
        // upper and lower case.
        var truckProp = Import<TruckPropConfig>("Type2,中卡,0.2,0.3");
        using var log = Log.Capture();

        bool ok = truckProp.ReSetData(TableFile.Parse("h\n# note\nType1,小卡,0,0\n" + badRow, "TruckPropConfig.csv"));

        Assert.False(ok);
        Assert.Equal(TruckType.Type2, Assert.Single(truckProp.list).type);
        var error = Assert.Single(log.Errors);
        Assert.Contains($"TruckPropConfig.csv 第 4 行，第 1 列 type 的单元格 \"{cell}\"", error);
    }

    /// <summary>
    /// The assertion makes sure that a test starts from an accepted table and does not go on with
    /// an empty one.
    /// </summary>
    private static T Import<T>(params string[] rows)
        where T : BaseConfig, new()
    {
        var table = new T();
        Assert.True(table.ReSetData(Head, Rows(rows)));
        return table;
    }

    /// <summary>Rows split at every comma: these fixtures hold no quoted cells.</summary>
    private static List<List<string>> Rows(params string[] rows) =>
        rows.Select(r => r.Split(',').ToList()).ToList();
}

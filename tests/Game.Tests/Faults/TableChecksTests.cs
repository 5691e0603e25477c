/*
 * Checks what loading the CSV tables reports when a table is incomplete. Each test copies the
 * content into a temporary folder, starts the game on that copy and reads ConfigManager.Instance
 * while a log capture is open, then asserts on the captured warnings. One test drops rows from the
 * end of a table; the other loads the copy untouched and then loads it again with the final line
 * break of one table removed.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.Data;

namespace HaulRoad.Game.Tests.Faults;

/// <summary>A table cut short parses, so it is its missing rows that must be reported, at load.</summary>
[Collection("Game")]
public sealed class TableChecksTests
{
    [Theory]
    [InlineData("LevelConfig.csv", 10, "配置表 LevelConfig 缺少数据，level: 11, 12,")]
    [InlineData("TruckPropConfig.csv", 5, "配置表 TruckPropConfig 缺少数据，type: Type6, Type7, Type8, Type9")]
    [InlineData("CargoPropConfig.csv", 3, "配置表 CargoPropConfig 缺少数据，type: WoodenBox, Carton, Timber")]
    [InlineData("CargoUnlockConfig.csv", 4, "配置表 CargoUnlockConfig 缺少数据，type: Wood, WoodenBox, Carton, Timber")]
    [InlineData("CargoUnlockConfig.csv", 6, "配置表 CargoUnlockConfig 缺少数据，idx: 6")] // play moves past a last step below 100 %
    public void ATableCutAfterSomeRowsNamesTheRowsItLacks(string file, int keptRows, string expected)
    {
        using var root = new TempFolder();
        var content = ContentCopy.Make(root.File("content"));
        var path = Path.Combine(content, "Tables", file);
        var lines = File.ReadAllLines(path);
        // The header is the first line that is neither empty nor starts with '#'. With the header
        // at index 2 and ten kept rows, 2 + 1 + 10 = 13 lines remain.
        int header = Array.FindIndex(lines, l => l.Length > 0 && l[0] != '#');
        // WriteAllLines ends the last line with a break, so the cut shows only as missing rows and
        // the 不完整 warning must stay absent.
        File.WriteAllLines(path, lines.Take(header + 1 + keptRows));
        using var log = Log.Capture();

        DataTestHost.Start(contentDirectory: content);
        _ = ConfigManager.Instance;

        Assert.Contains(log.Warnings, w => w.StartsWith(expected, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Warnings, w => w.Contains("不完整", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedTablesAreCompleteAndALastLineWithoutBreakIsFlagged()
    {
        using var root = new TempFolder();
        var content = ContentCopy.Make(root.File("content"));
        // The first capture closes with this block, so the second load is judged on its own
        // warnings.
        using (var log = Log.Capture())
        {
            DataTestHost.Start(contentDirectory: content);
            _ = ConfigManager.Instance;
            Assert.Empty(log.Warnings);
            Assert.Empty(log.Errors);
        }

        var path = Path.Combine(content, "Tables", "LanguageConfig.csv");
        File.WriteAllText(path, File.ReadAllText(path).TrimEnd('\n', '\r'));
        using var second = Log.Capture();
        DataTestHost.Start(contentDirectory: content);
        _ = ConfigManager.Instance;
        Assert.Single(second.Warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("不完整", StringComparison.Ordinal));
    }
}

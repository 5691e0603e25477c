/*
 * Loads LanguageConfig from the content folder and checks it against itself, the UI templates and
 * the truck and cargo tables. Chinese text serves as a lookup key for Texts.Shown, while
 * Texts.Format goes by row key, so a Chinese text needs a row and a single English meaning. The
 * last test sets the shared Preferences.Current and puts it back afterwards.
 */
using System.Text.RegularExpressions;
using Enums;
using HaulRoad.Game.Tests.UI;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.Content;

/// <summary>The text table covers every text the player can read, in both languages, one way only.</summary>
[Collection("Game")]
public sealed partial class TextTableTests
{
    /// <summary>
    /// Captures the raw JSON string after "Content". A backslash is taken together with the
    /// character after it, so an escaped quote does not end the match.
    /// </summary>
    [GeneratedRegex("\"Content\"\\s*:\\s*\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex TemplateText();

    private static LanguageConfig Table()
    {
        var table = new LanguageConfig();
        Assert.True(table.ReSetData(TableFile.Load(Path.Combine(HeadlessSession.FindContent(), "Tables", "LanguageConfig.csv"))));
        return table;
    }

    [Fact]
    public void EveryRowHasBothLanguagesAndAChineseTextMeansOneEnglishText()
    {
        var table = Table();
        // Maps each Chinese text seen so far to its English. Rows may repeat a Chinese text only
        // with the same English, or the lookup by text would be ambiguous.
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var unit in table.list)
        {
            var zh = table.GetString(unit.Key, SystemLanguage.Chinese);
            var en = table.GetString(unit.Key, SystemLanguage.English);
            Assert.False(string.IsNullOrWhiteSpace(zh), unit.Key + " has no Chinese");
            Assert.False(string.IsNullOrWhiteSpace(en), unit.Key + " has no English");
            if (english.TryGetValue(zh!, out var other))
            {
                Assert.True(other == en, $"\"{zh}\" reads \"{other}\" in one row and \"{en}\" under {unit.Key}");
            }

            english[zh!] = en!;
        }
    }

    [Fact]
    public void EveryChineseTextOfTheScreensAndTheTruckAndCargoTablesHasItsEnglishRow()
    {
        var content = HeadlessSession.FindContent();
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "Prefabs", "UIs"), "*.json", SearchOption.AllDirectories))
        {
            foreach (Match m in TemplateText().Matches(File.ReadAllText(file)))
            {
                // The capture still holds JSON escapes; putting the quotes back and deserializing
                // turns them into the characters the player sees.
                texts.Add(System.Text.Json.JsonSerializer.Deserialize<string>("\"" + m.Groups[1].Value + "\"")!);
            }
        }

        foreach (var sheet in new[] { "TruckPropConfig", "CargoPropConfig" })
        {
            var file = TableFile.Load(Path.Combine(content, "Tables", sheet + ".csv"));
            int column = file.Header.IndexOf("chineseName");
            texts.UnionWith(file.Rows.Select(r => r[column]));
        }

        var table = Table();
        // The table writes a line break as a backslash and an n, the decoded templates hold a real
        // one, so the two are brought to one form before comparing.
        var chinese = table.list.Select(u => table.GetString(u.Key, SystemLanguage.Chinese)!.Replace("\\n", "\n")).ToHashSet(StringComparer.Ordinal);
        // Only texts with a character above U+2E80, where the Chinese ones lie, need a row;
        // "12345" or plain Latin text is let through.
        var missing = texts.Where(t => t.Any(c => c > 0x2E80) && !chinese.Contains(t)).ToList();
        Assert.True(missing.Count == 0, "no row for: " + string.Join(" | ", missing));
    }

    [Fact]
    public void CodeAsksByKeyAndGetsTheChosenLanguage()
    {
        // Preferences.Current is static, so the finally block restores it even when an assertion
        // fails.
        var saved = Preferences.Current;
        try
        {
            Preferences.Current = new Preferences { Language = Language.English };
            Assert.Equal("Settings", Texts.Shown("设置"));
            Assert.Equal("Reward in 3 s", Texts.Format("AdRewardIn", 3));
            Assert.Equal("Too fast in the bend!\nLet go before a bend to slow down", Texts.Shown("弯道太快翻车了！\n过弯前请松开减速"));
            // A text of digits comes back as it went in.
            Assert.Equal("12345", Texts.Shown("12345"));
            Preferences.Current = new Preferences { Language = Language.Chinese };
            Assert.Equal("设置", Texts.Shown("设置"));
            Assert.Equal("3 秒后获得奖励", Texts.Format("AdRewardIn", 3));
        }
        finally
        {
            Preferences.Current = saved;
        }
    }
}

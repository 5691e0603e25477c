using System.Globalization;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Data.Config;

/// <summary>
/// The wording of each text key in several languages. The sheet's header names a system
/// language above every column after the key column; each row holds a key and its texts.
/// </summary>
public sealed class LanguageConfig : BaseConfig
{
    /// <summary>The imported rows in sheet order.</summary>
    public List<KeyUnit> list = new();

    /// <summary>Key to language to text, built from <see cref="list"/>; the first row with a key wins.</summary>
    public Dictionary<string, Dictionary<SystemLanguage, string>> keyDic = new();

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, or null when either is missing.</summary>
    public string? GetString(string key, SystemLanguage language)
    {
        if (key == null || keyDic == null || !keyDic.TryGetValue(key, out var texts))
        {
            return null;
        }

        return texts.TryGetValue(language, out var text) ? text : null;
    }

    /// <summary>The game's text for <paramref name="key"/> in the player's language (<see cref="Texts"/>), or <paramref name="fallback"/> when the table lacks it.</summary>
    public static string Text(string key, string fallback)
    {
        var text = Texts.Get(key);
        return text == key ? fallback : text;
    }

    /// <summary>Rebuilds <see cref="keyDic"/> from <see cref="list"/>.</summary>
    public void InitDic()
    {
        var dic = new Dictionary<string, Dictionary<SystemLanguage, string>>();
        foreach (var unit in list ?? new List<KeyUnit>())
        {
            if (unit?.Key == null)
            {
                continue;
            }

            if (dic.ContainsKey(unit.Key))
            {
                // A copied row would silently lose its texts; say which key it was.
                Log.Warning("多语言表中键重复，只用第一行：" + unit.Key);
                continue;
            }

            var texts = new Dictionary<SystemLanguage, string>();
            foreach (var value in unit.values ?? new List<ValueUnit>())
            {
                if (value != null)
                {
                    texts.TryAdd(value.language, value.value ?? "");
                }
            }

            dic.Add(unit.Key, texts);
        }

        keyDic = dic;
    }

    protected override void ReSet(List<string> headContents, List<List<string>> data)
    {
        var languages = ParseHeader(headContents ?? new List<string>());
        if (data == null)
        {
            throw new TableFormatException("没有数据行");
        }

        var units = new List<KeyUnit>(data.Count);
        for (int i = 0; i < data.Count; i++)
        {
            units.Add(ParseRow(data[i] ?? new List<string>(), i, languages));
        }

        list = units;
        InitDic();
    }

    /// <summary>The language of every column after the key column.</summary>
    private static SystemLanguage[] ParseHeader(List<string> header)
    {
        var languages = new SystemLanguage[Math.Max(0, header.Count - 1)];
        for (int column = 1; column < header.Count; column++)
        {
            var cell = header[column] ?? "";
            var language = ParseLanguage(cell.Trim())
                ?? throw new TableFormatException($"表头第 {column + 1} 列 \"{cell}\" 不是语言名称");
            if (Array.IndexOf(languages, language, 0, column - 1) >= 0)
            {
                Log.Warning($"多语言表表头中语言 {language} 重复，只用第一列");
            }

            languages[column - 1] = language;
        }

        return languages;
    }

    private static SystemLanguage? ParseLanguage(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
        {
            var member = (SystemLanguage)number;
            return Enum.IsDefined(member) ? member : null;
        }

        return Enum.IsDefined(typeof(SystemLanguage), text) ? Enum.Parse<SystemLanguage>(text) : null;
    }

    private static KeyUnit ParseRow(List<string> cells, int index, SystemLanguage[] languages)
    {
        if (cells.Count == 0)
        {
            throw new TableFormatException("没有键", index);
        }

        if (cells.Count > languages.Length + 1)
        {
            throw new TableFormatException($"有 {cells.Count} 个单元格，表头只有 {languages.Length + 1} 列", index);
        }

        var unit = new KeyUnit { Key = cells[0] ?? "" };
        if (cells.Count > 1)
        {
            unit.values = new List<ValueUnit>(cells.Count - 1);
            for (int column = 1; column < cells.Count; column++)
            {
                unit.values.Add(new ValueUnit { language = languages[column - 1], value = cells[column] ?? "" });
            }
        }

        return unit;
    }

    public sealed class KeyUnit
    {
        public string Key = "";

        /// <summary>The texts in column order; null when the row had only its key.</summary>
        public List<ValueUnit>? values;
    }

    public sealed class ValueUnit
    {
        public SystemLanguage language;
        public string value = "";
    }
}

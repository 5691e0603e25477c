using System.Globalization;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Data;

/// <summary>
/// The player's texts from the text table (<c>content/Tables/LanguageConfig.csv</c>) in the
/// language of <see cref="Preferences.Current"/>. Code asks by key; texts that come with the
/// screen templates and the truck and cargo tables are written in Chinese, and are shown in
/// English through the row whose Chinese column holds them (<see cref="Shown"/>, installed as
/// the interface's text translator, so a switch of language shows at once).
/// </summary>
public static class Texts
{
    private static LanguageConfig? _source;
    private static Dictionary<string, string> _english = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Missed = new(StringComparer.Ordinal);

    public static Language Language => Preferences.Current.Language;

    /// <summary>Every text drawn goes through <see cref="Shown"/> from now on.</summary>
    public static void Install() => Text.Translator = Shown;

    /// <summary>The text of <paramref name="key"/> in the current language (Chinese where the English cell is empty); the key itself, logged once, when the table lacks it.</summary>
    public static string Get(string key) => Get(key, Language);

    public static string Get(string key, Language language)
    {
        var table = Table();
        var text = table?.GetString(key, language == Language.English ? SystemLanguage.English : SystemLanguage.Chinese);
        if (string.IsNullOrEmpty(text) && language == Language.English)
        {
            text = table?.GetString(key, SystemLanguage.Chinese);
        }

        if (text != null)
        {
            return Unescape(text);
        }

        if (Missed.Add(key))
        {
            Log.Error("多语言表中没有键 " + key);
        }

        return key;
    }

    /// <summary>
    /// The Chinese text of <paramref name="key"/>, for a label built once: drawn through <see cref="Shown"/>,
    /// it shows in the player's language whenever it is drawn, also after a switch.
    /// </summary>
    public static string Source(string key) => Get(key, Language.Chinese);

    /// <summary>The text of <paramref name="key"/> with its {0}… filled in, numbers written the invariant way.</summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>
    /// How a text written in Chinese (a template's label, a truck's name) shows now: in English, the
    /// English column of the row whose Chinese column is that text; else unchanged.
    /// </summary>
    public static string Shown(string text)
    {
        if (Language != Language.English || text.Length == 0)
        {
            return text;
        }

        Table();
        return _english.TryGetValue(text, out var english) ? english : text;
    }

    /// <summary>Whether the table has an English text for a Chinese one (the content checks ask).</summary>
    public static bool HasEnglishFor(string chinese)
    {
        Table();
        return _english.ContainsKey(chinese);
    }

    // A table line holds no line break; the cell writes it as \n.
    private static string Unescape(string text) => text.Contains("\\n", StringComparison.Ordinal) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : text;

    private static LanguageConfig? Table()
    {
        var table = ConfigManager.HasInstance ? ConfigManager.Instance.GetConfig<LanguageConfig>() : null;
        if (table == null || table.list.Count == 0)
        {
            table = Fallback();
        }

        if (table != _source)
        {
            _source = table;
            _english = Reverse(table);
        }

        return table;
    }

    private static LanguageConfig? _fallback;
    private static bool _fallbackTried;

    // Before the tables are read (or in a tool without them) the shipped table still answers.
    private static LanguageConfig? Fallback()
    {
        if (_fallbackTried)
        {
            return _fallback;
        }

        _fallbackTried = true;
        foreach (var folder in TableFolders())
        {
            var path = Path.Combine(folder, "LanguageConfig.csv");
            if (!File.Exists(path))
            {
                continue;
            }

            try
            {
                var table = new LanguageConfig();
                if (table.ReSetData(TableFile.Load(path)))
                {
                    _fallback = table;
                    break;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or TableFormatException)
            {
                Log.Warning($"多语言表 {path} 无法读取: {ex.Message}");
            }
        }

        return _fallback;
    }

    private static IEnumerable<string> TableFolders()
    {
        if (SingletonRegistry.BoundHost?.ContentDirectory is { Length: > 0 } content)
        {
            yield return Path.Combine(content, "Tables");
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            yield return Path.Combine(dir.FullName, "content", "Tables");
        }
    }

    private static Dictionary<string, string> Reverse(LanguageConfig? table)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var unit in table?.list ?? [])
        {
            var zh = table!.GetString(unit.Key, SystemLanguage.Chinese);
            var en = table.GetString(unit.Key, SystemLanguage.English);
            if (!string.IsNullOrEmpty(zh) && !string.IsNullOrEmpty(en))
            {
                map.TryAdd(Unescape(zh), Unescape(en));
            }
        }

        return map;
    }
}

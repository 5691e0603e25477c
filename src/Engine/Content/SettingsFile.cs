/*
 * Reads a flat JSON object into a dictionary of strings and answers typed lookups from it. Load
 * resolves the path under the content folder, reads the file and hands its text to Parse; when
 * either finds the input unusable, it logs the reason and returns an instance with no values.
 * Numbers and switches are stored as text too, so Get returns that text while GetInt and GetBool
 * parse it on each call. The dictionary is not changed once the instance exists.
 */
using System.Globalization;
using System.Text.Json;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Content;

/// <summary>
/// The game's packaged settings: one flat JSON object of texts, numbers and switches
/// (server address, game number, advert slots, scrambling key, privacy address).
/// A missing or damaged file is reported and every lookup gives its default.
/// </summary>
public sealed class SettingsFile
{
    public const string DefaultPath = "settings.json";

    private readonly Dictionary<string, string> _values;
    /// <summary>
    /// Used only to name the file in log lines.
    /// </summary>
    private readonly string _source;

    private SettingsFile(Dictionary<string, string> values, string source)
    {
        _values = values;
        _source = source;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Reads <paramref name="path"/> (content path, default "settings.json") from the content folder.</summary>
    public static SettingsFile Load(string contentDirectory, string path = DefaultPath)
    {
        // Resolve compares a full path with this root by prefix, so a relative folder would never
        // match. A blank folder skips the lookup and ends in the not-found branch.
        var root = string.IsNullOrWhiteSpace(contentDirectory) ? null : Path.GetFullPath(contentDirectory);
        var full = root == null ? null : ContentPaths.Resolve(root, path, out _);
        if (full == null || !File.Exists(full))
        {
            Log.Error($"content: settings file \"{path}\" not found in \"{contentDirectory}\"; using default settings");
            return new SettingsFile(new(), path);
        }

        try
        {
            return Parse(File.ReadAllText(full), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"content: settings file \"{path}\" could not be read: {ex.Message}; using default settings");
            return new SettingsFile(new(), path);
        }
    }

    /// <summary>Settings from JSON text; <paramref name="source"/> names it in log lines.</summary>
    public static SettingsFile Parse(string? text, string source = DefaultPath)
    {
        // Keys are case-sensitive: "Port" and "port" are two settings.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text ?? "", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"content: settings file \"{source}\" must be a JSON object; using default settings");
                return new SettingsFile(values, source);
            }

            // A repeated name keeps its last usable value, because a null or nested value leaves
            // the earlier one in place.
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var v = prop.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.String:
                        values[prop.Name] = v.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        // The number stays as written, so 1.50 is stored as "1.50" and loses no
                        // digits.
                        values[prop.Name] = v.GetRawText();
                        break;
                    case JsonValueKind.True or JsonValueKind.False:
                        values[prop.Name] = v.GetBoolean() ? "true" : "false";
                        break;
                    case JsonValueKind.Null:
                        break;
                    default:
                        Log.Error($"content: settings file \"{source}\": \"{prop.Name}\" must be a text, number or true/false; ignored");
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            Log.Error($"content: settings file \"{source}\" is damaged ({ex.Message}); using default settings");
            values.Clear();
        }

        return new SettingsFile(values, source);
    }

    /// <summary>
    /// True for a key set to an empty text, false for one whose only value is null, an object or an
    /// array, since Parse stores none of these.
    /// </summary>
    public bool Has(string key) => _values.ContainsKey(key);

    public string Get(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// Accepts a JSON number or a text such as "42". 3000000000 overflows and 1.0 is not in integer
    /// form, so both are logged and give the default; a missing key gives it silently.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }

        Log.Error($"content: settings file \"{_source}\": \"{key}\" is \"{v}\", not a whole number; using {defaultValue}");
        return defaultValue;
    }

    /// <summary>
    /// Accepts a JSON switch or a text such as "True", in any letter case. The number 1 is logged
    /// and gives the default.
    /// </summary>
    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        if (bool.TryParse(v, out var b))
        {
            return b;
        }

        Log.Error($"content: settings file \"{_source}\": \"{key}\" is \"{v}\", not true or false; using {defaultValue}");
        return defaultValue;
    }
}

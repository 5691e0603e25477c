using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Data;

public enum ThrottleMode
{
    /// <summary>The throttle is open while the finger is down.</summary>
    Hold,

    /// <summary>A tap opens the throttle, the next tap closes it.</summary>
    Toggle,
}

/// <summary>
/// The desktop player's own settings, kept in <c>preferences.json</c> in the data folder apart
/// from the save record (whose form is fixed): throttle mode, the finger and back keys, the
/// language, music and effects volumes, and screen shake. A damaged file or a value that
/// does not fit takes its default, with a warning; the rest of the file still counts.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const string DefaultFingerKey = "space";
    public const string DefaultBackKey = "escape";

    /// <summary>The game runs in the desktop window: the settings dialog shows the preferences' rows.</summary>
    public static bool IsDesktop { get; set; }

    /// <summary>The preferences the game runs with now.</summary>
    public static Preferences Current { get; set; } = new();

    /// <summary>Heard after every change made through the settings (and on <see cref="Apply"/>).</summary>
    public static event Action<Preferences>? Changed;

    public ThrottleMode Throttle { get; set; } = ThrottleMode.Hold;

    public string FingerKey { get; set; } = DefaultFingerKey;

    public string BackKey { get; set; } = DefaultBackKey;

    public Language Language { get; set; } = Language.Chinese;

    /// <summary>0..1, multiplied into every music stream.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>0..1, multiplied into every sound effect.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public bool ScreenShake { get; set; } = true;

    /// <summary>The language the file holds when the command line chose another for this run; <see cref="Save"/> keeps it.</summary>
    public Language? FileLanguage { get; set; }

    /// <summary>Where <see cref="Save"/> writes; null: nowhere (tests, tools).</summary>
    public string? Path { get; set; }

    public Preferences Clone() => (Preferences)MemberwiseClone();

    /// <summary>Makes <paramref name="preferences"/> current and tells the listeners.</summary>
    public static void Apply(Preferences preferences)
    {
        Current = preferences;
        try
        {
            Changed?.Invoke(preferences);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "preferences listener");
        }
    }

    /// <summary>Reads the file at <paramref name="path"/>; a missing one gives the defaults quietly, a bad one with a warning.</summary>
    public static Preferences Load(string path, Func<string, bool> isKey)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return new Preferences { Path = path };
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"偏好设置 {path} 无法读取，使用默认值: {ex.Message}");
            return new Preferences { Path = path };
        }

        var read = Parse(text, isKey, out var warnings);
        foreach (var warning in warnings)
        {
            Log.Warning($"偏好设置 {path}: {warning}");
        }

        read.Path = path;
        return read;
    }

    /// <summary>The preferences a text holds; each value that does not fit is named in <paramref name="warnings"/> and keeps its default.</summary>
    public static Preferences Parse(string text, Func<string, bool> isKey, out List<string> warnings)
    {
        var found = new List<string>();
        warnings = found;
        var result = new Preferences();
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject;
        }
        catch (JsonException ex)
        {
            warnings.Add("不是有效的 JSON，全部使用默认值: " + ex.Message);
            return result;
        }

        if (root == null)
        {
            warnings.Add("不是 JSON 对象，全部使用默认值");
            return result;
        }

        foreach (var (name, node) in root)
        {
            switch (name)
            {
                case "throttle":
                    Choice(node, name, ["hold", "toggle"], v => result.Throttle = v == "toggle" ? ThrottleMode.Toggle : ThrottleMode.Hold);
                    break;
                case "language":
                    Choice(node, name, ["zh", "en"], v => result.Language = v == "en" ? Language.English : Language.Chinese);
                    break;
                case "fingerKey":
                    Key(node, name, v => result.FingerKey = v);
                    break;
                case "backKey":
                    Key(node, name, v => result.BackKey = v);
                    break;
                case "musicVolume":
                    Volume(node, name, v => result.MusicVolume = v);
                    break;
                case "effectsVolume":
                    Volume(node, name, v => result.EffectsVolume = v);
                    break;
                case "screenShake":
                    if (node is JsonValue b && b.TryGetValue(out bool shake))
                    {
                        result.ScreenShake = shake;
                    }
                    else
                    {
                        warnings.Add($"\"{name}\" 应为 true 或 false，使用默认值");
                    }

                    break;
                default:
                    warnings.Add($"未知的设置 \"{name}\"，已忽略");
                    break;
            }
        }

        if (result.FingerKey == result.BackKey)
        {
            warnings.Add($"手指键与返回键相同（{result.FingerKey}），两者都使用默认值");
            result.FingerKey = DefaultFingerKey;
            result.BackKey = DefaultBackKey;
        }

        return result;

        void Choice(JsonNode? node, string name, string[] allowed, Action<string> set)
        {
            if (node is JsonValue v && v.TryGetValue(out string? s) && allowed.Contains(s))
            {
                set(s);
            }
            else
            {
                found.Add($"\"{name}\" 应为 {string.Join(" / ", allowed)}，使用默认值");
            }
        }

        void Key(JsonNode? node, string name, Action<string> set)
        {
            if (node is JsonValue v && v.TryGetValue(out string? s) && isKey(s.ToLowerInvariant()))
            {
                set(s.ToLowerInvariant());
            }
            else
            {
                found.Add($"\"{name}\" 不是可绑定的按键，使用默认值");
            }
        }

        void Volume(JsonNode? node, string name, Action<float> set)
        {
            if (node is JsonValue v && v.TryGetValue(out double d) && d is >= 0 and <= 1)
            {
                set((float)d);
            }
            else
            {
                found.Add($"\"{name}\" 应为 0 到 1 之间的数，使用默认值");
            }
        }
    }

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["throttle"] = Throttle == ThrottleMode.Toggle ? "toggle" : "hold",
            ["fingerKey"] = FingerKey,
            ["backKey"] = BackKey,
            ["language"] = (FileLanguage ?? Language) == Language.English ? "en" : "zh",
            ["musicVolume"] = Math.Round(MusicVolume, 2),
            ["effectsVolume"] = Math.Round(EffectsVolume, 2),
            ["screenShake"] = ScreenShake,
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>Writes the file (a temporary file, then renamed over it); a failure is logged and the game goes on.</summary>
    public void Save()
    {
        if (Path == null)
        {
            return;
        }

        try
        {
            var temp = Path + ".tmp";
            File.WriteAllText(temp, ToJson(), new UTF8Encoding(false));
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"偏好设置 {Path} 无法写入: {ex.Message}");
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Throttle} {Language} finger={FingerKey} back={BackKey} music={MusicVolume} effects={EffectsVolume} shake={ScreenShake}");
}

/// <summary>The languages the game's texts come in.</summary>
public enum Language
{
    Chinese,
    English,
}

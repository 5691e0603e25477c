using System.Globalization;
using System.Text.Json;

namespace HaulRoad.Engine.Content.Values;

/// <summary>
/// The primitives every authored-value reader shares: finite numbers, number arrays, enum names,
/// and one error style, "expected WHAT, got TEXT", so a log line reads the same whoever wrote it.
/// </summary>
public static class JsonValue
{
    /// <summary>The authored text, shortened for a log line.</summary>
    public static string Show(JsonElement json)
    {
        var raw = json.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    public static string Expected(string what, JsonElement got) => $"expected {what}, got {Show(got)}";

    /// <summary>A JSON number that fits a finite float.</summary>
    public static bool TryNumber(JsonElement json, out float value)
    {
        value = 0f;
        // Out-of-range numbers must be refused, not thrown or turned into infinity.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out var d))
        {
            return false;
        }

        value = (float)d;
        return float.IsFinite(value);
    }

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> finite numbers.</summary>
    public static bool TryNumbers(JsonElement json, int min, int max, out float[] values)
    {
        values = [];
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max)
        {
            return false;
        }

        var f = new float[json.GetArrayLength()];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!TryNumber(item, out f[i++]))
            {
                return false;
            }
        }

        values = f;
        return true;
    }

    public static bool TryNumbers(JsonElement json, int count, out float[] values) => TryNumbers(json, count, count, out values);

    /// <summary>A whole JSON number in the int range.</summary>
    public static bool TryInt(JsonElement json, out int value)
    {
        value = 0;
        return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out value);
    }

    public static bool ReadBool(JsonElement json, out bool value, out string error)
    {
        var ok = json.ValueKind is JsonValueKind.True or JsonValueKind.False;
        value = ok && json.GetBoolean();
        return Check(ok, "true or false", json, out error);
    }

    public static bool ReadInt(JsonElement json, out int value, out string error) =>
        Check(TryInt(json, out value), "a whole number in the int range", json, out error);

    public static bool ReadLong(JsonElement json, out long value, out string error)
    {
        value = 0;
        return Check(json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out value), "a whole number", json, out error);
    }

    public static bool ReadFloat(JsonElement json, out float value, out string error) =>
        Check(TryNumber(json, out value), "a number", json, out error);

    public static bool ReadDouble(JsonElement json, out double value, out string error)
    {
        value = 0;
        return Check(json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out value) && double.IsFinite(value), "a number", json, out error);
    }

    public static bool ReadText(JsonElement json, out string value, out string error)
    {
        var ok = json.ValueKind == JsonValueKind.String;
        value = ok ? json.GetString()! : "";
        return Check(ok, "a string", json, out error);
    }

    /// <summary>
    /// A member name (<c>"Additive"</c>) or its number; undefined values are refused unless the
    /// enum is a set of flags.
    /// </summary>
    public static bool TryEnum(Type type, JsonElement json, out object? value, out string error)
    {
        value = null;
        error = "";
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!.Trim();
            // A digit string would parse as any number; names are what authors write.
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
                && Enum.TryParse(type, text, ignoreCase: false, out var parsed)
                && (flags || Enum.IsDefined(type, parsed!)))
            {
                value = parsed;
                return true;
            }
        }
        else if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            try
            {
                var underlying = Convert.ChangeType(number, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture);
                var candidate = Enum.ToObject(type, underlying);
                if (flags || Enum.IsDefined(type, candidate))
                {
                    value = candidate;
                    return true;
                }
            }
            catch (OverflowException)
            {
                // falls through to the error below
            }
        }

        error = $"{Show(json)} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})";
        return false;
    }

    public static bool TryEnum<T>(JsonElement json, out T value, out string error)
        where T : struct, Enum
    {
        var ok = TryEnum(typeof(T), json, out var boxed, out error);
        value = ok ? (T)boxed! : default;
        return ok;
    }

    private static bool Check(bool ok, string what, JsonElement json, out string error)
    {
        error = ok ? "" : Expected(what, json);
        return ok;
    }
}

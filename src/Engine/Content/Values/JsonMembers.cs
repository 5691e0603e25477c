using System.Text.Json;

namespace HaulRoad.Engine.Content.Values;

/// <summary>
/// Reads an authored object member by member into the value being built. Each member reader
/// answers null for a name it does not know, "" when the member was read, else the reason;
/// unknown members are errors, so that a misspelt name is reported rather than ignored.
/// </summary>
public static class JsonMembers
{
    public static bool Read(JsonElement json, out string error, Func<string, JsonElement, string?> member)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            error = JsonValue.Expected("an object", json);
            return false;
        }

        foreach (var p in json.EnumerateObject())
        {
            var problem = member(p.Name, p.Value);
            if (problem == null)
            {
                error = $"unknown member \"{p.Name}\"";
                return false;
            }

            if (problem.Length > 0)
            {
                error = $"\"{p.Name}\": {problem}";
                return false;
            }
        }

        error = "";
        return true;
    }

    public static string Text(JsonElement v, Action<string> set) => Value<string>(v, JsonValue.ReadText, set);

    public static string Number(JsonElement v, Action<float> set) => Value<float>(v, JsonValue.ReadFloat, set);

    public static string Flag(JsonElement v, Action<bool> set) => Value<bool>(v, JsonValue.ReadBool, set);

    public static string Enum<T>(JsonElement v, Action<T> set)
        where T : struct, System.Enum =>
        Value<T>(v, JsonValue.TryEnum, set);

    public static string Value<T>(JsonElement v, ValueParser<T> read, Action<T> set)
    {
        if (!read(v, out var value, out var error))
        {
            return error;
        }

        set(value);
        return "";
    }

    public static string List<T>(JsonElement v, ValueParser<T> read, Action<T[]> set)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            return JsonValue.Expected("an array", v);
        }

        var items = new T[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (!read(item, out items[i], out var error))
            {
                return $"[{i}]: {error}";
            }

            i++;
        }

        set(items);
        return "";
    }
}

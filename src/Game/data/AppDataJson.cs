using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HaulRoad.Data;

/// <summary>
/// The stored text of the save record: compact JSON, public fields by name in declaration
/// order, enumerations as numbers.
/// </summary>
internal static class AppDataJson
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,

        // The text lives in a file, never in a web page: keep Chinese keys readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(AppData data) => JsonSerializer.Serialize(data, Options);

    /// <summary>
    /// Fills <paramref name="target"/> from a stored JSON object field by field. A key that is
    /// missing keeps the default the target was made with. A value that does not fit its
    /// field (null, wrong kind, out of range) also keeps the default and is named in
    /// <paramref name="repaired"/>: one bad field must not cost the player the rest of the
    /// record. Array and list entries are read one by one for the same reason.
    /// </summary>
    public static void Fill(object target, JsonObject stored, List<string> repaired, string prefix = "")
    {
        foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!stored.TryGetPropertyValue(field.Name, out var node))
            {
                continue;
            }

            var name = prefix + field.Name;
            var type = field.FieldType;
            if (node == null)
            {
                repaired.Add(name);
            }
            else if (type.IsClass && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type))
            {
                if (node is JsonObject nested)
                {
                    var value = Activator.CreateInstance(type)!;
                    Fill(value, nested, repaired, name + ".");
                    field.SetValue(target, value);
                }
                else
                {
                    repaired.Add(name);
                }
            }
            else if (ElementType(type) is Type element)
            {
                if (node is JsonArray array)
                {
                    field.SetValue(target, ReadEntries(array, type, element, name, repaired));
                }
                else
                {
                    repaired.Add(name);
                }
            }
            else if (TryRead(node, type, out var value))
            {
                field.SetValue(target, value);
            }
            else
            {
                // A number stored as text ("5") still says what the player had.
                if (TryReadNumberText(node, type, out var number))
                {
                    field.SetValue(target, number);
                }

                repaired.Add(name);
            }
        }
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    private static object ReadEntries(JsonArray array, Type type, Type element, string name, List<string> repaired)
    {
        var entries = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        bool bad = false;
        foreach (var node in array)
        {
            if (node != null && TryRead(node, element, out var value))
            {
                entries.Add(value);
            }
            else if (type.IsArray)
            {
                // A slot keeps its place so the entries after it stay where they were.
                entries.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
                bad = true;
            }
            else
            {
                bad = true;
            }
        }

        if (bad)
        {
            repaired.Add(name);
        }

        if (!type.IsArray)
        {
            return entries;
        }

        var result = Array.CreateInstance(element, entries.Count);
        entries.CopyTo(result, 0);
        return result;
    }

    private static bool TryReadNumberText(JsonNode node, Type type, out object? value)
    {
        value = null;
        if (node is not JsonValue text || text.GetValueKind() != JsonValueKind.String
            || (type != typeof(int) && type != typeof(float)))
        {
            return false;
        }

        var s = text.GetValue<string>().Trim();
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (type == typeof(int) && int.TryParse(s, System.Globalization.NumberStyles.Integer, culture, out var i))
        {
            value = i;
        }
        else if (type == typeof(float) && float.TryParse(s, System.Globalization.NumberStyles.Float, culture, out var f) && float.IsFinite(f))
        {
            value = f;
        }

        return value != null;
    }

    private static bool TryRead(JsonNode node, Type type, out object? value)
    {
        try
        {
            value = node.Deserialize(type, Options);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            value = null;
            return false;
        }

        return value switch
        {
            null => false,
            float f => float.IsFinite(f),
            Enum e => Enum.IsDefined(type, e),
            _ => true,
        };
    }
}

/*
 * Collects ordered members in JObject and turns value trees into JSON text. Json.Write calls
 * WriteValue, which first asks Inline for a one-line form and breaks the value over several lines
 * only when that form is missing or too wide. It then recurses, so each nested value gets the same
 * choice at its own indent. Scalars, JObject and enumerables are accepted, and other types throw,
 * so vectors and enums must be converted before they are stored.
 */
using System.Globalization;
using System.Text;

namespace HaulRoad.ContentGen.Output;

/// <summary>An ordered JSON object: keys come out in the order they were added.</summary>
public sealed class JObject
{
    /// <summary>
    /// A list rather than a dictionary, since the order of members is part of the output; Set keeps
    /// the keys unique.
    /// </summary>
    private readonly List<KeyValuePair<string, object?>> _members = new();

    public IReadOnlyList<KeyValuePair<string, object?>> Members => _members;

    public object? this[string key]
    {
        set => Set(key, value);
    }

    public JObject Set(string key, object? value)
    {
        int i = _members.FindIndex(m => m.Key == key);
        // A repeated key keeps its first place and takes the new value: setting a, b and then a
        // again still writes a first.
        if (i >= 0)
        {
            _members[i] = new(key, value);
        }
        else
        {
            _members.Add(new(key, value));
        }

        return this;
    }
}

/// <summary>
/// Writes values as readable, stable JSON: small objects and arrays on one line, bigger ones
/// one member per line, long lists of short arrays (points, props) packed several to a line.
/// Numbers keep at most three decimals, so a rerun gives the same bytes.
/// </summary>
public static class Json
{
    /// <summary>
    /// Limit in characters for a value plus its indent; the key written before the value is not
    /// counted.
    /// </summary>
    private const int Width = 110;

    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        WriteValue(sb, value, 0);
        // A fixed '\n' here and below, not the platform's line ending, keeps the bytes equal on
        // every system.
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>Three decimals for floats (sizes, places), six for doubles (shares of a road's length).</summary>
    public static string Number(double value, int decimals = 3)
    {
        // JSON has no form for NaN or the infinities, so they stop the run here.
        if (!double.IsFinite(value))
        {
            throw new ArgumentException($"a template number must be finite, got {value}");
        }

        // The optional digits drop trailing zeros, so 2 gives "2" and 1.50 gives "1.5". Rounding
        // also hides the noise of a widened float: 0.1f arrives as 0.100000001... and is written
        // as 0.1.
        var text = Math.Round(value, decimals, MidpointRounding.AwayFromZero).ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture);
        // A small negative such as -0.0002 rounds to negative zero, which would print as "-0".
        return text == "-0" ? "0" : text;
    }

    private static void WriteValue(StringBuilder sb, object? value, int indent)
    {
        var inline = Inline(value);
        if (inline != null && inline.Length + (indent * 2) <= Width)
        {
            sb.Append(inline);
            return;
        }

        switch (value)
        {
            case JObject obj:
                sb.Append("{\n");
                for (int i = 0; i < obj.Members.Count; i++)
                {
                    var (key, v) = (obj.Members[i].Key, obj.Members[i].Value);
                    Pad(sb, indent + 1).Append(Quote(key)).Append(": ");
                    WriteValue(sb, v, indent + 1);
                    sb.Append(i + 1 < obj.Members.Count ? ",\n" : "\n");
                }

                Pad(sb, indent).Append('}');
                break;
            case System.Collections.IEnumerable list and not string:
                var items = list.Cast<object?>().ToList();
                var small = items.Select(Inline).ToList();
                // Only short pieces are packed, such as points of four numbers; a list holding any
                // object gets one item per line.
                bool pack = items.Count > 0 && small.All(s => s != null && s.Length <= 40) && items.All(i => i is not JObject);
                sb.Append("[\n");
                if (pack)
                {
                    var line = new StringBuilder();
                    for (int i = 0; i < small.Count; i++)
                    {
                        // The comma belongs to its piece, so it counts toward the width and a line
                        // never starts with one.
                        var piece = small[i] + (i + 1 < small.Count ? "," : "");
                        // The check for an empty line lets a piece start a line whatever its
                        // width, which avoids writing a blank one.
                        if (line.Length > 0 && line.Length + 1 + piece.Length + ((indent + 1) * 2) > Width)
                        {
                            Pad(sb, indent + 1).Append(line).Append('\n');
                            line.Clear();
                        }

                        line.Append(line.Length > 0 ? " " : "").Append(piece);
                    }

                    // The loop writes a line only when the next piece overflows it, so the last
                    // one is still pending here.
                    Pad(sb, indent + 1).Append(line).Append('\n');
                }
                else
                {
                    for (int i = 0; i < items.Count; i++)
                    {
                        Pad(sb, indent + 1);
                        WriteValue(sb, items[i], indent + 1);
                        sb.Append(i + 1 < items.Count ? ",\n" : "\n");
                    }
                }

                Pad(sb, indent).Append(']');
                break;
            default:
                // Reached by scalars too wide for the limit, such as a long string; they cannot be
                // split and are written whole.
                sb.Append(inline);
                break;
        }
    }

    /// <summary>The one-line form, or null when it would be too long to be worth trying.</summary>
    private static string? Inline(object? value)
    {
        switch (value)
        {
            case null:
                return "null";
            case bool b:
                return b ? "true" : "false";
            // Must stay ahead of the enumerable case, because a string is also a sequence of
            // characters.
            case string s:
                return Quote(s);
            case int i:
                return i.ToString(CultureInfo.InvariantCulture);
            case float f:
                return Number(f);
            case double d:
                return Number(d, 6);
            case JObject obj:
            {
                var parts = new List<string>();
                int length = 2;
                foreach (var m in obj.Members)
                {
                    var v = Inline(m.Value);
                    // The 6 stands for two quotes, ": " and ", ". A member a with value 1 gives 2
                    // + 1 + 1 + 6 = 10, the exact length of { "a": 1 }. Giving up at the first
                    // excess avoids formatting the rest of a large object.
                    if (v == null || (length += v.Length + m.Key.Length + 6) > Width)
                    {
                        return null;
                    }

                    parts.Add(Quote(m.Key) + ": " + v);
                }

                return parts.Count == 0 ? "{}" : "{ " + string.Join(", ", parts) + " }";
            }

            case System.Collections.IEnumerable list:
            {
                var parts = new List<string>();
                int length = 2;
                foreach (var item in list)
                {
                    var v = Inline(item);
                    if (v == null || (length += v.Length + 2) > Width)
                    {
                        return null;
                    }

                    parts.Add(v);
                }

                return "[" + string.Join(", ", parts) + "]";
            }

            default:
                throw new ArgumentException($"cannot write a {value.GetType().Name} as JSON");
        }
    }

    private static StringBuilder Pad(StringBuilder sb, int indent) => sb.Append(' ', indent * 2);

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        return sb.Append('"').ToString();
    }
}

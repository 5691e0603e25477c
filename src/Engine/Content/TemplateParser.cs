/*
 * Parses JSON text into a tree of TemplateNode descriptions, which TemplateBuilder later turns
 * into nodes. Parse checks the text and the root, then ReadNode and ReadChildren call each other
 * down the tree while ReadComponents collects component types and their raw field values. Field
 * values are not interpreted here, because their types are known only to the component registry at
 * build time. Each reader receives the file and a slash-separated node path, so that a logged
 * error can be traced to its place.
 */
using System.Numerics;
using System.Text.Json;
using HaulRoad.Engine.Content.Values;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Content;

/// <summary>
/// Reads a template file into its node tree. A bad attribute is reported and left at its
/// default; only text that is not JSON, or a root that is not an object, loses the file.
/// </summary>
internal static class TemplateParser
{
    /// <summary>
    /// Each level of child nodes uses two levels of JSON depth, the children array and the node
    /// object, so 512 allows a chain of roughly 256 nodes. The library's default of 64 would allow
    /// about 32.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 512,
    };

    public static Template? Parse(string text, string path)
    {
        var file = path + ".json";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            Log.Error($"content: {file} is not valid JSON: {ex.Message}");
            return null;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"content: {file}: the template must be a JSON object (a node), not {doc.RootElement.ValueKind}");
                return null;
            }

            var name = ContentPaths.FileName(path);
            // The tree must be read in full before the document is disposed; whatever outlives
            // this block has to be a copy.
            return new Template(path, ReadNode(doc.RootElement, file, name, isRoot: true));
        }
    }

    private static TemplateNode ReadNode(JsonElement json, string file, string where, bool isRoot)
    {
        var node = new TemplateNode { Where = where };
        // Repeated keys are all visited in file order. A second "name" or "position" replaces the
        // first, even with null when it is malformed, whereas a second "children" or "components"
        // adds to the list.
        foreach (var prop in json.EnumerateObject())
        {
            var v = prop.Value;
            switch (prop.Name)
            {
                case "name":
                    node.Name = String(v, file, where, "name");
                    break;
                case "template":
                    node.TemplatePath = String(v, file, where, "template");
                    break;
                case "tag":
                    node.Tag = String(v, file, where, "tag");
                    break;
                case "active":
                    if (JsonValue.ReadBool(v, out var active, out var why))
                    {
                        node.Active = active;
                    }
                    else
                    {
                        Bad(file, where, "active", why);
                    }

                    break;
                case "position":
                    node.Position = Vector(v, file, where, "position");
                    break;
                case "rotation":
                    // Authored as Euler angles in degrees and stored converted. A malformed vector
                    // fails the pattern and leaves null, which the builder takes as not authored.
                    node.Rotation = Vector(v, file, where, "rotation") is Vector3 euler ? MathUtil.FromEulerDegrees(euler) : null;
                    break;
                case "scale":
                    node.Scale = Vector(v, file, where, "scale");
                    break;
                case "components":
                    ReadComponents(v, node, file, where);
                    break;
                case "children":
                    ReadChildren(v, node, file, where);
                    break;
                default:
                    Log.Warning($"content: {file}: node \"{where}\": unknown key \"{prop.Name}\" ignored");
                    break;
            }
        }

        // Only reported here: Name stays null and the builder supplies "Node". A node that places
        // a template is exempt because it falls back to that template's file name. A name of the
        // wrong type is reported twice, once by String and once here.
        if (node.Name == null && node.TemplatePath == null && !isRoot)
        {
            Bad(file, where, "name", "a node needs a name; called it \"Node\"");
        }

        return node;
    }

    private static void ReadChildren(JsonElement v, TemplateNode node, string file, string where)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Bad(file, where, "children", "expected an array of nodes");
            return;
        }

        var i = 0;
        foreach (var child in v.EnumerateArray())
        {
            if (child.ValueKind != JsonValueKind.Object)
            {
                Bad(file, where, $"children[{i}]", JsonValue.Expected("a node object", child));
            }
            else
            {
                // The label serves messages only: the name, else the template's file name, else
                // the position, as in "Truck/children[2]".
                var label = NameOf(child) ?? $"children[{i}]";
                node.Children.Add(ReadNode(child, file, where + "/" + label, isRoot: false));
            }

            // Rejected entries are counted too, so an index in a message matches the position in
            // the file.
            i++;
        }
    }

    private static void ReadComponents(JsonElement v, TemplateNode node, string file, string where)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Bad(file, where, "components", "expected an array of components");
            return;
        }

        var i = 0;
        foreach (var c in v.EnumerateArray())
        {
            var label = $"components[{i++}]";
            // The kind test must come first, because TryGetProperty throws on anything but an
            // object.
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            {
                Bad(file, where, label, "a component needs a \"type\" string; skipped");
                continue;
            }

            // The type is taken before the members are walked, so "fields" may precede "type" in
            // the file and messages can still name the component.
            var desc = new ComponentSpec(type.GetString()!);
            foreach (var prop in c.EnumerateObject())
            {
                if (prop.Name == "fields")
                {
                    if (prop.Value.ValueKind != JsonValueKind.Object)
                    {
                        Bad(file, where, $"{label} ({desc.Type}) fields", "expected an object of field values");
                        // Skips only this member; the component is still added, with its defaults.
                        continue;
                    }

                    foreach (var field in prop.Value.EnumerateObject())
                    {
                        // Clone detaches the value from the document, which is disposed when Parse
                        // returns, while the builder reads fields much later. Repeated names are
                        // all kept and applied in order, so the last readable one wins.
                        desc.Fields.Add((field.Name, field.Value.Clone()));
                    }
                }
                else if (prop.Name != "type")
                {
                    Log.Warning($"content: {file}: node \"{where}\": component {desc.Type}: unknown key \"{prop.Name}\" ignored");
                }
            }

            node.Components.Add(desc);
        }
    }

    /// <summary>
    /// Looks ahead for a label without logging; ReadNode reports a malformed name or template when
    /// it reaches that key.
    /// </summary>
    private static string? NameOf(JsonElement node)
    {
        if (node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
        {
            return n.GetString();
        }

        return node.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? ContentPaths.FileName(t.GetString()!) : null;
    }

    private static string? String(JsonElement v, string file, string where, string key)
    {
        if (JsonValue.ReadText(v, out var text, out var why))
        {
            return text;
        }

        Bad(file, where, key, why);
        return null;
    }

    /// <summary>
    /// Needs exactly three finite numbers. A value such as 1e39 overflows float and fails the whole
    /// vector, giving null rather than a partial result.
    /// </summary>
    private static Vector3? Vector(JsonElement v, string file, string where, string key)
    {
        if (JsonValue.TryNumbers(v, 3, out var f))
        {
            return new Vector3(f[0], f[1], f[2]);
        }

        Bad(file, where, key, JsonValue.Expected("an array of 3 numbers", v));
        return null;
    }

    private static void Bad(string file, string where, string key, string why) =>
        Log.Error($"content: {file}: node \"{where}\": {key}: {why}");
}

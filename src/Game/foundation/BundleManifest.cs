using System.Text.Json;

namespace HaulRoad.Foundation;

/// <summary>A bundle and the bundles it needs.</summary>
public sealed record BundleInfo(string Name, IReadOnlyList<string> Dependencies);

/// <summary>
/// Every bundle in load order with its dependencies: the asset "AssetBundleManifest" of the
/// manifest bundle, as JSON {"bundles": [{"name", "dependencies": [...]}]}.
/// </summary>
public sealed class BundleManifest
{
    public BundleManifest(IReadOnlyList<BundleInfo> bundles) => Bundles = bundles;

    public IReadOnlyList<BundleInfo> Bundles { get; }

    public string[] GetAllAssetBundles() => Bundles.Select(b => b.Name).ToArray();

    /// <summary>The bundles <paramref name="name"/> needs, in order; none for a bundle not listed.</summary>
    public string[] GetAllDependencies(string name) =>
        Bundles.FirstOrDefault(b => b.Name == name)?.Dependencies.ToArray() ?? Array.Empty<string>();

    /// <summary>A bundle name is a plain file name: letters, digits, '_' and '-'.</summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("bundles");
            foreach (var bundle in Bundles)
            {
                json.WriteStartObject();
                json.WriteString("name", bundle.Name);
                json.WriteStartArray("dependencies");
                foreach (var dependency in bundle.Dependencies)
                {
                    json.WriteStringValue(dependency);
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The manifest in <paramref name="text"/>; null with the reason when it is damaged or names a bundle unsafely.</summary>
    public static BundleManifest? Parse(string? text, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(text ?? "");
            var bundles = new List<BundleInfo>();
            foreach (var entry in doc.RootElement.GetProperty("bundles").EnumerateArray())
            {
                var name = entry.GetProperty("name").GetString();
                var dependencies = entry.TryGetProperty("dependencies", out var deps)
                    ? deps.EnumerateArray().Select(d => d.GetString() ?? "").ToList()
                    : new List<string>();
                var bad = new[] { name }.Concat(dependencies).FirstOrDefault(n => !IsValidName(n));
                if (bad != null || name == null)
                {
                    error = $"bundle name \"{bad}\" is not a plain file name";
                    return null;
                }

                bundles.Add(new BundleInfo(name, dependencies));
            }

            error = "";
            return new BundleManifest(bundles);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            error = "the manifest is damaged: " + ex.Message;
            return null;
        }
    }
}

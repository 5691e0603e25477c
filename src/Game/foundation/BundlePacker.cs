/*
 * Turns a folder of JSON screen templates into scrambled bundle files plus a manifest bundle.
 * ReadSources collects the files with content-relative paths; Pack describes each one, links
 * nested templates to the bundles that hold them, orders the bundles and scrambles every archive
 * with one key. Nothing is written to disk here: the result carries the bytes, the manifest and
 * the messages. Errors stop the packing before any file is made, while warnings let it go on, so
 * Ok must be checked before Files is used.
 */
using System.Text.Json;

namespace HaulRoad.Foundation;

/// <summary>A template file to pack: its content path ("Prefabs/UIs/Layers/Main/MainView.json") and text.</summary>
public sealed record BundleSource(string File, string Text);

/// <summary>A scrambled bundle file ready to be written to the packaged data folder.</summary>
public sealed record BundleFile(string FileName, byte[] Bytes);

public sealed class BundlePackResult
{
    public List<BundleFile> Files { get; } = new();

    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    public BundleManifest Manifest { get; set; } = new(Array.Empty<BundleInfo>());

    /// <summary>
    /// Warnings do not count. After an error Files is empty and Manifest still lists no bundles.
    /// </summary>
    public bool Ok => Errors.Count == 0;
}

/// <summary>
/// Packs screen templates into bundles: one per folder under "Prefabs/UIs/" ("Layers/Main" →
/// "uis_layers_main"), the bundles a template nests templates from as its dependencies, and the
/// manifest "Android.u" listing them dependencies first. Output is the same for the same input.
/// </summary>
public static class BundlePacker
{
    public const string BundlePrefix = "uis";

    /// <summary>Every screen template file under "Prefabs/UIs/" of a content folder, as the packing tool packs them.</summary>
    public static IReadOnlyList<BundleSource> ReadSources(string contentDirectory)
    {
        var folder = Path.Combine(contentDirectory, Paths.UI_Folder);
        if (!Directory.Exists(folder))
        {
            return Array.Empty<BundleSource>();
        }

        // Paths are made relative with '/' on every platform because BundleNameOf and the
        // nested-template lookup compare them with Paths.UI_Folder as plain text. Files of other
        // kinds are read too; Pack skips them with a warning.
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => new BundleSource(Path.GetRelativePath(contentDirectory, f).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllText(f)))
            .ToList();
    }

    public static BundlePackResult Pack(IEnumerable<BundleSource> sources, byte key)
    {
        var result = new BundlePackResult();
        var assets = new List<(string Bundle, BundleEntry Entry, List<string> Nested)>();
        // Ordinal sorting makes the result independent of the order in which files were
        // enumerated, and it also fixes the order of assets inside each bundle.
        foreach (var source in sources.OrderBy(s => s.File, StringComparer.Ordinal))
        {
            if (Describe(source, result) is { } asset)
            {
                assets.Add(asset);
            }
        }

        // Checked after the loop, so one run reports the errors of every source.
        if (!result.Ok)
        {
            return result; // later checks would only echo the errors
        }

        // Keyed by path without ".json", the form in which templates name each other. Each File
        // must occur once in the sources, since ToDictionary throws on a repeated key.
        var bundleOf = assets.ToDictionary(a => a.Entry.Path, a => a.Bundle, StringComparer.Ordinal);
        foreach (var clash in assets.GroupBy(a => a.Entry.Name).Where(g => g.Count() > 1))
        {
            result.Warnings.Add($"\"{clash.Key}\" is in {string.Join(", ", clash.Select(a => a.Bundle))}: lookups by name get the last one");
        }

        var dependencies = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (bundle, entry, nested) in assets)
        {
            // The set is created even when a template nests nothing, so every packed bundle is a
            // key here; LoadOrder and the manifest index by bundle name and rely on that.
            var deps = dependencies.TryGetValue(bundle, out var d) ? d : dependencies[bundle] = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var path in nested.Where(p => p.StartsWith(Paths.UI_Folder, StringComparison.Ordinal)).Distinct())
            {
                if (!bundleOf.TryGetValue(path, out var other))
                {
                    result.Warnings.Add($"{entry.Path} nests \"{path}\", which is not packed");
                }
                else if (other != bundle)
                {
                    // Nesting within one bundle is no dependency. The sorted set drops repeats and
                    // keeps the manifest's dependency lists stable.
                    deps.Add(other);
                }
            }
        }

        var order = LoadOrder(dependencies);
        result.Manifest = new BundleManifest(order.Select(b => new BundleInfo(b, dependencies[b].ToList())).ToList());
        foreach (var bundle in order)
        {
            var entries = assets.Where(a => a.Bundle == bundle).Select(a => a.Entry).ToList();
            result.Files.Add(Scrambled(bundle, entries, key));
        }

        // The manifest travels in the same archive format under the same key, but its own bundle
        // is not listed in it.
        var manifest = new BundleEntry(BundleArchive.ManifestAsset, BundleEntry.ManifestKind, BundleArchive.ManifestAsset, result.Manifest.ToJson());
        result.Files.Add(Scrambled(BundleArchive.ManifestBundle, new[] { manifest }, key));
        return result;
    }

    /// <summary>The bundle a template goes in ("uis_layers_main"), or null when its folder cannot name one.</summary>
    public static string? BundleNameOf(string file)
    {
        if (!file.StartsWith(Paths.UI_Folder, StringComparison.Ordinal))
        {
            return null;
        }

        var slash = file.LastIndexOf('/');
        // "Prefabs/UIs/Layers/Main/MainView.json" gives "Layers/Main" and so "uis_layers_main".
        // For a file directly in the UI folder the last slash is the prefix's own, so the folder
        // is empty and the name is just "uis".
        var folder = slash < Paths.UI_Folder.Length ? "" : file[Paths.UI_Folder.Length..slash];
        var name = folder.Length == 0 ? BundlePrefix : BundlePrefix + "_" + folder.Replace('/', '_').ToLowerInvariant();
        return BundleManifest.IsValidName(name) ? name : null;
    }

    private static (string, BundleEntry, List<string>)? Describe(BundleSource source, BundlePackResult result)
    {
        if (!source.File.EndsWith(".json", StringComparison.Ordinal))
        {
            result.Warnings.Add($"{source.File} is not a template; not packed");
            return null;
        }

        var bundle = BundleNameOf(source.File);
        if (bundle == null)
        {
            result.Errors.Add($"{source.File}: its folder cannot name a bundle (use letters, digits, '_' and '-' under {Paths.UI_Folder})");
            return null;
        }

        var nested = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(source.Text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            CollectNested(doc.RootElement, nested);
        }
        catch (JsonException ex)
        {
            result.Errors.Add($"{source.File} is not valid JSON: {ex.Message}");
            return null;
        }

        // "Prefabs/UIs/Layers/Main/MainView.json" becomes that path without its ending, and the
        // name "MainView". The text is packed unchanged, comments and trailing commas included.
        var path = source.File[..^".json".Length];
        var name = path[(path.LastIndexOf('/') + 1)..];
        return (bundle, new BundleEntry(name, BundleEntry.TemplateKind, path, source.Text), nested);
    }

    /// <summary>
    /// Walks the whole document and gathers each string member called "template" at any depth,
    /// repeats included. A "template" that is not a string is searched like any other member.
    /// </summary>
    private static void CollectNested(JsonElement element, List<string> nested)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == "template" && property.Value.ValueKind == JsonValueKind.String)
                {
                    nested.Add(property.Value.GetString()!);
                }
                else if (property.Name != "fields") // authored values, never nested templates
                {
                    CollectNested(property.Value, nested);
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                CollectNested(item, nested);
            }
        }
    }

    /// <summary>Dependencies before the bundles that need them, otherwise by name; a cycle is broken where it is met.</summary>
    private static List<string> LoadOrder(SortedDictionary<string, SortedSet<string>> dependencies)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Visit(string bundle)
        {
            // Marking a bundle before visiting its dependencies is what ends a cycle. If a needs b
            // and b needs a, visiting a reaches b, finds a already seen, and yields b, a; the
            // manifest keeps both dependencies.
            if (!seen.Add(bundle))
            {
                return;
            }

            foreach (var dependency in dependencies[bundle])
            {
                Visit(dependency);
            }

            order.Add(bundle);
        }

        foreach (var bundle in dependencies.Keys)
        {
            Visit(bundle);
        }

        return order;
    }

    private static BundleFile Scrambled(string bundle, IReadOnlyList<BundleEntry> entries, byte key)
    {
        var bytes = BundleArchive.Write(bundle, entries);
        // The array is passed by ref, so the file must be built from it only after this call.
        FileUtility.Encypt(ref bytes, key);
        return new BundleFile(bundle + BundleArchive.Extension, bytes);
    }
}

using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Content;

/// <summary>
/// The packaged content: templates instantiated by path ("Prefabs/Levels/Level5"), and
/// plain files read by path ("Tables/LevelConfig.csv"). Every path follows
/// <see cref="ContentPaths"/>. Failures are logged once, clearly, and give null: content
/// never throws into game code.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly string _root;

    /// <param name="contentDirectory">The content folder (usually <see cref="GameHost.ContentDirectory"/>).</param>
    /// <param name="registry">The component classes templates may name.</param>
    /// <param name="world">Where instances without a parent go; null leaves them detached (tools).</param>
    public ContentLibrary(string contentDirectory, ComponentRegistry registry, World? world = null)
    {
        ContentDirectory = contentDirectory;
        Registry = registry;
        World = world;
        if (string.IsNullOrWhiteSpace(contentDirectory))
        {
            Log.Error("content: no content folder was given; nothing can be loaded");
            _root = "";
        }
        else
        {
            _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDirectory));
        }
    }

    public string ContentDirectory { get; }

    public ComponentRegistry Registry { get; }

    public World? World { get; }

    /// <summary>
    /// Where a template's text comes from before its loose file: the packaged bundles that hold
    /// it (null: they do not, read the file). Asked once per template until it is released.
    /// </summary>
    public Func<string, string?>? PackedTemplates { get; set; }

    /// <summary>Templates parsed and kept.</summary>
    public int CachedCount => _templates.Count;

    /// <summary>A library over the host's content folder whose cache the host's "unload unused assets" empties.</summary>
    public static ContentLibrary ForHost(GameHost host, ComponentRegistry registry)
    {
        var library = new ContentLibrary(host.ContentDirectory, registry, host.World);
        host.UnloadUnusedAssetsRequested += () => library.ReleaseUnused();
        return library;
    }

    /// <summary>
    /// Makes an instance of the template at <paramref name="path"/> under <paramref name="parent"/>
    /// (the scene root when null), named after the file with "(Clone)". Its components wake
    /// with their authored values already set. Null (logged) when the template cannot be loaded.
    /// </summary>
    public Node? Instantiate(string path, Node? parent = null)
    {
        if (parent is { IsDestroyed: true })
        {
            Log.Error($"content: template \"{path}\" not made: its parent {parent.Name} is destroyed");
            return null;
        }

        try
        {
            return Make(path, parent);
        }
        catch (Exception ex)
        {
            // A last guard: whatever content does, the game carries on without the instance.
            Log.Exception(ex, $"content: template \"{path}\"");
            return null;
        }
    }

    private Node? Make(string path, Node? parent)
    {
        var template = Load(path, referencedFrom: null);
        if (template == null)
        {
            return null;
        }

        var builder = new TemplateBuilder(Load, Registry);
        var root = builder.Build(template);
        if (root == null)
        {
            return null;
        }

        root.Name = template.FileName + "(Clone)";
        foreach (var (made, node) in builder.Instances)
        {
            made.AddInstance(node);
        }

        // Attaching is what wakes the components, so it comes last.
        var target = parent ?? World?.Root;
        if (target != null)
        {
            root.SetParent(target);
        }

        return root;
    }

    /// <summary>The template at <paramref name="path"/> is parsed and kept.</summary>
    public bool IsCached(string path) => path != null && _templates.ContainsKey(path);

    /// <summary>Forgets the parsed template; existing instances are unaffected, the next use reads the file again.</summary>
    public bool Release(string path) => path != null && _templates.Remove(path);

    /// <summary>Forgets every parsed template with no instance left in use (destroyed ones do not count). Returns how many.</summary>
    public int ReleaseUnused()
    {
        var unused = _templates.Where(kv => !kv.Value.HasLiveInstance()).Select(kv => kv.Key).ToList();
        foreach (var path in unused)
        {
            _templates.Remove(path);
        }

        return unused.Count;
    }

    /// <summary>A content file's text (UTF-8), by its path with extension; null (logged) when it cannot be read.</summary>
    public string? ReadText(string path)
    {
        var full = Resolve(path, "file", referencedFrom: null);
        return full == null ? null : Read(path, full, File.ReadAllText, "file", referencedFrom: null);
    }

    /// <summary>A content file's bytes, by its path with extension; null (logged) when it cannot be read.</summary>
    public byte[]? ReadBytes(string path)
    {
        var full = Resolve(path, "file", referencedFrom: null);
        return full == null ? null : Read(path, full, File.ReadAllBytes, "file", referencedFrom: null);
    }

    /// <summary>A content file exists at <paramref name="path"/> (with extension). Quiet: for optional files.</summary>
    public bool Exists(string path) =>
        _root.Length > 0 && ContentPaths.Resolve(_root, path, out _) is { } full && File.Exists(full);

    private Template? Load(string path, string? referencedFrom)
    {
        if (_templates.TryGetValue(path ?? "", out var cached))
        {
            return cached;
        }

        var full = Resolve(path, "template", referencedFrom);
        if (full == null)
        {
            return null;
        }

        if (PackedTemplates?.Invoke(path!) is { } packedText)
        {
            var packed = TemplateParser.Parse(packedText, path!);
            if (packed != null)
            {
                _templates[packed.Path] = packed;
                return packed;
            }

            Log.Warning($"content: the packed template \"{path}\" cannot be read; its loose file is used{From(referencedFrom)}");
        }

        var text = Read(path, full + ".json", File.ReadAllText, "template", referencedFrom);
        var template = text == null ? null : TemplateParser.Parse(text, path!);
        if (template != null)
        {
            _templates[template.Path] = template;
        }

        return template;
    }

    private string? Resolve(string? path, string what, string? referencedFrom)
    {
        if (_root.Length == 0)
        {
            Log.Error($"content: {what} \"{path}\" not loaded: no content folder{From(referencedFrom)}");
            return null;
        }

        var full = ContentPaths.Resolve(_root, path, out var error);
        if (full == null)
        {
            Log.Error($"content: {what} path \"{path}\" refused: {error}{From(referencedFrom)}");
        }

        return full;
    }

    private static T? Read<T>(string? path, string full, Func<string, T> read, string what, string? referencedFrom)
        where T : class
    {
        try
        {
            return read(full);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error($"content: {what} \"{path}\" not found ({full}){From(referencedFrom)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"content: {what} \"{path}\" could not be read ({full}): {ex.Message}{From(referencedFrom)}");
        }

        return null;
    }

    private static string From(string? referencedFrom) => referencedFrom == null ? "" : $" (used by {referencedFrom})";
}

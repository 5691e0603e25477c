using HaulRoad.Engine;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Foundation;

/// <summary>
/// The packaged resources of the content folder, by path. Templates go through one content
/// library for the current host, which knows every component class of the game and the engine.
/// </summary>
public sealed class ResourceLoader : ILoader
{
    private readonly bool _followsHost;
    private GameHost? _host;
    private ContentLibrary? _library;

    /// <summary>A loader over the content folder of whichever host is current.</summary>
    public ResourceLoader() => _followsHost = true;

    /// <summary>A loader over a library of its own (tools, tests).</summary>
    public ResourceLoader(ContentLibrary library) => _library = library;

    /// <summary>The library in use; for the current host it is made at first use and again when the host changes.</summary>
    public ContentLibrary? Library
    {
        get
        {
            if (!_followsHost)
            {
                return _library;
            }

            var host = SingletonRegistry.BoundHost;
            if (host == null)
            {
                Log.Error("resources: no game host is running; nothing can be loaded");
                return null;
            }

            if (host != _host || _library == null)
            {
                _host = host;
                _library = ContentLibrary.ForHost(host, MakeRegistry());

                // Screens come from the loaded bundles that hold them, the loose files otherwise.
                _library.PackedTemplates = path => ResourceManager.HasInstance ? ResourceManager.Instance.TemplateTextAt(path) : null;
            }

            return _library;
        }
    }

    /// <summary>Every component class of the engine and the game; the game's win a shared short name.</summary>
    public static ComponentRegistry MakeRegistry() => EngineContent.CreateRegistry(typeof(ResourceLoader).Assembly);

    public Node? LoadPrefab(string path, Node? parent) => Library?.Instantiate(path, parent);

    public void LoadConfig(string path, CallBack<string?> complete)
    {
        // ReadText refuses a path that leaves the content folder and logs why.
        var text = Library?.ReadText(path);
        if (complete == null)
        {
            return;
        }

        try
        {
            complete(text);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"resources: configuration \"{path}\"");
        }
    }

    public T? Load<T>(string path)
        where T : class
    {
        var kind = KindOf<T>(path);
        var library = Library;
        if (kind == null || library == null)
        {
            return null;
        }

        var file = kind.FindFile(library, path);
        if (file != null && kind.Make(library, path, file) is T found)
        {
            return found;
        }

        Log.Error("加载不成功，路径为：" + path);
        return null;
    }

    public T[]? LoadAll<T>(string path)
        where T : class
    {
        var kind = KindOf<T>(path);
        var library = Library;
        if (kind == null || library == null)
        {
            return null;
        }

        var found = new List<T>();
        var root = LoadKind.RootOf(library);
        var folder = root == null ? null : ContentPaths.Resolve(root, path, out _);
        if (folder != null && Directory.Exists(folder))
        {
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root!, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Where(kind.Accepts)
                .Order(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var lookup = kind.Endings == null ? file : Path.ChangeExtension(file, null);
                if (kind.Make(library, lookup, file) is T asset)
                {
                    found.Add(asset);
                }
            }
        }
        else if (kind.FindFile(library, path) is { } file && kind.Make(library, path, file) is T single)
        {
            found.Add(single);
        }

        if (found.Count == 0)
        {
            Log.Error("加载不成功，路径为：" + path);
            return null;
        }

        return found.ToArray();
    }

    private static LoadKind? KindOf<T>(string path)
    {
        var kind = LoadKind.For(typeof(T));
        if (kind == null)
        {
            Log.Error($"resources: \"{path}\" cannot be loaded as {typeof(T).Name}; no such kind of resource");
        }

        return kind;
    }
}

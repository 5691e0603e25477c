using HaulRoad.Engine.Content;

namespace HaulRoad.Foundation;

/// <summary>
/// What a resource path can be read as, by the type asked for: the file endings tried, in order,
/// after a path without one ("Sprites/up" → "Sprites/up.png"), and how the file becomes the value.
/// </summary>
internal sealed class LoadKind
{
    private static readonly string[] TextEndings = { ".json", ".txt", ".csv", ".xml", ".bytes" };

    private static readonly Dictionary<Type, LoadKind> Kinds = new()
    {
        [typeof(TemplateAsset)] = new(new[] { ".json" }, (lib, name, path, file) =>
            lib.ReadText(file) is { } text ? new TemplateAsset(name, path, file, text) : null),
        [typeof(TextAsset)] = new(TextEndings, (lib, name, path, file) =>
            lib.ReadText(file) is { } text ? new TextAsset(name, path, file, text) : null),
        [typeof(string)] = new(TextEndings, (lib, _, _, file) => lib.ReadText(file)),
        [typeof(byte[])] = new(null, (lib, _, _, file) => lib.ReadBytes(file)),
        [typeof(SpriteAsset)] = new(new[] { ".png", ".jpg", ".jpeg" }, (_, name, path, file) => new SpriteAsset(name, path, file)),
        [typeof(MaterialAsset)] = new(new[] { ".json" }, (_, name, path, file) => new MaterialAsset(name, path, file)),
        [typeof(AudioClipAsset)] = new(new[] { ".wav", ".ogg", ".mp3" }, (_, name, path, file) => new AudioClipAsset(name, path, file)),
    };

    private readonly Func<ContentLibrary, string, string, string, object?> _make;

    private LoadKind(string[]? endings, Func<ContentLibrary, string, string, string, object?> make)
    {
        Endings = endings;
        _make = make;
    }

    /// <summary>File endings this kind reads; null: any file.</summary>
    public string[]? Endings { get; }

    public static LoadKind? For(Type type) => Kinds.GetValueOrDefault(type);

    public bool Accepts(string file) =>
        Endings == null || Endings.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase);

    /// <summary>The value of content file <paramref name="file"/>, known by <paramref name="path"/>; null when it cannot be read.</summary>
    public object? Make(ContentLibrary library, string path, string file) =>
        _make(library, Path.GetFileNameWithoutExtension(ContentPaths.FileName(file)), path, file);

    /// <summary>The full path of the library's content folder, or null when it has none.</summary>
    public static string? RootOf(ContentLibrary library) =>
        string.IsNullOrWhiteSpace(library.ContentDirectory)
            ? null
            : Path.TrimEndingDirectorySeparator(Path.GetFullPath(library.ContentDirectory));

    /// <summary>The content file behind <paramref name="path"/>, or null. Quiet: a miss is the caller's to report.</summary>
    public string? FindFile(ContentLibrary library, string path)
    {
        if (!ContentPaths.IsValid(path, out _))
        {
            return null;
        }

        if (Path.HasExtension(path) && Accepts(path) && library.Exists(path))
        {
            return path;
        }

        if (Endings != null)
        {
            return Endings.Select(ending => path + ending).FirstOrDefault(library.Exists);
        }

        // Any ending: the first file of that name, in a fixed order.
        var root = RootOf(library);
        var full = root == null ? null : ContentPaths.Resolve(root, path, out _);
        var folder = full == null ? null : Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder))
        {
            return library.Exists(path) ? path : null;
        }

        var name = Path.GetFileName(full!);
        var match = Directory.EnumerateFiles(folder, name + ".*")
            .Select(Path.GetFileName)
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
        if (match != null)
        {
            return path[..(path.Length - name.Length)] + match;
        }

        return library.Exists(path) ? path : null;
    }
}

using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// Pictures by content path, each loaded once. Paths may leave out the extension
/// ("Sprites/Main/coin"); a picture that cannot be found is logged once and drawn as plain white.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private static readonly string[] Extensions = ["", ".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    private readonly string _contentDirectory;
    private readonly bool _mipmaps;
    private readonly bool _clamp;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Queue<string> _queued = new();

    /// <param name="mipmaps">For textures seen at a slant and a distance (the world); the interface draws near 1:1.</param>
    /// <param name="clamp">Edges stay edges: a picture drawn once (the interface) must not bleed its far edge row in.</param>
    public TextureCache(string contentDirectory, bool mipmaps, bool clamp = false)
    {
        _contentDirectory = contentDirectory;
        _mipmaps = mipmaps;
        _clamp = clamp;
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>raylib's 1×1 white texture, for untextured drawing.</summary>
    public Texture2D White { get; }

    public int Count => _textures.Count;

    public bool TryGet(string path, out Texture2D texture)
    {
        texture = White;
        if (string.IsNullOrEmpty(path) || _missing.Contains(path))
        {
            return false;
        }

        if (_textures.TryGetValue(path, out texture))
        {
            return true;
        }

        var file = Resolve(path);
        if (file != null && !NativeFileCheck.CheckFile(file, NativeFileKind.Picture, out var problem))
        {
            // The native decoder trusts the file's sizes: a damaged picture is drawn white instead.
            Log.Error($"picture {path} is damaged ({problem}); drawn white");
            file = null;
        }

        if (file != null)
        {
            texture = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(texture))
            {
                if (_mipmaps)
                {
                    Raylib.GenTextureMipmaps(ref texture);
                    Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                }
                else
                {
                    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                }

                if (_clamp)
                {
                    Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                }

                _textures[path] = texture;
                return true;
            }
        }

        _missing.Add(path);
        Log.Error($"picture {path} could not be loaded from the content folder");
        texture = White;
        return false;
    }

    public Texture2D Get(string path) => TryGet(path, out var t) ? t : White;

    /// <summary>Pictures queued to load ahead and not loaded yet.</summary>
    public int Queued => _queued.Count;

    /// <summary>Queues every picture under <paramref name="folder"/> (a content path) to be loaded ahead by <see cref="LoadQueued"/>.</summary>
    public void QueueAll(string folder)
    {
        var root = Path.Combine(_contentDirectory, folder);
        if (!Directory.Exists(root))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            if (ext.Length > 0 && Array.IndexOf(Extensions, ext.ToLowerInvariant()) > 0)
            {
                // The key the interface asks by: the content path without its extension.
                var relative = Path.GetRelativePath(_contentDirectory, file).Replace('\\', '/');
                _queued.Enqueue(relative[..^ext.Length]);
            }
        }
    }

    /// <summary>
    /// Loads queued pictures for up to <paramref name="budgetMilliseconds"/> (at least one), so a screen
    /// shown for the first time later does not read and upload its pictures in that frame.
    /// </summary>
    public void LoadQueued(double budgetMilliseconds)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_queued.Count > 0)
        {
            TryGet(_queued.Dequeue(), out _);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMilliseconds)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        _textures.Clear();
    }

    private string? Resolve(string path)
    {
        if (Path.IsPathRooted(path) || path.Contains(".."))
        {
            return null;
        }

        foreach (var ext in Extensions)
        {
            var full = Path.Combine(_contentDirectory, path + ext);
            if (File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }
}

using System.Diagnostics;
using System.Numerics;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Text;

/// <summary>
/// The one font of the game: a TrueType face that has both Latin and CJK glyphs, rasterised
/// once into an atlas of the characters the game needs. A text that brings a character the
/// atlas lacks (a typed name, say) has the atlas rebuilt with it at the end of the frame.
/// </summary>
public sealed class GameFont : IDisposable
{
    public const string FontPath = "Fonts/wqy-microhei.ttf";

    /// <summary>Pixel height the glyphs are rasterised at; drawn smaller or larger through mipmaps.</summary>
    public const int BaseSize = 64;

    private readonly string _file;
    private readonly SortedSet<int> _codepoints;
    private readonly HashSet<int> _pending = new();
    private Font _font;

    private GameFont(string file, SortedSet<int> codepoints)
    {
        _file = file;
        _codepoints = codepoints;
    }

    public Font Font => _font;

    public bool IsLoaded { get; private set; }

    public int GlyphCount => _font.GlyphCount;

    public double LoadMilliseconds { get; private set; }

    /// <summary>Loads the font; falls back to raylib's built-in font (ASCII only) with an error when the file is missing.</summary>
    public static GameFont Load(string contentDirectory)
    {
        var font = new GameFont(Path.Combine(contentDirectory, FontPath), GlyphSet.Gather(contentDirectory));
        font.Build();
        return font;
    }

    public bool Has(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Notes the characters of <paramref name="text"/> that the atlas does not have yet.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c >= 32 && !_codepoints.Contains(c))
            {
                _pending.Add(c);
            }
        }
    }

    /// <summary>Rebuilds the atlas if texts asked for new characters; call between frames.</summary>
    public void Refresh()
    {
        if (_pending.Count == 0 || !IsLoaded)
        {
            _pending.Clear();
            return;
        }

        _codepoints.UnionWith(_pending);
        _pending.Clear();
        Raylib.UnloadFont(_font);
        Build();
    }

    public Vector2 Measure(string text, float size, float spacing = 0f) => Raylib.MeasureTextEx(_font, text, size, spacing);

    public void Dispose()
    {
        if (IsLoaded)
        {
            Raylib.UnloadFont(_font);
            IsLoaded = false;
        }
    }

    private void Build()
    {
        var watch = Stopwatch.StartNew();
        if (!File.Exists(_file))
        {
            Log.Error($"font {_file} is missing; texts other than ASCII will not show");
            _font = Raylib.GetFontDefault();
            IsLoaded = false;
            return;
        }

        var codepoints = _codepoints.ToArray();
        _font = Raylib.LoadFontEx(_file, BaseSize, codepoints, codepoints.Length);
        IsLoaded = Raylib.IsFontValid(_font) && _font.Texture.Id != Rlgl.GetTextureIdDefault();
        if (!IsLoaded)
        {
            Log.Error($"font {_file} could not be read; texts other than ASCII will not show");
            _font = Raylib.GetFontDefault();
            return;
        }

        var texture = _font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        _font.Texture = texture;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        LoadMilliseconds = watch.Elapsed.TotalMilliseconds;
    }
}

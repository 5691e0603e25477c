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
public sealed unsafe class GameFont : IDisposable
{
    public const string FontPath = "Fonts/wqy-microhei.ttf";

    /// <summary>Pixel height the glyphs are rasterised at; drawn smaller or larger through mipmaps.</summary>
    public const int BaseSize = 64;

    private readonly string _file;
    private readonly SortedSet<int> _codepoints;
    private readonly HashSet<int> _pending = new();
    private readonly Dictionary<int, float> _advances = new();
    private float _missingAdvance;
    private Font _font;

    private GameFont(string file, SortedSet<int> codepoints)
    {
        _file = file;
        _codepoints = codepoints;
    }

    public Font Font => _font;

    public bool IsLoaded { get; private set; }

    /// <summary>Why the game's font is not in use (shown on screen), or null.</summary>
    public string? Problem { get; private set; }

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
        Rebuilds++;
    }

    /// <summary>Increments the atlas was rebuilt with new characters.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Width in pixels of a run of text at <paramref name="pixels"/> high, as raylib draws it (no spacing).</summary>
    public float Width(ReadOnlySpan<char> text, float pixels)
    {
        float units = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            units += _advances.TryGetValue(rune.Value, out float a) ? a : _missingAdvance;
        }

        return units * pixels / Math.Max(1, _font.BaseSize);
    }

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
        if (!File.Exists(_file) && !Directory.Exists(_file))
        {
            Problem = $"font {Path.GetFileName(_file)} is missing; using the built-in font";
            Log.Error($"font {_file} is missing; texts other than ASCII will not show");
            _font = Raylib.GetFontDefault();
            IsLoaded = false;
            ReadAdvances();
            return;
        }

        // The native rasteriser trusts every offset in the file: only checked bytes reach it.
        var state = DataFile.TryRead(_file, NativeFileCheck.MaxFileBytes, out var bytes, out var problem);
        if (state == DataFileState.Read && !NativeFileCheck.Font(bytes, out problem))
        {
            bytes = [];
        }

        IsLoaded = bytes.Length > 0 && Rasterise(bytes, _codepoints.ToArray(), out _font);
        if (!IsLoaded)
        {
            Problem = $"font {Path.GetFileName(_file)} is damaged ({(problem.Length > 0 ? problem : "not readable")}); using the built-in font";
            Log.Error($"font {_file} could not be used ({problem}); texts other than ASCII will not show");
            _font = Raylib.GetFontDefault();
            ReadAdvances();
            return;
        }

        ReadAdvances();
        LoadMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// raylib's LoadFontEx, but with the atlas's mipmaps made on the CPU before upload: texts are
    /// drawn smaller than the glyphs were rasterised, and having software GL make the mipmaps
    /// costs a shader compile of about 90 ms at start.
    /// </summary>
    private static bool Rasterise(byte[] file, int[] codepoints, out Font font)
    {
        const int padding = 4;
        font = default;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return false;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, padding, 0);
        if (atlas.Width == 0 || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return false;
        }

        Raylib.ImageMipmaps(&atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        return Raylib.IsTextureValid(texture);
    }

    /// <summary>
    /// The advances of <paramref name="codepoints"/> at <see cref="BaseSize"/> pixels, read on the CPU
    /// (no window needed), for laying out texts where nothing is drawn; a character the font lacks is absent.
    /// </summary>
    public static Dictionary<int, float> ReadAdvances(string fontFile, IEnumerable<int> codepoints)
    {
        var bytes = File.ReadAllBytes(fontFile);
        var cps = codepoints.ToArray();
        var advances = new Dictionary<int, float>();
        if (cps.Length == 0)
        {
            return advances;
        }

        fixed (byte* data = bytes)
        fixed (int* list = cps)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, list, cps.Length, FontType.Default);
            if (glyphs == null)
            {
                throw new InvalidDataException($"font {fontFile} could not be read");
            }

            for (int i = 0; i < cps.Length; i++)
            {
                if (glyphs[i].AdvanceX > 0)
                {
                    advances[glyphs[i].Value] = glyphs[i].AdvanceX;
                }
            }

            Raylib.UnloadFontData(glyphs, cps.Length);
        }

        return advances;
    }

    /// <summary>Glyph advances as raylib measures them, so that lines can be broken without a call per character.</summary>
    private void ReadAdvances()
    {
        _advances.Clear();
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var glyph = _font.Glyphs[i];
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[i].Width + glyph.OffsetX;
        }

        // raylib draws a character it lacks as '?' (or its first glyph).
        _missingAdvance = _advances.TryGetValue('?', out float q) ? q : _font.GlyphCount > 0 ? _advances[_font.Glyphs[0].Value] : 0f;
    }
}

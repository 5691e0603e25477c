using System.Numerics;

namespace HaulRoad.Engine.UI;

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// A line or block of text in the rectangle. Measuring and wrapping belong to the renderer, which
/// knows the font. Not a raycast target unless asked, so a label never swallows a tap.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _fontSize = 28f;
    private Vector4 _outlineColor = new(0, 0, 0, 0);
    private Vector4 _shadowColor = new(0, 0, 0, 0);

    public Text()
        : base(raycastTarget: false)
    {
    }

    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>How the game turns a content into what is drawn (its language); null: drawn as it is.</summary>
    public static Func<string, string>? Translator { get; set; }

    /// <summary>What is drawn: the content in the game's language. The same content gives the same string instance.</summary>
    public string Shown => Translator is { } translate ? translate(_content) : _content;

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a font size must be positive");
    }

    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Breaks lines at the rectangle's width; otherwise lines run on past it.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Outline around the glyphs; alpha 0 or width 0 draws none.</summary>
    public Vector4 OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = ClampColor(value, nameof(OutlineColor));
    }

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Drop shadow; alpha 0 draws none.</summary>
    public Vector4 ShadowColor
    {
        get => _shadowColor;
        set => _shadowColor = ClampColor(value, nameof(ShadowColor));
    }

    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -2);
}

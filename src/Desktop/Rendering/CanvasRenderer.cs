using System.Numerics;
using System.Runtime.CompilerServices;
using HaulRoad.Desktop.Text;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using UIText = HaulRoad.Engine.UI.Text;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// Draws the interface over the world, in the draw list's order: images as triangle fans (so
/// horizontal, vertical and radial fills come out of the same path) with their sprite, colour
/// and alpha, and texts with the game's font, wrapped, aligned, outlined and shadowed. The draw
/// list is laid out in game-view pixels; the letterbox offset is added here.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    // Line advance as a share of the font size: the face's ascent and descent with a little air.
    private const float LineHeight = 1.2f;

    // Time a frame may spend loading the interface's pictures ahead: all of them (about 14 ms) load
    // during the splash, so the first result or unlock does not read and upload its own in its frame.
    private const double PictureLoadBudgetMilliseconds = 1.5;

    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly UIDrawList _list = new();
    private readonly TextureCache _sprites;
    private readonly GameFont _font;
    private readonly Vector2[] _points = new Vector2[FillGeometry.MaxPoints];
    private readonly Vector2[] _uvs = new Vector2[FillGeometry.MaxPoints];
    private readonly ConditionalWeakTable<UIText, Layout> _layouts = new();
    private readonly List<Range> _ranges = new();
    private readonly TextMeasure _measure;
    private float _measurePixels;
    private Rect _scissor;
    private bool _scissorOn;

    public CanvasRenderer(string contentDirectory, GameFont font)
    {
        _sprites = new TextureCache(contentDirectory, mipmaps: false, clamp: true);
        _sprites.QueueAll("Sprites");
        _font = font;
        _measure = span => _font.Width(span, _measurePixels);
    }

    public UIDrawList List => _list;

    public int DrawnItems { get; private set; }

    /// <summary>The interface's pictures still waiting to be loaded ahead.</summary>
    public int PicturesQueued => _sprites.Queued;

    public void Draw(World world, in Letterbox box)
    {
        _list.Build(world, box.Size);
        if (LearnSpriteSizes())
        {
            // A picture that keeps its aspect was laid out before its size was known: lay out again,
            // or its first frame shows it stretched to its whole box.
            _list.Build(world, box.Size);
        }

        if (_sprites.Queued > 0)
        {
            _sprites.LoadQueued(PictureLoadBudgetMilliseconds);
        }

        DrawnItems = 0;
        if (_list.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();

        // Mirrored nodes turn their fans around; the interface is never culled.
        Rlgl.DisableBackfaceCulling();
        var offset = box.Offset;
        foreach (ref readonly var item in _list.Items)
        {
            Clip(item.ClipRect, box);
            if (item.Text is { } text)
            {
                DrawText(item, text, offset);
            }
            else
            {
                DrawImage(item, offset);
            }

            DrawnItems++;
        }

        if (_scissorOn)
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _sprites.Dispose();

    private static RlColor ToColor(Vector4 c) =>
        new((byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));

    /// <summary>Masks and the canvas edge as a scissor, changed only when the rectangle does (it flushes the batch).</summary>
    private void Clip(Rect clip, in Letterbox box)
    {
        var view = new Rect(0, 0, box.Width, box.Height);
        var r = clip.Intersect(view);
        bool whole = r.X <= 0 && r.Y <= 0 && r.Max.X >= box.Width && r.Max.Y >= box.Height;
        if (whole)
        {
            // The view itself still bounds the canvas, so nothing spills into the bars.
            r = view;
        }

        if (_scissorOn && r == _scissor)
        {
            return;
        }

        _scissor = r;
        _scissorOn = true;
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Max.X) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Max.Y) - y);
        Raylib.BeginScissorMode(box.X + x, box.Y + y, w, h);
    }

    private bool LearnSpriteSizes()
    {
        bool learnt = false;
        foreach (ref readonly var item in _list.Items)
        {
            if (item.Image is { PreserveAspect: true } image && image.SpriteSize == Vector2.Zero
                && !string.IsNullOrEmpty(image.Sprite) && _sprites.TryGet(image.Sprite, out var sprite))
            {
                image.SpriteSize = new Vector2(sprite.Width, sprite.Height);
                learnt = true;
            }
        }

        return learnt;
    }

    private void DrawImage(in UIDrawItem item, Vector2 offset)
    {
        var image = item.Image!;
        var texture = _sprites.White;
        if (!string.IsNullOrEmpty(image.Sprite) && _sprites.TryGet(image.Sprite, out var sprite))
        {
            texture = sprite;
            if (image.SpriteSize == Vector2.Zero)
            {
                image.SpriteSize = new Vector2(sprite.Width, sprite.Height);
            }
        }

        int count = item.BuildFan(_points, _uvs);
        if (count < 3)
        {
            return;
        }

        // Each triangle of the fan as a quad with its last corner twice: rlgl keeps a texture
        // only for its default quad mode (a change of mode drops back to the white texture).
        var c = ToColor(item.Color);
        Rlgl.SetTexture(texture.Id);
        for (int i = 1; i + 1 < count; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(0, offset);
            Vertex(i, offset);
            Vertex(i + 1, offset);
            Vertex(i + 1, offset);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    private void Vertex(int i, Vector2 offset)
    {
        Rlgl.TexCoord2f(_uvs[i].X, _uvs[i].Y);
        Rlgl.Vertex2f(_points[i].X + offset.X, _points[i].Y + offset.Y);
    }

    private void DrawText(in UIDrawItem item, UIText text, Vector2 offset)
    {
        var shown = text.Shown;
        if (shown.Length == 0)
        {
            return;
        }

        _font.Require(shown);
        float pixels = item.FontPixels;
        var scale = item.PixelScale;
        if (!(pixels > 0.5f) || scale.X <= 0f || scale.Y <= 0f)
        {
            return;
        }

        var layout = LayOut(text, shown, item.LocalRect.Width * scale.X, pixels);
        var rect = item.LocalRect;

        // Lines stack down from the top of the block; the block sits in the rectangle by the vertical alignment.
        float lineUnits = pixels * LineHeight / scale.Y;
        float blockUnits = lineUnits * layout.Lines.Length;
        float top = text.VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y + rect.Height,
            VerticalAlign.Bottom => rect.Y + blockUnits,
            _ => rect.Y + ((rect.Height + blockUnits) * 0.5f),
        };

        // The glyphs' own box is the font size high; centre it in its line.
        float lead = (lineUnits - (pixels / scale.Y)) * 0.5f;
        var toScreen = item.LocalToScreen;
        float rotation = item.RotationDegrees;
        var color = ToColor(item.Color);
        var shadow = text.ShadowColor with { W = text.ShadowColor.W * item.Color.W };
        var outline = text.OutlineColor with { W = text.OutlineColor.W * item.Color.W };
        float outlinePixels = text.OutlineWidth * scale.Y;
        var shadowPixels = Vector2.TransformNormal(text.ShadowOffset, toScreen);

        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            float widthUnits = layout.Widths[i] / scale.X;
            float x = text.HorizontalAlign switch
            {
                HorizontalAlign.Left => rect.X,
                HorizontalAlign.Right => rect.X + rect.Width - widthUnits,
                _ => rect.X + ((rect.Width - widthUnits) * 0.5f),
            };
            float y = top - lead - (i * lineUnits);
            var at = Vector2.Transform(new Vector2(x, y), toScreen) + offset;
            if (shadow.W > 0f)
            {
                Glyphs(line, at + shadowPixels, rotation, pixels, ToColor(shadow));
            }

            if (outline.W > 0f && outlinePixels > 0f)
            {
                var oc = ToColor(outline);
                foreach (var d in OutlineDirections)
                {
                    Glyphs(line, at + (d * outlinePixels), rotation, pixels, oc);
                }
            }

            Glyphs(line, at, rotation, pixels, color);
        }
    }

    private void Glyphs(string line, Vector2 at, float rotation, float pixels, RlColor color) =>
        Raylib.DrawTextPro(_font.Font, line, at, Vector2.Zero, rotation, pixels, 0f, color);

    /// <summary>The lines of a text and their widths, worked out again only when the text, its width or its size change.</summary>
    private Layout LayOut(UIText text, string shown, float widthPixels, float pixels)
    {
        var wrapWidth = text.Wrap ? widthPixels : 0f;
        if (_layouts.TryGetValue(text, out var cached) && cached.Matches(shown, wrapWidth, pixels, _font.Rebuilds))
        {
            return cached;
        }

        _measurePixels = pixels;
        TextLayout.Wrap(shown, wrapWidth, _measure, _ranges);
        var lines = new string[_ranges.Count];
        var widths = new float[_ranges.Count];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = shown[_ranges[i]];
            widths[i] = _font.Width(lines[i], pixels);
        }

        var layout = new Layout(shown, wrapWidth, pixels, _font.Rebuilds, lines, widths);
        _layouts.AddOrUpdate(text, layout);
        return layout;
    }

    private sealed record Layout(string Content, float WrapWidth, float Pixels, int FontVersion, string[] Lines, float[] Widths)
    {
        public bool Matches(string content, float wrapWidth, float pixels, int fontVersion) =>
            ReferenceEquals(content, Content) && wrapWidth == WrapWidth && pixels == Pixels && fontVersion == FontVersion;
    }
}

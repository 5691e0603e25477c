using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

public enum UIDrawKind
{
    Image,
    Text,
}

/// <summary>
/// One thing for the renderer to draw, in the order of the list. Geometry: <see cref="LocalRect"/>
/// is the rectangle in the element's own space (canvas units, y up) and <see cref="LocalToScreen"/>
/// maps that space to window pixels (y down), rotation and scale included. The colour already
/// carries the canvas groups' alpha and the pressed or disabled tint.
/// </summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(Graphic graphic, Canvas canvas, Rect localRect, Matrix3x2 localToScreen, Vector4 color, Rect clip)
    {
        Graphic = graphic;
        Canvas = canvas;
        LocalRect = localRect;
        LocalToScreen = localToScreen;
        Color = color;
        ClipRect = clip;
    }

    public UIDrawKind Kind => Graphic is Text ? UIDrawKind.Text : UIDrawKind.Image;

    public Graphic Graphic { get; }

    public Node Node => Graphic.Node;

    /// <summary>Set for images: sprite path, fill method, amount, origin, direction.</summary>
    public Image? Image => Graphic as Image;

    /// <summary>Set for texts: content, font size, alignment, wrap, outline, shadow.</summary>
    public Text? Text => Graphic as Text;

    public Canvas Canvas { get; }

    public Rect LocalRect { get; }

    public Matrix3x2 LocalToScreen { get; }

    /// <summary>Red, green, blue, alpha in 0..1, ready to draw.</summary>
    public Vector4 Color { get; }

    /// <summary>Scissor rectangle in window pixels (masks, and the canvas area when letterboxed).</summary>
    public Rect ClipRect { get; }

    /// <summary>Axis-aligned bounds in window pixels.</summary>
    public Rect ScreenBounds => UILayout.Bounds(LocalRect, LocalToScreen);

    /// <summary>Turn on screen in degrees, clockwise (raylib's sense).</summary>
    public float RotationDegrees => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * MathUtil.Rad2Deg;

    /// <summary>Window pixels per canvas unit along the element's own x and y.</summary>
    public Vector2 PixelScale => new(
        new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length(),
        new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length());

    /// <summary>Font size in window pixels.</summary>
    public float FontPixels => Text == null ? 0f : Text.FontSize * PixelScale.Y;

    /// <summary>No turn: the renderer may draw a plain screen rectangle.</summary>
    public bool IsAxisAligned => MathF.Abs(LocalToScreen.M12) < 1e-4f && MathF.Abs(LocalToScreen.M21) < 1e-4f;

    /// <summary>Bottom left, top left, top right, bottom right of the rectangle in window pixels.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("room for four corners is needed", nameof(corners));
        }

        UILayout.Corners(LocalRect, LocalToScreen, corners);
    }

    /// <summary>
    /// The visible part of an image as a triangle fan in window pixels, with texture coordinates
    /// (0,0 the picture's top left). Returns the number of points (0 when nothing shows, at most
    /// <see cref="FillGeometry.MaxPoints"/>). Counter-clockwise on screen unless a node is mirrored.
    /// </summary>
    public int BuildFan(Span<Vector2> screenPoints, Span<Vector2> uvs)
    {
        var image = Image;
        int count = image == null
            ? FillGeometry.Build(LocalRect, FillMethod.None, 1f, FillOrigin.Bottom, true, screenPoints, uvs)
            : FillGeometry.Build(LocalRect, image.FillMethod, image.FillAmount, image.FillOrigin, image.FillClockwise, screenPoints, uvs);
        for (int i = 0; i < count; i++)
        {
            screenPoints[i] = Vector2.Transform(screenPoints[i], LocalToScreen);
        }

        return count;
    }
}

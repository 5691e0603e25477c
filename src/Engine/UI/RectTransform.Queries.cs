using System.Numerics;

namespace HaulRoad.Engine.UI;

public sealed partial class RectTransform
{
    /// <summary>The rectangle in this node's own space (origin at the pivot, canvas units).</summary>
    public Rect Rect
    {
        get
        {
            UILayout.Resolve(Node, out var rect, out _);
            return rect;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The root canvas this rectangle belongs to, or null when it is not under one.</summary>
    public Canvas? Canvas => UILayout.Resolve(Node, out _, out _);

    /// <summary>Maps this node's own space to canvas space, parents' scale and rotation included.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            UILayout.Resolve(Node, out _, out var toCanvas);
            return toCanvas;
        }
    }

    /// <summary>The smallest canvas-space rectangle around this one (equal to it without rotation).</summary>
    public Rect CanvasBounds
    {
        get
        {
            UILayout.Resolve(Node, out var rect, out var toCanvas);
            return UILayout.Bounds(rect, toCanvas);
        }
    }

    /// <summary>Inclusive of the edges; <paramref name="localPoint"/> is in this node's own space.</summary>
    public bool Contains(Vector2 localPoint) => Rect.Contains(localPoint);

    public bool ContainsScreenPoint(Vector2 screenPixels) =>
        ScreenToLocal(screenPixels, out var local) && Rect.Contains(local);

    /// <summary>
    /// A window pixel as a point of this node's own space. False when the rectangle is not under a
    /// canvas or is scaled to nothing, so no point maps back.
    /// </summary>
    public bool ScreenToLocal(Vector2 screenPixels, out Vector2 localPoint) => UILayout.ScreenToNode(Node, screenPixels, out localPoint);

    /// <summary>A point of this node's own space in window pixels (canvas space when not under a canvas).</summary>
    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        var canvas = UILayout.Resolve(Node, out _, out var toCanvas);
        var m = canvas == null ? toCanvas : toCanvas * canvas.CanvasToScreenMatrix;
        return Vector2.Transform(localPoint, m);
    }

    /// <summary>The middle of the rectangle in window pixels: where a finger taps it.</summary>
    public Vector2 ScreenCenter()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>The four corners in window pixels: bottom left, top left, top right, bottom right of the rectangle.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("room for four corners is needed", nameof(corners));
        }

        var canvas = UILayout.Resolve(Node, out var rect, out var toCanvas);
        var m = canvas == null ? toCanvas : toCanvas * canvas.CanvasToScreenMatrix;
        UILayout.Corners(rect, m, corners);
    }
}

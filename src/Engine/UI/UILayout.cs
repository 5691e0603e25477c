using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>
/// Rectangle and canvas matrix of interface nodes. The draw list and the hit test walk the tree
/// top-down with <see cref="Step"/>; single queries resolve upwards with <see cref="Resolve"/>,
/// so the answer never comes from a stale cache.
/// </summary>
internal static class UILayout
{
    /// <summary>
    /// The node's rectangle (own space) and its matrix to canvas space; returns the root canvas
    /// or null when the node is not under one (then "canvas space" is the top node's parent space).
    /// </summary>
    public static Canvas? Resolve(Node node, out Rect rect, out Matrix3x2 toCanvas)
    {
        var canvas = node.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            rect = canvas.Rect;
            toCanvas = Matrix3x2.Identity;
            return canvas;
        }

        Rect parentRect = default;
        var parentToCanvas = Matrix3x2.Identity;
        Canvas? root = null;
        var parent = node.Parent;
        if (parent != null && !parent.IsSceneRoot)
        {
            root = Resolve(parent, out parentRect, out parentToCanvas);
        }

        Step(node, node.GetComponent<RectTransform>(), node.GetComponent<Selectable>(), parentRect, parentToCanvas, out rect, out toCanvas);
        return root;
    }

    /// <summary>
    /// Lays one node out inside its parent. A node without a <see cref="RectTransform"/> takes its
    /// parent's rectangle and is moved, turned and scaled by its own transform.
    /// </summary>
    public static void Step(
        Node node,
        RectTransform? rectTransform,
        Selectable? selectable,
        in Rect parentRect,
        in Matrix3x2 parentToCanvas,
        out Rect rect,
        out Matrix3x2 toCanvas)
    {
        rect = rectTransform != null ? rectTransform.Layout(parentRect) : parentRect;
        var local = Local2D(node);
        if (selectable != null && selectable.VisualScale != 1f)
        {
            // The pressed look shrinks about the middle of the rectangle; the node's own scale is left to tweens.
            local = Matrix3x2.CreateScale(selectable.VisualScale, rect.Center) * local;
        }

        toCanvas = local * parentToCanvas;
    }

    /// <summary>The node's local transform seen from the front: x, y, the turn about z and the scale.</summary>
    public static Matrix3x2 Local2D(Node node)
    {
        var m = node.LocalMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    public static Rect Bounds(in Rect rect, in Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(rect, m, c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Bottom left, top left, top right, bottom right of <paramref name="rect"/>, mapped by <paramref name="m"/>.</summary>
    public static void Corners(in Rect rect, in Matrix3x2 m, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(rect.Min, m);
        corners[1] = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), m);
        corners[2] = Vector2.Transform(rect.Max, m);
        corners[3] = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), m);
    }

    /// <summary>A window pixel in a node's own space; false when the node is not under a canvas or is scaled to nothing.</summary>
    public static bool ScreenToNode(Node node, Vector2 screen, out Vector2 point)
    {
        var canvas = Resolve(node, out _, out var toCanvas);
        if (canvas == null || !Matrix3x2.Invert(toCanvas * canvas.CanvasToScreenMatrix, out var fromScreen))
        {
            point = default;
            return false;
        }

        point = Vector2.Transform(screen, fromScreen);
        return true;
    }
}

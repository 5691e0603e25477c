using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>Live root canvases, bottom first: by sort order, ties in tree order.</summary>
    public IReadOnlyList<Canvas> Canvases => OrderedCanvases();

    /// <summary>
    /// The top-most raycast target under a window pixel, in draw order: higher canvases first,
    /// later siblings over earlier ones, children over their parent. Hidden nodes, disabled
    /// graphics, subtrees of a group that does not block raycasts or is fully transparent, and
    /// points outside a mask or a letterboxed canvas are skipped. A graphic's own alpha does not
    /// matter: an invisible image still catches the pointer.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPixels)
    {
        var canvases = OrderedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var rect = canvas.Rect;
            var toScreen = canvas.CanvasToScreenMatrix;
            var hit = HitNode(canvas.Node, isCanvas: true, rect, toScreen, canvas.ScreenRect, screenPixels);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    internal List<Canvas> OrderedCanvases()
    {
        _ordered.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                _ordered.Add(canvas);
            }
        }

        // Insertion sort: stable, no allocation, and the list is tiny.
        for (int i = 1; i < _ordered.Count; i++)
        {
            var item = _ordered[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_ordered[j], item))
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }

            _ordered[j + 1] = item;
        }

        return _ordered;
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : TreeOrder(a.Node, b.Node) > 0;

    /// <summary>Negative when <paramref name="a"/> comes first in a parent-first walk of the tree.</summary>
    internal static int TreeOrder(Node a, Node b)
    {
        if (a == b)
        {
            return 0;
        }

        int da = Depth(a);
        int db = Depth(b);
        var x = a;
        var y = b;
        while (da > db)
        {
            x = x.Parent!;
            da--;
        }

        while (db > da)
        {
            y = y.Parent!;
            db--;
        }

        if (x == y)
        {
            // One is an ancestor of the other; the ancestor comes first.
            return a == x ? -1 : 1;
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        var siblings = x.Parent?.Children;
        if (siblings == null)
        {
            return 0;
        }

        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == x)
            {
                return -1;
            }

            if (siblings[i] == y)
            {
                return 1;
            }
        }

        return 0;
    }

    private static int Depth(Node node)
    {
        int depth = 0;
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static Graphic? HitNode(Node node, bool isCanvas, in Rect parentRect, in Matrix3x2 parentToScreen, Rect clip, Vector2 point)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return null;
        }

        var parts = NodeParts.Of(node);
        if (parts.Group != null && (!parts.Group.BlocksRaycasts || parts.Group.Alpha <= 0f))
        {
            return null;
        }

        Rect rect;
        Matrix3x2 toScreen;
        if (isCanvas)
        {
            rect = parentRect;
            toScreen = parentToScreen;
        }
        else
        {
            UILayout.Step(node, parts.Rect, parts.Selectable, parentRect, parentToScreen, out rect, out toScreen);
        }

        if (parts.Mask != null)
        {
            clip = clip.Intersect(UILayout.Bounds(rect, toScreen));
        }

        // Children may reach beyond their parent's rectangle, but not beyond a mask or the canvas.
        if (!clip.Contains(point))
        {
            return null;
        }

        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], isCanvas: false, rect, toScreen, clip, point);
            if (hit != null)
            {
                return hit;
            }
        }

        var components = node.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled &&
                Matrix3x2.Invert(toScreen, out var fromScreen) && rect.Contains(Vector2.Transform(point, fromScreen)))
            {
                return g;
            }
        }

        return null;
    }
}

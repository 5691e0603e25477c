using System.Numerics;
using System.Runtime.InteropServices;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>
/// What the renderer draws for the interface this frame, in order: canvases by sort order,
/// then parents before children and earlier siblings before later ones. Build it after the
/// frame ran; one list is kept and refilled, so a steady scene draws without allocating.
/// Skipped: hidden nodes, disabled graphics, anything whose final alpha is 0 and anything wholly
/// outside its mask or the canvas.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawItem> _items = new();

    public ReadOnlySpan<UIDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    public int Count => _items.Count;

    /// <summary>Refills the list from <paramref name="world"/>'s canvases laid out for a window of <paramref name="screenSize"/> pixels.</summary>
    public void Build(World world, Vector2 screenSize)
    {
        ArgumentNullException.ThrowIfNull(world);
        _items.Clear();
        var system = EventSystem.For(world);
        system.SetScreenSize(screenSize);
        var canvases = system.OrderedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            Walk(canvas, canvas.Node, isCanvas: true, canvas.Rect, canvas.CanvasToScreenMatrix, canvas.ScreenRect, 1f);
        }
    }

    private void Walk(Canvas canvas, Node node, bool isCanvas, in Rect parentRect, in Matrix3x2 parentToScreen, Rect clip, float alpha)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        var parts = NodeParts.Of(node);
        if (parts.Group != null)
        {
            alpha *= parts.Group.Alpha;
        }

        if (alpha <= 0f)
        {
            return;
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

        var target = parts.Selectable?.TargetGraphic;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            var color = graphic.Color;
            if (graphic == target)
            {
                color *= parts.Selectable!.Tint;
            }

            color.W *= alpha;
            if (color.W <= 0f)
            {
                continue;
            }

            var drawRect = graphic is Image image ? image.DrawRect(rect, parts.Rect?.Pivot ?? new Vector2(0.5f)) : rect;
            var bounds = UILayout.Bounds(drawRect, toScreen);
            if (bounds.Max.X < clip.X || bounds.X > clip.Max.X || bounds.Max.Y < clip.Y || bounds.Y > clip.Max.Y)
            {
                // Scrolled out of its mask or off the canvas: nothing would show.
                continue;
            }

            _items.Add(new UIDrawItem(graphic, canvas, drawRect, toScreen, color, clip));
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(canvas, children[i], isCanvas: false, rect, toScreen, clip, alpha);
        }
    }
}

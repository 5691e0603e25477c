/*
 * Gathers what a tree walk such as HitNode needs to know about a node: its rectangle and
 * selectable for layout, its group for blocking and its mask for clipping. Of builds the value
 * afresh on each call and nothing is cached, so a component enabled or disabled since then shows
 * up on the next call.
 */
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>The interface components of one node, found in a single pass over its components.</summary>
internal readonly struct NodeParts
{
    /// <summary>
    /// Null when the node has no such component that counts; callers must test for it, as HitNode
    /// does for Group and Mask.
    /// </summary>
    public readonly RectTransform? Rect;
    public readonly Selectable? Selectable;
    public readonly CanvasGroup? Group;
    public readonly RectMask? Mask;

    private NodeParts(RectTransform? rect, Selectable? selectable, CanvasGroup? group, RectMask? mask)
    {
        Rect = rect;
        Selectable = selectable;
        Group = group;
        Mask = mask;
    }

    /// <summary>Disabled groups and masks count as absent; rectangles count whatever their flag.</summary>
    public static NodeParts Of(Node node)
    {
        RectTransform? rect = null;
        Selectable? selectable = null;
        CanvasGroup? group = null;
        RectMask? mask = null;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Only destruction rules a rectangle out, so disabling one does not take away the
                // node's layout data.
                case RectTransform r when !r.IsDestroyed:
                    // The first match in component order wins; later ones of the same kind are
                    // ignored.
                    rect ??= r;
                    break;
                case Selectable s when s.IsActiveAndEnabled:
                    selectable ??= s;
                    break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    group ??= g;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    mask ??= m;
                    break;
            }
        }

        return new NodeParts(rect, selectable, group, mask);
    }
}

using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace SDKs.StandIns;

/// <summary>
/// The desktop native part's own top-most canvas, on a persistent root node, above every
/// screen of the game. Its panels (advert, banner, exit prompt) are made when first needed.
/// </summary>
public sealed class StandInOverlay : Component
{
    public const string NodeName = "StandInNative";

    /// <summary>Above any sort order the game's screens use.</summary>
    public const int SortOrder = 30000;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The overlay of <paramref name="world"/>, made on first use (and again if it was destroyed).</summary>
    public static StandInOverlay For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var node = world.Find(NodeName);
        if (node != null && !node.IsDestroyed && node.GetComponent<StandInOverlay>() is { } found)
        {
            return found;
        }

        node = world.CreateNode(NodeName);
        node.IsPersistent = true;
        var canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var overlay = node.AddComponent<StandInOverlay>();
        overlay.Canvas = canvas;
        return overlay;
    }

    /// <summary>A part that lives on the overlay's own node, added once.</summary>
    public T Part<T>()
        where T : Component, new() => Node.GetComponent<T>() ?? Node.AddComponent<T>();

    /// <summary>The panel component <typeparamref name="T"/> on its own child node, built once.</summary>
    public T Panel<T>(string name)
        where T : Component, new()
    {
        var node = Node.FindChild(name);
        if (node == null)
        {
            node = Node.AddChild(name);
            node.AddComponent<RectTransform>().SetStretch(0, 0, 0, 0);
            node.SetActive(false);
        }

        return node.GetComponent<T>() ?? node.AddComponent<T>();
    }
}

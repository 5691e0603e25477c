/*
 * Builds a fixed set of widgets in code under one Canvas node, with positions, colours and texts
 * written in place. Build makes everything through three helpers: Rect creates the named child
 * node with its size and position, while Label and Fill put a text or a partly filled image on
 * such a node. The helpers return the component, so Build can go on to adjust it. After building,
 * only the hint changes, through the button's click listener.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using UIText = HaulRoad.Engine.UI.Text;

namespace HaulRoad.Desktop;

/// <summary>
/// Widgets over the demo scene until the game's own screens exist: a translucent top bar with
/// texts, a horizontal gauge, radial and vertical fills, an outlined hint and a button that
/// swaps the hint when clicked.
/// </summary>
public static class DemoCanvas
{
    /// <summary>
    /// The click listener compares the shown text with this constant, so the two hints must stay
    /// different for the swap to work.
    /// </summary>
    public const string HoldHint = "长按加速！";
    public const string ReleaseHint = "松手滑行！";

    public static Canvas Build(World world, Node? parent = null)
    {
        var canvas = world.CreateNode("DemoCanvas", parent).AddComponent<Canvas>();
        var root = canvas.Node;

        // The zeros are placeholders: anchors, pivot, size and position are set just below.
        // Anchors from (0, 1) to (1, 1) stretch the bar along the top edge, a width delta of 0
        // keeps it as wide as its parent, and the pivot at the top makes its 110 units hang down.
        var bar = Rect(root, "TopBar", Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 110);
        bar.AnchoredPosition = Vector2.Zero;
        bar.Node.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.45f);
        Label(bar.Node, "Level", Vector2.Zero, new Vector2(400, 100), "第 21 关  Level 21", 40, new Vector4(1, 1, 1, 1));
        var coins = Label(bar.Node, "Coins", new Vector2(250, 0), new Vector2(200, 100), "12.5K", 36, new Vector4(1f, 0.84f, 0.2f, 1));
        coins.HorizontalAlign = HorizontalAlign.Right;

        var gauge = Rect(root, "OilGauge", new Vector2(0, 470), new Vector2(500, 36));
        gauge.Node.AddComponent<Image>().Color = new Vector4(0.1f, 0.1f, 0.12f, 0.8f);
        // The fill has the same 500 by 36 size as its dark background, so 0.65 covers 325 units
        // and leaves the rest dark. The label's 65% is plain text and has to be changed together
        // with the amount.
        Fill(gauge.Node, "Oil", Vector2.Zero, new Vector2(500, 36), FillMethod.Horizontal, 0.65f, new Vector4(1f, 0.55f, 0.1f, 1));
        Label(gauge.Node, "OilText", Vector2.Zero, new Vector2(500, 36), "油量 65%", 26, Vector4.One);

        // An amount of 0.3 is 108 degrees of the circle; 0.4 of the vertical bar is 80 of its 200
        // units.
        Fill(root, "Radial", new Vector2(-260, -250), new Vector2(120, 120), FillMethod.Radial360, 0.3f, new Vector4(0.2f, 0.85f, 0.95f, 0.9f));
        Fill(root, "Vertical", new Vector2(300, -250), new Vector2(40, 200), FillMethod.Vertical, 0.4f, new Vector4(1f, 0.9f, 0.2f, 0.9f));

        var hint = Label(root, "Hint", new Vector2(0, -380), new Vector2(600, 80), HoldHint, 56, Vector4.One);
        hint.OutlineColor = new Vector4(0, 0, 0, 1);
        hint.OutlineWidth = 3;
        hint.ShadowColor = new Vector4(0, 0, 0, 0.5f);

        var start = Rect(root, "StartBt", new Vector2(0, -540), new Vector2(360, 110));
        start.Node.AddComponent<Image>().Color = new Vector4(0.2f, 0.7f, 0.3f, 1);
        var button = start.Node.AddComponent<Button>();
        Label(start.Node, "Text", Vector2.Zero, new Vector2(360, 110), "开始游戏", 44, Vector4.One);
        // The listener captures the hint and picks the next text from the one shown, so no
        // separate flag is kept. Text other than HoldHint goes back to HoldHint.
        button.OnClick.AddListener(() => hint.Content = hint.Content == HoldHint ? ReleaseHint : HoldHint);
        return canvas;
    }

    private static RectTransform Rect(Node parent, string name, Vector2 position, Vector2 size)
    {
        var rect = parent.AddChild(name).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static UIText Label(Node parent, string name, Vector2 position, Vector2 size, string content, float fontSize, Vector4 color)
    {
        var text = Rect(parent, name, position, size).Node.AddComponent<UIText>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    private static Image Fill(Node parent, string name, Vector2 position, Vector2 size, FillMethod method, float amount, Vector4 color)
    {
        var image = Rect(parent, name, position, size).Node.AddComponent<Image>();
        image.FillMethod = method;
        image.FillAmount = amount;
        image.Color = color;
        return image;
    }
}

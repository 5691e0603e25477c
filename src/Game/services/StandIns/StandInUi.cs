/*
 * Builds the interface nodes of the desktop's panels in code, with no template behind them. Rect
 * and Stretch each add a child node with a RectTransform; Fill and Picture then put an Image on
 * that same node, and Label, Button and RoundButton combine these steps into finished controls. No
 * builder looks for an existing child of the same name, so a panel should run its building code
 * once. The only shared state is the read-only palette.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace SDKs.StandIns;

/// <summary>Small builders for the desktop's own panels, made from plain interface nodes in code.</summary>
internal static class StandInUi
{
    /// <summary>
    /// Red, green, blue and alpha, each from 0 to 1; an alpha of 0.6 leaves about 40% of what lies
    /// behind visible.
    /// </summary>
    public static readonly Vector4 Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Vector4 Card = new(0.97f, 0.97f, 0.96f, 1f);
    public static readonly Vector4 Ink = new(0.16f, 0.17f, 0.2f, 1f);
    public static readonly Vector4 Muted = new(0.47f, 0.49f, 0.53f, 1f);
    public static readonly Vector4 White = Vector4.One;

    // The game's dialog colours: brown text on the cream panel, dark outlines on the buttons and the ribbon.
    public static readonly Vector4 PanelInk = new(0.3f, 0.26f, 0.22f, 1f);
    public static readonly Vector4 PanelMuted = new(0.5f, 0.45f, 0.4f, 1f);
    public static readonly Vector4 RibbonInk = new(0.55f, 0.12f, 0.1f, 1f);
    public static readonly Vector4 GreenInk = new(0.1f, 0.35f, 0.15f, 1f);
    public static readonly Vector4 OrangeInk = new(0.55f, 0.27f, 0.05f, 1f);

    /// <summary>A rectangle centred on its parent's centre, moved by <paramref name="position"/>.</summary>
    public static RectTransform Rect(Node parent, string name, Vector2 position, Vector2 size)
    {
        var rect = parent.AddChild(name).AddComponent<RectTransform>();
        // With the anchors left at the parent's centre, this is the full size: 300 × 96 at (0,
        // -100) spans x -150 to 150 and y -148 to -52.
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle over the whole parent.</summary>
    public static RectTransform Stretch(Node parent, string name)
    {
        var rect = parent.AddChild(name).AddComponent<RectTransform>();
        rect.SetStretch(0, 0, 0, 0);
        return rect;
    }

    /// <summary>
    /// Takes the pointer unless told otherwise, so a backdrop or card keeps presses from what lies
    /// below; Picture has the opposite default.
    /// </summary>
    public static Image Fill(RectTransform rect, Vector4 color, bool blocksPointer = true)
    {
        var image = rect.Node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>A picture from the content's sprites over the whole rectangle.</summary>
    public static Image Picture(RectTransform rect, string sprite, bool blocksPointer = false)
    {
        var image = rect.Node.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    /// <summary>
    /// Changes the given text in place and returns the same object, so the call can be chained.
    /// </summary>
    public static Text Outline(Text text, Vector4 color)
    {
        text.OutlineWidth = 2f;
        text.OutlineColor = color;
        return text;
    }

    /// <summary>One of the game's round buttons (300 × 96) with an outlined white caption.</summary>
    public static Button RoundButton(Node parent, string name, string caption, Vector2 position, string sprite, Vector4 outline, Action onClick)
    {
        var rect = Rect(parent, name, position, new Vector2(300, 96));
        // Picture lets the pointer through by default; the button needs its image to catch
        // presses.
        Picture(rect, sprite, blocksPointer: true);
        var button = rect.Node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Stretch(rect.Node, "Text").Node.AddComponent<Text>();
        label.Content = caption;
        label.FontSize = 36f;
        label.Color = White;
        // The caption covers the whole button, so it must let presses through to the picture
        // beneath.
        label.RaycastTarget = false;
        Outline(label, outline);
        return button;
    }

    public static Text Label(Node parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Vector4 color)
    {
        var text = Rect(parent, name, position, size).Node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>
    /// A flat counterpart of RoundButton: the caller picks size and colours, but the caption stays
    /// at 32 however small the button is.
    /// </summary>
    public static Button Button(Node parent, string name, string caption, Vector2 position, Vector2 size, Vector4 color, Vector4 captionColor, Action onClick)
    {
        var rect = Rect(parent, name, position, size);
        Fill(rect, color);
        var button = rect.Node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Stretch(rect.Node, "Text").Node.AddComponent<Text>();
        label.Content = caption;
        label.FontSize = 32f;
        label.Color = captionColor;
        return button;
    }
}

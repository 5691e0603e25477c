using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace SDKs.StandIns;

/// <summary>Small builders for the desktop's own panels, made from plain interface nodes in code.</summary>
internal static class StandInUi
{
    public static readonly Vector4 Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Vector4 Card = new(0.97f, 0.97f, 0.96f, 1f);
    public static readonly Vector4 Ink = new(0.16f, 0.17f, 0.2f, 1f);
    public static readonly Vector4 Muted = new(0.47f, 0.49f, 0.53f, 1f);
    public static readonly Vector4 White = Vector4.One;

    /// <summary>A rectangle centred on its parent's centre, moved by <paramref name="position"/>.</summary>
    public static RectTransform Rect(Node parent, string name, Vector2 position, Vector2 size)
    {
        var rect = parent.AddChild(name).AddComponent<RectTransform>();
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

    public static Image Fill(RectTransform rect, Vector4 color, bool blocksPointer = true)
    {
        var image = rect.Node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    public static Text Label(Node parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Vector4 color)
    {
        var text = Rect(parent, name, position, size).Node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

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

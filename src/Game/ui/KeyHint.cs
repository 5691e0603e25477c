using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>A small key cap ("1", "S", "Enter") on a corner of a control, hidden until the keys are in use.</summary>
public static class KeyHint
{
    public const string NodeName = "KeyHint";

    /// <summary>Adds the cap under <paramref name="control"/>, centred on the corner <paramref name="corner"/> (0,0 bottom left, 1,1 top right).</summary>
    public static Node Add(Node control, string label, Vector2 corner)
    {
        var node = control.AddChild(NodeName);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = corner;
        rect.SizeDelta = new Vector2(label.Length > 1 ? 96f : 46f, 46f);
        rect.AnchoredPosition = new Vector2(corner.X > 0.5f ? -14f : corner.X < 0.5f ? 14f : 0f, corner.Y > 0.5f ? -14f : 14f);
        var bg = node.AddComponent<Image>();
        bg.RaycastTarget = false;
        bg.Color = new Vector4(0.12f, 0.12f, 0.16f, 0.88f);

        var textNode = node.AddChild("Text");
        var textRect = textNode.AddComponent<RectTransform>();
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = Vector2.Zero;
        var text = textNode.AddComponent<Text>();
        text.Content = label;
        text.FontSize = 28f;
        text.Color = new Vector4(1f, 0.92f, 0.5f, 1f);
        text.Wrap = false;
        node.SetActive(false);
        return node;
    }
}

using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>A label made in code for a cue that must not rest on colour alone: white with a dark outline, readable over any road.</summary>
public static class CueLabel
{
    public static Text Add(Node parent, string name, Vector2 at, Vector2 size, float fontSize)
    {
        var node = parent.AddChild(name);
        var rect = node.AddComponent<RectTransform>();
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        var text = node.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Vector4.One;
        text.OutlineWidth = 2f;
        text.OutlineColor = new Vector4(0.1f, 0.08f, 0.06f, 1f);
        text.Wrap = false;
        return text;
    }
}

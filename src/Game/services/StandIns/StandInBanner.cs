/*
 * Draws an advert strip whose widgets are built on the first Show and then reused. After that,
 * Show only replaces the label text and switches the node on, and Hide switches it off.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace SDKs.StandIns;

/// <summary>A simulated banner strip along the bottom edge. It never takes the pointer, so driving under it still works.</summary>
public sealed class StandInBanner : Component
{
    private Text _label = null!;
    private bool _built;

    public bool IsShowing => Node.ActiveSelf;

    public void Show(string adId)
    {
        Build();
        _label.Content = string.IsNullOrEmpty(adId) ? Texts.Get("Advert") : Texts.Format("AdBanner", adId);
        Node.SetActive(true);
    }

    public void Hide() => Node.SetActive(false);

    private void Build()
    {
        if (_built)
        {
            return;
        }

        _built = true;
        var strip = Node.AddChild("Strip").AddComponent<RectTransform>();
        // Anchors from x 0 to 1 at y 0 tie the width to the parent, so SizeDelta adds 0 to it and
        // gives a height of 110, rising from the bottom pivot.
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.SizeDelta = new Vector2(0, 110);
        strip.AnchoredPosition = Vector2.Zero;
        StandInUi.Fill(strip, new Vector4(0.12f, 0.12f, 0.14f, 0.88f), blocksPointer: false);
        _label = StandInUi.Label(strip.Node, "Text", "", Vector2.Zero, new Vector2(700, 60), 28f, StandInUi.White);
    }
}

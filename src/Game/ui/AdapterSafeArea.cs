using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// Moves its interface node down by the strip of the screen outside the safe area (a notch),
/// once, on its first frame; later changes of the safe area are not followed.
/// </summary>
public sealed class AdapterSafeArea : Component
{
    /// <summary>Canvas units the node was moved down by; 0 before its first frame.</summary>
    public float Applied { get; private set; }

    protected override void Start()
    {
        float top = UIManager.HasInstance ? UIManager.Instance.top : 0f;
        if (!float.IsFinite(top) || top <= 0f)
        {
            return;
        }

        Applied = top;

        // A rect node keeps its place as an anchored position; moving that is moving the local position.
        if (Node.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition -= new System.Numerics.Vector2(0f, top);
        }
        else
        {
            var p = Node.LocalPosition;
            Node.LocalPosition = new System.Numerics.Vector3(p.X, p.Y - top, 0f);
        }
    }
}

using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>
/// Something the interface draws over its node's rectangle. Colours are red, green, blue, alpha
/// in 0..1; each part is clamped on the way in, so an overshooting ease cannot push them out.
/// </summary>
public abstract class Graphic : Component
{
    private Vector4 _color = Vector4.One;
    private bool _raycastTarget;

    protected Graphic(bool raycastTarget) => _raycastTarget = raycastTarget;

    public Vector4 Color
    {
        get => _color;
        set => _color = ClampColor(value, nameof(Color));
    }

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => _color.W;
        set => Color = _color with { W = value };
    }

    /// <summary>Whether a pointer over this graphic hits it (and so whatever handles it up the tree).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => SetStructureFlag(ref _raycastTarget, value);
    }

    public RectTransform? RectTransform => Node?.GetComponent<RectTransform>();

    internal static Vector4 ClampColor(Vector4 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
        {
            throw new ArgumentException($"{name} must be finite, got {value}", name);
        }

        return Vector4.Clamp(value, Vector4.Zero, Vector4.One);
    }
}

/// <summary>Fades a subtree and decides whether it takes input. Dialogs use it to fade and to block what lies below.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below; a subtree at alpha 0 is neither drawn nor hit.</summary>
    private bool _interactable = true;
    private bool _blocksRaycasts = true;

    /// <summary>Multiplies the alpha of everything below; a subtree at alpha 0 is neither drawn nor hit.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            float alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentException($"Alpha must be finite, got {value}", nameof(value));
            if ((alpha <= 0f) != (_alpha <= 0f))
            {
                // Only reaching or leaving 0 changes what is hit; a fade in between does not.
                World?.NoteStructureChange();
            }

            _alpha = alpha;
        }
    }

    /// <summary>False: buttons and other controls below ignore the pointer, but still catch it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => SetStructureFlag(ref _interactable, value);
    }

    /// <summary>False: the subtree is transparent to the pointer, which reaches whatever lies below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => SetStructureFlag(ref _blocksRaycasts, value);
    }
}

/// <summary>Clips the subtree's drawing and hits to this node's rectangle (its screen bounds when turned).</summary>
public sealed class RectMask : Component
{
}

using System.Numerics;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.UI;

/// <summary>How much of an image is drawn; <see cref="None"/> draws it whole.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Where a fill starts. Horizontal fills start at <see cref="Left"/> unless this is
/// <see cref="Right"/>; vertical fills at <see cref="Bottom"/> unless it is <see cref="Top"/>;
/// a radial fill sweeps from the middle of the named edge.
/// </summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>A picture by content path, tinted by its colour, optionally drawn only in part.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Image()
        : base(raycastTarget: true)
    {
    }

    /// <summary>Content path of the picture ("Sprites/up"); null or empty draws a plain colour rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>The picture's own size in pixels, filled in by whoever loads it; zero while unknown.</summary>
    public Vector2 SpriteSize { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Share drawn when filled, clamped to 0..1 (a progress above 1 shows a full bar).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Error($"Image on {Node?.Path}: fill amount NaN ignored");
                return;
            }

            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the picture at its own aspect ratio inside the rectangle, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the picture's own size; does nothing while that size is unknown.</summary>
    public void SetNativeSize()
    {
        var rect = RectTransform;
        if (rect == null || SpriteSize.X <= 0 || SpriteSize.Y <= 0)
        {
            Log.Warning($"Image on {Node?.Path}: no picture size to take");
            return;
        }

        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = SpriteSize;
    }

    /// <summary>The part of <paramref name="rect"/> the picture covers, honouring <see cref="PreserveAspect"/>.</summary>
    public Rect DrawRect(Rect rect, Vector2 pivot)
    {
        if (!PreserveAspect || SpriteSize.X <= 0 || SpriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        float spriteRatio = SpriteSize.X / SpriteSize.Y;
        float rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return rect with { Y = rect.Y + ((rect.Height - h) * pivot.Y), Height = h };
        }

        float w = rect.Height * spriteRatio;
        return rect with { X = rect.X + ((rect.Width - w) * pivot.X), Width = w };
    }
}

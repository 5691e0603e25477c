using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>How a canvas turns its reference size into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// Scale by the smaller of width ratio and height ratio: on a window narrower than the
    /// reference it matches the width, on a wider one the height. The whole reference area is
    /// always on screen; the canvas grows along the longer axis, so stretched backgrounds and
    /// edge-anchored elements follow the window edges.
    /// </summary>
    Fit,

    /// <summary>Scale by the width ratio; on a wide window the top and bottom are cut off.</summary>
    MatchWidth,

    /// <summary>Scale by the height ratio; on a narrow window the sides are cut off.</summary>
    MatchHeight,

    /// <summary>
    /// Scale as <see cref="Fit"/> but keep the canvas at exactly the reference size, centred,
    /// with bars on the two sides left over; those bars are not part of the interface.
    /// </summary>
    Letterbox,
}

/// <summary>
/// Root of an interface tree. Canvas space is this node's own space: origin at the centre
/// of the canvas, x to the right, y up, in canvas units. The node's own transform and any
/// <see cref="RectTransform"/> on it are not used for layout; the canvas rectangle is.
/// Several canvases stack by <see cref="SortOrder"/> (higher on top; ties in tree order).
/// A canvas under another canvas is not a root of its own and lays out as a plain rectangle.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(750, 1334);

    private Vector2 _reference = DefaultReferenceResolution;
    private Vector2 _screenSize = DefaultReferenceResolution;
    private int _sortOrder;

    /// <summary>The size the layout was authored for, in canvas units (750×1334 portrait).</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a canvas reference size must be positive");
            }

            _reference = value;
        }
    }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                World?.NoteStructureChange();
            }
        }
    }

    /// <summary>
    /// Window size in pixels. The event system and the draw list set it from the host's screen
    /// every frame; until then it is the reference size (scale 1). A size below one pixel counts as one.
    /// </summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = new Vector2(
            float.IsFinite(value.X) ? MathF.Max(1, value.X) : 1,
            float.IsFinite(value.Y) ? MathF.Max(1, value.Y) : 1);
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleMode switch
    {
        CanvasScaleMode.MatchWidth => _screenSize.X / _reference.X,
        CanvasScaleMode.MatchHeight => _screenSize.Y / _reference.Y,
        _ => MathF.Min(_screenSize.X / _reference.X, _screenSize.Y / _reference.Y),
    };

    /// <summary>The canvas size in canvas units (at least the reference size under Fit).</summary>
    public Vector2 Size => ScaleMode == CanvasScaleMode.Letterbox ? _reference : _screenSize / ScaleFactor;

    /// <summary>The canvas rectangle in canvas space (centred on the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>The part of the window the canvas covers, in pixels (top-left origin).</summary>
    public Rect ScreenRect
    {
        get
        {
            var px = Size * ScaleFactor;
            return new Rect((_screenSize.X - px.X) * 0.5f, (_screenSize.Y - px.Y) * 0.5f, px.X, px.Y);
        }
    }

    /// <summary>Maps canvas space (y up) to window pixels (y down).</summary>
    public Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            float s = ScaleFactor;
            var screen = ScreenRect;
            return new Matrix3x2(s, 0, 0, -s, screen.Center.X, screen.Center.Y);
        }
    }

    /// <summary>False when this canvas sits under another canvas and so lays out as a plain rectangle.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Node?.Parent; p != null; p = p.Parent)
            {
                if (p.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPixels)
    {
        var screen = ScreenRect;
        float s = ScaleFactor;
        return new Vector2((screenPixels.X - screen.Center.X) / s, (screen.Center.Y - screenPixels.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToScreenMatrix);

    /// <summary>A length in window pixels as canvas units (safe-area insets and the like).</summary>
    public float PixelsToUnits(float pixels) => pixels / ScaleFactor;

    protected override void OnEnable()
    {
        // Lay out for the real window from the start, not only from the next frame's input step.
        if (World?.Host is { } host)
        {
            ScreenSize = new Vector2(host.Screen.Width, host.Screen.Height);
        }

        EventSystem.For(World!).AddCanvas(this);
    }

    protected override void OnDisable()
    {
        if (World != null)
        {
            EventSystem.For(World).RemoveCanvas(this);
        }
    }
}

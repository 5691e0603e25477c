using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>
/// A scroll list: drags and the mouse wheel move <see cref="Content"/> inside
/// <see cref="Viewport"/> (this node's rectangle unless set), clamped so that the content never
/// leaves a gap at either end; content shorter than the viewport sits at the top (or left).
/// Normalised positions follow the usual convention: vertical 1 is the top, horizontal 0 the left.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport
    {
        get => _viewport ?? Node?.GetComponent<RectTransform>();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Measure(out var view, out var content))
            {
                return new Vector2(0, 1);
            }

            return new Vector2(
                Normalized(view.X, content.X, content.Width - view.Width, 0f),
                Normalized(view.Y, content.Y, content.Height - view.Height, 1f));
        }

        set => SetNormalized(value, setX: true, setY: true);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => SetNormalized(new Vector2(value, 0), setX: true, setY: false);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => SetNormalized(new Vector2(0, value), setX: false, setY: true);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From the press spot, so the content keeps to the finger rather than lagging by the drag threshold.
        if (Content == null || !ToContentParent(eventData.PressPosition, out _dragStartPointer))
        {
            return;
        }

        IsDragging = true;
        _dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null || !ToContentParent(eventData.Position, out var pointer))
        {
            return;
        }

        var moved = pointer - _dragStartPointer;
        var target = _dragStartContent + new Vector2(Horizontal ? moved.X : 0, Vertical ? moved.Y : 0);
        MoveContentTo(target);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || eventData.ScrollDelta == 0)
        {
            return;
        }

        // Wheel up shows what lies above: the content moves down.
        float step = -eventData.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0, step) : Horizontal ? new Vector2(step, 0) : Vector2.Zero;
        MoveContentTo(Content.AnchoredPosition + delta);
    }

    /// <summary>Pulls the content back inside the limits (after its size changed, say).</summary>
    public void Clamp()
    {
        if (Content != null)
        {
            MoveContentTo(Content.AnchoredPosition);
        }
    }

    protected override void OnDisable() => IsDragging = false;

    private void MoveContentTo(Vector2 anchored)
    {
        var before = Content!.AnchoredPosition;
        Content.AnchoredPosition = anchored;
        if (Measure(out var view, out var content))
        {
            var offset = new Vector2(
                Horizontal ? Offset(view.X, view.Width, content.X, content.Width, alignMax: false) : 0f,
                Vertical ? Offset(view.Y, view.Height, content.Y, content.Height, alignMax: true) : 0f);
            if (offset != Vector2.Zero)
            {
                Content.AnchoredPosition += ViewToContentParent(offset);
            }
        }

        if (Content.AnchoredPosition != before)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void SetNormalized(Vector2 value, bool setX, bool setY)
    {
        if (Content == null || !Measure(out var view, out var content))
        {
            return;
        }

        value = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
        var offset = Vector2.Zero;
        if (setX && content.Width > view.Width)
        {
            offset.X = view.X - (value.X * (content.Width - view.Width)) - content.X;
        }

        if (setY && content.Height > view.Height)
        {
            offset.Y = view.Y - (value.Y * (content.Height - view.Height)) - content.Y;
        }

        MoveContentTo(Content.AnchoredPosition + ViewToContentParent(offset));
    }

    /// <summary>How far the content must move along one axis to close a gap; shorter content aligns to the start.</summary>
    private static float Offset(float viewMin, float viewSize, float contentMin, float contentSize, bool alignMax)
    {
        if (contentSize <= viewSize)
        {
            return alignMax ? (viewMin + viewSize) - (contentMin + contentSize) : viewMin - contentMin;
        }

        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }

        if (contentMin + contentSize < viewMin + viewSize)
        {
            return (viewMin + viewSize) - (contentMin + contentSize);
        }

        return 0f;
    }

    private static float Normalized(float viewMin, float contentMin, float hidden, float whenFits) =>
        hidden <= 0 ? whenFits : Math.Clamp((viewMin - contentMin) / hidden, 0f, 1f);

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's space.</summary>
    private bool Measure(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        var viewport = Viewport;
        if (Content == null || viewport == null)
        {
            return false;
        }

        UILayout.Resolve(viewport.Node, out view, out var viewToCanvas);
        UILayout.Resolve(Content.Node, out var contentRect, out var contentToCanvas);
        if (!Matrix3x2.Invert(viewToCanvas, out var canvasToView))
        {
            return false;
        }

        content = UILayout.Bounds(contentRect, contentToCanvas * canvasToView);
        return true;
    }

    private Vector2 ViewToContentParent(Vector2 viewDelta)
    {
        var parent = Content!.Node.Parent;
        var viewport = Viewport;
        if (parent == null || viewport == null || parent == viewport.Node)
        {
            return viewDelta;
        }

        UILayout.Resolve(viewport.Node, out _, out var viewToCanvas);
        UILayout.Resolve(parent, out _, out var parentToCanvas);
        return Matrix3x2.Invert(parentToCanvas, out var canvasToParent)
            ? Vector2.TransformNormal(Vector2.TransformNormal(viewDelta, viewToCanvas), canvasToParent)
            : viewDelta;
    }

    private bool ToContentParent(Vector2 screen, out Vector2 point)
    {
        point = default;
        var parent = Content?.Node.Parent;
        return parent != null && UILayout.ScreenToNode(parent, screen, out point);
    }
}

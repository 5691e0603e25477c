/*
 * Turns a pointer position or an assigned number into a value held within a range, and shows that
 * value by moving the anchors of two optional rectangles. Pointer events become a share of the
 * track, which passes through NormalizedValue and Value into Set, where clamping, rounding,
 * redrawing and notification happen. Changes to the range or to rounding go through Set too, so
 * the stored value is brought back in line at once.
 */
using System.Numerics;

namespace HaulRoad.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by pressing
/// and dragging along it. The fill rectangle's anchors and the handle's follow the value.
/// The pointer is read against the handle's parent (or the fill's parent, or the slider itself).
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        set
        {
            // The check throws before the assignment, so a refused bound leaves the range as it
            // was. Raising the minimum to 3 with the value at 0 then moves the value to 3 and
            // notifies.
            _min = FiniteOrThrow(value, nameof(MinValue));
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = FiniteOrThrow(value, nameof(MaxValue));
            Set(_value, notify: true);
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); NaN is refused.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A range running backwards still
        // works: from 10 to 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    bool IDragHandler.UsesDragThreshold => false;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) => FollowPointer(eventData.Position);

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData.Position);

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    protected override void Awake() => UpdateVisuals();

    private void FollowPointer(Vector2 screen)
    {
        // Anchors are shares of the parent's rectangle, so measuring the pointer there puts the
        // handle where the pointer is. A handle whose parent has no RectTransform falls back to
        // the slider's own rectangle, not to the fill's parent.
        var area = (_handleRect ?? _fillRect)?.Node.Parent?.GetComponent<RectTransform>() ?? Node.GetComponent<RectTransform>();
        if (!IsInteractable || area == null || !area.ScreenToLocal(screen, out var local))
        {
            return;
        }

        var rect = area.Rect;
        // Local points are measured from the pivot, so the rectangle's minimum is subtracted
        // first. With width 200 and a centred pivot, local x 50 gives (50 + 100) / 200 = 0.75, or
        // 0.25 from right to left. Shares beyond the ends are clamped by NormalizedValue.
        float t = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (rect.Width > 0 ? (local.X - rect.X) / rect.Width : 0f)
            : (rect.Height > 0 ? (local.Y - rect.Y) / rect.Height : 0f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentException("a slider value cannot be NaN", nameof(value));
        }

        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first.
        // Infinite values end up at a bound.
        float v = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // The same value can be a new share after a range change: 5 is half of 0..10 but a
            // quarter of 0..20.
            UpdateVisuals();
            return;
        }

        _value = v;
        // Anchors move before listeners run, so a handler sees the rectangles already matching the
        // value.
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fillRect != null)
        {
            var min = _fillRect.AnchorMin;
            var max = _fillRect.AnchorMax;
            // The fill grows from the starting edge: at 0.25 it spans 0..0.25, or 0.75..1 when
            // reversed. Anchors on the other axis are kept.
            float from = reversed ? 1f - n : 0f;
            float to = reversed ? 1f : n;
            _fillRect.AnchorMin = horizontal ? min with { X = from } : min with { Y = from };
            _fillRect.AnchorMax = horizontal ? max with { X = to } : max with { Y = to };
        }

        if (_handleRect != null)
        {
            float at = reversed ? 1f - n : n;
            var min = _handleRect.AnchorMin;
            var max = _handleRect.AnchorMax;
            // Equal anchors pin the handle to one point, so its length along this axis comes from
            // SizeDelta alone.
            _handleRect.AnchorMin = horizontal ? min with { X = at } : min with { Y = at };
            _handleRect.AnchorMax = horizontal ? max with { X = at } : max with { Y = at };
        }
    }

    private static float FiniteOrThrow(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentException($"{name} must be finite, got {value}", name);
}

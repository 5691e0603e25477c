using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>An edge of the parent rectangle, for <see cref="RectTransform.SetInsetAndSizeFromParentEdge"/>.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// The rectangle of an interface node inside its parent's rectangle. Anchors are normalised
/// points of the parent rectangle (0,0 bottom left, 1,1 top right); the size is the anchor span
/// plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> is the pivot's offset from the
/// anchor reference point (the anchors mixed by the pivot).
/// <para>
/// The node's <see cref="Node.LocalPosition"/> is kept as the pivot's position relative to the
/// parent's pivot, so the node's scale and rotation and any tween of its local position act
/// on the rectangle. Moving the node's local position moves the anchored position to match;
/// a resized parent moves the node so that its anchored position holds. A node that was given
/// a non-zero local position before its rectangle was first laid out keeps that position.
/// </para>
/// Defaults: anchors and pivot at the centre, 100×100.
/// </summary>
public sealed partial class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _written;
    private bool _synced;
    private bool _anchoredSet;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value, nameof(AnchorMin));
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value, nameof(AnchorMax));
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value, nameof(Pivot));
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Adopt();
            return _anchoredPosition;
        }

        set
        {
            Finite(value, nameof(AnchoredPosition));

            // A move of the node since the last layout is taken over first, so that this value wins.
            Adopt();
            _anchoredPosition = value;
            _anchoredSet = true;
            SyncNow();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value, nameof(SizeDelta));
    }

    /// <summary>Bottom-left corner relative to the bottom-left anchor (left and bottom insets of a stretched rectangle).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (_sizeDelta * _pivot);
        set
        {
            Finite(value, nameof(OffsetMin));
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            AnchoredPosition = _anchoredPosition + (offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>Top-right corner relative to the top-right anchor (minus the right and top insets).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            Finite(value, nameof(OffsetMax));
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            AnchoredPosition = _anchoredPosition + (offset * _pivot);
        }
    }

    /// <summary>Anchors over the whole parent, inset from each edge by the given canvas units.</summary>
    public void SetStretch(float left, float bottom, float right, float top)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Pins the rectangle to one edge of the parent at a distance, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1 : 0;
        float pivot = axis == 0 ? _pivot.X : _pivot.Y;
        float position = end ? -inset - (size * (1 - pivot)) : inset + (size * pivot);
        AnchorMin = With(_anchorMin, axis, anchor);
        AnchorMax = With(_anchorMax, axis, anchor);
        SizeDelta = With(_sizeDelta, axis, size);
        AnchoredPosition = With(AnchoredPosition, axis, position);
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        if (axis is not (0 or 1))
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "axis is 0 (width) or 1 (height)");
        }

        var parent = ParentRect().Size;
        var span = parent * (_anchorMax - _anchorMin);
        SizeDelta = With(_sizeDelta, axis, size - (axis == 0 ? span.X : span.Y));
    }

    /// <summary>
    /// Lays the rectangle out in <paramref name="parent"/> (the parent's rectangle in the parent's
    /// space) and keeps the node's local position on the pivot. Returns the rectangle in this
    /// node's own space (origin at the pivot).
    /// </summary>
    internal Rect Layout(in Rect parent)
    {
        var anchorMin = parent.PointAt(_anchorMin);
        var anchorMax = parent.PointAt(_anchorMax);
        var size = anchorMax - anchorMin + _sizeDelta;
        var reference = anchorMin + ((anchorMax - anchorMin) * _pivot);

        var local = Node.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        bool movedFromOutside = _synced ? xy != _written : !_anchoredSet && xy != Vector2.Zero;
        if (movedFromOutside)
        {
            _anchoredPosition = xy - reference;
        }

        var want = reference + _anchoredPosition;
        if (want != xy)
        {
            Node.LocalPosition = new Vector3(want.X, want.Y, local.Z);
        }

        _written = want;
        _synced = true;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    protected override void Awake() => SyncNow();

    private void Change(ref Vector2 field, Vector2 value, string name)
    {
        Finite(value, name);
        Adopt();
        field = value;
        SyncNow();
    }

    /// <summary>Takes over a local position set on the node since the last layout.</summary>
    private void Adopt()
    {
        if (Node == null)
        {
            return;
        }

        var local = Node.LocalPosition;
        if (!_synced || local.X != _written.X || local.Y != _written.Y)
        {
            SyncNow();
        }
    }

    private void SyncNow()
    {
        if (Node != null)
        {
            Layout(ParentRect());
        }
    }

    private Rect ParentRect()
    {
        var parent = Node?.Parent;
        if (parent == null || parent.IsSceneRoot)
        {
            return default;
        }

        UILayout.Resolve(parent, out var rect, out _);
        return rect;
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private static void Finite(Vector2 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            throw new ArgumentException($"{name} must be finite, got {value}", name);
        }
    }
}

/*
 * Turns the press, movement and release of one pointer into handler calls on components found by
 * walking up from the graphic that was hit. Press picks a press target and a drag target, Move
 * begins and feeds the drag, and Release sends the closing calls and then clears the gesture. The
 * private fields carry the gesture between those calls, while the shared _event carries positions
 * and the dragging flag to handlers, so its Position must be current before Press or Move runs.
 */
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

public sealed partial class EventSystem
{
    private bool _pointerDown;
    private Component? _pressTarget;
    private IDragHandler? _dragTarget;
    private bool _dragging;

    /// <summary>The control the current press belongs to (what a release over it would click), or null.</summary>
    public Component? PressTarget => _pressTarget;

    /// <summary>
    /// A null hit still counts as a press: both targets stay null, so Move does nothing and Release
    /// only resets the state.
    /// </summary>
    private void Press(Graphic? hit)
    {
        _pointerDown = true;
        _dragging = false;
        _event.PressPosition = _event.Position;
        _event.Hit = hit;
        _event.IsDragging = false;
        PressStartedOverUI = hit != null;
        _pressTarget = hit == null ? null : FindPressHandler(hit.Node);
        // Searched separately from the press target, so a button inside a scroll list can own the
        // press while the list owns the drag.
        _dragTarget = hit == null ? null : FindHandler<IDragHandler>(hit.Node);

        // Also true for a press on empty space, where the target is null. Pressing the focused
        // input again keeps its focus.
        if (FocusedInput != null && _pressTarget != FocusedInput)
        {
            Focus(null);
        }

        if (_pressTarget is IPointerDownHandler down)
        {
            Safe(static (h, e) => h.OnPointerDown(e), down, "OnPointerDown");
        }
    }

    private void Move()
    {
        if (_dragTarget == null || !((Component)_dragTarget).IsActiveAndEnabled)
        {
            return;
        }

        if (!_dragging)
        {
            // Straight-line distance from the press point, not path length: with a threshold of
            // 10, moving from (100, 100) to (106, 108) is exactly 10 and counts as far.
            bool far = (_event.Position - _event.PressPosition).Length() >= DragThreshold;
            if (_dragTarget.UsesDragThreshold && !far)
            {
                return;
            }

            _dragging = true;
            _event.IsDragging = true;
            Safe(static (h, e) => h.OnBeginDrag(e), _dragTarget, "OnBeginDrag");

            // The drag takes the press over: a button in a scroll list is not clicked by scrolling it.
            if (_pressTarget != null && _pressTarget != _dragTarget)
            {
                // Skipped when one component takes both roles; it then gets OnPointerUp at
                // release, but the _dragging check denies it a click.
                CancelPress();
            }
        }

        // The move that begins a drag also reaches this, so OnBeginDrag is followed by an OnDrag
        // at the same position.
        Safe(static (h, e) => h.OnDrag(e), _dragTarget, "OnDrag");
    }

    /// <summary>
    /// With click false the up and end-drag calls still go out, but no click does.
    /// </summary>
    private void Release(bool click)
    {
        var target = _pressTarget;
        if (target != null && target.IsActiveAndEnabled)
        {
            if (target is IPointerUpHandler up)
            {
                Safe(static (h, e) => h.OnPointerUp(e), up, "OnPointerUp");
            }

            // A click needs the release over the same control the press landed on.
            if (click && !_dragging && target is IPointerClickHandler clicked &&
                HoveredGraphic != null && FindPressHandler(HoveredGraphic.Node) == target)
            {
                Safe(static (h, e) => h.OnPointerClick(e), clicked, "OnPointerClick");
            }
        }

        if (_dragging && _dragTarget != null)
        {
            _event.IsDragging = false;
            Safe(static (h, e) => h.OnEndDrag(e), _dragTarget, "OnEndDrag");
        }

        if (target is Selectable selectable)
        {
            // Outside the active check above, so a control disabled during the press still loses
            // its pressed look.
            selectable.IsPressed = false;
        }

        _pointerDown = false;
        _pressTarget = null;
        _dragTarget = null;
        _dragging = false;
    }

    private void CancelPress()
    {
        if (_pressTarget is IPointerUpHandler up)
        {
            Safe(static (h, e) => h.OnPointerUp(e), up, "OnPointerUp");
        }

        if (_pressTarget is Selectable selectable)
        {
            selectable.IsPressed = false;
        }

        // Keeps Release from sending a second OnPointerUp; the drag itself carries on.
        _pressTarget = null;
    }

    /// <summary>A pressed control looks pressed only while the pointer is still over it.</summary>
    private void UpdatePressedLook()
    {
        if (_pressTarget is Selectable selectable)
        {
            // Compares resolved handlers, not graphics, so hovering a label inside a button still
            // counts as the button.
            selectable.IsPressed = _pointerDown && HoveredGraphic != null && FindPressHandler(HoveredGraphic.Node) == selectable;
        }
    }

    internal static Component? PressHandlerOf(Node node) => FindPressHandler(node);

    /// <summary>
    /// The nearest live component from <paramref name="node"/> up that takes presses or clicks; the
    /// search ends at the first panel (<see cref="IPointerPanel"/>) on the way.
    /// </summary>
    private static Component? FindPressHandler(Node node)
    {
        for (var n = node; n != null && !n.IsSceneRoot; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // The pattern groups as (down or click) and active; on one node the earliest
                // matching component wins.
                if (c is IPointerDownHandler or IPointerClickHandler && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }

            // Tested after the node's own components, so a panel that handles presses itself is
            // still found.
            if (IsPanel(n))
            {
                return null;
            }
        }

        return null;
    }

    private static T? FindHandler<T>(Node node)
        where T : class
    {
        for (var n = node; n != null && !n.IsSceneRoot; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }

            if (IsPanel(n))
            {
                return null;
            }
        }

        return null;
    }

    private static bool IsPanel(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // A disabled panel does not end the search, so handlers above it become reachable.
            if (components[i] is IPointerPanel && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}

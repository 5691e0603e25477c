using System.Numerics;

namespace HaulRoad.Desktop.Input;

/// <summary>The one finger this frame, in game-view pixels.</summary>
public readonly record struct PointerState(bool Pressed, bool Released, bool Held, Vector2 Position);

/// <summary>
/// Turns the window's left mouse button into the game's finger. A press in a letterbox bar
/// is not a touch of the game; once the finger is down it stays down until the button is
/// let go, and while down its position is kept on the view's edge.
/// </summary>
public sealed class PointerTracker
{
    private bool _down;
    private Vector2 _last;

    public bool IsDown => _down;

    public PointerState Update(in Letterbox box, Vector2 windowPosition, bool pressedNow, bool buttonDown)
    {
        var view = box.ToView(windowPosition);
        bool pressed = false, released = false;
        if (!_down && pressedNow && box.Contains(view))
        {
            _down = pressed = true;
        }
        else if (_down && !buttonDown)
        {
            _down = false;
            released = true;
        }

        var position = _down || released ? box.Clamp(view) : view;
        _last = position;
        return new PointerState(pressed, released, _down, position);
    }

    /// <summary>The window lost the button (focus went away): the finger lifts next frame.</summary>
    public PointerState Lift()
    {
        bool released = _down;
        _down = false;
        return new PointerState(false, released, false, _last);
    }
}

using System.Numerics;

namespace HaulRoad.Desktop.Input;

/// <summary>The one finger this frame, in game-view pixels; <paramref name="ByKey"/>: a key, not the mouse, put it down.</summary>
public readonly record struct PointerState(bool Pressed, bool Released, bool Held, Vector2 Position, bool ByKey = false);

/// <summary>
/// Turns the window's left mouse button, and the keys that stand in for it (Space, a
/// gamepad's A), into the game's finger. A press in a letterbox bar is not a touch of the
/// game; once the finger is down it stays down until every button and key holding it is let
/// go, and while down its position is kept on the view's edge. A key puts the finger down
/// where the mouse is, or in the middle of the view when the mouse is outside it.
/// </summary>
public sealed class PointerTracker
{
    private bool _down;
    private bool _keyWasDown;
    private bool _atCentre;
    private bool _byKey;
    private Vector2 _last;

    public bool IsDown => _down;

    public PointerState Update(in Letterbox box, Vector2 windowPosition, bool pressedNow, bool buttonDown) =>
        Update(box, windowPosition, pressedNow, buttonDown, keyDown: false);

    /// <param name="keyDown">A key that works as the finger is held at the end of this frame.</param>
    /// <param name="keyTapped">Such a key went down and up again within this frame: the finger taps, down and up in this frame.</param>
    public PointerState Update(in Letterbox box, Vector2 windowPosition, bool pressedNow, bool buttonDown, bool keyDown, bool keyTapped = false)
    {
        var view = box.ToView(windowPosition);
        bool inView = box.Contains(view);
        bool keyPressed = keyDown && !_keyWasDown;
        _keyWasDown = keyDown;
        bool pressed = false, released = false;
        if (!_down && pressedNow && inView)
        {
            _down = pressed = true;
            _atCentre = _byKey = false;
        }
        else if (!_down && keyPressed)
        {
            _down = pressed = _byKey = true;
            _atCentre = !inView;
        }
        else if (!_down && keyTapped && !buttonDown)
        {
            pressed = released = _byKey = true;
            _atCentre = !inView;
        }
        else if (_down && !buttonDown && !keyDown)
        {
            _down = false;
            released = true;
        }

        Vector2 position;
        if (_down || released)
        {
            position = _atCentre ? box.Size / 2f : box.Clamp(view);
        }
        else
        {
            position = view;
        }

        _last = position;
        return new PointerState(pressed, released, _down, position, (_down || released) && _byKey);
    }

    /// <summary>The window lost the button (focus went away): the finger lifts next frame.</summary>
    public PointerState Lift()
    {
        bool released = _down;
        _down = false;
        return new PointerState(false, released, false, _last, released && _byKey);
    }
}

using System.Numerics;
using System.Text;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> frame by frame as the game's input. A held key puts
/// the finger down where the script last placed it (the middle of the view if nowhere yet),
/// as the window does with the mouse; the finger lifts once no press or key holds it.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private readonly StringBuilder _typed = new();
    private int _next;
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private bool _held;
    private bool _pressHeld;
    private bool _placed;
    private Vector2 _position;

    public InputScriptPlayer(InputScript script) => _script = script;

    public bool Finished => _next >= _script.Events.Count;

    /// <summary>The input of window frame <paramref name="frame"/> (from 1) on a view of <paramref name="viewSize"/> pixels.</summary>
    public InputSnapshot Frame(int frame, Vector2 viewSize)
    {
        bool pressed = false, released = false, back = false, enter = false, backspace = false;
        float wheel = 0f;
        _typed.Clear();
        var events = _script.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            var e = events[_next++];
            if (e.HasPosition)
            {
                _position = new Vector2(e.X.Resolve(viewSize.X), e.Y.Resolve(viewSize.Y));
                _placed = true;
            }

            switch (e.Action)
            {
                case ScriptAction.Press when !_held:
                    _held = pressed = _pressHeld = true;
                    break;
                case ScriptAction.Press:
                    _pressHeld = true;
                    break;
                case ScriptAction.Release:
                    _pressHeld = false;
                    break;
                case ScriptAction.KeyDown:
                    if (_keys.Add(e.Text) && !_held)
                    {
                        _held = pressed = true;
                        _position = _placed ? _position : viewSize / 2f;
                    }

                    break;
                case ScriptAction.KeyUp:
                    _keys.Remove(e.Text);
                    break;
                case ScriptAction.Back:
                    back = true;
                    break;
                case ScriptAction.Type:
                    _typed.Append(e.Text);
                    break;
                case ScriptAction.Backspace:
                    backspace = true;
                    break;
                case ScriptAction.Enter:
                    enter = true;
                    break;
                case ScriptAction.Wheel:
                    wheel += e.Amount;
                    break;
            }
        }

        if (_held && !_pressHeld && _keys.Count == 0)
        {
            _held = false;
            released = true;
        }

        return new InputSnapshot
        {
            PointerPressed = pressed,
            PointerReleased = released,
            PointerHeld = _held,
            PointerPosition = _position,
            BackPressed = back,
            TypedText = _typed.ToString(),
            BackspacePressed = backspace,
            EnterPressed = enter,
            ScrollDelta = wheel,
        };
    }
}

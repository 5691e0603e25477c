using System.Numerics;
using System.Text;

namespace HaulRoad.Engine.Platform;

/// <summary>
/// Plays an <see cref="InputScript"/> frame by frame as the game's input. Held keys mean what
/// they mean in the window (<see cref="KeyMap"/>); a finger key that drives puts the finger
/// down where the script last placed it (the middle of the view if nowhere yet), as the window
/// does with the mouse; the finger lifts once no press or key holds it.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private readonly Func<bool> _fingerDrives;
    private readonly StringBuilder _typed = new();
    private int _next;
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private bool _held;
    private bool _pressHeld;
    private bool _byKey;
    private bool _placed;
    private Vector2 _position;

    /// <param name="fingerDrives">True while the finger keys work the throttle (by default always).</param>
    public InputScriptPlayer(InputScript script, Func<bool>? fingerDrives = null, KeyBindings? bindings = null)
    {
        _script = script;
        _fingerDrives = fingerDrives ?? (() => true);
        Keys = new KeyMap(bindings);
    }

    public KeyMap Keys { get; }

    public bool Finished => _next >= _script.Events.Count;

    /// <summary>The input of window frame <paramref name="frame"/> (from 1) on a view of <paramref name="viewSize"/> pixels.</summary>
    public InputSnapshot Frame(int frame, Vector2 viewSize)
    {
        bool pressed = false, released = false, back = false, enter = false, backspace = false;
        var tapped = UIKeys.None;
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
                    _byKey = false;
                    break;
                case ScriptAction.Press:
                    _pressHeld = true;
                    break;
                case ScriptAction.Release:
                    _pressHeld = false;
                    break;
                case ScriptAction.KeyDown:
                    if (_keys.Add(e.Text))
                    {
                        _seen.Add(e.Text);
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
                    tapped |= UIKeys.Confirm;
                    break;
                case ScriptAction.Wheel:
                    wheel += e.Amount;
                    break;
            }
        }

        // A key down and up within one frame went down all the same: a tap in that frame.
        var keys = Keys.Step(_keys, _fingerDrives(), wentDown: _seen);
        _seen.Clear();
        if ((keys.FingerDown || keys.FingerTapped) && !_held)
        {
            _held = pressed = _byKey = true;
        }

        if (_held && !_pressHeld && !keys.FingerDown)
        {
            _held = false;
            released = true;
        }

        // A key presses where the script last placed the finger, else mid-view, as the window's
        // key presses mid-view with the mouse away; the pointer is back where it was once it lifts.
        bool byKey = (_held || released) && _byKey;
        return new InputSnapshot
        {
            PointerPressed = pressed,
            PointerReleased = released,
            PointerHeld = _held,
            PointerPosition = byKey && !_placed ? viewSize / 2f : _position,
            PointerByKey = byKey,
            BackPressed = back || keys.Back,
            Keys = keys.Pressed | tapped,
            TypedText = _typed.ToString(),
            BackspacePressed = backspace,
            EnterPressed = enter,
            ScrollDelta = wheel,
        };
    }
}

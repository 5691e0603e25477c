using System.Numerics;
using System.Text;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Input;

/// <summary>
/// What the window saw in one frame: the mouse, the key names held at the end of the frame
/// (<paramref name="Down"/>) and those that went down during it (<paramref name="WentDown"/>, a tap
/// shorter than the frame among them), typed text, a repeating backspace and the wheel.
/// </summary>
internal readonly record struct WindowFrame(
    Vector2 Mouse,
    bool MousePressed,
    bool MouseDown,
    IReadOnlySet<string> Down,
    IReadOnlySet<string> WentDown,
    string Typed = "",
    bool BackspaceRepeat = false,
    float Wheel = 0f);

/// <summary>
/// The player's input from the raylib window: the left mouse button (raylib reports a touch
/// as the left button too) is the one finger, and so are the finger key (Space unless bound
/// otherwise) and the A button of the first gamepad while the game drives; elsewhere those keys,
/// Enter, the arrows, Tab and the d-pad work the interface's focus (<see cref="KeyMap"/>).
/// The back key (Escape unless bound otherwise) and the gamepad's B are back; typed characters,
/// backspace and enter go to text inputs, and the wheel scrolls.
/// </summary>
public sealed class WindowInput
{
    private readonly PointerTracker _pointer = new();
    private readonly StringBuilder _typed = new();
    private readonly Func<bool> _typing;
    private readonly Func<bool> _fingerDrives;
    private readonly HashSet<string> _down = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wentDown = new(StringComparer.Ordinal);

    /// <param name="typing">True while a text input has the keyboard: then Space types a space and is no finger.</param>
    /// <param name="fingerDrives">True while the finger keys work the throttle (by default always).</param>
    public WindowInput(Func<bool>? typing = null, Func<bool>? fingerDrives = null, KeyBindings? bindings = null)
    {
        _typing = typing ?? (() => false);
        _fingerDrives = fingerDrives ?? (() => true);
        Keys = new KeyMap(bindings);
    }

    public KeyMap Keys { get; }

    public InputSnapshot Read(in Letterbox box)
    {
        // raylib's held state compares two polls, so a key that went down and up between them
        // (a fast tap, a slow frame) is only in its queue of presses: read both.
        _wentDown.Clear();
        for (int key = Raylib.GetKeyPressed(); key > 0; key = Raylib.GetKeyPressed())
        {
            if (WindowKeys.NameOf((KeyboardKey)key) is { } name)
            {
                _wentDown.Add(name);
            }
        }

        _down.Clear();
        var watched = Keys.Watched;
        for (int i = 0; i < watched.Count; i++)
        {
            if (WindowKeys.IsDown(watched[i]))
            {
                _down.Add(watched[i]);
            }
        }

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            // Control characters arrive as keys (backspace, enter), not as text.
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        return Interpret(box, new WindowFrame(
            Raylib.GetMousePosition(),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            _down,
            _wentDown,
            _typed.ToString(),
            Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace),
            Raylib.GetMouseWheelMove()));
    }

    /// <summary>The game's input from what the window saw in one frame.</summary>
    internal InputSnapshot Interpret(in Letterbox box, in WindowFrame frame)
    {
        var keys = Keys.Step(frame.Down, _fingerDrives(), _typing(), frame.WentDown);
        var finger = _pointer.Update(box, frame.Mouse, frame.MousePressed, frame.MouseDown, keys.FingerDown, keys.FingerTapped);
        return new InputSnapshot
        {
            PointerPressed = finger.Pressed,
            PointerReleased = finger.Released,
            PointerHeld = finger.Held,
            PointerPosition = finger.Position,
            PointerByKey = finger.ByKey,
            BackPressed = keys.Back,
            Keys = keys.Pressed,
            TypedText = frame.Typed,
            BackspacePressed = frame.WentDown.Contains("backspace") || frame.BackspaceRepeat,
            EnterPressed = frame.WentDown.Contains("enter"),
            ScrollDelta = frame.Wheel,
        };
    }

    /// <summary>Focus went away with the button down: the finger lifts rather than sticking.</summary>
    public InputSnapshot LiftFinger()
    {
        var lifted = _pointer.Lift();
        return new InputSnapshot { PointerReleased = lifted.Released, PointerPosition = lifted.Position, PointerByKey = lifted.ByKey };
    }
}

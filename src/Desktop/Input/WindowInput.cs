using System.Text;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Input;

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
        var mouse = Raylib.GetMousePosition();
        _down.Clear();
        foreach (var name in Keys.Watched)
        {
            if (WindowKeys.IsDown(name))
            {
                _down.Add(name);
            }
        }

        var keys = Keys.Step(_down, _fingerDrives(), _typing());
        var finger = _pointer.Update(box, mouse, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), keys.FingerDown);
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            // Control characters arrive as keys (backspace, enter), not as text.
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        return new InputSnapshot
        {
            PointerPressed = finger.Pressed,
            PointerReleased = finger.Released,
            PointerHeld = finger.Held,
            PointerPosition = finger.Position,
            BackPressed = keys.Back,
            Keys = keys.Pressed,
            TypedText = _typed.ToString(),
            BackspacePressed = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace),
            EnterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter),
            ScrollDelta = Raylib.GetMouseWheelMove(),
        };
    }

    /// <summary>Focus went away with the button down: the finger lifts rather than sticking.</summary>
    public InputSnapshot LiftFinger()
    {
        var lifted = _pointer.Lift();
        return new InputSnapshot { PointerReleased = lifted.Released, PointerPosition = lifted.Position };
    }
}

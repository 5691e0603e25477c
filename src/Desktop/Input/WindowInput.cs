using System.Text;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Input;

/// <summary>
/// The player's input from the raylib window: the left mouse button (raylib reports a touch
/// as the left button too) is the one finger, and so are Space and the A button of the first
/// gamepad; Escape is the back key, typed characters, backspace and enter go to text inputs,
/// and the wheel scrolls.
/// </summary>
public sealed class WindowInput
{
    private readonly PointerTracker _pointer = new();
    private readonly StringBuilder _typed = new();
    private readonly Func<bool> _typing;

    /// <param name="typing">True while a text input has the keyboard: then Space types a space and is no finger.</param>
    public WindowInput(Func<bool>? typing = null) => _typing = typing ?? (() => false);

    public InputSnapshot Read(in Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        var finger = _pointer.Update(box, mouse, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), FingerKeyDown(_typing()));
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
            BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape),
            TypedText = _typed.ToString(),
            BackspacePressed = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace),
            EnterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter),
            ScrollDelta = Raylib.GetMouseWheelMove(),
        };
    }

    /// <summary>Space, or A on the first gamepad where raylib sees one.</summary>
    private static bool FingerKeyDown(bool typing) =>
        (!typing && Raylib.IsKeyDown(KeyboardKey.Space))
        || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));

    /// <summary>Focus went away with the button down: the finger lifts rather than sticking.</summary>
    public InputSnapshot LiftFinger()
    {
        var lifted = _pointer.Lift();
        return new InputSnapshot { PointerReleased = lifted.Released, PointerPosition = lifted.Position };
    }
}

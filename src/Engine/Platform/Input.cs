using System.Numerics;

namespace HaulRoad.Engine.Platform;

/// <summary>Keys (or gamepad buttons) that work the interface, pressed in one frame.</summary>
[Flags]
public enum UIKeys
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,

    /// <summary>Tab: the next control in order.</summary>
    Next = 1 << 4,

    /// <summary>Shift+Tab: the previous control.</summary>
    Previous = 1 << 5,

    /// <summary>Enter, or Space and a gamepad's A while they are not the finger: presses the focused control.</summary>
    Confirm = 1 << 6,

    /// <summary>The screen's own shortcut keys: 1, 2, 3, C, S.</summary>
    Digit1 = 1 << 7,
    Digit2 = 1 << 8,
    Digit3 = 1 << 9,
    C = 1 << 10,
    S = 1 << 11,

    /// <summary>The keys that move the focus.</summary>
    Moves = Up | Down | Left | Right | Next | Previous,
}

/// <summary>
/// What the player did in one frame. The game tracks one finger: the left mouse button,
/// a touch, or a key mapped to it by the window.
/// </summary>
public sealed record InputSnapshot
{
    public static readonly InputSnapshot None = new();

    /// <summary>The finger went down in this frame.</summary>
    public bool PointerPressed { get; init; }

    /// <summary>The finger went up in this frame.</summary>
    public bool PointerReleased { get; init; }

    /// <summary>The finger is down at the end of this frame.</summary>
    public bool PointerHeld { get; init; }

    /// <summary>
    /// A key or gamepad button, not the mouse or a touch, put the finger down (it is held, or went
    /// up, this frame): the player is on the keys, and the position is where that key presses.
    /// </summary>
    public bool PointerByKey { get; init; }

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; init; }

    public bool BackPressed { get; init; }

    /// <summary>Characters typed in this frame, for text inputs.</summary>
    public string TypedText { get; init; } = "";

    public bool BackspacePressed { get; init; }

    public bool EnterPressed { get; init; }

    public float ScrollDelta { get; init; }

    /// <summary>Interface keys that went down in this frame.</summary>
    public UIKeys Keys { get; init; }

    /// <summary>The next frame's snapshot when the finger simply stays where it is.</summary>
    public static InputSnapshot Hold(Vector2 at, bool pressedNow = false) =>
        new() { PointerHeld = true, PointerPressed = pressedNow, PointerPosition = at };

    public static InputSnapshot Release(Vector2 at) =>
        new() { PointerReleased = true, PointerPosition = at };
}

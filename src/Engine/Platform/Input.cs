using System.Numerics;

namespace HaulRoad.Engine.Platform;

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

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; init; }

    public bool BackPressed { get; init; }

    /// <summary>Characters typed in this frame, for text inputs.</summary>
    public string TypedText { get; init; } = "";

    public bool BackspacePressed { get; init; }

    public bool EnterPressed { get; init; }

    public float ScrollDelta { get; init; }

    /// <summary>The next frame's snapshot when the finger simply stays where it is.</summary>
    public static InputSnapshot Hold(Vector2 at, bool pressedNow = false) =>
        new() { PointerHeld = true, PointerPressed = pressedNow, PointerPosition = at };

    public static InputSnapshot Release(Vector2 at) =>
        new() { PointerReleased = true, PointerPosition = at };
}

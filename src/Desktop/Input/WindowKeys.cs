using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Input;

/// <summary>The window's keys and gamepad buttons behind the game's key names (<see cref="KeyNames"/>).</summary>
public static class WindowKeys
{
    private static readonly Dictionary<string, KeyboardKey> Named = new(StringComparer.Ordinal)
    {
        ["space"] = KeyboardKey.Space,
        ["enter"] = KeyboardKey.Enter,
        ["escape"] = KeyboardKey.Escape,
        ["tab"] = KeyboardKey.Tab,
        ["backspace"] = KeyboardKey.Backspace,
        ["left"] = KeyboardKey.Left,
        ["right"] = KeyboardKey.Right,
        ["up"] = KeyboardKey.Up,
        ["down"] = KeyboardKey.Down,
        ["shift"] = KeyboardKey.LeftShift,
        ["right-shift"] = KeyboardKey.RightShift,
    };

    private static readonly Dictionary<string, GamepadButton> Pad = new(StringComparer.Ordinal)
    {
        ["pad-a"] = GamepadButton.RightFaceDown,
        ["pad-b"] = GamepadButton.RightFaceRight,
        ["pad-up"] = GamepadButton.LeftFaceUp,
        ["pad-down"] = GamepadButton.LeftFaceDown,
        ["pad-left"] = GamepadButton.LeftFaceLeft,
        ["pad-right"] = GamepadButton.LeftFaceRight,
    };

    /// <summary>Whether the window has a key or button for <paramref name="name"/>.</summary>
    public static bool Maps(string name) => Key(name) != null || Pad.ContainsKey(name);

    /// <summary>Whether the key or button is held now in the window.</summary>
    public static bool IsDown(string name)
    {
        if (Key(name) is { } key)
        {
            return Raylib.IsKeyDown(key) || (name == "enter" && Raylib.IsKeyDown(KeyboardKey.KpEnter));
        }

        return Pad.TryGetValue(name, out var button) && Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, button);
    }

    private static KeyboardKey? Key(string name)
    {
        if (Named.TryGetValue(name, out var key))
        {
            return key;
        }

        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            return KeyboardKey.Zero + (name[0] - '0');
        }

        return name.Length == 1 && name[0] is >= 'a' and <= 'z' ? KeyboardKey.A + (name[0] - 'a') : null;
    }
}

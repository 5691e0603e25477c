/*
 * Translates both ways between the game's key names and raylib's codes, and polls whether a named
 * input is held. Maps and IsDown resolve a name through Key first and fall back to the Pad table,
 * while NameOf goes from a raylib key back to a name. The tables are filled once by the field
 * initialisers and only read after that. A key added to Named works in both directions, since
 * Names is built from it.
 */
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

    /// <summary>
    /// Must stay below Named, because static fields initialise in textual order. Two names for one
    /// key in Named would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, string> Names = Named.ToDictionary(p => p.Value, p => p.Key);

    private static readonly string[] Digits = Enumerable.Range(0, 10).Select(i => ((char)('0' + i)).ToString()).ToArray();

    private static readonly string[] Letters = Enumerable.Range(0, 26).Select(i => ((char)('a' + i)).ToString()).ToArray();

    /// <summary>Whether the window has a key or button for <paramref name="name"/>.</summary>
    public static bool Maps(string name) => Key(name) != null || Pad.ContainsKey(name);

    /// <summary>Whether the key or button is held now in the window.</summary>
    public static bool IsDown(string name)
    {
        if (Key(name) is { } key)
        {
            // The keypad's Enter has no name of its own, so it is polled along with the main one.
            return Raylib.IsKeyDown(key) || (name == "enter" && Raylib.IsKeyDown(KeyboardKey.KpEnter));
        }

        // Only gamepad 0 is read; an unknown name or an absent pad gives false.
        return Pad.TryGetValue(name, out var button) && Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, button);
    }

    /// <summary>The game's name of a raylib key (the keypad's Enter is "enter"), or null for a key the game does not bind.</summary>
    public static string? NameOf(KeyboardKey key)
    {
        if (key == KeyboardKey.KpEnter)
        {
            return "enter";
        }

        if (Names.TryGetValue(key, out var name))
        {
            return name;
        }

        // Relies on consecutive key codes: Three minus Zero is 3, which picks "3".
        if (key is >= KeyboardKey.Zero and <= KeyboardKey.Nine)
        {
            return Digits[key - KeyboardKey.Zero];
        }

        return key is >= KeyboardKey.A and <= KeyboardKey.Z ? Letters[key - KeyboardKey.A] : null;
    }

    /// <summary>
    /// Null when no key has the name. Only lower case matches: "c" gives A + 2, which is C, while
    /// "C" gives null.
    /// </summary>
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

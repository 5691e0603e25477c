namespace HaulRoad.Engine.Platform;

/// <summary>
/// The keys and gamepad buttons the game binds, by the names input scripts and
/// <c>preferences.json</c> use: letters, digits, space, enter, escape, tab, backspace, the arrows,
/// shift, and pad-a, pad-b, pad-up, pad-down, pad-left, pad-right (the first gamepad). A new key
/// is one more name in <see cref="Named"/> or <see cref="Pad"/>, and its code in the window's
/// table (<c>src/Desktop/Input/WindowKeys.cs</c>; a test there checks that every name has one).
/// </summary>
public static class KeyNames
{
    /// <summary>Keyboard keys besides the letters and digits.</summary>
    public static readonly IReadOnlyList<string> Named =
        ["space", "enter", "escape", "tab", "backspace", "left", "right", "up", "down", "shift", "right-shift"];

    /// <summary>Buttons of the first gamepad.</summary>
    public static readonly IReadOnlyList<string> Pad =
        ["pad-a", "pad-b", "pad-up", "pad-down", "pad-left", "pad-right"];

    private static readonly HashSet<string> Known = new(All(), StringComparer.Ordinal);

    /// <summary>Every name, keyboard keys first.</summary>
    public static IReadOnlyList<string> Every { get; } = All().ToArray();

    public static bool IsKnown(string name) => Known.Contains(name);

    private static IEnumerable<string> All() =>
        Named
            .Concat(Enumerable.Range('0', 10).Select(c => ((char)c).ToString()))
            .Concat(Enumerable.Range('a', 26).Select(c => ((char)c).ToString()))
            .Concat(Pad);
}

/// <summary>Which keys work as the finger and as the back key (besides a gamepad's A and B).</summary>
public sealed record KeyBindings(string Finger = "space", string Back = "escape")
{
    public static readonly KeyBindings Default = new();
}

/// <summary>
/// What the keys mean in one frame. <paramref name="FingerDown"/>: a finger key holds the finger at
/// the end of the frame; <paramref name="FingerTapped"/>: one went down and up again within it.
/// </summary>
public readonly record struct KeyFrame(bool FingerDown, UIKeys Pressed, bool Back, bool FingerTapped = false);

/// <summary>
/// Turns the keys held this frame into the game's keys, the same for the window and for input
/// scripts. The finger keys (the bound one and pad-a) are the finger only while the game says
/// they drive; elsewhere their press is Confirm, like Enter, and a key that confirmed does not
/// turn into the finger until it is let go. Arrows and the d-pad move the focus, Tab (Shift+Tab)
/// steps through it, the bound back key and pad-b are back, and 1, 2, 3, c, s are the shortcuts.
/// </summary>
public sealed class KeyMap
{
    private static readonly (string Name, UIKeys Key)[] Plain =
    [
        ("up", UIKeys.Up), ("pad-up", UIKeys.Up),
        ("down", UIKeys.Down), ("pad-down", UIKeys.Down),
        ("left", UIKeys.Left), ("pad-left", UIKeys.Left),
        ("right", UIKeys.Right), ("pad-right", UIKeys.Right),
        ("enter", UIKeys.Confirm),
        ("1", UIKeys.Digit1), ("2", UIKeys.Digit2), ("3", UIKeys.Digit3),
        ("c", UIKeys.C), ("s", UIKeys.S),
    ];

    private readonly HashSet<string> _was = new(StringComparer.Ordinal);
    private readonly HashSet<string> _confirmed = new(StringComparer.Ordinal);

    private KeyBindings _bindings = KeyBindings.Default;

    public KeyMap(KeyBindings? bindings = null) => Bindings = bindings ?? KeyBindings.Default;

    public KeyBindings Bindings
    {
        get => _bindings;
        set
        {
            _bindings = value;

            // Read by the window every frame: made once per binding, not per frame.
            Watched = Plain.Select(p => p.Name).Concat(["tab", "shift", "right-shift", "pad-a", "pad-b", value.Finger, value.Back]).Distinct().ToArray();
        }
    }

    /// <summary>Every name whose state <see cref="Step"/> reads.</summary>
    public IReadOnlyList<string> Watched { get; private set; } = [];

    /// <param name="down">Names held at the end of the frame.</param>
    /// <param name="fingerDrives">The finger keys work the throttle now (a drive with no dialog).</param>
    /// <param name="typing">A text input has the keyboard: keys type, only the back key counts.</param>
    /// <param name="wentDown">
    /// Names that went down during the frame, held now or not: a tap shorter than a frame is in here
    /// and not in <paramref name="down"/>. Without it, a press is a name held now and not before.
    /// </param>
    public KeyFrame Step(IReadOnlySet<string> down, bool fingerDrives, bool typing = false, IReadOnlySet<string>? wentDown = null)
    {
        var pressed = UIKeys.None;
        bool Pressed(string name) => (wentDown != null && wentDown.Contains(name)) || (down.Contains(name) && !_was.Contains(name));

        foreach (var (name, key) in Plain)
        {
            if (name != Bindings.Finger && name != Bindings.Back && Pressed(name))
            {
                pressed |= key;
            }
        }

        if (Pressed("tab"))
        {
            pressed |= down.Contains("shift") || down.Contains("right-shift") ? UIKeys.Previous : UIKeys.Next;
        }

        bool fingerDown = false, fingerTapped = false;
        foreach (var finger in (ReadOnlySpan<string>)[Bindings.Finger, "pad-a"])
        {
            bool held = down.Contains(finger);
            if (!held || Pressed(finger))
            {
                // Let go (perhaps pressed again within the frame): what it confirmed is over.
                _confirmed.Remove(finger);
            }

            if (!held && !Pressed(finger))
            {
                continue;
            }

            if (typing && finger != "pad-a")
            {
                continue;
            }

            if (!fingerDrives && Pressed(finger))
            {
                pressed |= UIKeys.Confirm;
                if (held)
                {
                    _confirmed.Add(finger);
                }
            }
            else if (fingerDrives && !_confirmed.Contains(finger))
            {
                // A tap within the frame still puts the finger down once, and lifts it in the same frame.
                fingerDown |= held;
                fingerTapped |= !held;
            }
        }

        bool back = Pressed(Bindings.Back) || Pressed("pad-b");
        _was.Clear();
        _was.UnionWith(down);
        return typing ? new KeyFrame(false, UIKeys.None, back) : new KeyFrame(fingerDown, pressed, back, fingerTapped && !fingerDown);
    }
}

/*
 * Drives WindowInput.Interpret with hand-built WindowFrame values and checks the keys and pointer
 * flags that come out, so no window is opened. A frame carries the mouse position, whether the
 * mouse button was just pressed, whether it is held, the held names and the names pressed since
 * the last poll. WindowInput remembers earlier frames, so a test keeps one instance and the order
 * of its Interpret calls is the scenario. Delegates passed to its constructor say whether the
 * player is driving or typing. The closing theory covers the mapping from raylib key codes to
 * those names.
 */
using System.Numerics;
using HaulRoad.Desktop.Input;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Tests;

/// <summary>
/// A key that went down and up between two of the window's polls is only in raylib's queue of
/// presses, not in its held state: it still counts, once.
/// </summary>
public sealed class ShortKeyTapTests
{
    /// <summary>
    /// With this box a mouse at (100, 200) comes out as pointer (100, 200), so expected positions
    /// need no conversion.
    /// </summary>
    private static readonly Letterbox Box = Letterbox.For(540, 960);
    /// <summary>
    /// Shared as the empty set for both the held and the pressed argument, so nothing may be added
    /// to it.
    /// </summary>
    private static readonly HashSet<string> None = [];

    /// <summary>
    /// The name goes only into the pressed set and the held set stays empty: the key was already up
    /// again when the frame was polled.
    /// </summary>
    private static WindowFrame Tapped(string name, Vector2? mouse = null) =>
        new(mouse ?? new Vector2(100, 200), false, false, None, new HashSet<string> { name });

    private static WindowFrame Idle(Vector2? mouse = null) => new(mouse ?? new Vector2(100, 200), false, false, None, None);

    /// <summary>
    /// Space appears here only with driving false, because while driving it becomes the finger and
    /// yields pointer flags instead of a key.
    /// </summary>
    [Theory]
    [InlineData("enter", false, UIKeys.Confirm)]
    [InlineData("space", false, UIKeys.Confirm)]
    [InlineData("up", true, UIKeys.Up)]
    [InlineData("down", true, UIKeys.Down)]
    [InlineData("left", true, UIKeys.Left)]
    [InlineData("right", true, UIKeys.Right)]
    [InlineData("tab", true, UIKeys.Next)]
    [InlineData("1", true, UIKeys.Digit1)]
    public void AKeyTappedWithinOneFrameIsOnePressOfItsKey(string name, bool driving, UIKeys expected)
    {
        var input = new WindowInput(fingerDrives: () => driving);

        // Twice in a row: the second tap is not swallowed as the same key still down.
        for (int tap = 0; tap < 2; tap++)
        {
            var frame = input.Interpret(Box, Tapped(name));
            Assert.Equal(expected, frame.Keys);
            Assert.False(frame.PointerPressed || frame.PointerHeld);
        }

        // An idle frame must give no key, which shows that the tap was not kept as a key still
        // down.
        Assert.Equal(UIKeys.None, input.Interpret(Box, Idle()).Keys);
    }

    [Fact]
    public void TheBackKeyTappedWithinOneFrameIsBackOnce()
    {
        var input = new WindowInput();
        Assert.True(input.Interpret(Box, Tapped("escape")).BackPressed);
        Assert.False(input.Interpret(Box, Idle()).BackPressed);
    }

    /// <summary>raylib reads a gamepad once a frame, so its shortest press is one frame down: a tap all the same.</summary>
    [Theory]
    [InlineData("pad-a", false)]
    [InlineData("pad-a", true)]
    [InlineData("pad-b", false)]
    [InlineData("pad-up", false)]
    public void AGamepadButtonDownForOneFrameIsOnePress(string name, bool driving)
    {
        // The button is in the held set for one frame and never in the pressed set, so the press
        // has to be found from the held names alone.
        var input = new WindowInput(fingerDrives: () => driving);
        var mouse = new Vector2(100, 200);
        var down = input.Interpret(Box, new WindowFrame(mouse, false, false, new HashSet<string> { name }, None));
        var up = input.Interpret(Box, Idle(mouse));
        var again = input.Interpret(Box, Idle(mouse));
        var pressed = new[] { down, up, again }.Select(f => (f.Keys, f.BackPressed, f.PointerPressed, f.PointerReleased)).ToArray();
        // While driving, pad-a is the finger: pressed in the first frame and released in the
        // second, with no key. Otherwise it is Confirm in the first frame only. A default entry is
        // a frame in which none of the four values is set.
        var expected = (name, driving) switch
        {
            ("pad-a", true) => new[] { (UIKeys.None, false, true, false), (UIKeys.None, false, false, true), default },
            ("pad-a", _) => [(UIKeys.Confirm, false, false, false), default, default],
            ("pad-b", _) => [(UIKeys.None, true, false, false), default, default],
            _ => [(UIKeys.Up, false, false, false), default, default],
        };
        Assert.Equal(expected, pressed);
    }

    [Fact]
    public void EnterAndBackspaceTappedWithinOneFrameReachATextInput()
    {
        // With typing on, the two keys are read from their own flags, EnterPressed and
        // BackspacePressed, rather than from Keys.
        var input = new WindowInput(typing: () => true);
        Assert.True(input.Interpret(Box, Tapped("enter")).EnterPressed);
        Assert.True(input.Interpret(Box, Tapped("backspace")).BackspacePressed);
        var idle = input.Interpret(Box, Idle());
        Assert.False(idle.EnterPressed || idle.BackspacePressed);
    }

    [Fact]
    public void TheFingerKeyTappedWithinOneFrameWhileDrivingPressesAndLiftsTheFingerInThatFrame()
    {
        const string name = "space";
        var input = new WindowInput(fingerDrives: () => true);

        // The mouse is over the view: the key presses where it is.
        var tap = input.Interpret(Box, Tapped(name, new Vector2(100, 200)));
        // Press and release share one frame because the key is already up at the poll; for the
        // same reason PointerHeld stays false.
        Assert.True(tap.PointerPressed && tap.PointerReleased);
        Assert.False(tap.PointerHeld);
        Assert.True(tap.PointerByKey);
        Assert.Equal(new Vector2(100, 200), tap.PointerPosition);

        // The release was already reported with the tap, so the next frame must not report it a
        // second time.
        var after = input.Interpret(Box, Idle());
        Assert.False(after.PointerPressed || after.PointerReleased || after.PointerHeld || after.PointerByKey);

        // Outside the view the key presses its middle, and a held press after the tap is a new press.
        var outside = input.Interpret(Box, Tapped(name, new Vector2(-20, -20)));
        Assert.Equal(Box.Size / 2f, outside.PointerPosition);
        // The name is in both sets, as for a key that went down and stayed down, so the press
        // comes without a release.
        var held = input.Interpret(Box, new WindowFrame(new Vector2(100, 200), false, false, new HashSet<string> { name }, new HashSet<string> { name }));
        Assert.True(held.PointerPressed && held.PointerHeld && !held.PointerReleased);
    }

    [Fact]
    public void TheFingerKeyThatConfirmedDrivesOnceLetGoAndPressedAgain_EvenWithinOneFrame()
    {
        // The lambda captures this variable, so changing it later switches the same WindowInput to
        // driving while it still remembers that Space is down.
        bool driving = false;
        var input = new WindowInput(fingerDrives: () => driving);
        var space = new HashSet<string> { "space" };
        var mouse = new Vector2(100, 200);

        // Space starts the level; held on, it is not the throttle.
        Assert.Equal(UIKeys.Confirm, input.Interpret(Box, new WindowFrame(mouse, false, false, space, space)).Keys);
        driving = true;
        // Space is held but absent from the pressed set, so it is still the press that gave
        // Confirm and must not become the finger.
        Assert.False(input.Interpret(Box, new WindowFrame(mouse, false, false, space, None)).PointerHeld);

        // Up and down again between two polls: still held, but a new press, so now it drives.
        var again = input.Interpret(Box, new WindowFrame(mouse, false, false, space, space));
        Assert.True(again.PointerPressed && again.PointerHeld && again.PointerByKey);
    }

    [Fact]
    public void ATapOfTheFingerKeyWhileTheMouseHoldsTheFingerLiftsNothing()
    {
        var input = new WindowInput(fingerDrives: () => true);
        var mouse = new Vector2(100, 200);
        Assert.True(input.Interpret(Box, new WindowFrame(mouse, true, true, None, None)).PointerPressed);
        // The mouse button is still down from the frame before, so the finger belongs to the
        // mouse. The tap may neither press it again nor release it, and PointerByKey stays false.
        var tap = input.Interpret(Box, new WindowFrame(mouse, false, true, None, new HashSet<string> { "space" }));
        Assert.False(tap.PointerPressed || tap.PointerReleased);
        Assert.True(tap.PointerHeld);
        Assert.False(tap.PointerByKey);
    }

    /// <summary>
    /// Both Enter keys share one name, digits and letters are named by their own character, and the
    /// function keys tried here have no name.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, "space")]
    [InlineData(KeyboardKey.Enter, "enter")]
    [InlineData(KeyboardKey.KpEnter, "enter")]
    [InlineData(KeyboardKey.Escape, "escape")]
    [InlineData(KeyboardKey.Up, "up")]
    [InlineData(KeyboardKey.Backspace, "backspace")]
    [InlineData(KeyboardKey.Zero, "0")]
    [InlineData(KeyboardKey.Nine, "9")]
    [InlineData(KeyboardKey.A, "a")]
    [InlineData(KeyboardKey.Z, "z")]
    [InlineData(KeyboardKey.F1, null)]
    [InlineData(KeyboardKey.F11, null)]
    public void RaylibsKeyCodesHaveTheGamesNames(KeyboardKey key, string? name)
    {
        Assert.Equal(name, WindowKeys.NameOf(key));
        // A name returned by NameOf must also be one that Maps accepts; for a null name there is
        // nothing to look up.
        if (name != null)
        {
            Assert.True(WindowKeys.Maps(name));
        }
    }
}

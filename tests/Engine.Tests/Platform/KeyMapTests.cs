/*
 * Checks how KeyMap turns the set of held keys into a KeyFrame with three parts: finger down,
 * interface keys pressed, and back. Step is called once per frame and compares the held names with
 * those of earlier calls, so the order of the steps in a test is part of what it checks. The
 * fingerDrives flag decides whether the finger key drives or confirms. The last test sends the
 * same key names through InputScriptPlayer, which asks a callback for that flag.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Platform;

/// <summary>What held keys mean: the finger while driving, else the interface's keys; the same in scripts.</summary>
public sealed class KeyMapTests
{
    private static readonly Vector2 View = new(540, 960);

    /// <summary>
    /// Lists everything held in that frame; a name left out counts as released.
    /// </summary>
    private static HashSet<string> Down(params string[] names) => new(names, StringComparer.Ordinal);

    [Fact]
    public void TheFingerKeyConfirmsOffTheDriveAndDrivesOnIt_AKeyThatConfirmedNeverTurnsIntoTheFinger()
    {
        var map = new KeyMap();
        Assert.Equal(new KeyFrame(false, UIKeys.Confirm, false), map.Step(Down("space"), fingerDrives: false));

        // Still held when the drive starts: not throttle until it is pressed again.
        Assert.Equal(new KeyFrame(false, UIKeys.None, false), map.Step(Down("space"), fingerDrives: true));
        // The empty step is the release that lets the next space act as the finger.
        Assert.False(map.Step(Down(), fingerDrives: true).FingerDown);
        Assert.True(map.Step(Down("space"), fingerDrives: true).FingerDown);
        Assert.True(map.Step(Down("pad-a"), fingerDrives: true).FingerDown);
    }

    [Theory]
    [InlineData("up", UIKeys.Up)]
    [InlineData("pad-down", UIKeys.Down)]
    [InlineData("pad-left", UIKeys.Left)]
    [InlineData("right", UIKeys.Right)]
    [InlineData("tab", UIKeys.Next)]
    [InlineData("enter", UIKeys.Confirm)]
    [InlineData("1", UIKeys.Digit1)]
    [InlineData("3", UIKeys.Digit3)]
    [InlineData("c", UIKeys.C)]
    [InlineData("s", UIKeys.S)]
    public void EachKeyCountsOnceWhenItGoesDown(string key, UIKeys meaning)
    {
        var map = new KeyMap();
        Assert.Equal(meaning, map.Step(Down(key), fingerDrives: true).Pressed);
        // The key is still held in the second step, so no new press is reported.
        Assert.Equal(UIKeys.None, map.Step(Down(key), fingerDrives: true).Pressed);
    }

    [Fact]
    public void ShiftTabGoesBackAndTheBoundKeysReplaceSpaceAndEscape()
    {
        // Binding w and q takes the roles away from space and escape, but pad-b still means back.
        var map = new KeyMap(new KeyBindings(Finger: "w", Back: "q"));
        Assert.Equal(UIKeys.Previous, map.Step(Down("shift", "tab"), fingerDrives: true).Pressed);
        Assert.True(map.Step(Down("w"), fingerDrives: true).FingerDown);
        Assert.False(map.Step(Down("space"), fingerDrives: true).FingerDown);
        Assert.True(map.Step(Down("q"), fingerDrives: true).Back);
        Assert.False(map.Step(Down("escape"), fingerDrives: true).Back);
        Assert.True(map.Step(Down("pad-b"), fingerDrives: true).Back);
    }

    [Fact]
    public void AScriptPressesKeysOnlyAndTheyConfirmWhileTheFingerDoesNotDrive()
    {
        bool drives = false;
        var player = new InputScriptPlayer(InputScript.Parse("""
            2 keydown 1
            3 keyup 1
            4 keydown enter
            4 keyup enter
            5 keydown space
            6 keyup space
            7 keydown escape
            8 keydown pad-b
            """), () => drives);

        // Frame numbers start at 1 and list indexes at 0, so frames[1] is script frame 2. ToList
        // plays all the frames now, while drives is still false; a lazy sequence would run later
        // and again for each assertion.
        var frames = Enumerable.Range(1, 8).Select(f => player.Frame(f, View)).ToList();
        Assert.Equal(UIKeys.Digit1, frames[1].Keys);
        // Enter goes down and up within frame 4, and the press still has to be seen.
        Assert.Equal(UIKeys.Confirm, frames[3].Keys);
        Assert.Equal(UIKeys.Confirm, frames[4].Keys);
        Assert.All(frames, f => Assert.False(f.PointerPressed));
        Assert.True(frames[6].BackPressed && frames[7].BackPressed);

        // The callback reads this variable when it is called, so the same space key now becomes a
        // pointer press.
        drives = true;
        var later = new InputScriptPlayer(InputScript.Parse("1 keydown space\n3 keyup space"), () => drives);
        Assert.True(later.Frame(1, View).PointerPressed);
    }
}

/*
 * Checks how keys act as a pointer, by two routes. Scripts are parsed by InputScript and played
 * frame by frame through InputScriptPlayer, and the snapshots are reduced to lists of frame
 * numbers. Window input goes straight into PointerTracker, which remembers the finger between
 * calls, so the order of the Update calls in those tests matters. The last test ties the two
 * together through the key names.
 */
using System.Numerics;
using HaulRoad.Desktop.Input;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>Space and a gamepad's A work as the finger, in the window and in scripts.</summary>
public sealed class FingerKeyTests
{
    /// <summary>
    /// A 540 by 960 view, so the middle is (270, 480) and script percentages are taken of these
    /// sizes.
    /// </summary>
    private static readonly Vector2 View = new(540, 960);

    [Fact]
    public void AScriptedSpaceHoldIsAPressHeldFramesAndARelease()
    {
        var player = new InputScriptPlayer(InputScript.Parse("""
            3 keydown space
            6 keyup space
            8 move 100 200
            9 keydown pad-a
            9 keyup pad-a
            """));

        // Frames count from 1 and the list from 0, so frames[2] is frame 3.
        var frames = Enumerable.Range(1, 10).Select(f => player.Frame(f, View)).ToList();

        Assert.Equal([3, 9], Frames(frames, s => s.PointerPressed));
        // The key is up again in frame 6, so that frame counts as released and not as held. In
        // frame 9 pad-a goes down and up at once: it is pressed and released in the one frame and
        // never held.
        Assert.Equal([3, 4, 5], Frames(frames, s => s.PointerHeld));
        Assert.Equal([6, 9], Frames(frames, s => s.PointerReleased));

        // Nowhere placed yet: the middle of the view, and back where the pointer was once the key
        // lifts (a key press is no move of the mouse); later where the script moved it.
        Assert.Equal(View / 2f, frames[2].PointerPosition);
        Assert.Equal(Vector2.Zero, frames[6].PointerPosition);
        Assert.Equal(new Vector2(100, 200), frames[8].PointerPosition);
        Assert.Equal([3, 4, 5, 6, 9], Frames(frames, s => s.PointerByKey));
    }

    [Fact]
    public void AKeyAndAPressTogetherLiftTheFingerOnlyWhenBothAreUp()
    {
        var player = new InputScriptPlayer(InputScript.Parse("""
            2 press 50% 70%
            3 keydown space
            4 release
            6 keyup space
            7 keydown space
            7 keydown pad-a
            8 keyup space
            9 keyup pad-a
            """));

        var frames = Enumerable.Range(1, 10).Select(f => player.Frame(f, View)).ToList();

        // The space of frame 3 joins a press already under way, so it adds none; in frame 7 two
        // keys go down and make one press.
        Assert.Equal([2, 7], Frames(frames, s => s.PointerPressed));
        // The release in frame 4 leaves space holding until 6, and space lifting in frame 8 leaves
        // pad-a holding until 9.
        Assert.Equal([6, 9], Frames(frames, s => s.PointerReleased));
        Assert.Equal([2, 3, 4, 5, 7, 8], Frames(frames, s => s.PointerHeld));
        // 50% of 540 is 270 and 70% of 960 is 672. Frame 1 is skipped, as the pointer is placed
        // only in frame 2.
        Assert.All(frames.Skip(1), s => Assert.Equal(new Vector2(270, 672), s.PointerPosition));
    }

    [Theory]
    [InlineData("1 keydown", "keydown needs one key of: space, enter")]
    [InlineData("1 keydown f13", "keydown needs one key of: space, enter")]
    [InlineData("1 keyup space pad-a", "keyup needs one key of: space, enter")]
    public void ABadKeyLineIsRefusedWithItsReason(string line, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(line));
        Assert.Contains(reason, ex.Message);
        Assert.Contains("line 1", ex.Message);
    }

    [Fact]
    public void InTheWindowAKeyPutsTheFingerDownWhereTheMouseIsOrMidViewAndHoldsUntilReleased()
    {
        // 600 wide: the view starts 30 pixels in.
        var box = Letterbox.For(600, 960);
        var pointer = new PointerTracker();
        var idle = new Vector2(330, 500);

        var down = pointer.Update(box, idle, pressedNow: false, buttonDown: false, keyDown: true);
        Assert.True(down.Pressed && down.Held);
        // Window 330 less the 30 pixels of the left bar is 300 in the view; the height fits
        // exactly, so y stays 500.
        Assert.Equal(new Vector2(300, 500), down.Position);

        // Held: no second press, and the finger follows the mouse.
        var held = pointer.Update(box, new Vector2(130, 40), pressedNow: false, buttonDown: false, keyDown: true);
        Assert.False(held.Pressed);
        Assert.Equal(new Vector2(100, 40), held.Position);

        var up = pointer.Update(box, new Vector2(130, 40), pressedNow: false, buttonDown: false, keyDown: false);
        Assert.True(up.Released && !up.Held);

        // A key's finger says so from its press to its release, the mouse's does not.
        Assert.True(down.ByKey && held.ByKey && up.ByKey);
        Assert.False(pointer.Update(box, new Vector2(130, 40), false, false, keyDown: false).ByKey);
        var mouse = pointer.Update(box, idle, pressedNow: true, buttonDown: true, keyDown: false);
        Assert.True(mouse.Pressed && !mouse.ByKey);
        // The mouse began this press, so a key that joins it does not make it the key's. Mouse and
        // key are then both up in the next call, which gives the release.
        Assert.False(pointer.Update(box, idle, pressedNow: false, buttonDown: true, keyDown: true).ByKey);
        Assert.True(pointer.Update(box, idle, false, false, keyDown: false).Released);

        // The mouse in a bar: the key presses the middle of the view and stays there.
        var mid = pointer.Update(box, new Vector2(5, 5), pressedNow: false, buttonDown: false, keyDown: true);
        Assert.True(mid.Pressed);
        Assert.Equal(new Vector2(270, 480), mid.Position);
        // 590 is in the right bar, which begins at 30 + 540 = 570, so the finger stays where the
        // press put it.
        Assert.Equal(new Vector2(270, 480), pointer.Update(box, new Vector2(590, 900), false, false, keyDown: true).Position);
        Assert.True(pointer.Update(box, new Vector2(590, 900), false, false, keyDown: false).Released);
    }

    [Fact]
    public void AKeyStillHeldAfterTheWindowLostFocusDoesNotPressAgain()
    {
        var box = Letterbox.For(540, 960);
        var pointer = new PointerTracker();
        pointer.Update(box, new Vector2(100, 100), false, false, keyDown: true);
        // Lift ends the press from outside, without the key having come up.
        Assert.True(pointer.Lift().Released);

        // The key has to be seen up once before it can press again, which the next two calls show.
        Assert.False(pointer.Update(box, new Vector2(100, 100), false, false, keyDown: true).Held);
        pointer.Update(box, new Vector2(100, 100), false, false, keyDown: false);
        Assert.True(pointer.Update(box, new Vector2(100, 100), false, false, keyDown: true).Pressed);
    }

    [Fact]
    public void EveryKeyNameAScriptTakesHasAKeyOrButtonInTheWindow()
    {
        Assert.DoesNotContain(KeyNames.Every, name => !WindowKeys.Maps(name));
        Assert.False(WindowKeys.Maps("f13"));
    }

    /// <summary>
    /// The frame numbers, counted from 1, whose snapshot satisfies the test; an empty array if
    /// there are none.
    /// </summary>
    private static int[] Frames(List<Engine.Platform.InputSnapshot> frames, Func<Engine.Platform.InputSnapshot, bool> which) =>
        frames.Select((s, i) => (s, i + 1)).Where(p => which(p.s)).Select(p => p.Item2).ToArray();
}

/*
 * Pins down the text format of input scripts and how they play back. InputScript.Parse turns lines
 * of frame number, action and arguments into events sorted by frame, and refuses a bad line with a
 * FormatException. InputScriptPlayer then takes rising frame numbers and the view size, and
 * returns the input state of that frame. The player carries the held state and pointer position
 * from one call to the next, so the order of the Frame calls matters in these tests.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Platform;

public sealed class InputScriptTests
{
    /// <summary>
    /// Shares are resolved against this size: 50% 50% becomes (270, 480).
    /// </summary>
    private static readonly Vector2 View = new(540, 960);

    [Fact]
    public void ReadsEveryActionWithCommentsAndBlankLines()
    {
        var script = InputScript.Parse("""
            # hold to drive, then coast
            10 press 270 700
            12 move 50% 25%   # shares of the view

            40 release
            41 release 10 20
            50 back
            51 type 你好 world
            52 backspace
            53 enter
            54 wheel -1.5
            """);

        var e = script.Events;
        Assert.Equal(
            [ScriptAction.Press, ScriptAction.Move, ScriptAction.Release, ScriptAction.Release, ScriptAction.Back,
             ScriptAction.Type, ScriptAction.Backspace, ScriptAction.Enter, ScriptAction.Wheel],
            e.Select(x => x.Action));
        Assert.Equal(new ScriptCoordinate(270, false), e[0].X);
        // A percentage is stored as a fraction with a flag and becomes a position only when
        // resolved: 25% of a height of 960 gives 240.
        Assert.Equal(new ScriptCoordinate(0.5f, true), e[1].X);
        Assert.Equal(240f, e[1].Y.Resolve(960));
        // A release may come with or without coordinates, and HasPosition tells the two apart.
        Assert.False(e[2].HasPosition);
        Assert.True(e[3].HasPosition);
        // The space inside the text survives, so what follows the action is kept as one piece and
        // not split into words.
        Assert.Equal("你好 world", e[5].Text);
        Assert.Equal(-1.5f, e[8].Amount);
        Assert.Equal(54, script.LastFrame);
    }

    [Theory]
    [InlineData("0 press 1 2", 1, "frame")]
    [InlineData("x press 1 2", 1, "frame")]
    [InlineData("5", 1, "action is missing")]
    [InlineData("5 tap 1 2", 1, "unknown action 'tap'")]
    [InlineData("5 press 1", 1, "needs X and Y")]
    [InlineData("5 move 1 2 3", 1, "needs X and Y")]
    [InlineData("5 press a b", 1, "not a coordinate")]
    [InlineData("5 press NaN 1", 1, "not a coordinate")]
    [InlineData("1 back\n\n3 back now", 3, "takes nothing")]
    [InlineData("4 type", 1, "text to type")]
    [InlineData("4 wheel", 1, "one number")]
    public void RefusesABadLineWithItsNumberAndReason(string text, int line, string reason)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text, "track.txt"));
        Assert.Contains($"track.txt line {line}:", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void EventsOutOfOrderAreSortedByFrameKeepingTheWrittenOrderWithinAFrame()
    {
        var script = InputScript.Parse("20 release\n5 press 1 1\n5 move 2 2\n5 move 3 3");
        Assert.Equal([5, 5, 5, 20], script.Events.Select(e => e.Frame));
        // The three events of frame 5 keep their written order, so index 2 is the last move, with
        // X = 3.
        Assert.Equal(3f, script.Events[2].X.Value);
    }

    [Fact]
    public void PlaysAPressHoldAndReleaseFrameByFrame()
    {
        var player = new InputScriptPlayer(InputScript.Parse("2 press 100 200\n4 move 50% 50%\n6 release"));

        var f1 = player.Frame(1, View);
        Assert.False(f1.PointerHeld || f1.PointerPressed);

        var f2 = player.Frame(2, View);
        Assert.True(f2.PointerPressed && f2.PointerHeld);
        Assert.Equal(new Vector2(100, 200), f2.PointerPosition);

        var f3 = player.Frame(3, View);
        Assert.True(f3.PointerHeld);
        Assert.False(f3.PointerPressed);

        Assert.Equal(new Vector2(270, 480), player.Frame(4, View).PointerPosition);
        Assert.True(player.Frame(5, View).PointerHeld);

        var f6 = player.Frame(6, View);
        Assert.True(f6.PointerReleased);
        Assert.False(f6.PointerHeld);
        // The release names no position, so the pointer stays where the move of frame 4 left it.
        Assert.Equal(new Vector2(270, 480), f6.PointerPosition);
        Assert.True(player.Finished);
        Assert.False(player.Frame(7, View).PointerReleased);
    }

    [Fact]
    public void ATapWithinOneFramePressesAndReleasesAndAPressWhileHeldIsNoNewPress()
    {
        var player = new InputScriptPlayer(InputScript.Parse("1 press 5 5\n1 release\n3 press 1 1\n4 press 2 2"));
        var tap = player.Frame(1, View);
        Assert.True(tap.PointerPressed && tap.PointerReleased);
        // Both edges are reported in the one frame, but Held describes the state at its end, when
        // the pointer is already up.
        Assert.False(tap.PointerHeld);

        Assert.True(player.Frame(3, View).PointerPressed);
        var again = player.Frame(4, View);
        // The second press comes without a release in between, so it acts as a move: the pointer
        // goes to (2, 2) and stays held.
        Assert.False(again.PointerPressed);
        Assert.True(again.PointerHeld);
        Assert.Equal(new Vector2(2, 2), again.PointerPosition);
    }

    [Fact]
    public void SkippedFramesStillDeliverTheirEventsAndKeysLastOneFrame()
    {
        var player = new InputScriptPlayer(InputScript.Parse("2 type ab\n3 type c\n3 enter\n3 wheel 1\n3 wheel 2\n3 back"));
        // Jumping straight to frame 5 delivers the events of frames 2 and 3 together: the texts
        // join to "abc" and the wheel steps add up to 1 + 2 = 3.
        var late = player.Frame(5, View);
        Assert.Equal("abc", late.TypedText);
        Assert.True(late.EnterPressed && late.BackPressed);
        Assert.Equal(3f, late.ScrollDelta);

        var next = player.Frame(6, View);
        Assert.Equal("", next.TypedText);
        Assert.False(next.EnterPressed || next.BackPressed);
    }

    [Fact]
    public void AMissingFileIsAFormatErrorNamingIt()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-track-" + Guid.NewGuid().ToString("N") + ".txt");
        // The missing file surfaces as the same exception type as a bad line, so a caller can
        // handle both in one place.
        var ex = Assert.Throws<FormatException>(() => InputScript.Load(path));
        Assert.Contains(path, ex.Message);
    }
}

/*
 * Checks how a 9:16 view is fitted into a window and how the mouse becomes a finger on it.
 * Letterbox computes the view's rectangle and shifts window pixels into it. PointerTracker uses
 * that box and remembers between updates whether the finger is down, so its tests are sequences in
 * which the order of calls matters.
 */
using System.Numerics;
using HaulRoad.Desktop.Input;

namespace HaulRoad.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 960, 130, 0, 540, 960)] // wider: bars left and right
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void TheViewKeepsNineBySixteenCentredInAnyWindow(int w, int h, int x, int y, int vw, int vh)
    {
        var box = Letterbox.For(w, h);
        // At 1920 × 1080 the exact width 607.5 becomes 608, leaving (1920 - 608) / 2 = 656 on the
        // left. At 541 wide the one spare pixel cannot be split, so x stays 0.
        Assert.Equal((x, y, vw, vh), (box.X, box.Y, box.Width, box.Height));
        Assert.True(box.X + box.Width <= w && box.Y + box.Height <= h);
    }

    [Theory]
    [InlineData(800, 960, 130, 10, 0, 10)]
    [InlineData(800, 960, 400, 500, 270, 500)]
    [InlineData(540, 1200, 270, 600, 270, 480)]
    [InlineData(540, 1200, 10, 100, 10, -20)] // in the top bar
    public void WindowPixelsBecomeViewPixels(int w, int h, float wx, float wy, float vx, float vy)
    {
        // Nothing is clamped here: y 100 above a view that starts at 120 gives -20.
        Assert.Equal(new Vector2(vx, vy), Letterbox.For(w, h).ToView(new Vector2(wx, wy)));
    }

    [Fact]
    public void APressInABarIsNoTouchButAHeldFingerIsKeptOnTheViewEdge()
    {
        var box = Letterbox.For(800, 960); // view from x 130 to 670
        var pointer = new PointerTracker();

        var inBar = pointer.Update(box, new Vector2(20, 400), pressedNow: true, buttonDown: true);
        Assert.False(inBar.Pressed || inBar.Held);
        // Sliding onto the view with the button still down starts no touch; the button must go up
        // and be pressed again there.
        Assert.False(pointer.Update(box, new Vector2(300, 400), pressedNow: false, buttonDown: true).Held);
        pointer.Update(box, new Vector2(300, 400), pressedNow: false, buttonDown: false);

        var down = pointer.Update(box, new Vector2(300, 400), pressedNow: true, buttonDown: true);
        Assert.True(down.Pressed && down.Held);
        Assert.Equal(new Vector2(170, 400), down.Position);

        var strayed = pointer.Update(box, new Vector2(790, -30), pressedNow: false, buttonDown: true);
        Assert.True(strayed.Held);
        // 790 - 130 = 660 lies beyond the view, so it becomes the last pixel, 539, and -30 becomes
        // 0.
        Assert.Equal(new Vector2(539, 0), strayed.Position);

        var up = pointer.Update(box, new Vector2(790, 500), pressedNow: false, buttonDown: false);
        Assert.True(up.Released);
        Assert.False(up.Held);
        Assert.Equal(new Vector2(539, 500), up.Position);

        var hover = pointer.Update(box, new Vector2(10, 10), pressedNow: false, buttonDown: false);
        Assert.False(hover.Released);
        // With no finger down the position is left unclamped: 10 - 130 = -120.
        Assert.Equal(new Vector2(-120, 10), hover.Position);
    }

    [Fact]
    public void LosingTheWindowLiftsAHeldFingerOnce()
    {
        var box = Letterbox.For(540, 960);
        var pointer = new PointerTracker();
        pointer.Update(box, new Vector2(100, 100), pressedNow: true, buttonDown: true);

        var lifted = pointer.Lift();
        Assert.True(lifted.Released);
        Assert.Equal(new Vector2(100, 100), lifted.Position);
        // The first lift ended the hold, so a second one has nothing to release.
        Assert.False(pointer.Lift().Released);
        Assert.False(pointer.IsDown);
    }
}

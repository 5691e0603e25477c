/*
 * Checks how anchors, pivot, offsets and the node's own transform combine into a rectangle's
 * bounds on the canvas, and how points map between the screen and a rectangle. Every test builds
 * its own UIFixture, so no state passes from one to the next, then places rectangles through
 * ui.Rect, changes some properties and compares the result with figures worked out by hand. On the
 * fixture's default 750 by 1334 screen the canvas has the same size as the screen; the resize and
 * round-trip tests use other sizes. Y grows upwards, and a rectangle from the fixture starts out
 * anchored at its parent's centre.
 */
using System.Numerics;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

public sealed class RectTransformTests
{
    // The reference canvas spans x -375..375 and y -667..667.
    [Fact]
    public void StretchAnchorsWithInsetsFollowTheParentEdges()
    {
        var ui = new UIFixture();
        var rect = ui.Rect("Panel", Vector2.Zero, Vector2.Zero);
        // Insets count inwards from each parent edge: left -375 + 10 = -365 and right 375 - 30 =
        // 345 give the width 710, bottom -667 + 20 = -647 and top 667 - 40 = 627 give the height
        // 1274. OffsetMax is measured from the top-right anchor, so inward insets are negative
        // there.
        rect.SetStretch(left: 10, bottom: 20, right: 30, top: 40);

        UIAssert.Near(new Rect(-365, -647, 710, 1274), rect.CanvasBounds);
        UIAssert.Near(new Vector2(10, 20), rect.OffsetMin);
        UIAssert.Near(new Vector2(-30, -40), rect.OffsetMax);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, -40, -5)] // centred pivot: the position is the middle
    [InlineData(0f, 0f, 10, 20)] // bottom-left pivot: the position is that corner
    [InlineData(1f, 1f, -90, -30)] // top-right pivot: the position is that corner
    public void CentreAnchorPlacesThePivotAtTheAnchoredPosition(float px, float py, float minX, float minY)
    {
        var ui = new UIFixture();
        var rect = ui.Rect("Box", new Vector2(10, 20), new Vector2(100, 50));
        // A new pivot keeps the anchored position and shifts the rectangle around it. With pivot
        // (1, 1) the right edge is at x 10, so the left is 10 - 100 = -90 and the bottom is 20 -
        // 50 = -30.
        rect.Pivot = new Vector2(px, py);

        UIAssert.Near(new Rect(minX, minY, 100, 50), rect.CanvasBounds);
    }

    [Theory]
    [InlineData(RectEdge.Top, 0f, 667f - 120f)]
    [InlineData(RectEdge.Bottom, 0f, -667f + 120f)]
    [InlineData(RectEdge.Left, -375f + 120f, 0f)]
    [InlineData(RectEdge.Right, 375f - 120f, 0f)]
    public void InsetFromAnEdgeMeasuresFromThatEdge(RectEdge edge, float centreX, float centreY)
    {
        var ui = new UIFixture();
        var rect = ui.Rect("Bar", Vector2.Zero, new Vector2(60, 60));
        // The centre lies the inset plus half the size from the edge, 90 + 60 / 2 = 120, and stays
        // at 0 on the other axis.
        rect.SetInsetAndSizeFromParentEdge(edge, inset: 90, size: 60);

        UIAssert.Near(new Vector2(centreX, centreY), rect.CanvasBounds.Center);
    }

    [Fact]
    public void TopAnchoredElementSitsBelowTheTopEdgeByItsAnchoredPosition()
    {
        var ui = new UIFixture();
        var level = ui.Rect("LevelImg", Vector2.Zero, new Vector2(200, 80));
        // Both anchors at (0.5, 1) put the reference point at (0, 667), so a negative y hangs the
        // element below the top edge.
        level.AnchorMin = level.AnchorMax = new Vector2(0.5f, 1f);
        level.AnchoredPosition = new Vector2(-25, -120);

        UIAssert.Near(new Vector2(-25, 667 - 120), level.CanvasBounds.Center);
    }

    [Fact]
    public void ChildOfAScaledAndTurnedParentIsScaledAndTurnedWithIt()
    {
        var ui = new UIFixture();
        var parent = ui.Rect("Parent", new Vector2(100, 0), new Vector2(50, 50));
        parent.Node.LocalScale = new Vector3(2, 2, 1);
        var child = ui.Rect("Child", new Vector2(10, 0), new Vector2(20, 10), parent.Node);

        // The parent's scale doubles the child's offset as well as its size: the centre is 100 + 2
        // * 10 = 120 and the width 40, so the left edge is at 100.
        UIAssert.Near(new Rect(100, -10, 40, 20), child.CanvasBounds);

        // A quarter turn swings the child's offset of 20 from x to y, which puts its centre at
        // (100, 20) and swaps the width and height of its bounds.
        parent.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        UIAssert.Near(new Rect(90, 0, 20, 40), child.CanvasBounds);
    }

    /// <summary>
    /// Both properties describe one position from different origins: the canvas centre for
    /// LocalPosition and the anchor, 667 higher, for AnchoredPosition. A write to either must show
    /// in the other, so -100 becomes 567 and 500 becomes -167.
    /// </summary>
    [Fact]
    public void NodeLocalPositionAndAnchoredPositionStayOneAndTheSame()
    {
        var ui = new UIFixture();
        var rect = ui.Rect("Top", Vector2.Zero, new Vector2(100, 100));
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -100);
        Assert.Equal(new Vector3(0, 567, 0), rect.Node.LocalPosition);

        rect.Node.LocalPosition = new Vector3(30, 500, 0);
        UIAssert.Near(new Vector2(30, -167), rect.AnchoredPosition);
        UIAssert.Near(new Vector2(30, 500), rect.CanvasBounds.Center);

        // Set after an outside move that nobody read back, the anchored position still wins.
        rect.Node.LocalPosition = new Vector3(400, 500, 0);
        rect.AnchoredPosition = new Vector2(0, -100);
        Assert.Equal(new Vector3(0, 567, 0), rect.Node.LocalPosition);
    }

    [Fact]
    public void ATweenOfTheNodesLocalYMovesTheRectangle()
    {
        var ui = new UIFixture();
        var rect = ui.Rect("Notice", Vector2.Zero, new Vector2(100, 100));
        rect.Node.LocalPosition = new Vector3(0, -200, 0);
        var tweens = new TweenManager();
        // The tween is started on the node, not on the rectangle, so the rectangle has to pick the
        // move up from there. After 0.25 of 0.5 seconds at linear ease, y is halfway from -200 to
        // 0.
        rect.Node.TweenLocalMoveY(tweens, 0, 0.5f).SetEase(Ease.Linear);

        tweens.Update(0.25f, 0.25f);

        UIAssert.Near(new Vector2(0, -100), rect.CanvasBounds.Center);
        UIAssert.Near(new Vector2(0, -100), rect.AnchoredPosition);
    }

    [Fact]
    public void ALocalPositionGivenBeforeTheFirstLayoutIsKept()
    {
        var ui = new UIFixture();
        var node = ui.Canvas.Node.AddChild("Spark");
        // The position is set before the RectTransform exists, so the new component must take it
        // over from the node instead of resetting it.
        node.LocalPosition = new Vector3(40, -30, 0);
        var rect = node.AddComponent<RectTransform>();

        UIAssert.Near(new Vector2(40, -30), rect.CanvasBounds.Center);
    }

    [Fact]
    public void AParentResizeKeepsTheAnchoredPosition()
    {
        var ui = new UIFixture();
        var coin = ui.Rect("CoinBg", Vector2.Zero, new Vector2(100, 50));
        coin.AnchorMin = coin.AnchorMax = new Vector2(1, 1);
        coin.AnchoredPosition = new Vector2(-60, -45);

        // The height limits the fit, so the canvas stays 1334 tall and only its right edge moves,
        // to about 1186. The coin keeps its distance of 60 from that edge.
        ui.Canvas.ScreenSize = new Vector2(1600, 900); // canvas grows to about 2370 wide

        float halfWidth = ui.Canvas.Size.X / 2;
        UIAssert.Near(new Vector2(halfWidth - 60, 667 - 45), coin.CanvasBounds.Center, 1e-2f);
        UIAssert.Near(new Vector2(-60, -45), coin.AnchoredPosition);
    }

    [Fact]
    public void OffsetsChangeSizeAndPositionTogether()
    {
        var ui = new UIFixture();
        var rect = ui.Rect("Box", Vector2.Zero, new Vector2(100, 100));
        // OffsetMax stays at (50, 50) while the lower-left corner moves, so the width grows to 150
        // and the centre shifts to (-25, 0).
        rect.OffsetMin = new Vector2(-100, -50);

        UIAssert.Near(new Rect(-100, -50, 150, 100), rect.CanvasBounds);
        // The setter has to reject NaN before it stores anything, which the unchanged bounds below
        // confirm. Assert.Throws accepts exactly ArgumentException, not a derived type.
        Assert.Throws<ArgumentException>(() => rect.AnchoredPosition = new Vector2(float.NaN, 0));
        UIAssert.Near(new Rect(-100, -50, 150, 100), rect.CanvasBounds);
    }

    [Fact]
    public void ScreenToLocalAndBackThroughATurnedScaledRectangle()
    {
        var ui = new UIFixture(1080, 1920);
        var rect = ui.Rect("Gauge", new Vector2(120, -300), new Vector2(80, 40));
        rect.Node.LocalScale = new Vector3(1.5f, 0.5f, 1);
        rect.Node.LocalEulerAngles = new Vector3(0, 0, 30);

        var screen = new Vector2(700, 1100);
        // The point lies well outside the rectangle, so true means only that the mapping exists,
        // not that the rectangle was hit.
        Assert.True(rect.ScreenToLocal(screen, out var local));
        UIAssert.Near(screen, rect.LocalToScreen(local), 1e-2f);

        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        // Corners 0 and 2 are opposite each other, so their average is the centre. The last probe
        // goes a tenth of the half-diagonal past corner 0, just outside.
        var middle = (corners[0] + corners[2]) / 2;
        Assert.True(rect.ContainsScreenPoint(middle));
        Assert.False(rect.ContainsScreenPoint(corners[0] + ((corners[0] - middle) * 0.1f)));
    }

    [Fact]
    public void ARectangleScaledToNothingMapsNoScreenPoint()
    {
        var ui = new UIFixture();
        var rect = ui.Rect("Hidden", Vector2.Zero, new Vector2(80, 40));
        // A zero scale has no inverse, so the mapping must report failure. The pixel (375, 667) is
        // the middle of the screen, exactly where the rectangle's centre is.
        rect.Node.LocalScale = Vector3.Zero;

        Assert.False(rect.ScreenToLocal(new Vector2(375, 667), out _));
        Assert.False(rect.ContainsScreenPoint(new Vector2(375, 667)));
    }

    [Fact]
    public void SizeWithCurrentAnchorsIgnoresHowFarTheAnchorsSpread()
    {
        var ui = new UIFixture();
        var rect = ui.Rect("Row", Vector2.Zero, new Vector2(0, 80));
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);

        // The first argument is the axis, 0 for x and 1 for y. The anchors span the full 750
        // across, so a width of 300 needs a SizeDelta of 300 - 750 = -450; on y they coincide and
        // SizeDelta equals the size.
        rect.SetSizeWithCurrentAnchors(0, 300);
        rect.SetSizeWithCurrentAnchors(1, 120);

        Assert.Equal(new Vector2(300, 120), rect.Size);
        Assert.Equal(new Vector2(-450, 120), rect.SizeDelta);
    }

    [Fact]
    public void InterfaceTweensMoveFadeAndFillAndDieWithTheirNode()
    {
        var ui = new UIFixture();
        var rect = ui.Rect("CoinBg", new Vector2(105, 255), new Vector2(100, 50));
        var image = rect.Node.AddComponent<Image>();
        image.FillAmount = 0;
        var tweens = new TweenManager();
        rect.TweenAnchorPosY(tweens, -45, 1f).SetEase(Ease.Linear);
        image.TweenFade(tweens, 0f, 1f).SetEase(Ease.Linear);
        image.TweenFill(tweens, 3f, 1f).SetEase(Ease.Linear);

        // Halfway through, y is 255 - 300 / 2 = 105 while x keeps its own 105, and alpha has gone
        // from 1 to 0.5.
        tweens.Update(0.5f, 0.5f);
        Assert.Equal(new Vector2(105, 105), rect.AnchoredPosition);
        Assert.Equal(0.5f, image.Alpha, 4);
        Assert.Equal(1f, image.FillAmount); // 1.5 on the way, clamped

        rect.Node.Destroy();
        // Had the fade outlived its node, alpha would now be 0.25. The manager must drop all three
        // tweens and leave the image as it was.
        tweens.Update(0.25f, 0.25f);
        Assert.Equal(0, tweens.Count);
        Assert.Equal(0.5f, image.Alpha, 4);
    }
}

/*
 * Checks partly filled images, from the FillAmount property through the outline geometry to the
 * draw item. FillGeometry.Build writes points and matching texture coordinates into spans the
 * caller supplies and returns how many it used, so only that many entries may be read. The spans
 * are sized by FillGeometry.MaxPoints. The geometry tests share one square with y up, and the last
 * test follows a fill through UIDrawList into screen pixels.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

public sealed class FillTests
{
    /// <summary>
    /// Centred on the origin with sides of 100, so a quarter of a linear fill is 25 units and Top
    /// lies at y = 50.
    /// </summary>
    private static readonly Rect Square = new(-50, -50, 100, 100);

    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void FillAmountIsClampedToZeroToOne(float given, float kept)
    {
        var image = new Image { FillAmount = given };

        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void ANaNFillIsRefusedWithAnErrorAndTheOldAmountKept()
    {
        using var log = Log.Capture();
        var image = new Image { FillAmount = 0.6f };

        // NaN compares false with both limits, so clamping by comparison would not catch it. The
        // setter logs one error and leaves 0.6 in place instead of throwing.
        image.FillAmount = float.NaN;

        Assert.Equal(0.6f, image.FillAmount);
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Bottom, -50, -50, 25, 100)] // horizontal starts at the left by default
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 25, -50, 25, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, -50, -50, 100, 25)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, -50, 25, 100, 25)]
    public void ALinearFillIsTheFilledPartOfTheRectangle(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxPoints];
        Span<Vector2> uvs = stackalloc Vector2[FillGeometry.MaxPoints];

        int count = FillGeometry.Build(Square, method, 0.25f, origin, true, points, uvs);

        Assert.Equal(4, count);
        // Points 0 and 2 are opposite corners, and taking their minimum and maximum gives the
        // rectangle whichever corner comes first. The texture check below does fix the first point
        // as the bottom left: for a fill from the right that is (25, -50), which maps to (0.75,
        // 1).
        UIAssert.Near(new Rect(x, y, w, h), Rect.FromMinMax(Vector2.Min(points[0], points[2]), Vector2.Max(points[0], points[2])));
        // Texture coordinates follow the points: the picture's top-left is (0,0).
        UIAssert.Near(new Vector2((x + 50) / 100, 1 - ((y + 50) / 100)), uvs[0]);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void ARadialFillCoversItsShareOfTheSquareAndWindsAnticlockwise(float amount)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxPoints];
        Span<Vector2> uvs = stackalloc Vector2[FillGeometry.MaxPoints];
        // Both directions must give an anticlockwise outline; clockwise changes which part is
        // filled, not the winding.
        foreach (bool clockwise in new[] { true, false })
        {
            int count = FillGeometry.Build(Square, FillMethod.Radial360, amount, FillOrigin.Bottom, clockwise, points, uvs);

            float area = SignedArea(points[..count]);
            // An eighth of the square is 1250 square units. The area is signed, so a reversed
            // outline would give -1250 and fail.
            Assert.Equal(amount * 100 * 100, area, 1);
        }
    }

    [Fact]
    public void AClockwiseRadialFillFromTheBottomGoesRoundByTheLeft()
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxPoints];
        Span<Vector2> uvs = stackalloc Vector2[FillGeometry.MaxPoints];

        int count = FillGeometry.Build(Square, FillMethod.Radial360, 0.25f, FillOrigin.Bottom, true, points, uvs);
        // Copied to an array because Assert.Contains with a predicate needs an enumerable, which a
        // span is not.
        var shape = points[..count].ToArray();

        // The sweep runs from the middle of the bottom edge, round the lower left corner, to the
        // middle of the left edge. No point may lie on the right half.
        Assert.Contains(shape, p => Vector2.Distance(p, new Vector2(-50, 0)) < 1e-3f);
        Assert.Contains(shape, p => Vector2.Distance(p, new Vector2(-50, -50)) < 1e-3f);
        Assert.DoesNotContain(shape, p => p.X > 1e-3f);
    }

    [Fact]
    public void AnEmptyFillDrawsNothing()
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxPoints];
        Span<Vector2> uvs = stackalloc Vector2[FillGeometry.MaxPoints];

        // No points at all, rather than a flat outline, for radial and linear fills alike.
        Assert.Equal(0, FillGeometry.Build(Square, FillMethod.Radial360, 0f, FillOrigin.Top, false, points, uvs));
        Assert.Equal(0, FillGeometry.Build(Square, FillMethod.Horizontal, 0f, FillOrigin.Left, false, points, uvs));
    }

    [Fact]
    public void TheDrawItemGivesTheFanInScreenPixels()
    {
        var ui = new UIFixture();
        var bar = ui.Image("Bar", Vector2.Zero, new Vector2(200, 20));
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 2; // a progress past the end shows a full bar
        var list = new UIDrawList();
        list.Build(ui.World, ui.Screen);
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxPoints];
        Span<Vector2> uvs = stackalloc Vector2[FillGeometry.MaxPoints];

        int count = list.Items[0].BuildFan(points, uvs);

        Assert.Equal(4, count);
        // The bar spans 275 to 475 across and 657 to 677 down. Its first point is the bottom left,
        // which has the larger y on screen.
        UIAssert.Near(new Vector2(275, 677), points[0]);
        UIAssert.Near(new Vector2(475, 657), points[2]);
    }

    /// <summary>Positive for an anticlockwise outline in y-up space (anticlockwise on screen too).</summary>
    private static float SignedArea(ReadOnlySpan<Vector2> fan)
    {
        // Shoelace formula: each edge adds the cross product of its ends, and the modulo joins the
        // last point to the first. Each edge of the full square adds 5000, so 20000 / 2 gives
        // 10000. An empty outline gives 0.
        float sum = 0;
        for (int i = 0; i < fan.Length; i++)
        {
            var a = fan[i];
            var b = fan[(i + 1) % fan.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum / 2;
    }
}

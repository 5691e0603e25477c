using System.Numerics;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

public sealed class CanvasTests
{
    [Theory]
    // A 1080x1920 phone-shaped window is a hair wider than the reference: the height decides.
    [InlineData(CanvasScaleMode.Fit, 1080, 1920, 1920f / 1334f, 1080f / (1920f / 1334f), 1334)]
    // A wide 1600x900 window: the height decides and the canvas widens; the reference area stays whole.
    [InlineData(CanvasScaleMode.Fit, 1600, 900, 900f / 1334f, 1600f / (900f / 1334f), 1334)]
    // A narrow window: the width decides and the canvas grows taller.
    [InlineData(CanvasScaleMode.Fit, 600, 1600, 600f / 750f, 750, 1600f / (600f / 750f))]
    [InlineData(CanvasScaleMode.Letterbox, 1600, 900, 900f / 1334f, 750, 1334)]
    // Matching the width on a wide window would cut the top and bottom off: why Fit is the default.
    [InlineData(CanvasScaleMode.MatchWidth, 1600, 900, 1600f / 750f, 750, 900f / (1600f / 750f))]
    [InlineData(CanvasScaleMode.MatchHeight, 1080, 1920, 1920f / 1334f, 1080f / (1920f / 1334f), 1334)]
    public void ScaleAndSizeFollowTheMode(CanvasScaleMode mode, float w, float h, float scale, float width, float height)
    {
        var canvas = new UIFixture(w, h, mode).Canvas;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        UIAssert.Near(new Vector2(width, height), canvas.Size, 0.05f);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1600, 900)]
    [InlineData(540, 960)]
    [InlineData(3000, 500)]
    public void FitKeepsTheWholeReferenceAreaOnScreen(float w, float h)
    {
        var canvas = new UIFixture(w, h).Canvas;
        var topLeft = canvas.CanvasToScreen(new Vector2(-375, 667));
        var bottomRight = canvas.CanvasToScreen(new Vector2(375, -667));

        Assert.InRange(topLeft.X, -0.01f, w);
        Assert.InRange(topLeft.Y, -0.01f, h);
        Assert.InRange(bottomRight.X, 0, w + 0.01f);
        Assert.InRange(bottomRight.Y, 0, h + 0.01f);
    }

    [Fact]
    public void LetterboxCentresTheReferenceAreaWithBarsAtTheSides()
    {
        var canvas = new UIFixture(1600, 900, CanvasScaleMode.Letterbox).Canvas;
        float width = 750 * 900f / 1334f;

        UIAssert.Near(new Rect((1600 - width) / 2, 0, width, 900), canvas.ScreenRect, 0.01f);
        UIAssert.Near(new Vector2((1600 - width) / 2, 0), canvas.CanvasToScreen(new Vector2(-375, 667)), 0.01f);
    }

    [Theory]
    [InlineData(CanvasScaleMode.Fit, 1080, 1920)]
    [InlineData(CanvasScaleMode.Fit, 1600, 900)]
    [InlineData(CanvasScaleMode.Letterbox, 1600, 900)]
    [InlineData(CanvasScaleMode.MatchWidth, 1600, 900)]
    public void ScreenToCanvasToScreenRoundTrips(CanvasScaleMode mode, float w, float h)
    {
        var canvas = new UIFixture(w, h, mode).Canvas;
        foreach (var px in new[] { Vector2.Zero, new Vector2(w, h), new Vector2(w * 0.3f, h * 0.8f), new Vector2(17, h - 3) })
        {
            UIAssert.Near(px, canvas.CanvasToScreen(canvas.ScreenToCanvas(px)), 1e-2f);
        }

        // The window's top-left pixel is the canvas's top-left corner when nothing is letterboxed.
        if (mode == CanvasScaleMode.Fit)
        {
            UIAssert.Near(new Vector2(-canvas.Size.X / 2, canvas.Size.Y / 2), canvas.ScreenToCanvas(Vector2.Zero), 1e-2f);
        }
    }

    [Fact]
    public void AZeroSizedWindowDoesNotDivideByZero()
    {
        var canvas = new UIFixture().Canvas;
        canvas.ScreenSize = Vector2.Zero;

        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0);
        Assert.True(float.IsFinite(canvas.ScreenToCanvas(new Vector2(5, 5)).X));
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(0, 1334));
        Assert.Equal(Canvas.DefaultReferenceResolution, canvas.ReferenceResolution);
    }
}

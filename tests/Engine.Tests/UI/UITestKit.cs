/*
 * Gives the interface tests a world with a canvas and an event system, plus shared comparison
 * helpers. The pointer and typing helpers build an InputSnapshot and pass it through Frame to the
 * event system, one call per simulated frame. Positions are given in canvas units and converted to
 * window pixels by Px, so tests need not know the canvas scale. A click takes at least two frames,
 * a press and then a release.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

/// <summary>A world with one canvas and helpers to place rectangles and drive the pointer.</summary>
internal sealed class UIFixture
{
    public UIFixture(float screenWidth = 750, float screenHeight = 1334, CanvasScaleMode mode = CanvasScaleMode.Fit)
    {
        World = new World();
        // Screen has to be set before AddCanvas, which copies it into the new canvas.
        Screen = new Vector2(screenWidth, screenHeight);
        Canvas = AddCanvas("UI", 0, mode);
        Events = EventSystem.For(World);
    }

    public World World { get; }

    /// <summary>
    /// Assigning a new size touches no canvas by itself; the value is read by later AddCanvas and
    /// Frame calls.
    /// </summary>
    public Vector2 Screen { get; set; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public Canvas AddCanvas(string name, int sortOrder, CanvasScaleMode mode = CanvasScaleMode.Fit)
    {
        var canvas = World.CreateNode(name).AddComponent<Canvas>();
        canvas.ScaleMode = mode;
        canvas.SortOrder = sortOrder;
        canvas.ScreenSize = Screen;
        return canvas;
    }

    /// <summary>A centred-anchor rectangle at <paramref name="position"/> of <paramref name="size"/>, under the canvas unless told.</summary>
    public RectTransform Rect(string name, Vector2 position, Vector2 size, Node? parent = null)
    {
        var node = (parent ?? Canvas.Node).AddChild(name);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public Image Image(string name, Vector2 position, Vector2 size, Node? parent = null) =>
        Rect(name, position, size, parent).Node.AddComponent<Image>();

    /// <summary>
    /// The control shares its node with an Image, so both use the same rectangle. The image is
    /// added first and is already there when T arrives.
    /// </summary>
    public T Control<T>(string name, Vector2 position, Vector2 size, Node? parent = null)
        where T : Component, new()
    {
        var image = Image(name, position, size, parent);
        return image.Node.AddComponent<T>();
    }

    /// <summary>Window pixel of a canvas point.</summary>
    public Vector2 Px(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public void Frame(InputSnapshot input) => Events.Process(input, Screen);

    public void Press(Vector2 canvasPoint) => Frame(InputSnapshot.Hold(Px(canvasPoint), pressedNow: true));

    public void Hold(Vector2 canvasPoint) => Frame(InputSnapshot.Hold(Px(canvasPoint)));

    public void Release(Vector2 canvasPoint) => Frame(InputSnapshot.Release(Px(canvasPoint)));

    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release(canvasPoint);
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in <paramref name="steps"/> frames, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, which would keep the pointer at the start until
            // the last step. That step lands exactly on the target, so the release adds no further
            // movement.
            Hold(Vector2.Lerp(from, to, i / (float)steps));
        }

        Release(to);
    }

    /// <summary>
    /// The snapshot sets no pointer position or button, so these frames carry only keyboard input.
    /// </summary>
    public void Type(string text = "", bool backspace = false, bool enter = false) =>
        Frame(new InputSnapshot { TypedText = text, BackspacePressed = backspace, EnterPressed = enter });
}

internal static class UIAssert
{
    /// <summary>
    /// The tolerance limits the straight distance between the points, not each axis. A NaN
    /// coordinate fails, because its comparison is false.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares the lower-left corner and the size, so a failure message shows one of these and not
    /// the whole rectangle.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Near(expected.Min, actual.Min, tolerance);
        Near(expected.Size, actual.Size, tolerance);
    }
}

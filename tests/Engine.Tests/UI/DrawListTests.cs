/*
 * Checks how UIDrawList.Build flattens a scene into items in painting order, each with its screen
 * bounds, colour, clip and font size. Every test sets up nodes through a UIFixture, calls Build
 * with the fixture's world and screen, and reads the resulting list. Input has to be fed in before
 * Build, because the list takes a button's pressed look from its state at that moment. Positions
 * are given in canvas units from the centre with y up, while screen results are in pixels from the
 * top left with y down.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("Allocation")]
public sealed class DrawListTests
{
    /// <summary>
    /// Keeps the list's order and length, so comparing arrays catches a wrong order as well as an
    /// extra item.
    /// </summary>
    private static string[] Names(UIDrawList list)
    {
        var names = new List<string>();
        foreach (var item in list.Items)
            names.Add(item.Node.Name);
        return names.ToArray();
    }

    [Fact]
    public void ItemsComeInDrawOrderAndSkipWhatIsNotShown()
    {
        var ui = new UIFixture();
        // Given its image first but sorted above the main canvas, so Dlg must still come last.
        var dialogs = ui.AddCanvas("Dialogs", sortOrder: 1);
        ui.Image("Dlg", Vector2.Zero, new Vector2(10, 10), dialogs.Node);
        var layer = ui.Image("Layer", Vector2.Zero, new Vector2(10, 10));
        ui.Image("LayerChild", Vector2.Zero, new Vector2(10, 10), layer.Node);
        ui.Rect("Label", Vector2.Zero, new Vector2(10, 10), layer.Node).Node.AddComponent<Text>().Content = "12";
        // Three ways of not being shown: an inactive node here, then a disabled image and an alpha
        // of zero. None of them may leave an item behind.
        ui.Image("Hidden", Vector2.Zero, new Vector2(10, 10), layer.Node).Node.SetActive(false);
        ui.Image("Off", Vector2.Zero, new Vector2(10, 10)).Enabled = false;
        ui.Image("Clear", Vector2.Zero, new Vector2(10, 10)).Alpha = 0;
        ui.Image("Last", Vector2.Zero, new Vector2(10, 10));
        var list = new UIDrawList();

        list.Build(ui.World, ui.Screen);

        Assert.Equal(new[] { "Layer", "LayerChild", "Label", "Last", "Dlg" }, Names(list));
        Assert.Equal(UIDrawKind.Text, list.Items[2].Kind);
    }

    [Fact]
    public void ItemsCarryScreenPixelsGroupAlphaAndThePressedTint()
    {
        var ui = new UIFixture(1080, 1920);
        var bg = ui.Rect("Bg", Vector2.Zero, Vector2.Zero);
        // Stretched with no margins, the background fills the canvas, which covers the whole
        // window in the default mode.
        bg.SetStretch(0, 0, 0, 0);
        bg.Node.AddComponent<Image>().Color = new Vector4(1, 0.5f, 0, 0.8f);
        bg.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var button = ui.Control<Button>("Bt", Vector2.Zero, new Vector2(100, 100));
        var list = new UIDrawList();

        ui.Press(Vector2.Zero);
        list.Build(ui.World, ui.Screen);

        UIAssert.Near(new Rect(0, 0, 1080, 1920), list.Items[0].ScreenBounds, 0.05f);
        // The group's alpha multiplies the image's own, 0.8 * 0.5 = 0.4, and leaves red, green and
        // blue alone.
        Assert.Equal(new Vector4(1, 0.5f, 0, 0.4f), list.Items[0].Color);
        Assert.Equal(button.PressedColor, list.Items[1].Color);
        Assert.True(list.Items[1].IsAxisAligned);
    }

    [Fact]
    public void AScalePressShrinksTheDrawnButtonAboutItsMiddle()
    {
        var ui = new UIFixture();
        var button = ui.Control<Button>("Bt", new Vector2(100, 0), new Vector2(100, 100));
        button.Transition = SelectableTransition.Scale;
        var list = new UIDrawList();

        ui.Press(new Vector2(100, 0));
        list.Build(ui.World, ui.Screen);

        // The button spans 425 to 525 across the window. Pressed, it is drawn at nine tenths,
        // losing 5 pixels on each side, so it starts at 375 + 55 = 430 and is 90 wide.
        UIAssert.Near(new Rect(375 + 55, 667 - 45, 90, 90), list.Items[0].ScreenBounds, 0.01f);
        // The shrinking exists in the draw item alone. The node keeps its scale, so layout and
        // animation of it are not disturbed.
        Assert.Equal(Vector3.One, button.Node.LocalScale);
    }

    [Fact]
    public void TurnAndFontSizeFollowTheNodeAndTheWindow()
    {
        var ui = new UIFixture(1500, 2668); // exactly twice the reference
        var text = ui.Rect("Label", Vector2.Zero, new Vector2(200, 50)).Node.AddComponent<Text>();
        text.FontSize = 30;
        text.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        var list = new UIDrawList();

        list.Build(ui.World, ui.Screen);

        var item = list.Items[0];
        // The canvas scale is 2 in this window, so a font size of 30 becomes 60 pixels.
        Assert.Equal(60, item.FontPixels, 3);
        // The sign flips because y points up on the canvas and down on the screen.
        Assert.Equal(-90, item.RotationDegrees, 3); // a quarter turn anticlockwise on screen
        Assert.False(item.IsAxisAligned);
    }

    [Fact]
    public void AMaskedItemCarriesTheMasksScreenRectangleAndOneWhollyOutsideIsLeftOut()
    {
        var ui = new UIFixture();
        var view = ui.Rect("View", Vector2.Zero, new Vector2(200, 100));
        view.Node.AddComponent<RectMask>();
        // Entry covers y from 30 to 130 and the mask -50 to 50, so a strip 20 high shows.
        // ScrolledAway starts at 350 and misses the mask entirely.
        ui.Image("Entry", new Vector2(0, 80), new Vector2(200, 100), view.Node);
        ui.Image("ScrolledAway", new Vector2(0, 400), new Vector2(200, 100), view.Node);
        var list = new UIDrawList();

        list.Build(ui.World, ui.Screen);

        Assert.Equal(new[] { "Entry" }, Names(list));
        // The clip is the whole mask rectangle, not its overlap with the entry: 200 by 100 about
        // the window's centre at (375, 667).
        UIAssert.Near(new Rect(275, 617, 200, 100), list.Items[0].ClipRect);
    }

    [Fact]
    public void PreserveAspectFitsThePictureInsideTheRectangle()
    {
        var ui = new UIFixture();
        var image = ui.Image("Truck", Vector2.Zero, new Vector2(200, 200));
        image.SpriteSize = new Vector2(400, 100);
        image.PreserveAspect = true;
        var list = new UIDrawList();

        list.Build(ui.World, ui.Screen);

        // The 400 by 100 picture is limited by the width, so it is halved to 200 by 50 and
        // centred, with 75 units free above and below.
        UIAssert.Near(new Rect(-100, -25, 200, 50), list.Items[0].LocalRect);
    }

    [Fact]
    public void ASteadySceneBuildsWithoutAllocating()
    {
        var ui = new UIFixture(1080, 1920);
        for (int i = 0; i < 20; i++)
        {
            var image = ui.Image("Img" + i, new Vector2(i * 5, 0), new Vector2(50, 50));
            ui.Rect("Text", Vector2.Zero, new Vector2(40, 20), image.Node).Node.AddComponent<Text>().Content = "x";
            image.Node.AddComponent<Button>();
        }

        var list = new UIDrawList();
        var hover = new InputSnapshot { PointerPosition = ui.Px(Vector2.Zero) };
        // One build and one frame run before measuring, so buffers that grow on first use are not
        // counted.
        list.Build(ui.World, ui.Screen);
        ui.Frame(hover);

        // The counter covers this thread alone, so work on other threads cannot spoil the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            ui.Frame(hover);
            list.Build(ui.World, ui.Screen);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty images with one text each; this shows that the measured builds did real work.
        Assert.Equal(40, list.Count);
    }
}

/*
 * Checks which graphic EventSystem.Raycast returns for a window pixel: the last one drawn there
 * that accepts the pointer, or null. Images are placed in canvas units from the centre with y up,
 * and Px converts a canvas point to a pixel, while the letterbox test passes raw pixels. Results
 * are compared by identity, so the very component must come back.
 */
using System.Numerics;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

public sealed class RaycastTests
{
    private static readonly Vector2 Centre = Vector2.Zero;

    [Fact]
    public void TheTopMostTargetInDrawOrderIsHit()
    {
        var ui = new UIFixture();
        var back = ui.Image("Back", Centre, new Vector2(300, 300));
        var front = ui.Image("Front", Centre, new Vector2(100, 100));
        // Child lies on Back but clear of Front, which ends at -50. It is drawn after its parent
        // and so wins there.
        var child = ui.Image("Child", new Vector2(-120, 0), new Vector2(40, 40), back.Node);

        Assert.Same(front, ui.Events.Raycast(ui.Px(Centre)));
        Assert.Same(child, ui.Events.Raycast(ui.Px(new Vector2(-120, 0))));
        Assert.Same(back, ui.Events.Raycast(ui.Px(new Vector2(100, 100))));
        Assert.Null(ui.Events.Raycast(ui.Px(new Vector2(200, 200))));

        // Moved to the front of the sibling list, Front is drawn first and Back now covers it.
        front.Node.SetAsFirstSibling();
        Assert.Same(back, ui.Events.Raycast(ui.Px(Centre)));
    }

    [Fact]
    public void AHigherCanvasWinsWhateverTheTreeOrder()
    {
        var ui = new UIFixture();
        ui.Image("Layer", Centre, new Vector2(200, 200));
        var dialogs = ui.AddCanvas("Dialogs", sortOrder: 5);
        var overlay = ui.AddCanvas("Overlay", sortOrder: 0);
        var dlg = ui.Image("Dlg", Centre, new Vector2(100, 100), dialogs.Node);
        var guide = ui.Image("Guide", Centre, new Vector2(100, 100), overlay.Node);

        Assert.Same(dlg, ui.Events.Raycast(ui.Px(Centre)));

        // Below zero, Dialogs drops under the other two, and Canvases lists them from bottom to
        // top.
        dialogs.SortOrder = -1;
        // Equal sort order: the canvas later in the tree is on top.
        Assert.Same(guide, ui.Events.Raycast(ui.Px(Centre)));
        Assert.Equal(new[] { dialogs, ui.Canvas, overlay }, ui.Events.Canvases);
    }

    /// <summary>
    /// Each name needs its case in the switch below. Without one, Front stays on top and the test
    /// fails.
    /// </summary>
    public static TheoryData<string> Blockers() => new() { "hidden", "disabled", "not a target", "group lets through", "group transparent", "canvas disabled" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void SkippedTargetsLetThePointerReachWhatLiesBelow(string how)
    {
        var ui = new UIFixture();
        // Sorted below the main canvas, so Back is reached only if Front is passed over, whether
        // by its own setting, its panel's or its canvas's.
        var below = ui.AddCanvas("Below", sortOrder: -1);
        var back = ui.Image("Back", Centre, new Vector2(300, 300), below.Node);
        var panel = ui.Rect("Panel", Centre, new Vector2(200, 200));
        var front = ui.Image("Front", Centre, new Vector2(100, 100), panel.Node);
        switch (how)
        {
            case "hidden": panel.Node.SetActive(false); break;
            case "disabled": front.Enabled = false; break;
            case "not a target": front.RaycastTarget = false; break;
            case "group lets through": panel.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "group transparent": panel.Node.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "canvas disabled": ui.Canvas.Enabled = false; break;
        }

        Assert.Same(back, ui.Events.Raycast(ui.Px(Centre)));
    }

    [Fact]
    public void AnInvisibleImageStillCatchesThePointerAndAFadingGroupStillBlocks()
    {
        var ui = new UIFixture();
        ui.Image("Back", Centre, new Vector2(300, 300));
        var area = ui.Image("TapArea", Centre, new Vector2(200, 200));
        // An image's own alpha of zero hides it but keeps it a target. A group stops blocking at
        // zero, and 0.01 is still above that.
        area.Alpha = 0;
        area.Node.AddComponent<CanvasGroup>().Alpha = 0.01f;

        Assert.Same(area, ui.Events.Raycast(ui.Px(Centre)));
    }

    [Fact]
    public void AMaskCutsOffHitsOutsideItsRectangle()
    {
        var ui = new UIFixture();
        var view = ui.Rect("Viewport", Centre, new Vector2(200, 200));
        view.Node.AddComponent<RectMask>();
        // Entry covers y from 50 to 250 and the mask ends at 100. So 90 is a hit, while 200 is on
        // Entry but cut off.
        var entry = ui.Image("Entry", new Vector2(0, 150), new Vector2(100, 200), view.Node);

        Assert.Same(entry, ui.Events.Raycast(ui.Px(new Vector2(0, 90))));
        Assert.Null(ui.Events.Raycast(ui.Px(new Vector2(0, 200))));
    }

    [Fact]
    public void TheLetterboxBarsAreNotPartOfTheInterface()
    {
        var ui = new UIFixture(1600, 900, CanvasScaleMode.Letterbox);
        var background = ui.Rect("Bg", Centre, Vector2.Zero);
        background.SetStretch(0, 0, 0, 0);
        var image = background.Node.AddComponent<Image>();
        // Scaled by 900 / 1334, Wide is about 2024 pixels across and reaches under both bars. The
        // last check at x = 100 therefore lies on Wide yet must miss, as the reference area starts
        // near 547.
        var wide = ui.Image("Wide", Centre, new Vector2(3000, 100));

        Assert.Same(wide, ui.Events.Raycast(new Vector2(800, 450)));
        Assert.Same(image, ui.Events.Raycast(new Vector2(800, 100)));
        Assert.Null(ui.Events.Raycast(new Vector2(100, 450)));
    }

    [Fact]
    public void ATurnedTargetIsHitByItsOwnShapeNotItsBounds()
    {
        var ui = new UIFixture();
        var needle = ui.Image("Needle", Centre, new Vector2(200, 20));
        needle.Node.LocalEulerAngles = new Vector3(0, 0, 45);

        // This point is about 71 units along the turned needle, within its half length of 100. The
        // mirrored point below is inside the bounding box, which reaches about 78 each way, but
        // off the needle.
        Assert.Same(needle, ui.Events.Raycast(ui.Px(new Vector2(50, 50))));
        Assert.Null(ui.Events.Raycast(ui.Px(new Vector2(50, -50))));
    }
}

/*
 * Tests scroll lists, sliders, toggles and toggle groups by driving them with the fixture's
 * pointer, as a player would, and by setting their values from code. NewCarportList and NewSlider
 * build the larger setups and return a list that a listener fills, so tests can check both the
 * final state and which events were raised. The canvas is 750 by 1334 with its origin in the
 * centre, so the pointer positions translate directly into places on the widgets.
 */
using System.Numerics;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>A 600×1000 viewport with a 4500-tall content strip of nine 500-tall entries, each a button.</summary>
    private static (UIFixture Ui, ScrollRect Scroll, RectTransform Content, List<int> Clicks) NewCarportList()
    {
        var ui = new UIFixture();
        var viewport = ui.Image("Scroll View", Vector2.Zero, new Vector2(600, 1000));
        viewport.Node.AddComponent<RectMask>();
        var scroll = viewport.Node.AddComponent<ScrollRect>();
        var content = ui.Rect("Content", Vector2.Zero, new Vector2(600, 4500), viewport.Node);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        // With anchor and pivot both at the top, the content's anchored y is the distance
        // scrolled: 0 at the top and 4500 - 1000 = 3500 at the bottom.
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        var clicks = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy every listener
            // would add 9, the value after the loop.
            int index = i;
            var entry = ui.Control<Button>("Grid" + i, Vector2.Zero, new Vector2(600, 480), content.Node);
            var rect = entry.Node.GetComponent<RectTransform>()!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            // Entry centres lie 500 apart, starting 250 below the top. The buttons are 480 tall,
            // which leaves a gap of 20 between neighbours.
            rect.AnchoredPosition = new Vector2(0, -((500 * i) + 250));
            entry.OnClick.AddListener(() => clicks.Add(index));
        }

        scroll.VerticalNormalizedPosition = 1;
        return (ui, scroll, content, clicks);
    }

    [Fact]
    public void DraggingAScrollListMovesItsContentAndClampsAtBothEnds()
    {
        var (ui, scroll, content, clicks) = NewCarportList();
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // The pointer travels 300 upwards and the content follows by the full 300, so the distance
        // spent reaching the drag threshold is not lost.
        ui.Drag(new Vector2(0, -200), new Vector2(0, 100));
        Assert.Equal(300, content.AnchoredPosition.Y, 2);
        Assert.Empty(clicks); // the drag took the press from the entry under the finger

        // This drag covers 5400 units, far more than the 3200 left, so the content must stop at
        // 3500. The next one overshoots the same way towards the top.
        ui.Drag(new Vector2(0, -400), new Vector2(0, 5000), steps: 3);
        Assert.Equal(3500, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);

        ui.Drag(new Vector2(0, 400), new Vector2(0, -5000), steps: 3);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0, content.AnchoredPosition.X, 3); // a vertical list never moves sideways
    }

    [Fact]
    public void AStillTapOnAnEntryOfAScrollListClicksIt()
    {
        var (ui, _, _, clicks) = NewCarportList();

        ui.Press(new Vector2(0, -250)); // the second entry's middle: 750 below the viewport's top at 500
        ui.Hold(new Vector2(0, -248)); // a wobble under the drag threshold
        ui.Release(new Vector2(0, -248));

        Assert.Equal(new[] { 1 }, clicks);
    }

    [Fact]
    public void TheWheelScrollsAndClamps()
    {
        var (ui, scroll, content, _) = NewCarportList();
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        var at = ui.Px(Vector2.Zero);

        // A negative delta scrolls down the list, each unit moving the content by
        // ScrollSensitivity.
        ui.Frame(new() { PointerPosition = at, ScrollDelta = -3 });
        Assert.Equal(3 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);

        // The way back is cut off at the top, yet it counts as one change because the content did
        // move.
        ui.Frame(new() { PointerPosition = at, ScrollDelta = 100 });
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        Assert.Equal(2, changes.Count);

        ui.Frame(new() { PointerPosition = at, ScrollDelta = 1 }); // already at the top: nothing moves
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void ContentShorterThanTheViewportStaysAtTheTop()
    {
        var (ui, scroll, content, _) = NewCarportList();
        // 400 units of content in a 1000 tall viewport leave nothing to scroll, so the drag has no
        // effect and the normalized position must still be a plain 1.
        content.SizeDelta = new Vector2(600, 400);

        ui.Drag(new Vector2(0, 300), new Vector2(0, -100));

        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    private static (UIFixture Ui, Slider Slider, RectTransform Fill, List<float> Values) NewSlider()
    {
        var ui = new UIFixture();
        var slider = ui.Control<Slider>("LoadSlider", Vector2.Zero, new Vector2(400, 40));
        var fill = ui.Image("Fill", Vector2.Zero, Vector2.Zero, slider.Node).RectTransform!;
        // With zero insets the fill's edges lie on its anchors, so the slider can size it by
        // moving AnchorMax.X alone.
        fill.SetStretch(0, 0, 0, 0);
        slider.FillRect = fill;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        // Recording starts after MaxValue and WholeNumbers are set, so the list holds only what a
        // test causes.
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        return (ui, slider, fill, values);
    }

    [Fact]
    public void ASliderTakesItsValueFromWhereThePointerIs()
    {
        var (ui, slider, fill, values) = NewSlider();

        // The slider spans x -200 to 200, so this point is 99.6 / 400 = 24.9 percent along and
        // rounds to 25. The fill stands at 0.25, not 0.249, because it follows the rounded value.
        ui.Press(new Vector2(-100.4f, 0)); // a quarter of the way along
        Assert.Equal(25, slider.Value);
        Assert.Equal(0.25f, fill.AnchorMax.X, 4);

        ui.Hold(new Vector2(-99.5f, 5)); // follows at once, no drag threshold
        Assert.Equal(25, slider.Value); // 25.1 rounds back to 25: no change reported
        // Far past the right end the value is held at the maximum, and the release at the same
        // place reports nothing new.
        ui.Hold(new Vector2(900, 0));
        Assert.Equal(100, slider.Value);
        ui.Release(new Vector2(900, 0));

        Assert.Equal(new float[] { 25, 100 }, values);
    }

    [Fact]
    public void ASliderClampsValuesSetByCode()
    {
        var (_, slider, fill, values) = NewSlider();

        // Values from code are clamped before they are reported, so listeners hear 100 and not
        // 250. The silent setter clamps too, and the rejected NaN raises no event.
        slider.Value = 250;
        Assert.Equal(100, slider.Value);
        slider.SetValueWithoutNotify(-3);
        Assert.Equal(0, slider.Value);
        Assert.Equal(0, fill.AnchorMax.X);
        Assert.Throws<ArgumentException>(() => slider.Value = float.NaN);

        Assert.Equal(new float[] { 100 }, values);
    }

    [Fact]
    public void ATogglesClickFlipsItAndTellsTheNewState()
    {
        var ui = new UIFixture();
        var toggle = ui.Control<Toggle>("MusicToggle", Vector2.Zero, new Vector2(100, 50));
        var check = ui.Image("GreenImg", Vector2.Zero, new Vector2(40, 40), toggle.Node);
        // The checkmark covers the centre, where the taps land. With its raycast target off, it
        // leaves them to the toggle's own image beneath.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        ui.Tap(Vector2.Zero);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        ui.Tap(Vector2.Zero);
        // The silent setter adds no third entry to the recorded states.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, states);
    }

    [Fact]
    public void AToggleGroupKeepsOneOn()
    {
        var ui = new UIFixture();
        var group = ui.Canvas.Node.AddComponent<ToggleGroup>();
        var a = ui.Control<Toggle>("A", new Vector2(-100, 0), new Vector2(80, 80));
        var b = ui.Control<Toggle>("B", new Vector2(100, 0), new Vector2(80, 80));
        a.Group = group;
        b.Group = group;
        // Both toggles have joined the group by now, so switching b on can switch a off.
        a.IsOn = true;

        ui.Tap(new Vector2(100, 0));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));

        ui.Tap(new Vector2(100, 0)); // the last one on cannot be switched off
        Assert.True(b.IsOn);

        // Only with this permission may a tap leave the group with no active toggle.
        group.AllowSwitchOff = true;
        ui.Tap(new Vector2(100, 0));
        Assert.Null(group.ActiveToggle);
    }
}

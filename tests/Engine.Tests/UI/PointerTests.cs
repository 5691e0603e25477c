/*
 * Checks how the event system turns pointer snapshots into presses, clicks and button states.
 * NewButton supplies a fixture, a button at the canvas centre and a list that grows with each
 * click. The tests then send press, hold and release at canvas points and read the list, the
 * button's state or the event system's flags. A press has to come before the hold or release that
 * belongs to it, because the outcome depends on where it began.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// Canvas points measured from the centre. The button spans -50 to 50 on both axes, so (10, 10)
    /// is on it and (300, 300) is not. Raw snapshots take pixels, so there the points go through
    /// ui.Px.
    /// </summary>
    private static readonly Vector2 Inside = new(10, 10);
    private static readonly Vector2 Outside = new(300, 300);

    private static (UIFixture Ui, Button Button, List<string> Clicks) NewButton()
    {
        var ui = new UIFixture();
        var button = ui.Control<Button>("RetryBt", Vector2.Zero, new Vector2(100, 100));
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        return (ui, button, clicks);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void AClickNeedsPressAndReleaseInside(bool pressInside, bool releaseInside, int expected)
    {
        var (ui, _, clicks) = NewButton();

        ui.Press(pressInside ? Inside : Outside);
        // The midpoint (155, 155) is already off the button, so the first row also shows that
        // sliding off and back before the release still clicks.
        ui.Hold(Vector2.Lerp(Inside, Outside, 0.5f));
        ui.Release(releaseInside ? Inside : Outside);

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void APressAndReleaseInOneFrameIsAClick()
    {
        var (ui, _, clicks) = NewButton();

        ui.Frame(new InputSnapshot { PointerPressed = true, PointerReleased = true, PointerPosition = ui.Px(Inside) });

        Assert.Single(clicks);
    }

    [Fact]
    public void APressLostWithoutARelease()
    {
        var (ui, button, clicks) = NewButton();

        ui.Press(Inside);
        Assert.True(button.IsPressed);
        // This snapshot has neither held nor released set, so the press ends without a release. It
        // must be dropped without a click, even though the pointer is still on the button.
        ui.Frame(new InputSnapshot { PointerPosition = ui.Px(Inside) });

        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void TheButtonLooksPressedOnlyWhileThePointerStaysOnIt()
    {
        var (ui, button, _) = NewButton();

        ui.Press(Inside);
        Assert.Equal(SelectableState.Pressed, button.State);
        ui.Hold(Outside);
        // Leaving the button changes its look but does not end the press, so coming back shows
        // Pressed again without a new press.
        Assert.Equal(SelectableState.Normal, button.State);
        ui.Hold(Inside);
        Assert.Equal(SelectableState.Pressed, button.State);
        ui.Release(Inside);
        Assert.Equal(SelectableState.Normal, button.State);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void ANonInteractableButtonIgnoresClicksButStillCatchesThePointer(string how)
    {
        var (ui, button, clicks) = NewButton();
        if (how == "button")
            button.Interactable = false;
        else
            ui.Canvas.Node.AddComponent<CanvasGroup>().Interactable = false;

        ui.Tap(Inside);

        Assert.Empty(clicks);
        Assert.True(ui.Events.PressStartedOverUI);
        Assert.Equal(SelectableState.Disabled, button.State);
    }

    [Fact]
    public void PressStartedOverUITellsTheGameToLeaveThatPressAlone()
    {
        var (ui, _, _) = NewButton();

        ui.Press(Outside);
        Assert.False(ui.Events.PressStartedOverUI);
        Assert.False(ui.Events.IsPointerOverUI);
        ui.Release(Outside);

        ui.Press(Inside);
        ui.Hold(Outside); // sliding off the button keeps the press the interface's
        Assert.True(ui.Events.PressStartedOverUI);
        // IsPointerOverUI follows the pointer's current place, while PressStartedOverUI keeps the
        // answer from the moment of the press.
        Assert.False(ui.Events.IsPointerOverUI);
        ui.Release(Outside);
        Assert.True(ui.Events.PressStartedOverUI); // still true in the release frame

        ui.Hold(Outside);
        Assert.False(ui.Events.PressStartedOverUI);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var log = Log.Capture();
        var (ui, button, clicks) = NewButton();
        // Registered between two working listeners, so the expected order shows that the exception
        // stops neither the later listener nor the tap itself.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        ui.Tap(Inside);

        Assert.Equal(new[] { "click", "after" }, clicks);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void TheClickGoesToTheNearestHandlerUpTheTree()
    {
        var (ui, button, clicks) = NewButton();
        var icon = ui.Image("Icon", Vector2.Zero, new Vector2(40, 40), button.Node);
        // The badge spans 25 to 55 on both axes and the icon only -20 to 20, so the tap at (40,
        // 40) lands on the badge outside its parent's rectangle. The click still climbs through
        // the icon to the button.
        ui.Image("Badge", new Vector2(40, 40), new Vector2(30, 30), icon.Node);

        ui.Tap(new Vector2(40, 40));

        Assert.Single(clicks);
    }

    /// <summary>
    /// Has no behaviour of its own: being an enabled component with this interface is what stops a
    /// press from bubbling further.
    /// </summary>
    private sealed class Panel : HaulRoad.Engine.Scene.Component, IPointerPanel
    {
    }

    [Fact]
    public void APressInsideAPanelStopsAtItUnlessAButtonInsideTakesIt()
    {
        // A full-screen button behind a panel with a picture and a button of its own.
        var (ui, screen, clicks) = NewButton();
        // Larger than the 400-unit panel, so the button lies behind every point tapped below and
        // would take any press the panel let through.
        screen.Node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600, 600);
        var panel = ui.Image("Panel", Vector2.Zero, new Vector2(400, 400), screen.Node);
        panel.Node.AddComponent<Panel>();
        ui.Image("Picture", new Vector2(-100, 0), new Vector2(80, 80), panel.Node);
        var close = ui.Control<Button>("CloseBt", new Vector2(100, 100), new Vector2(60, 60), panel.Node);
        int closes = 0;
        close.OnClick.AddListener(() => closes++);

        ui.Tap(new Vector2(-100, 0)); // the picture
        ui.Tap(new Vector2(0, -150)); // the backdrop
        Assert.Empty(clicks);

        ui.Tap(new Vector2(100, 100));
        Assert.Equal(1, closes);

        panel.Node.GetComponent<Panel>()!.Enabled = false; // no longer a panel: the press bubbles again
        ui.Tap(new Vector2(-100, 0));
        // The only click comes from this last tap, so the earlier tap on the close button did not
        // reach the outer button either.
        Assert.Single(clicks);
    }

    [Fact]
    public void ADestroyedButtonIsNotClickedByTheReleaseOfItsPress()
    {
        var (ui, button, clicks) = NewButton();

        ui.Press(Inside);
        button.Node.Destroy();
        // A world frame runs between the destruction and the release, so the release arrives when
        // the pressed button is already gone.
        ui.World.RunFrame();
        ui.Release(Inside);

        Assert.Empty(clicks);
    }
}

using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

/// <summary>
/// The keyboard focus on a screen of two buttons with a dialog of two above it: when the ring
/// shows, and what a frame costs once nothing changes.
/// </summary>
[Collection("Allocation")]
public sealed class FocusNavigatorTests
{
    private static readonly Vector2 Mouse = new(40, 40);
    private static readonly InputSnapshot Still = new() { PointerPosition = Mouse };

    private sealed class Screen
    {
        public Screen()
        {
            Ui = new UIFixture();
            Panel = Ui.Rect("Screen", Vector2.Zero, new Vector2(700, 1200));
            Left = Ui.Control<Button>("Left", new Vector2(-150, -400), new Vector2(200, 100), Panel.Node);
            Right = Ui.Control<Button>("Right", new Vector2(150, -400), new Vector2(200, 100), Panel.Node);
            Dialog = Ui.Image("Dialog", Vector2.Zero, new Vector2(600, 600));
            Ok = Ui.Control<Button>("Ok", new Vector2(-120, -150), new Vector2(200, 100), Dialog.Node);
            Cancel = Ui.Control<Button>("Cancel", new Vector2(120, -150), new Vector2(200, 100), Dialog.Node);
            Dialog.Node.SetActive(false);
            Nav.RingParent = Ui.Canvas.Node;
            Nav.ScopeProvider = () => Dialog.Node.ActiveSelf
                ? new FocusScope(Dialog.Node, Default: Cancel)
                : new FocusScope(Panel.Node);
        }

        public UIFixture Ui { get; }

        public RectTransform Panel { get; }

        public Button Left { get; }

        public Button Right { get; }

        public Image Dialog { get; }

        public Button Ok { get; }

        public Button Cancel { get; }

        public FocusNavigator Nav => Ui.Events.Navigator;

        public bool RingShows => Nav.Ring is { ActiveSelf: true };

        public void Idle(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Ui.Frame(Still);
            }
        }

        public void Key(UIKeys keys) => Ui.Frame(new InputSnapshot { PointerPosition = Mouse, Keys = keys });

        /// <summary>A held throttle: by a key it presses mid-screen, wherever the mouse is; by the mouse it goes there.</summary>
        public void Drive(bool byKey)
        {
            var at = Ui.Screen / 2f;
            Ui.Frame(new InputSnapshot { PointerPressed = true, PointerHeld = true, PointerPosition = at, PointerByKey = byKey });
            for (int i = 0; i < 30; i++)
            {
                Ui.Frame(new InputSnapshot { PointerHeld = true, PointerPosition = at, PointerByKey = byKey });
            }

            Ui.Frame(new InputSnapshot { PointerReleased = true, PointerPosition = at, PointerByKey = byKey });
            Ui.Frame(new InputSnapshot { PointerPosition = byKey ? Mouse : at });
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADriveOnAKeyLeavesTheRingReadyForTheDialogThatFollows_OneWithTheMouseDoesNot(bool byKey)
    {
        var s = new Screen();
        s.Idle();
        s.Drive(byKey);
        s.Dialog.Node.SetActive(true);
        s.Idle(2);

        Assert.Equal(byKey, s.Nav.KeyboardMode);
        Assert.Equal(byKey, s.RingShows);
        if (byKey)
        {
            Assert.Same(s.Cancel, s.Nav.Focused);

            // Already showing: the first move key moves, and the mouse moving hides the ring.
            s.Key(UIKeys.Left);
            Assert.Same(s.Ok, s.Nav.Focused);
            s.Ui.Frame(new InputSnapshot { PointerPosition = Mouse + new Vector2(5, 0) });
            Assert.False(s.RingShows);
        }
    }

    [Fact]
    public void ASteadyFrameInKeyboardModeCollectsNothingAndAllocatesNothing()
    {
        var s = new Screen();
        s.Key(UIKeys.Next);
        s.Dialog.Node.SetActive(true);
        s.Idle(3); // the ring is made and moved to the dialog
        Assert.True(s.RingShows);
        int collections = s.Nav.Collections;

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Idle(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(collections, s.Nav.Collections);
        Assert.Equal(0, allocated);
        Assert.Same(s.Cancel, s.Nav.Focused);
    }

    public static TheoryData<string> Changes => new() { "shown", "hidden", "not interactable", "added", "destroyed", "covered", "moved", "no raycast", "scaled in" };

    /// <summary>Whatever changes what the keys can reach is seen in the next frame, without a key.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeThatMattersIsCollectedAgainInTheNextFrame(string change)
    {
        var s = new Screen();
        if (change == "scaled in")
        {
            s.Right.Node.LocalScale = Vector3.Zero;
        }

        s.Key(UIKeys.Next);
        s.Idle(3);
        int collections = s.Nav.Collections;
        Button? added = null;
        switch (change)
        {
            case "shown":
                s.Dialog.Node.SetActive(true);
                break;
            case "hidden":
                s.Right.Node.SetActive(false);
                break;
            case "not interactable":
                s.Right.Interactable = false;
                break;
            case "added":
                added = s.Ui.Control<Button>("Middle", new Vector2(0, -200), new Vector2(200, 100), s.Panel.Node);
                break;
            case "destroyed":
                s.Right.Node.Destroy();
                break;
            case "covered":
                // A blocker over the right button, pointer-catching: a tap there would not press it.
                s.Ui.Image("Blocker", new Vector2(150, -400), new Vector2(260, 160));
                break;
            case "moved":
                // The left button slides past the right one: the order turns.
                s.Left.Node.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, -400);
                break;
            case "no raycast":
                s.Right.Node.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "scaled in":
                // A tween grows it from nothing: no change to the tree, and no place it was collected at.
                s.Right.Node.LocalScale = Vector3.One;
                break;
        }

        s.Idle();
        Assert.True(s.Nav.Collections > collections, "not collected again");
        var names = s.Nav.Items.Select(i => i.Control.Node.Name).ToList();
        string[] expected = change switch
        {
            "shown" => ["Ok", "Cancel"],
            "added" => ["Middle", "Left", "Right"],
            "moved" => ["Right", "Left"],
            "scaled in" => ["Left", "Right"],
            _ => ["Left"],
        };
        Assert.Equal(expected, names);
        Assert.True(s.RingShows);
        Assert.Contains(s.Nav.Focused!, s.Nav.Items.Select(i => i.Control));
    }
}

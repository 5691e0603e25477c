/*
 * Runs a real GameHost with a canvas, a button and a component that reads the pointer in
 * LateUpdate, to check that one press serves either the interface or the game. Each step hands the
 * host an input snapshot, the event system decides whether the press began over the interface, and
 * Throttle then asks it before counting the frame.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.Engine.Tests.UI;

/// <summary>The host's own frames drive the interface: the event system reads the input of the host that steps its world.</summary>
public sealed class HostInputTests
{
    /// <summary>Stands for the driving throttle: reads the pointer late in the frame, as the truck does.</summary>
    private sealed class Throttle : Component
    {
        public int FramesDriven { get; private set; }

        protected override void LateUpdate()
        {
            var input = Host.Input;
            // Asks where the press began, not where the pointer is now.
            if (input.PointerHeld && !EventSystem.For(World!).PressStartedOverUI)
            {
                FramesDriven++;
            }
        }
    }

    [Fact]
    public void TheHostsFramesClickButtonsAndKeepTheThrottleOffThem()
    {
        var host = new GameHost();
        host.Screen.Resize(1080, 1920);
        var canvas = host.World.CreateNode("UIManager").AddComponent<Canvas>();
        var button = canvas.Node.AddChild("RetryBt");
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var throttle = host.World.CreateNode("Truck").AddComponent<Throttle>();
        // The centre of the 1080x1920 window, where the button stands. The other point is 540
        // pixels lower, well clear of it.
        var onButton = new Vector2(540, 960);
        var offButton = new Vector2(540, 1500);

        host.Step(1 / 60f, InputSnapshot.Hold(onButton, pressedNow: true));
        host.StepFrames(3, InputSnapshot.Hold(onButton));
        host.Step(1 / 60f, InputSnapshot.Release(onButton));

        Assert.Equal(1, clicks);
        Assert.Equal(0, throttle.FramesDriven);
        Assert.Equal(new Vector2(1080, 1920), canvas.ScreenSize);

        host.Step(1 / 60f, InputSnapshot.Hold(offButton, pressedNow: true));
        host.StepFrames(3, InputSnapshot.Hold(offButton));

        // One press frame and three held frames, all counted because this press began off the
        // button.
        Assert.Equal(4, throttle.FramesDriven);
        Assert.Equal(1, clicks);
    }
}

using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.UI;

/// <summary>
/// The interface's input step for one world. It runs in the <see cref="FramePhase.Events"/> phase of
/// the world's frame systems (after every Update and the routines, before LateUpdate), added when the
/// world's first canvas is enabled; each frame it reads the input and screen of the host that steps
/// the world (<see cref="World.Host"/>; a bare world gets only what <see cref="Process"/> is given), finds the top-most raycast target under the pointer and dispatches press,
/// release, click, drag, wheel and typing. So clicks run after Update, and a LateUpdate that reads
/// <see cref="PressStartedOverUI"/> sees this frame's answer. Tests may call <see cref="Process"/> directly.
/// </summary>
public sealed partial class EventSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly PointerEventData _event = new();
    private Vector2 _lastPointer;
    private bool _hasPointer;

    private EventSystem(World world)
    {
        _world = world;
        Navigator = new FocusNavigator(this);
        world.AddFrameSystem(FramePhase.Events, FrameStep);
    }

    /// <summary>The world this event system serves.</summary>
    internal World World => _world;

    /// <summary>Window pixels the pointer must travel from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>A raycast target lay under the pointer when this frame was processed.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>
    /// The press held now (or released in this frame) began over a raycast target. The driving
    /// throttle checks this so that a tap on a button does not also drive.
    /// </summary>
    public bool PressStartedOverUI { get; private set; }

    /// <summary>The top-most raycast target under the pointer this frame, or null.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>The keyboard and gamepad focus among the controls.</summary>
    public FocusNavigator Navigator { get; }

    /// <summary>The text input that takes typing, or null.</summary>
    public TextInput? FocusedInput { get; private set; }

    /// <summary>The event system of <paramref name="world"/>, made on first use.</summary>
    public static EventSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Subsystem(static w => new EventSystem(w));
    }

    /// <summary>Whether a raycast target lies under <paramref name="screenPixels"/> now (asks afresh, unlike <see cref="IsPointerOverUI"/>).</summary>
    public bool IsOverUI(Vector2 screenPixels) => Raycast(screenPixels) != null;

    /// <summary>Runs one frame of interface input against a window of <paramref name="screenSize"/> pixels.</summary>
    public void Process(InputSnapshot input, Vector2 screenSize)
    {
        ArgumentNullException.ThrowIfNull(input);
        SetScreenSize(screenSize);
        if (!_pointerDown)
        {
            PressStartedOverUI = false;
        }

        var position = input.PointerPosition;
        _event.Delta = _hasPointer ? position - _lastPointer : Vector2.Zero;
        _event.Position = position;
        _event.ScrollDelta = input.ScrollDelta;
        _lastPointer = position;
        _hasPointer = true;

        HoveredGraphic = Raycast(position);
        IsPointerOverUI = HoveredGraphic != null;

        if (input.PointerPressed)
        {
            if (_pointerDown)
            {
                Release(click: false);
            }

            Press(HoveredGraphic);
        }
        else if (_pointerDown && _event.Delta != Vector2.Zero)
        {
            Move();
        }

        if (_pointerDown && !input.PointerHeld)
        {
            // The finger is up. Without a release event (focus lost with the button down) there is no click.
            Release(click: input.PointerReleased);
        }

        UpdatePressedLook();

        if (input.ScrollDelta != 0 && HoveredGraphic != null && FindHandler<IScrollHandler>(HoveredGraphic.Node) is { } scroll)
        {
            _event.Hit = HoveredGraphic;
            Safe(static (h, e) => h.OnScroll(e), scroll, "OnScroll");
        }

        if (FocusedInput != null)
        {
            if (!FocusedInput.IsInteractable)
            {
                Focus(null);
            }
            else
            {
                try
                {
                    FocusedInput.TakeTyping(input);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "interface typing");
                }
            }
        }

        Navigator.Process(input);
    }

    /// <summary>Gives the typing focus to <paramref name="input"/> (null: to nothing); the one losing it hears its end of edit.</summary>
    public void Focus(TextInput? input)
    {
        if (FocusedInput == input)
        {
            return;
        }

        var old = FocusedInput;
        FocusedInput = input;
        if (old != null)
        {
            try
            {
                old.Focused(false);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "interface end of edit");
            }
        }

        input?.Focused(true);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void SetScreenSize(Vector2 screenSize)
    {
        foreach (var canvas in _canvases)
        {
            canvas.ScreenSize = screenSize;
        }
    }

    private void FrameStep(FrameTime time)
    {
        if (_world.Host is { } host)
        {
            Process(host.Input, new Vector2(host.Screen.Width, host.Screen.Height));
        }
    }

    /// <summary>Calls a handler; a static lambda keeps the call free of allocation.</summary>
    private void Safe<THandler>(Action<THandler, PointerEventData> call, THandler handler, string what)
    {
        try
        {
            call(handler, _event);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "interface " + what);
        }
    }
}

namespace HaulRoad.Desktop;

/// <summary>
/// Turns the window's focus and minimised state, read once a frame, into the game's focus and
/// pause notifications: losing focus before pausing on the way down, resuming before regaining
/// focus on the way up, each change told once.
/// </summary>
public sealed class WindowLifecycle
{
    private readonly Action<bool> _focus;
    private readonly Action<bool> _pause;

    public WindowLifecycle(Action<bool> focus, Action<bool> pause)
    {
        _focus = focus;
        _pause = pause;
    }

    public bool Focused { get; private set; } = true;

    public bool Paused { get; private set; }

    public void Update(bool focused, bool minimised)
    {
        // A minimised window has no focus whatever the window system says.
        focused &= !minimised;
        if (!focused && Focused)
        {
            Focused = false;
            _focus(false);
        }

        if (minimised && !Paused)
        {
            Paused = true;
            _pause(true);
        }
        else if (!minimised && Paused)
        {
            Paused = false;
            _pause(false);
        }

        if (focused && !Focused)
        {
            Focused = true;
            _focus(true);
        }
    }
}

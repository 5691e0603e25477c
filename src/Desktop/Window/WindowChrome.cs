using System.Numerics;
using Raylib_cs;

namespace HaulRoad.Desktop.Window;

/// <summary>
/// The desktop habits around the game view: F11 toggles full screen, the title names the
/// level, and the window comes back where and as large as it was left. Scripted runs
/// (frames, input scripts, benchmarks, screenshots) neither read nor write the placement,
/// so that they do the same on every machine.
/// </summary>
public sealed class WindowChrome
{
    private readonly DesktopOptions _options;
    private readonly string? _placementPath;
    private readonly WindowPlacement? _remembered;
    private WindowPlacement? _windowed;
    private string _title = WindowTitle.Game;
    private object? _level;

    public WindowChrome(DesktopOptions options)
    {
        _options = options;
        if (Remembers(options))
        {
            _placementPath = WindowPlacement.PathIn(options.DataDirectory);
            _remembered = WindowPlacement.Load(_placementPath);
        }
    }

    /// <summary>Interactive runs remember the window; scripted ones do not.</summary>
    public static bool Remembers(DesktopOptions options) => !options.FixedStep && !options.Demo;

    /// <summary>The size to open with: the one asked for on the command line, else the one remembered.</summary>
    public (int Width, int Height) InitialSize() =>
        _remembered != null && !_options.SizeGiven ? (_remembered.Width, _remembered.Height) : (_options.Width, _options.Height);

    /// <summary>Puts the new window where it was left, fitted to the monitors there are now.</summary>
    public void AfterOpen()
    {
        Raylib.SetWindowTitle(_title);
        if (_remembered == null)
        {
            return;
        }

        var (width, height) = InitialSize();
        var placement = (_remembered with { Width = width, Height = height }).FitTo(Monitors());
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        _windowed = placement with { FullScreen = false };
        if (_remembered.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Once a frame after the game's step.</summary>
    public void Frame()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full)
        {
            // Only a windowed placement is worth coming back to; full screen is a flag on top.
            var at = Raylib.GetWindowPosition();
            _windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        UpdateTitle();
    }

    /// <summary>Remembers the placement for the next run (interactive runs only).</summary>
    public void Save()
    {
        if (_placementPath == null || _windowed == null || !_windowed.IsSane)
        {
            return;
        }

        (_windowed with { FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) }).Save(_placementPath);
    }

    private void UpdateTitle()
    {
        if (_options.Demo)
        {
            return;
        }

        // A new level object is a new level loaded; the saved level is the one it plays.
        var level = LevelMgr.Instance.CurLevel;
        if (ReferenceEquals(level, _level))
        {
            return;
        }

        _level = level;
        var title = WindowTitle.For(level != null ? AppData.Instance.level : null);
        if (title != _title)
        {
            _title = title;
            Raylib.SetWindowTitle(title);
        }
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }
}

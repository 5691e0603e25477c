using System.Diagnostics;
using System.Runtime.InteropServices;
using HaulRoad.Desktop.Audio;
using HaulRoad.Desktop.Input;
using HaulRoad.Desktop.Rendering;
using HaulRoad.Desktop.Text;
using HaulRoad.Engine;
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop;

/// <summary>
/// The raylib window: a portrait, resizable window whose 9:16 game view is letterboxed inside
/// it, stepping the host once a frame and drawing the world and the canvas over it.
/// GPU and audio resources are made after the window exists and released before it closes.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoWindow = 3;

    /// <summary>Another game holds the data folder's lock; nothing was read or written.</summary>
    public const int ExitFolderInUse = 4;

    private const float FixedFrameSeconds = 1f / 60f;
    private const int OneSecondFrames = 60;
    private const double FrameBudgetMilliseconds = 1000.0 / 60.0;
    private const int SlowFramesListed = 12;

    // Longest frame time handed to the game after a stall (a dragged window, a debugger).
    private const float MaxFrameSeconds = 0.1f;

    // Between two looks at a minimised window's events: short enough that a stop is handled at once.
    private const int MinimisedSleepMilliseconds = 50;

    private static readonly Raylib_cs.Color BarColor = new(0, 0, 0, 255);

    private readonly GameHost _host;
    private volatile bool _stopSignalled;
    private readonly DesktopOptions _options;
    private readonly Action<GameHost> _boot;
    private readonly WindowInput _windowInput;
    private readonly InputScriptPlayer? _script;
    private readonly BenchDrive? _bench;
    private readonly WindowLifecycle _lifecycle;
    private readonly Window.WindowChrome _chrome;
    private SceneRenderer? _scene;
    private CanvasRenderer? _canvas;
    private GameFont? _font;
    private IAudioBackend? _audio;
    private bool _open;
    private readonly Action<Preferences> _rebind;
    private bool _levelChanged;
    private int _levelLoads;
    private int _targetFps = -1;

    /// <param name="boot">Brings the scene up once the window and audio exist (default: the game, or the demo scene with --demo).</param>
    public GameWindow(GameHost host, DesktopOptions options, Action<GameHost>? boot = null)
    {
        _host = host;
        _options = options;
        _boot = boot ?? DefaultBoot(options);
        _lifecycle = new WindowLifecycle(host.NotifyFocus, host.NotifyPause);
        _chrome = new Window.WindowChrome(options);
        var bindings = new KeyBindings(Preferences.Current.FingerKey, Preferences.Current.BackKey);
        bool FingerDrives() => options.Demo || KeyFocus.FingerDrives();
        _windowInput = new WindowInput(() => Engine.UI.EventSystem.For(host.World).FocusedInput != null, FingerDrives, bindings);
        if (options.InputScriptPath != null)
        {
            _script = new InputScriptPlayer(InputScript.Load(options.InputScriptPath), FingerDrives, bindings);
        }
        else if (options.BenchDrive)
        {
            _bench = new BenchDrive(new GameBenchScreen());
        }

        // Keys rebound in the settings work from the next frame on.
        Preferences.Changed += _rebind = p =>
        {
            var keys = new KeyBindings(p.FingerKey, p.BackKey);
            _windowInput.Keys.Bindings = keys;
            if (_script != null)
            {
                _script.Keys.Bindings = keys;
            }
        };
    }

    /// <summary>Milliseconds from the process start to the end of the first drawn frame.</summary>
    public double StartupMilliseconds { get; private set; }

    /// <summary>Frame times of a benchmark run (every frame after the first), for its report.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>The parts of a frame: the game's step, handing the drawing to GL, and presenting it (where software GL rasterises).</summary>
    public FrameStats StepStats { get; } = new();

    public FrameStats DrawStats { get; } = new();

    public FrameStats PresentStats { get; } = new();

    public SceneRenderer? Scene => _scene;

    public GameFont? Font => _font;

    public CanvasRenderer? Canvas => _canvas;

    /// <summary>Frames in which the game replaced its level (after the first level), with their times: the load to the next level's first frame on screen, and its parts.</summary>
    public List<(int Frame, double Milliseconds, double Step, double Draw, double Present)> LevelChanges { get; } = new();

    /// <summary>Each level change of a driving benchmark whole: its frames from the collect to the cover lifting, and the longest of them.</summary>
    public List<(int From, int To, int Frame, double Milliseconds)> ChangeSpans { get; } = new();

    private (int From, int Frame, double Milliseconds, bool Loaded)? _span;

    /// <summary>Every frame over the 60 Hz budget, with its parts, so a benchmark can say where its long frames went.</summary>
    public List<SlowFrame> SlowFrames { get; } = new();

    /// <summary>The longest frame after the first second, frames that load a level aside, and its number.</summary>
    public (int Frame, double Milliseconds) LongestAfterFirstSecond { get; private set; }

    /// <summary>The frame that loaded the first level (the end of the start-up), and its time.</summary>
    public (int Frame, double Milliseconds) FirstLevel { get; private set; }

    /// <summary>After each frame is on screen, with its number (from 1), for tools and tests that watch a run.</summary>
    public event Action<int>? FrameDrawn;

    /// <summary>The game from its saved level or the level asked for, or the demo scene.</summary>
    public static Action<GameHost> DefaultBoot(DesktopOptions options)
    {
        if (options.Demo)
        {
            return host =>
            {
                DemoScene.Build(host.World);
                DemoCanvas.Build(host.World);
            };
        }

        // The same boot as the headless host's, with the desktop's stand-ins for the native part.
        return host => GameBoot.Boot(host, NativePart.StandIns, () =>
        {
            if (options.Level is int level)
            {
                LevelStart.Apply(AppData.Instance, level);
            }

            LevelMgr.Instance.ForcedWeather = options.Weather;
        });
    }

    /// <summary>True when this machine can open a window at all (a display, a GL context).</summary>
    public static bool CanOpen(out string reason)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display: DISPLAY is not set (run under xvfb-run)";
            return false;
        }

        reason = "";
        return true;
    }

    public int Run()
    {
        if (!Open())
        {
            return ExitNoWindow;
        }

        Milestone("window open");

        // The device rating of the game reads what the graphics context says it draws on.
        _host.Device = Rendering.GraphicsDeviceQuery.Describe(_host.Device);
        _audio = AudioDevice.Open(_host.ContentDirectory);
        AudioSystem.Attach(_host.World, _audio);
        Milestone(_audio.HasDevice ? "audio device open" : "audio: none");
        _scene = new SceneRenderer(_host.ContentDirectory);
        _font = GameFont.Load(_host.ContentDirectory);
        _canvas = new CanvasRenderer(_host.ContentDirectory, _font);
        Milestone($"renderer and font ready ({_font.GlyphCount} glyphs in {_font.LoadMilliseconds:0} ms)");

        _host.UnloadUnusedAssetsRequested += MarkLevelChange;
        _boot(_host);
        Milestone("game booted");
        return Loop();
    }

    public void Dispose()
    {
        Preferences.Changed -= _rebind;
        if (!_open)
        {
            return;
        }

        _host.UnloadUnusedAssetsRequested -= MarkLevelChange;
        _scene?.Dispose();
        _canvas?.Dispose();
        _font?.Dispose();
        if (_audio != null)
        {
            AudioDevice.Close(_audio);
        }

        Raylib.CloseWindow();
        _open = false;
    }

    private bool Open()
    {
        if (!CanOpen(out var reason))
        {
            Console.Error.WriteLine(reason);
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: raylib would otherwise wait for events while minimised, and a minimised game
        // would hear neither the close request, nor a stop signal, nor its own pause.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (_options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (_options.BenchFrames == 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        var (width, height) = _chrome.InitialSize();
        Raylib.InitWindow(width, height, Window.WindowTitle.Game);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened (no usable display or OpenGL 3.3)");
            return false;
        }

        _open = true;
        Window.WindowIcon.Set(_host.ContentDirectory);
        Window.DisplayLoss.Watch(_host.NotifyQuit);
        Raylib.SetWindowMinSize(90, 160);
        _chrome.AfterOpen();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.BenchFrames > 0 ? 0 : 60);
        return true;
    }

    private Signals StopSignals()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _stopSignalled = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal; the others still stop the game cleanly.
            }
        }

        return new Signals(registrations);
    }

    private sealed class Signals(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose() => registrations.ForEach(r => r.Dispose());
    }

    private int Loop()
    {
        int frame = 0;
        int result = ExitOk;
        var watch = Stopwatch.StartNew();
        bool closedByUser = false;
        using var signals = StopSignals();

        // Only a benchmark keeps and reports its frame times: a player's session would pile them up by the hour.
        bool benchmark = _options.BenchFrames > 0;
        while (!_host.QuitRequested)
        {
            // A stop from the system (logout, kill, Ctrl+C) leaves like the close button, through the save.
            if (Raylib.WindowShouldClose() || _stopSignalled)
            {
                closedByUser = true;
                break;
            }

            var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool minimised = Raylib.IsWindowMinimized();
            bool wasFocused = _lifecycle.Focused;
            _lifecycle.Update(Raylib.IsWindowFocused(), minimised);
            if (minimised)
            {
                // Paused: the game does not run, but the music stream must still be fed and the
                // window's events read (restore, close). Sleeping between looks keeps a minimised
                // window at almost no processor time.
                _audio?.Update(Raylib.GetFrameTime());
                Raylib.PollInputEvents();
                Thread.Sleep(MinimisedSleepMilliseconds);
                continue;
            }

            frame++;
            _host.Screen.Resize(box.Width, box.Height);
            FollowFrameRate();
            InputSnapshot input;
            if (_script != null)
            {
                input = _script.Frame(frame, box.Size);
            }
            else if (_bench != null)
            {
                input = _bench.Frame(frame, box.Size);
            }
            else if (wasFocused && !_lifecycle.Focused)
            {
                input = _windowInput.LiftFinger();
            }
            else
            {
                input = _windowInput.Read(box);
            }

            _chrome.Frame();
            float seconds = _options.FixedStep ? FixedFrameSeconds : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
            long t0 = Stopwatch.GetTimestamp();
            var counters = benchmark ? MainThreadCounters.Read() : default;
            _host.Step(seconds, input);
            long t1 = Stopwatch.GetTimestamp();

            bool last = _options.LastFrame > 0 && frame >= _options.LastFrame;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColor);
            _scene!.Draw(_host.World, box);
            _canvas!.Draw(_host.World, box);
            if (_font!.Problem is { } fontProblem)
            {
                DrawProblemLine(fontProblem, box);
            }
            if (last && _options.ScreenshotPath != null && !SaveScreenshot(_options.ScreenshotPath))
            {
                result = ExitFailed;
            }

            if (_options.ScreenshotEvery > 0 && frame % _options.ScreenshotEvery == 0 && !SaveScreenshot(_options.SeriesShotPath(frame)))
            {
                result = ExitFailed;
            }

            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            _font!.Refresh();

            var elapsed = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            FrameDrawn?.Invoke(frame);
            if (frame == 1)
            {
                StartupMilliseconds = SinceLaunch();
                Milestone("first frame drawn");
            }
            else
            {
                if (benchmark)
                {
                    Stats.Add(elapsed);
                    StepStats.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    DrawStats.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
                    PresentStats.Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
                }

                if (benchmark && elapsed > FrameBudgetMilliseconds)
                {
                    SlowFrames.Add(new SlowFrame(
                        frame,
                        elapsed,
                        Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
                        Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                        Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds,
                        MainThreadCounters.Read().Since(counters)));
                }

                if (frame > OneSecondFrames && !_levelChanged && elapsed > LongestAfterFirstSecond.Milliseconds)
                {
                    LongestAfterFirstSecond = (frame, elapsed);
                }

                // The first level's load belongs to the start-up; every later one is a level change.
                if (_levelChanged && ++_levelLoads == 1)
                {
                    FirstLevel = (frame, elapsed);
                }
                else if (_levelChanged)
                {
                    LevelChanges.Add((frame, elapsed, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds));
                }
            }

            if (_bench != null && frame > 1)
            {
                FollowChangeSpan(frame, elapsed);
            }

            _levelChanged = false;
            if (last)
            {
                break;
            }
        }

        if (_options.BenchFrames > 0)
        {
            Console.WriteLine($"startup {StartupMilliseconds:0} ms to the first frame");
            Console.WriteLine(Stats.Report());
            Console.WriteLine(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"p50 ms: step {StepStats.Percentile(50):0.00}  draw {DrawStats.Percentile(50):0.00}  present {PresentStats.Percentile(50):0.00}  ({_scene!.DrawCalls} mesh draws, {_scene.BatchedMeshes} small meshes in {_scene.Batches} batches, {_scene.Queue.FarDraws} far stand-ins, {_scene.Meshes.Count} meshes on the GPU)"));
            Console.WriteLine(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"p95 ms: step {StepStats.Percentile(95):0.00}  draw {DrawStats.Percentile(95):0.00}  present {PresentStats.Percentile(95):0.00}"));
            if (!ReportLongFrames())
            {
                result = ExitFailed;
            }
        }

        // The game saves on quit, also when the player closed the window.
        _chrome.Save();
        _host.NotifyQuit();
        if (closedByUser)
        {
            Log.Info("window closed");
        }

        return result;
    }

    /// <summary>
    /// A line at the foot of the view, in raylib's built-in font (ASCII only, so always drawable),
    /// for a fault the player must see: the game's own font could not be used.
    /// </summary>
    private static void DrawProblemLine(string text, Letterbox box)
    {
        int size = Math.Max(10, box.Width / 40);
        var lines = text.Length * size * 0.6f > box.Width - 16 ? Wrap(text, (int)((box.Width - 16) / (size * 0.6f))) : [text];
        int height = (lines.Count * (size + 4)) + 12;
        int top = box.Y + box.Height - height;
        Raylib.DrawRectangle(box.X, top, box.Width, height, new Raylib_cs.Color(0, 0, 0, 200));
        for (int i = 0; i < lines.Count; i++)
        {
            Raylib.DrawText(lines[i], box.X + 8, top + 6 + (i * (size + 4)), size, new Raylib_cs.Color(255, 120, 100, 255));
        }
    }

    private static List<string> Wrap(string text, int perLine)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > Math.Max(8, perLine))
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = line.Length == 0 ? word : line + " " + word;
            }
        }

        lines.Add(line);
        return lines;
    }

    // The save and the load of a change come in separate frames behind the fade, and its scenery builds over
    // the next few: the longest of all of them is the change's real hitch, not only the load's frame.
    private void FollowChangeSpan(int frame, double elapsed)
    {
        bool changing = HaulRoad.UI.Dialogs.Fade.FadeDlg.IsChanging;
        if (changing || _span != null)
        {
            var span = _span ?? (frame, frame, 0.0, false);
            if (elapsed > span.Milliseconds)
            {
                span = (span.From, frame, elapsed, span.Loaded);
            }

            span.Loaded |= _levelChanged;
            _span = span;
        }

        if (!changing && _span is { } done)
        {
            if (done.Loaded && _levelLoads > 1)
            {
                ChangeSpans.Add((done.From, frame, done.Frame, done.Milliseconds));
            }

            _span = null;
        }
    }

    /// <summary>The frame in which the game replaces its level (its load asks to drop what the old one used).</summary>
    private void MarkLevelChange() => _levelChanged = true;

    /// <summary>The longest frame and the level changes; false (loudly) when a driving benchmark never changed level.</summary>
    private bool ReportLongFrames()
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(culture, $"first level loaded in frame {FirstLevel.Frame}: {FirstLevel.Milliseconds:0.00} ms (the end of the start-up)"));
        Console.WriteLine(string.Create(culture, $"longest frame after the first second {LongestAfterFirstSecond.Milliseconds:0.00} ms (frame {LongestAfterFirstSecond.Frame}; level loads aside)"));
        // The slowest few, in frame order: on a machine that misses the budget all the time, a line per frame says nothing more.
        foreach (var slow in SlowFrames.OrderByDescending(f => f.Milliseconds).Take(SlowFramesListed).OrderBy(f => f.Frame))
        {
            Console.WriteLine(slow.Report());
        }

        if (SlowFrames.Count > SlowFramesListed)
        {
            Console.WriteLine($"over 16.7 ms: {SlowFrames.Count - SlowFramesListed} more frames, shorter than those above");
        }

        foreach (var (at, ms, step, draw, present) in LevelChanges)
        {
            Console.WriteLine(string.Create(culture, $"level change hitch {ms:0.00} ms (frame {at}: collect to the first frame of the next level; step {step:0.0}, draw {draw:0.0}, present {present:0.0})"));
        }

        foreach (var (from, to, at, ms) in ChangeSpans)
        {
            Console.WriteLine(string.Create(culture, $"level change longest frame {ms:0.00} ms (frame {at} of {from}-{to}: the collect, the save, the load and the scenery built behind the fade)"));
        }

        if (_bench != null && LevelChanges.Count == 0)
        {
            Console.WriteLine("bench FAILED: the drive never reached a result and the next level, so no level change was timed (a longer run, --bench-frames, may get there)");
            return false;
        }

        return true;
    }

    private static double SinceLaunch() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void Milestone(string what) => Log.Info($"{SinceLaunch(),6:0} ms  {what}");

    /// <summary>The game may ask for another frame rate; benchmarks run unthrottled whatever it asks.</summary>
    private void FollowFrameRate()
    {
        int fps = _host.TargetFrameRate > 0 ? _host.TargetFrameRate : 60;
        if (_options.BenchFrames == 0 && fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    /// <summary>Writes the frame drawn so far to <paramref name="path"/> as PNG; false (logged) if it could not.</summary>
    private static bool SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot folder for {path} could not be made: {ex.Message}");
            return false;
        }

        // What is still in rlgl's batch has not reached the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            Log.Error($"screenshot could not be written to {path}");
        }

        return saved;
    }
}

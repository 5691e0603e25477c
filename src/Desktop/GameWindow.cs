using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop;

/// <summary>
/// The raylib window: a portrait, resizable window stepping the host once a frame.
/// GPU resources are made after the window exists and released before it closes.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly GameHost _host;
    private readonly DesktopOptions _options;
    private bool _open;

    public GameWindow(GameHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, "HaulRoad");
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        GameBoot.Start();
        bool focused = true;

        int frame = 0;
        while (!Raylib.WindowShouldClose() && !_host.QuitRequested)
        {
            _host.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                _host.NotifyFocus(focused);
            }

            _host.Step(Raylib.GetFrameTime(), ReadInput());

            frame++;
            bool last = _options.Frames > 0 && frame >= _options.Frames;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(135, 190, 235, 255));

            // Read the frame before it is swapped away.
            if (last && _options.ScreenshotPath != null)
            {
                SaveScreenshot(_options.ScreenshotPath);
            }

            Raylib.EndDrawing();
            if (last)
            {
                break;
            }
        }

        _host.NotifyQuit();
        return 0;
    }

    /// <summary>The left mouse button (or a touch) is the one finger; Escape is the back key.</summary>
    private static InputSnapshot ReadInput()
    {
        var mouse = Raylib.GetMousePosition();
        return new InputSnapshot
        {
            PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPosition = new System.Numerics.Vector2(mouse.X, mouse.Y),
            BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape),
        };
    }

    private static void SaveScreenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (_open)
        {
            Raylib.CloseWindow();
            _open = false;
        }
    }
}

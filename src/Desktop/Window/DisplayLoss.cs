using System.Runtime.InteropServices;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Window;

/// <summary>
/// When the X server goes away (a logout, a crashed display), Xlib calls its fatal I/O error
/// handler from inside whatever window call noticed, and ends the process if the handler
/// returns. The game's handler runs the quit (which saves) and ends the process itself with
/// code 0, as a logout is an ordinary end. Only where the process has libX11 loaded; nothing
/// happens on Wayland, Windows or macOS.
/// </summary>
internal static class DisplayLoss
{
    // Kept for the life of the process: Xlib holds the function pointer.
    private static IoErrorHandler? _handler;
    private static Action? _onLoss;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetIoErrorHandler(IoErrorHandler? handler);

    /// <summary>Installs the handler once the window is open; <paramref name="onLoss"/> saves the game.</summary>
    public static void Watch(Action onLoss)
    {
        if (!OperatingSystem.IsLinux() || _handler != null)
        {
            return;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set))
        {
            return;
        }

        _onLoss = onLoss;
        _handler = OnIoError;
        Marshal.GetDelegateForFunctionPointer<SetIoErrorHandler>(set)(_handler);
    }

    private static int OnIoError(IntPtr display)
    {
        Log.Warning("the display went away; saving and leaving");
        try
        {
            _onLoss?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "saving when the display went away");
        }

        // Xlib would end the process with code 1 if this returned; the connection cannot be used again.
        Environment.Exit(GameWindow.ExitOk);
        return 0;
    }
}

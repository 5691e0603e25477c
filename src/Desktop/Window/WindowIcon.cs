using HaulRoad.Engine.Platform;
using Raylib_cs;

namespace HaulRoad.Desktop.Window;

/// <summary>The game's icon on the window (title bar, task bar, Alt+Tab), from content/Icons.</summary>
public static class WindowIcon
{
    public const string RelativePath = "Icons/HaulRoad.png";

    /// <summary>Sets the icon once the window is open; a missing or unreadable picture leaves the system's and logs why.</summary>
    public static unsafe bool Set(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, RelativePath);
        if (!File.Exists(path))
        {
            Log.Warning($"window icon {path} is missing; the window keeps the system's icon");
            return false;
        }

        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0)
        {
            Log.Warning($"window icon {path} could not be read; the window keeps the system's icon");
            return false;
        }

        // The window wants 8-bit RGBA; a picture saved another way is converted first.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }
}

using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Foundation;

public static class Utils
{
    /// <summary>The canvas reference size; the UI manager sets it once its canvas exists.</summary>
    public static Vector2 CanvasSize { get; set; } = new(750, 1334);

    /// <summary>MD5 of the text's UTF-8 bytes as 32 upper-case hexadecimal digits.</summary>
    public static string GetMD5(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return GetbyteToString(MD5.HashData(Encoding.UTF8.GetBytes(text))).ToUpperInvariant();
    }

    /// <summary>Two lower-case hexadecimal digits per byte, in byte order.</summary>
    public static string GetbyteToString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    /// <summary>A screen pixel position as a canvas position relative to the canvas centre, for the running host's screen.</summary>
    public static Vector2 GetUIPosByScreen(Vector3 screenPos)
    {
        var host = SingletonRegistry.BoundHost;
        if (host == null)
        {
            Log.Error("GetUIPosByScreen: no game host is running");
            return Vector2.Zero;
        }

        return GetUIPosByScreen(screenPos, host.Screen.Width, host.Screen.Height, CanvasSize);
    }

    /// <summary>
    /// x = (p.x − W div 2) × (canvas width / W), y likewise with the heights; W and H are the
    /// screen's whole pixel sizes and div truncates. p.z is ignored.
    /// </summary>
    public static Vector2 GetUIPosByScreen(Vector3 screenPos, int screenWidth, int screenHeight, Vector2 canvasSize)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            Log.Error($"GetUIPosByScreen: screen size {screenWidth}x{screenHeight} is not positive");
            return Vector2.Zero;
        }

        return new Vector2(
            (screenPos.X - (screenWidth / 2)) * (canvasSize.X / screenWidth),
            (screenPos.Y - (screenHeight / 2)) * (canvasSize.Y / screenHeight));
    }
}

using System.Numerics;

namespace HaulRoad.Desktop;

/// <summary>
/// Where the 9:16 game view sits inside a window of any shape: as large as fits, centred,
/// with bars on the two sides or above and below. The game sees only the view; window
/// pixels are turned into view pixels here.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width, height;
        if ((long)windowWidth * AspectHeight >= (long)windowHeight * AspectWidth)
        {
            // Wider than the game: bars left and right.
            height = windowHeight;
            width = Math.Clamp((int)MathF.Round(windowHeight * AspectWidth / (float)AspectHeight), 1, windowWidth);
        }
        else
        {
            width = windowWidth;
            height = Math.Clamp((int)MathF.Round(windowWidth * AspectHeight / (float)AspectWidth), 1, windowHeight);
        }

        return new Letterbox(windowWidth, windowHeight, (windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    public Vector2 Size => new(Width, Height);

    public Vector2 Offset => new(X, Y);

    /// <summary>A window pixel as a game-view pixel (outside the view when it lies in a bar).</summary>
    public Vector2 ToView(Vector2 window) => window - Offset;

    public bool Contains(Vector2 view) => view.X >= 0 && view.Y >= 0 && view.X < Width && view.Y < Height;

    /// <summary>The nearest point of the view, for a held pointer that strays into a bar.</summary>
    public Vector2 Clamp(Vector2 view) => Vector2.Clamp(view, Vector2.Zero, new Vector2(Width - 1, Height - 1));
}

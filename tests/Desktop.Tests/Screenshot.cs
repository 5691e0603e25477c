/*
 * Loads a PNG from disk through raylib and lets a test read single pixels, compare one with an
 * engine colour or count those that satisfy a condition. The constructor asserts that the file
 * exists and decodes, so a finished object starts with a readable picture. `_image` refers to
 * native memory the garbage collector does not free, so whoever creates a Screenshot must dispose
 * it.
 */
using System.Numerics;
using Raylib_cs;
using EColor = HaulRoad.Engine.Rendering.Color;

namespace HaulRoad.Desktop.Tests;

/// <summary>A PNG written by the window, read back for pixel checks.</summary>
public sealed class Screenshot : IDisposable
{
    private Image _image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");

        // HAULROAD_KEEP_SHOTS=DIR keeps the pictures for a look after the run.
        if (Environment.GetEnvironmentVariable("HAULROAD_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            // The tick count in front keeps shots with the same file name from different tests
            // apart.
            File.Copy(path, System.IO.Path.Combine(keep, $"{Environment.TickCount64}-{System.IO.Path.GetFileName(path)}"), overwrite: true);
        }
        _image = Raylib.LoadImage(path);
        Assert.True(_image.Width > 0, $"{path} is not a readable picture");
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public (int R, int G, int B) At(int x, int y)
    {
        // A point outside the picture fails the test here, before the native call sees it.
        Assert.InRange(x, 0, Width - 1);
        Assert.InRange(y, 0, Height - 1);
        var c = Raylib.GetImageColor(_image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>
    /// MathF.Round takes halves to the even number, so (10.5, 11.5) reads pixel (10, 12).
    /// </summary>
    public (int R, int G, int B) At(Vector2 p) => At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    public void AssertNear(Vector2 p, EColor expected, int tolerance, string what)
    {
        var (er, eg, eb, _) = expected.ToBytes();
        var (r, g, b) = At(p);
        // Each channel is judged by itself and alpha is left out: with tolerance 8, an expected
        // 100 accepts 92 to 108.
        Assert.True(
            Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance,
            $"{what} at {p}: got ({r}, {g}, {b}), expected ({er}, {eg}, {eb}) within {tolerance}");
    }

    /// <summary>How many pixels satisfy <paramref name="match"/>.</summary>
    public int Count(Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var c = Raylib.GetImageColor(_image, x, y);
                if (match(c.R, c.G, c.B))
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Dispose()
    {
        if (_image.Width > 0)
        {
            Raylib.UnloadImage(_image);
            // Clearing the struct sets Width to 0, so a second Dispose skips the unload.
            _image = default;
        }
    }
}

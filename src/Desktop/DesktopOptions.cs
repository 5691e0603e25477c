using System.Globalization;

namespace HaulRoad.Desktop;

/// <summary>Command-line options that make the window drivable by scripts.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "usage: HaulRoad [--data-dir DIR] [--frames N] [--screenshot FILE --frames N] [--width W --height H]";

    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>Run this many frames, then close (0: until the window is closed).</summary>
    public int Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool ShowHelp { get; init; }

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int NextInt()
            {
                var name = args[i];
                var text = Next();
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
                    ? v
                    : throw new ArgumentException($"{name} takes a whole number, not '{text}'");
            }

            o = args[i] switch
            {
                "--data-dir" => o with { DataDirectory = Path.GetFullPath(Next()) },
                "--frames" => o with { Frames = NextInt() },
                "--screenshot" => o with { ScreenshotPath = Path.GetFullPath(Next()) },
                "--width" => o with { Width = Math.Max(90, NextInt()) },
                "--height" => o with { Height = Math.Max(160, NextInt()) },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }

        if (o.ScreenshotPath != null && o.Frames == 0)
        {
            o = o with { Frames = 60 };
        }

        return o;
    }

    /// <summary>The platform's usual place for a user's game data.</summary>
    public static string DefaultDataDirectory()
    {
        string root;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "HaulRoad");
    }
}

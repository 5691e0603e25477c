using System.Globalization;

namespace HaulRoad.Desktop;

/// <summary>Command-line options that make the window drivable by scripts.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "usage: HaulRoad [--data-dir DIR] [--width W] [--height H] [--level N] [--seed N] [--weather sun|overcast] [--frames N]\n" +
        "                [--screenshot FILE [--screenshot-every N]] [--input FILE] [--bench-frames N] [--bench-drive]\n" +
        "                [--msaa] [--demo] [--lang zh|en]\n" +
        "       HaulRoad --make-sprites DIR\n" +
        "       HaulRoad --version\n" +
        "  --data-dir DIR      where the save and logs live (default: the user's data folder;\n" +
        "                      a benchmark plays in a fresh folder of its own unless this is given)\n" +
        "  --width/--height    window size in pixels (default 540x960; the game view stays 9:16)\n" +
        "  --level N           start at level N with the body count that level has\n" +
        "  --seed N            seed the game's random numbers (weather and the like) for repeatable runs\n" +
        "  --weather W         every level in this weather (sun or overcast) instead of a drawn one\n" +
        "  --frames N          run N frames, then close (0: until the window is closed)\n" +
        "  --screenshot FILE   save a PNG of the last frame (with --frames; 60 frames if not given)\n" +
        "  --screenshot-every N  also save FILE-NNNNN.png (the frame number) every N frames\n" +
        "  --input FILE        play a scripted pointer track instead of the mouse (see README)\n" +
        "  --bench-frames N    run N frames unthrottled, print frames per second and frame times\n" +
        "  --bench-drive       benchmark while driving: tap to start, throttle in pulses, skip, collect,\n" +
        "                      drive the next level (1200 frames unless --bench-frames says)\n" +
        "  --msaa              4x multisampling (off by default: software GL pays dearly for it)\n" +
        "  --demo              draw the built-in test scene instead of booting the game\n" +
        "  --lang zh|en        the language of the game's texts for this run (else preferences.json's)\n" +
        "  --make-sprites DIR  render the truck and cargo pictures into DIR (Truck/, Cargo/) and exit\n" +
        "  --version           print the game's version and exit";

    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>True when --data-dir was given.</summary>
    public bool DataDirectoryGiven { get; init; }

    /// <summary>The data folder is the run's own, made fresh and removed at the end (a benchmark without --data-dir).</summary>
    public bool ThrowawayData => BenchFrames > 0 && !DataDirectoryGiven;

    /// <summary>Run this many frames, then close (0: until the window is closed).</summary>
    public int Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? InputScriptPath { get; init; }

    /// <summary>Save a numbered screenshot every this many frames as well (0: only the last frame).</summary>
    public int ScreenshotEvery { get; init; }

    /// <summary>Frames to time without the frame-rate cap (0: no benchmark).</summary>
    public int BenchFrames { get; init; }

    /// <summary>The benchmark drives (a scripted finger starts the level and throttles) instead of standing on the main screen.</summary>
    public bool BenchDrive { get; init; }

    /// <summary>Level to start at, or null to continue the saved game.</summary>
    public int? Level { get; init; }

    /// <summary>Seed of the game's random numbers (weather, unloading spread), for repeatable runs.</summary>
    public int? Seed { get; init; }

    /// <summary>Weather of every level instead of a drawn one, or null.</summary>
    public Enums.WeatherType? Weather { get; init; }

    /// <summary>True when --width or --height was given: it wins over the remembered window size.</summary>
    public bool SizeGiven { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Msaa { get; init; }

    public bool Demo { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>"zh" or "en" from --lang: wins over the language in preferences.json for this run.</summary>
    public string? Language { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>Render the truck and cargo pictures into this folder instead of running the game.</summary>
    public string? MakeSpritesDirectory { get; init; }

    /// <summary>
    /// Scripted runs step the game by exactly 1/60 s a frame, so that a frame-indexed script
    /// or a benchmark does the same thing on a slow machine as on a fast one.
    /// </summary>
    public bool FixedStep => Frames > 0 || BenchFrames > 0 || InputScriptPath != null;

    /// <summary>The frame after which the window closes by itself (0: never).</summary>
    public int LastFrame => BenchFrames > 0 ? BenchFrames : Frames;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int NextInt(int min)
            {
                var name = args[i];
                var text = Next();
                return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min
                    ? v
                    : throw new ArgumentException($"{name} takes a whole number of at least {min}, not '{text}'");
            }

            o = args[i] switch
            {
                "--data-dir" => o with { DataDirectory = Path.GetFullPath(Next()), DataDirectoryGiven = true },
                "--frames" => o with { Frames = NextInt(0) },
                "--screenshot" => o with { ScreenshotPath = Path.GetFullPath(Next()) },
                "--screenshot-every" => o with { ScreenshotEvery = NextInt(1) },
                "--input" => o with { InputScriptPath = Path.GetFullPath(Next()) },
                "--bench-frames" => o with { BenchFrames = NextInt(1) },
                "--level" => o with { Level = NextInt(1) },
                "--seed" => o with { Seed = NextInt(0) },
                "--weather" => o with { Weather = ParseWeather(Next()) },
                "--width" => o with { Width = NextInt(90), SizeGiven = true },
                "--height" => o with { Height = NextInt(160), SizeGiven = true },
                "--bench-drive" => o with { BenchDrive = true },
                "--msaa" => o with { Msaa = true },
                "--demo" => o with { Demo = true },
                "--lang" => o with { Language = Next() is "zh" or "en" ? args[i] : throw new ArgumentException($"--lang takes zh or en, not '{args[i]}'") },
                "--make-sprites" => o with { MakeSpritesDirectory = Path.GetFullPath(Next()) },
                "--help" or "-h" => o with { ShowHelp = true },
                "--version" => o with { ShowVersion = true },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }

        if (o.Level is int level && level > Macros.MaxLevel)
        {
            throw new ArgumentException($"--level takes 1 to {Macros.MaxLevel}, not {level}");
        }

        if (o.ScreenshotEvery > 0 && o.ScreenshotPath == null)
        {
            throw new ArgumentException("--screenshot-every needs --screenshot FILE to name the series");
        }

        if (o.BenchDrive && o.InputScriptPath != null)
        {
            throw new ArgumentException("--bench-drive plays its own finger; leave out --input");
        }

        if (o.BenchDrive && o.BenchFrames == 0)
        {
            o = o with { BenchFrames = 1200 };
        }

        // A benchmark wins, collects and saves: in the player's folder it would change their game, and
        // what it found there (coins, an unlock under way) would change what it measures.
        if (o.BenchFrames > 0 && !o.DataDirectoryGiven)
        {
            o = o with { DataDirectory = Path.Combine(Path.GetTempPath(), "haulroad-bench-" + Guid.NewGuid().ToString("N")) };
        }

        if (o.ScreenshotPath != null && o.Frames == 0 && o.BenchFrames == 0)
        {
            o = o with { Frames = 60 };
        }

        return o;
    }

    private static Enums.WeatherType ParseWeather(string text) => text.ToLowerInvariant() switch
    {
        "sun" or "sunny" => Enums.WeatherType.Sun,
        "overcast" => Enums.WeatherType.Overcast,
        _ => throw new ArgumentException($"--weather takes sun or overcast, not '{text}'"),
    };

    /// <summary>Where the series shot of <paramref name="frame"/> goes: "shot.png" gives "shot-00060.png".</summary>
    public string SeriesShotPath(int frame)
    {
        var path = ScreenshotPath ?? throw new InvalidOperationException("no --screenshot path");
        var ext = Path.GetExtension(path);
        return string.Concat(path.AsSpan(0, path.Length - ext.Length), "-", frame.ToString("D5", CultureInfo.InvariantCulture), ext.Length == 0 ? ".png" : ext);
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

using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.WriteLine(GameVersion.Title);
            return 0;
        }

        var recent = new RecentLogSink(Log.Sink);
        Log.Sink = recent;
        Log.Info($"{GameVersion.Title} on {GameVersion.System}");

        if (options.MakeSpritesDirectory != null)
        {
            return Sprites.ModelSpriteMaker.Run(options.MakeSpritesDirectory);
        }

        if (!options.ThrowawayData)
        {
            return Play(options, recent);
        }

        try
        {
            return Play(options, recent);
        }
        finally
        {
            Forget(options.DataDirectory);
        }
    }

    private static int Play(DesktopOptions options, RecentLogSink recent)
    {
        try
        {
            Directory.CreateDirectory(options.DataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the data folder {options.DataDirectory} cannot be made: {ex.Message}");
            return 2;
        }

        // Before the store is opened: a second game must not even tidy the first one's folder.
        // Held until the crash guard has saved, so no second game reads the record in between.
        using var folderLock = DataFolderLock.TryTake(options.DataDirectory);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"another HaulRoad is already running on the data folder {options.DataDirectory}; close it first (or start with another --data-dir)");
            return GameWindow.ExitFolderInUse;
        }

        // The game's code compiles on the side while the window, the content and the first level load.
        var warmup = CodeWarmup.StartUnlessSwitchedOff();

        GameHost? host = null;
        return new CrashGuard(() => host, options.DataDirectory, recent).Run(() =>
        {
            var store = new FileKeyValueStore(Path.Combine(options.DataDirectory, "save.json"));
            host = new GameHost(new HostOptions
            {
                Store = store,
                // A scripted run keeps real time in step with its fixed frames, so it plays the same every time.
                RealClock = options.FixedStep ? null : new StopwatchRealClock(),
                RandomSeed = options.Seed,
                DataDirectory = options.DataDirectory,
                ContentDirectory = ContentPaths.Find(),
                Device = DeviceInfo.FromEnvironment(DeviceId.Get(options.DataDirectory)),
                Http = new SystemHttpClient(),
                PageOpener = new BrowserPageOpener(),
            });

            // The player's own settings, apart from the save record; --lang wins for this run only.
            var preferences = Preferences.Load(Path.Combine(options.DataDirectory, Preferences.FileName), KeyNames.IsKnown);
            if (options.Language != null)
            {
                preferences.FileLanguage = preferences.Language;
                preferences.Language = options.Language == "en" ? Language.English : Language.Chinese;
            }

            Log.Info("preferences: " + preferences);
            Preferences.IsDesktop = true;
            Preferences.Apply(preferences);

            GameWindow window;
            try
            {
                window = new GameWindow(host, options);
            }
            catch (FormatException ex)
            {
                // A bad input script is refused before any window opens.
                Console.Error.WriteLine(ex.Message);
                return 2;
            }

            using (window)
            {
                warmup?.WaitForPhysicsBodies();
                return window.Run();
            }
        });
    }

    // A benchmark's own folder: it plays, wins and saves there, and none of that is the player's.
    private static void Forget(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the benchmark's data folder {folder} could not be removed: {ex.Message}");
        }
    }
}

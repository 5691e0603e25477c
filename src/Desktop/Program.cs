using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using Raylib_cs;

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

        Directory.CreateDirectory(options.DataDirectory);
        var store = new FileKeyValueStore(Path.Combine(options.DataDirectory, "save.json"));
        var host = new GameHost(new HostOptions
        {
            Store = store,
            RealClock = new StopwatchRealClock(),
            DataDirectory = options.DataDirectory,
            ContentDirectory = ContentPaths.Find(),
            Device = DeviceInfo.FromEnvironment(DeviceId.Get(options.DataDirectory)),
        });
        SDKs.Desktop.DesktopNative.Register(host);

        using var window = new GameWindow(host, options);
        return window.Run();
    }
}

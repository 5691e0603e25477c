/*
 * Gives the data tests a repeatable process start with a fixed clock, device and random seed, and
 * a temporary folder for those that need real files.
 */
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Game.Tests.Data;

/// <summary>A fresh host with forgotten single instances, as at a new process start.</summary>
internal static class DataTestHost
{
    /// <summary>
    /// The time is fixed to the millisecond because a generated player id is derived from the 250.
    /// </summary>
    public static readonly DateTime Noon = new(2024, 3, 5, 12, 30, 15, 250);

    public static GameHost Start(
        IKeyValueStore? store = null,
        string device = "PC-42",
        string dataDirectory = "",
        string contentDirectory = "",
        int seed = 7)
    {
        // Calling this again in one test acts as a restart: pass the same store to keep what was
        // saved.
        var host = GameBoot.NewGame(new HostOptions
        {
            Store = store,
            Device = new DeviceInfo { UniqueIdentifier = device },
            WallClock = new ManualWallClock(Noon),
            RandomSeed = seed,
            DataDirectory = dataDirectory,
            ContentDirectory = contentDirectory,
        });
        return host;
    }
}

/// <summary>A folder that is removed with the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random part of the name keeps tests that run at the same time apart. System.IO.Path
        // is written out because the property below takes the name Path.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "haulroad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Builds a path inside the folder and creates nothing.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // A file that is still open, or a folder already gone, raises an IOException, which
            // must not fail a test that has passed. Other exceptions still come through.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

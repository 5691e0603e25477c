using System.Globalization;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Headless;

/// <summary>
/// Saves the record over and over through the game's own store, for tests that kill the
/// process at random moments. Each pass raises the coins by one (and moves the level with
/// them) and saves; "saved N" on standard output says that the record with N coins is
/// on disk. A run continues from whatever the last run left behind.
/// </summary>
public static class SaveLoop
{
    public const string SaveFileName = "save.json";

    public static int Run(string dataDirectory, int? saves = null)
    {
        Directory.CreateDirectory(dataDirectory);
        var store = new FileKeyValueStore(Path.Combine(dataDirectory, SaveFileName));
        _ = GameBoot.NewGame(new HostOptions
        {
            Store = store,
            DataDirectory = dataDirectory,
            Device = new DeviceInfo { UniqueIdentifier = "save-loop" },
        });
        var data = AppData.Instance;
        var output = Console.Out;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loaded {data.coin:0}"));
        output.Flush();
        for (int n = 0; saves == null || n < saves; n++)
        {
            data.coin += 1f;
            data.level = ((int)data.coin % Macros.MaxLevel) + 1;
            data.SaveData();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {data.coin:0}"));
            output.Flush();
        }

        return 0;
    }
}

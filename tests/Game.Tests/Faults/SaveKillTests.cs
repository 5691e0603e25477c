using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using HaulRoad.Game.Tests.Data;

namespace HaulRoad.Game.Tests.Faults;

/// <summary>
/// The game saving in a loop in a process of its own is killed at random moments; after every
/// kill the save file must parse and hold the last record the game reported saved, or the one
/// it was writing.
/// </summary>
public sealed class SaveKillTests
{
    private const int Lanes = 4;
    private const int KillsPerLane = 25;

    [Fact]
    public async Task SaveSurvivesAHundredKillsAtRandomMoments()
    {
        using var root = new TempFolder();
        var lanes = Enumerable.Range(0, Lanes)
            .Select(lane => Task.Run(() => KillRepeatedly(Path.Combine(root.Path, $"lane{lane}"), new Random(1000 + lane))))
            .ToArray();
        var saves = await Task.WhenAll(lanes);

        // Kills that all landed before the first save would prove nothing.
        Assert.All(saves, s => Assert.True(s > KillsPerLane, $"only {s} saves were made in {KillsPerLane} runs"));
    }

    /// <returns>The coins of the last record on disk: the number of saves that lane made.</returns>
    private static async Task<int> KillRepeatedly(string dataDir, Random random)
    {
        Directory.CreateDirectory(dataDir);
        var saveFile = Path.Combine(dataDir, "save.json");
        int onDisk = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            var (loaded, lastSaved) = await RunAndKill(dataDir, random);
            string context = $"{dataDir} kill {kill + 1}: loaded {loaded}, last reported save {lastSaved}";
            if (loaded >= 0)
            {
                // It started from what the previous kill left.
                Assert.True(loaded == onDisk, $"{context}, but {onDisk} was on disk");
            }

            int expectedOld = lastSaved >= 0 ? lastSaved : onDisk;
            int coins = ReadCoins(saveFile, expectedOld, context);
            Assert.True(coins == expectedOld || coins == expectedOld + 1, $"{context}: the file holds {coins}");
            Assert.Empty(Directory.GetFiles(dataDir, "*damaged*"));
            onDisk = coins;
        }

        return onDisk;
    }

    private static async Task<(int Loaded, int LastSaved)> RunAndKill(string dataDir, Random random)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HaulRoad.Headless.dll"));
        start.ArgumentList.Add("--save-loop");
        start.ArgumentList.Add(dataDir);
        using var process = Process.Start(start)!;
        var savingSeen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int loaded = -1, lastSaved = -1;
        var reader = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                var parts = line.Split(' ');
                int n = int.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts[0] == "loaded")
                {
                    loaded = n;
                }
                else
                {
                    lastSaved = n;
                    savingSeen.TrySetResult();
                }
            }

            savingSeen.TrySetResult();
        });
        var errors = process.StandardError.ReadToEndAsync();

        // One kill in five lands at any moment of the start (reading the save and the slow
        // first save included), the others once the saves run at full speed.
        if (random.Next(5) == 0)
        {
            await Task.Delay(random.Next(0, 300));
        }
        else
        {
            await savingSeen.Task.WaitAsync(TimeSpan.FromSeconds(20));
            await Task.Delay(random.Next(0, 25));
        }

        if (process.HasExited)
        {
            Assert.Fail($"the save loop stopped by itself: {await errors}");
        }

        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }

        await process.WaitForExitAsync();
        await reader;
        var err = await errors;
        Assert.True(err.Length == 0, $"the save loop wrote errors: {err}");
        return (loaded, lastSaved);
    }

    private static int ReadCoins(string saveFile, int expected, string context)
    {
        if (!File.Exists(saveFile))
        {
            Assert.True(expected == 0, $"{context}: no save file");
            return 0;
        }

        try
        {
            using var store = JsonDocument.Parse(File.ReadAllBytes(saveFile));
            var recordText = store.RootElement.GetProperty("AppData").GetString()!;
            using var record = JsonDocument.Parse(recordText);
            int coins = (int)record.RootElement.GetProperty("coin").GetSingle();
            int level = record.RootElement.GetProperty("level").GetInt32();

            // The whole record is of one save: its level moves with its coins.
            Assert.Equal((coins % Macros.MaxLevel) + 1, level);
            return coins;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Assert.Fail($"{context}: the save file does not parse: {ex.Message}");
            return -1;
        }
    }
}

/*
 * Damages one file at a time, boots the headless game on it and checks the log, the kept bytes and
 * the player's level. The main test takes each file and kind of damage from Cases, works in a
 * temporary folder with a ContentCopy and a good save, and either plays a short drive or, for the
 * settings, expects the start to stop. A second test damages just the record inside a sound save
 * file. Level 7 marks the good save and level 1 a fresh start, which is how the tests tell whether
 * the save was read.
 */
using System.Text;
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.Data;
using HaulRoad.Headless;

namespace HaulRoad.Game.Tests.Faults;

/// <summary>
/// The save file or a table filled with damaged bytes: the game still boots and plays, says in
/// its error log what it refused, and keeps what it could not read (the save aside under a dated
/// name; the content files untouched where they are). Damaged settings stop the start on the
/// splash with the reason shown, and the save is left as it was.
/// </summary>
[Collection("Game")]
public sealed class DamagedFilesTests
{
    /// <summary>
    /// The numeric value goes into the random seed, so a new order changes the damaged bytes. A new
    /// member without its own case in Damaged would be treated like NotUtf8.
    /// </summary>
    public enum Damage
    {
        RandomBytes,
        CutInHalf,
        Empty,
        NotUtf8,
    }

    /// <summary>
    /// Pairs eight files with four kinds of damage, 32 cases. A content file added here must be one
    /// that ContentCopy copies; writing to a linked one would change the real content.
    /// </summary>
    public static TheoryData<string, Damage> Cases()
    {
        var files = new[]
        {
            "save.json", "Tables/TruckConfig.csv", "Tables/LevelConfig.csv", "Tables/TruckPropConfig.csv",
            "Tables/CargoPropConfig.csv", "Tables/CargoUnlockConfig.csv", "Tables/LanguageConfig.csv", "settings.json",
        };
        var data = new TheoryData<string, Damage>();
        foreach (var file in files)
        {
            foreach (var damage in Enum.GetValues<Damage>())
            {
                data.Add(file, damage);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameBootsAndPlaysLogsTheRefusalAndKeepsTheDamagedBytes(string file, Damage damage)
    {
        using var root = new TempFolder();
        var content = ContentCopy.Make(root.File("content"));
        var dataDir = root.File("data");
        Directory.CreateDirectory(dataDir);
        var saveFile = Path.Combine(dataDir, "save.json");
        // Written in every case, also when a content file is the target, so the test can show that
        // bad content leaves the save alone.
        WriteGoodSave(saveFile);

        bool isSave = file == "save.json";
        var target = isSave ? saveFile : Path.Combine(content, file);
        // The seed depends only on the case, so a failure repeats with the same bytes: save.json
        // with RandomBytes gives 9 × 31 + 0 = 279.
        var bytes = Damaged(File.ReadAllBytes(target), damage, seed: file.Length * 31 + (int)damage);
        File.WriteAllBytes(target, bytes);

        using var log = Log.Capture();
        // The counter is read before the boot and compared afterwards, so only exceptions logged
        // during this run matter.
        long exceptions = Log.ExceptionCount;
        var store = new FileKeyValueStore(saveFile, new ManualWallClock(DataTestHost.Noon));
        if (file == "settings.json")
        {
            // Without the settings the bundles' key is unknown: the start stops on the splash and says so.
            var stuck = HeadlessSession.Launch(content, seed: 5, store);
            Assert.False(stuck.RunUntilStarted(maxFrames: 240));
            var splash = UIManager.Instance.LayerRoot.GetComponentInChildren<SplashLayer>(includeInactive: true)!;
            Assert.Contains("Android.u", splash.ErrorLine);
            Assert.Contains(log.Errors.Concat(log.Warnings), e => e.Contains("settings", StringComparison.Ordinal));
            Assert.Equal(exceptions, Log.ExceptionCount);
            Assert.Equal(bytes, File.ReadAllBytes(target));
            // Read through a fresh store, so the comparison is with what is on disk and not with
            // what the running game holds.
            Assert.Equal(GoodRecord(), new FileKeyValueStore(saveFile).GetString(AppData.StoreKey));
            return;
        }

        var session = HeadlessSession.Boot(content, seed: 5, store);
        Play(session);

        Assert.Equal(exceptions, Log.ExceptionCount);
        Assert.NotNull(LevelMgr.Instance.CurLevel);
        Assert.NotNull(TruckMgr.Instance.CurTruck?.Head);
        if (isSave)
        {
            // Exactly one copy may be set aside, and it must hold the damaged bytes unchanged,
            // even when there are none.
            var copy = Assert.Single(Directory.GetFiles(dataDir, "save.damaged-*"));
            Assert.Equal(bytes, File.ReadAllBytes(copy));
            Assert.Contains(log.Errors, e => e.Contains(copy, StringComparison.Ordinal));

            // The good save said level 7, so level 1 shows that the game began afresh.
            Assert.Equal(1, AppData.Instance.level);
        }
        else
        {
            Assert.Equal(bytes, File.ReadAllBytes(target));
            var name = Path.GetFileNameWithoutExtension(file);
            // Errors and warnings both count, as long as the message names the damaged table.
            Assert.Contains(log.Errors.Concat(log.Warnings), e => e.Contains(name, StringComparison.Ordinal));

            // The good save is not harmed by bad content.
            Assert.Equal(7, AppData.Instance.level);
        }
    }

    [Fact]
    public void ADamagedRecordInsideAGoodSaveFileIsKeptAsideAndPlayGoesOn()
    {
        using var root = new TempFolder();
        var saveFile = root.File("save.json");
        // The noise is decoded into a string, with replacement characters for invalid bytes, so it
        // can be stored as a value. The save file around it stays well formed and only the record
        // is unreadable.
        var garbage = Encoding.UTF8.GetString(Damaged(Encoding.UTF8.GetBytes(GoodRecord()), Damage.RandomBytes, seed: 9));
        var seedStore = new FileKeyValueStore(saveFile);
        seedStore.SetString(AppData.StoreKey, garbage);
        // The value must reach the disk before a second store opens the same file.
        seedStore.Flush();

        using var log = Log.Capture();
        var store = new FileKeyValueStore(saveFile, new ManualWallClock(DataTestHost.Noon));
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed: 5, store);
        Play(session);

        // Here the copy is named after the record and holds its text; a save file that is damaged
        // as a whole is kept under the name of the save.
        var copy = Assert.Single(Directory.GetFiles(root.Path, "AppData.damaged-*"));
        Assert.Equal(garbage, File.ReadAllText(copy));
        Assert.Contains(log.Errors, e => e.Contains(copy, StringComparison.Ordinal));
        Assert.Equal(1, AppData.Instance.level);
    }

    /// <summary>
    /// Waits on the main screen, starts the level, holds the throttle for three seconds, lifts and
    /// quits. Start has to come before the press, and the callers check the state left after the
    /// quit.
    /// </summary>
    private static void Play(HeadlessSession session)
    {
        for (int i = 0; i < LevelRunner.MainScreenFrames; i++)
        {
            session.Step(InputSnapshot.None);
        }

        LevelRunner.PressStart();
        session.Step(new InputSnapshot { PointerPressed = true, PointerHeld = true });
        for (int i = 0; i < 180; i++)
        {
            session.Step(new InputSnapshot { PointerHeld = true });
        }

        session.Step(new InputSnapshot { PointerReleased = true });
        session.Host.NotifyQuit();
    }

    /// <summary>
    /// The record must stay loadable, and its level must differ from 1, or a kept save could not be
    /// told from a fresh one.
    /// </summary>
    private static string GoodRecord() =>
        "{\"id\":\"PC-7\",\"nickName\":\"\",\"avatarUrl\":\"\",\"volume\":1,\"isEffectOn\":true,\"isMusicOn\":true,\"isVibrateOn\":true,\"level\":7,"
        + "\"truckInfo\":{\"truckType\":0,\"cargoType\":0,\"bodyCount\":2},\"oilLevel\":3,\"powerLevel\":2,\"earningsLevel\":1,\"coin\":120,"
        + "\"truckUnlockType\":1,\"truckUnlockProgress\":0.5,\"cargoUnlockIdx\":2,\"unlockedTruckArr\":[0,0,0,0,0,0,0,0,0],\"isPassGuide\":true,"
        + "\"guideIdx\":3,\"behaviorPathList\":[],\"difficultyScore\":0,\"continueWinCount\":0,\"continueFailCount\":0,\"hasUnlockTruck\":false,\"hasUnlockCargo\":false}";

    private static void WriteGoodSave(string path)
    {
        var store = new FileKeyValueStore(path);
        store.SetString(AppData.StoreKey, GoodRecord());
        store.Flush();
    }

    private static byte[] Damaged(byte[] original, Damage damage, int seed)
    {
        var random = new Random(seed);
        switch (damage)
        {
            case Damage.RandomBytes:
                // At least 64 bytes, so that a very short file is still replaced by a fair amount
                // of noise.
                var noise = new byte[Math.Max(64, original.Length)];
                random.NextBytes(noise);
                return noise;
            case Damage.CutInHalf:
                // Integer division rounds down, so nine bytes leave four.
                return original[..(original.Length / 2)];
            case Damage.Empty:
                return [];
            default:
                // Readable text with bytes that are not UTF-8 in the middle of it.
                var bad = (byte[])original.Clone();
                // Spoils every seventh byte from one third onwards and leaves the beginning
                // readable: in a 300-byte file these are bytes 100, 107, 114 and so on.
                for (int i = bad.Length / 3; i < bad.Length; i += 7)
                {
                    // Gives 0xC0 or 0xC1, two values that never occur in valid UTF-8, so the text
                    // is invalid whatever stands next to them.
                    bad[i] = (byte)(0xC0 | random.Next(2));
                }

                return bad;
        }
    }
}

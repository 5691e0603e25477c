/*
 * Runs FileKeyValueStore against real obstacles on disk and checks what it loads, what it reports
 * and what remains in the folder. The blocker test puts an obstacle at the store's own path
 * through Place, while the other tests take a RefusingFolder that is filled with files first and
 * then made read-only or full. Results are confirmed by opening a second store on the same path,
 * since the first could answer from memory. Where the machine cannot provide an obstacle, the test
 * returns early and passes without checking anything.
 */
using System.Diagnostics;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Platform;

/// <summary>
/// The store in a folder that works against it: things of the wrong kind at its names, a folder
/// that refuses writes, a disk with no space. It always opens, never blocks, loses nothing it
/// could read, and says when a save did not reach the disk.
/// </summary>
public sealed class HostileFolderTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case a folder
    /// of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "haulroad-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileFolderTests() => Directory.CreateDirectory(_dir);

    public enum Blocker
    {
        FolderAtTemporaryName,
        FolderAtSaveName,
        PipeAtSaveName,
        HugeSave,
    }

    private string StorePath => Path.Combine(_dir, "save.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(Blocker.FolderAtTemporaryName)]
    [InlineData(Blocker.FolderAtSaveName)]
    [InlineData(Blocker.PipeAtSaveName)]
    [InlineData(Blocker.HugeSave)]
    public void SomethingInTheWayNeitherBlocksTheStartNorTheNextSave(Blocker blocker)
    {
        // The pipe is made with the mkfifo tool, which Windows does not have.
        if (blocker == Blocker.PipeAtSaveName && OperatingSystem.IsWindows())
        {
            return;
        }

        Place(blocker);
        using var log = Log.Capture();
        var watch = Stopwatch.StartNew();

        var store = new FileKeyValueStore(StorePath, new ManualWallClock(Noon));

        // Opening a named pipe for reading normally waits for a writer, and none ever comes here.
        // The wide limit is there to catch a store that hangs, not one that is a little slow.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "opening the store blocked");
        Assert.False(store.HasKey("AppData"));
        store.SetString("AppData", "{\"level\":4}");
        store.Flush();
        Assert.Null(store.LastFlushError);
        // A fresh store has nothing in memory, so this value can only have come from the file.
        Assert.Equal("{\"level\":4}", new FileKeyValueStore(StorePath).GetString("AppData"));

        // With the blocker at the temporary name there was nothing at the save name itself, so no
        // copy kept aside is expected.
        if (blocker != Blocker.FolderAtTemporaryName)
        {
            // What was in the way is kept aside as it was, and the log says where.
            Assert.NotNull(store.DamagedCopyPath);
            Assert.Contains(log.Errors, e => e.Contains(store.DamagedCopyPath!, StringComparison.Ordinal));
            if (blocker == Blocker.HugeSave)
            {
                // The full 100 MiB length shows that the oversized file was kept whole, not cut
                // down to a size the store accepts.
                Assert.Equal(100L * 1024 * 1024, new FileInfo(store.DamagedCopyPath!).Length);
            }
        }
    }

    [Fact]
    public void ADamagedSaveInAReadOnlyFolderOpensAndStaysAsItWas()
    {
        var garbage = new byte[] { 0x7B, 0xFF, 0x00, 0x22 };
        // The callback runs while the folder still takes writes; the folder turns read-only after
        // it returns. The result may be null, which a using declaration accepts.
        using var folder = RefusingFolder.ReadOnly(dir => File.WriteAllBytes(Path.Combine(dir, "save.json"), garbage));
        if (folder == null)
        {
            return; // this machine lets a test make no folder that refuses writes
        }

        var path = Path.Combine(folder.Path, "save.json");
        using var log = Log.Capture();

        var store = new FileKeyValueStore(path, new ManualWallClock(Noon));
        Assert.False(store.HasKey("AppData"));
        store.SetString("AppData", "{\"level\":2}");
        store.Flush();

        // Flush reports the failure through this property instead of throwing, so a caller has to
        // look at it to learn that nothing was saved.
        Assert.NotNull(store.LastFlushError);
        Assert.Equal(garbage, File.ReadAllBytes(path));
        // The damaged file must be the sole entry: no temporary file left behind and no copy set
        // aside.
        Assert.Equal(["save.json"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AGoodSaveInAReadOnlyFolderIsReadAndTheFailedSaveKeepsTheValues()
    {
        using var folder = RefusingFolder.ReadOnly(dir =>
        {
            var seed = new FileKeyValueStore(Path.Combine(dir, "save.json"));
            seed.SetString("AppData", "{\"level\":9}");
            // The seed has to reach the disk here, because the folder refuses writes once the
            // callback ends.
            seed.Flush();
        });
        if (folder == null)
        {
            return;
        }

        var store = new FileKeyValueStore(Path.Combine(folder.Path, "save.json"));
        Assert.Equal("{\"level\":9}", store.GetString("AppData"));
        store.SetString("AppData", "{\"level\":10}");
        store.Flush();

        Assert.NotNull(store.LastFlushError);
        // The failed save leaves the two views apart: the live store holds level 10 while the
        // disk, read by a new store below, still holds level 9.
        Assert.Equal("{\"level\":10}", store.GetString("AppData"));
        Assert.Equal("{\"level\":9}", new FileKeyValueStore(Path.Combine(folder.Path, "save.json")).GetString("AppData"));
    }

    [Fact]
    public void AFullDiskKeepsTheOldSaveWholeAndTheNextSaveAfterSpaceIsFreedWritesTheNewOne()
    {
        var garbage = new byte[] { 0x7B, 0xFF, 0x00, 0x22 };
        using var folder = RefusingFolder.Full(dir =>
        {
            var seed = new FileKeyValueStore(Path.Combine(dir, "save.json"));
            seed.SetString("AppData", "{\"level\":9}");
            seed.Flush();
            File.WriteAllBytes(Path.Combine(dir, "other.json"), garbage);
        });
        if (folder == null)
        {
            return; // no small file system of our own on this machine
        }

        var path = Path.Combine(folder.Path, "save.json");
        var store = new FileKeyValueStore(path);
        // The 65536 spaces make the new save far larger than the seeded one, so it cannot fit in a
        // file system whose free space has been used up.
        store.SetString("AppData", "{\"level\":10," + new string(' ', 64 * 1024) + "\"coin\":1}");
        store.Flush();

        Assert.NotNull(store.LastFlushError);
        // The old save can still be read after the failed write, so the new content must not be
        // written straight over it.
        Assert.Equal("{\"level\":9}", new FileKeyValueStore(path).GetString("AppData"));
        // A half-written temporary file would go on using space that the next save needs.
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        folder.FreeSpace();
        // No value is set again before this flush, so it succeeds only if the store still counts
        // the earlier change as unsaved after the failure.
        store.Flush();
        Assert.Null(store.LastFlushError);
        Assert.StartsWith("{\"level\":10,", new FileKeyValueStore(path).GetString("AppData"));
    }

    [Fact]
    public void ADamagedSaveOnAFullDiskIsMovedAsideWithoutNeedingSpace()
    {
        var garbage = new byte[] { 0x7B, 0xFF, 0x00, 0x22 };
        using var folder = RefusingFolder.Full(dir => File.WriteAllBytes(Path.Combine(dir, "save.json"), garbage));
        if (folder == null)
        {
            return;
        }

        // Setting the file aside happens while the store opens, on a disk with no room for a
        // second copy; a rename can work there because it keeps the data where it is.
        var store = new FileKeyValueStore(Path.Combine(folder.Path, "save.json"), new ManualWallClock(Noon));

        Assert.NotNull(store.DamagedCopyPath);
        Assert.Equal(garbage, File.ReadAllBytes(store.DamagedCopyPath!));
    }

    private void Place(Blocker blocker)
    {
        switch (blocker)
        {
            case Blocker.FolderAtTemporaryName:
                Directory.CreateDirectory(StorePath + ".tmp");
                // The file inside matters: a folder that is not empty cannot be removed by a
                // plain, non-recursive delete.
                File.WriteAllText(Path.Combine(StorePath + ".tmp", "inside"), "x");
                break;
            case Blocker.FolderAtSaveName:
                Directory.CreateDirectory(StorePath);
                break;
            case Blocker.PipeAtSaveName:
                using (var mkfifo = Process.Start("mkfifo", StorePath))
                {
                    // Waits for the tool to end so that the pipe exists before the store is
                    // opened.
                    mkfifo.WaitForExit();
                }

                break;
            case Blocker.HugeSave:
                using (var file = File.Create(StorePath))
                {
                    // Sets the length without writing any content, which makes a 100 MiB file
                    // quickly.
                    file.SetLength(100L * 1024 * 1024);
                }

                break;
        }
    }
}

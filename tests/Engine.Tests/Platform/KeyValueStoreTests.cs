/*
 * Tests a key-value store kept in one file, mostly by writing through one instance and reading
 * through a second. The second instance knows nothing but what reached the disk, so it stands in
 * for a restart of the game. Other tests place a damaged or half-written file first and check what
 * opening makes of it.
 */
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Tests.Platform;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own directory and
    /// parallel runs do not collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "haulroad-kv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string StorePath => Path.Combine(_dir, "save.json");

    [Fact]
    public void ValuesSurviveAFlushAndAReopenButNotWithoutAFlush()
    {
        var store = new FileKeyValueStore(StorePath);
        store.SetString("AppData", "{\"level\":3}");
        store.SetString("LastTime", "638000000000000000");
        store.Flush();
        // Set after the flush, so it lives in this instance's memory and must not show up on
        // reopening.
        store.SetString("AppData", "unsaved");

        var again = new FileKeyValueStore(StorePath);
        Assert.Equal("{\"level\":3}", again.GetString("AppData"));
        Assert.Equal("638000000000000000", again.GetString("LastTime"));
        Assert.False(again.HasKey("Missing"));
        Assert.Equal("d", again.GetString("Missing", "d"));
    }

    [Fact]
    public void CrashBetweenTemporaryWriteAndReplaceLeavesTheOldFileReadable()
    {
        var store = new FileKeyValueStore(StorePath);
        store.SetString("AppData", "old");
        store.Flush();

        // A crash mid-save leaves a half-written temporary file beside the real one.
        File.WriteAllText(StorePath + ".tmp", "{\"AppData\":\"ne");

        var reopened = new FileKeyValueStore(StorePath);
        Assert.Equal("old", reopened.GetString("AppData"));
        // Opening the store also clears away the leftover, so it cannot be mistaken for data
        // later.
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void DamagedFileIsKeptAsideByteForByteAndTheStoreStartsEmpty()
    {
        Directory.CreateDirectory(_dir);
        var garbage = new byte[] { 0x7B, 0xFF, 0xFE, 0x00, 0x22, 0x41 };
        File.WriteAllBytes(StorePath, garbage);
        using var log = Log.Capture();

        // A hand-set clock makes the copy's name predictable: year, month and day, then hour,
        // minute and second.
        var store = new FileKeyValueStore(StorePath, new ManualWallClock(new DateTime(2026, 12, 23, 10, 30, 0)));

        Assert.False(store.HasKey("AppData"));
        Assert.NotNull(store.DamagedCopyPath);
        Assert.EndsWith("save.damaged-20261223-103000.txt", store.DamagedCopyPath);
        Assert.Equal(garbage, File.ReadAllBytes(store.DamagedCopyPath!));
        // The error has to include the copy's path, so that whoever reads the log can find the
        // kept data.
        Assert.Contains(log.Errors, e => e.Contains(store.DamagedCopyPath!));

        // The next flush writes a sound file; the kept copy stays.
        store.SetString("AppData", "fresh");
        store.Flush();
        Assert.Equal("fresh", new FileKeyValueStore(StorePath).GetString("AppData"));
        Assert.True(File.Exists(store.DamagedCopyPath));
    }

    [Fact]
    public void ChineseTextAndQuotesRoundTrip()
    {
        var store = new FileKeyValueStore(StorePath);
        // The value is itself JSON with escaped quotes inside, so it must be escaped once more in
        // the file and come back unchanged.
        const string text = "{\"nickName\":\"卡车\\\"王\\\"\"}";
        store.SetString("AppData", text);
        store.Flush();
        Assert.Equal(text, new FileKeyValueStore(StorePath).GetString("AppData"));
    }
}

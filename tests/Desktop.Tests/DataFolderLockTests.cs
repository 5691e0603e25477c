/*
 * Checks that a data folder can be held only once at a time, first within one process and then
 * against a second game started as a real process. Both tests take the lock through
 * DataFolderLock.TryTake, which gives null when the folder is already held.
 */
using System.Diagnostics;

namespace HaulRoad.Desktop.Tests;

public sealed class DataFolderLockTests
{
    [Fact]
    public void TheLockIsHeldUntilReleasedAndThenFreeAgain()
    {
        using var dir = new TestContent();

        using (var first = DataFolderLock.TryTake(dir.Directory))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(dir.Directory));
        }

        using var again = DataFolderLock.TryTake(dir.Directory);
        Assert.NotNull(again);
    }

    [Fact]
    public async Task ASecondGameOnALockedFolderSaysSoAndExitsWithoutTouchingTheRecord()
    {
        using var dir = new TestContent();

        // A damaged save and a left temporary file: a game that opened the store would move or delete them.
        File.WriteAllText(dir.Path("save.json"), "{ damaged");
        File.WriteAllText(dir.Path("save.json.tmp"), "half");
        // Declared after dir, so it is disposed before it; the lock is held through all the checks
        // below.
        using var held = DataFolderLock.TryTake(dir.Directory);
        Assert.NotNull(held);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HaulRoad.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir.Directory);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, so a long error text cannot fill the pipe and block the
        // second game.
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the second game did not stop");

        Assert.Equal(GameWindow.ExitFolderInUse, process.ExitCode);
        Assert.Contains("already running", await error, StringComparison.Ordinal);
        Assert.Equal("{ damaged", File.ReadAllText(dir.Path("save.json")));
        Assert.Equal("half", File.ReadAllText(dir.Path("save.json.tmp")));
        // The exact list of names shows that the second game added no file of its own, such as a
        // copy of the damaged save.
        Assert.Equal(["haulroad.lock", "save.json", "save.json.tmp"], Directory.GetFiles(dir.Directory).Select(Path.GetFileName).Order());
    }
}

/*
 * Checks how a window placement is saved, loaded, fitted to the monitors and chosen as the initial
 * size. The file tests work in a TestContent folder and capture the log, because a damaged file
 * and a missing one both load as null and differ only in the warning. The fitting test passes in
 * two made-up monitors, so its numbers do not depend on the machine.
 */
using HaulRoad.Desktop.Window;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// The two areas touch at x = 1920, and Right is the lower one, 1024 against 1080, which the
    /// shrinking case relies on.
    /// </summary>
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    [Fact]
    public void APlacementComesBackAsItWasSavedAndTheSaveLeavesNoTemporaryFile()
    {
        using var dir = new TestContent();
        // The test does not create the data folder itself, so saving into a folder that is not
        // there yet is covered too.
        var path = WindowPlacement.PathIn(dir.Path("data"));
        // A negative X is legitimate, since a window may hang over the left edge, and must not be
        // refused on load.
        var placement = new WindowPlacement(-40, 25, 600, 1000, FullScreen: true);

        placement.Save(path);

        Assert.Equal(placement, WindowPlacement.Load(path));
        // Comparing the whole listing, not just looking for the file, is what catches a leftover
        // temporary one.
        Assert.Equal(["window.json"], Directory.GetFiles(dir.Path("data")).Select(Path.GetFileName));
        Assert.DoesNotContain("IsSane", File.ReadAllText(path));
    }

    /// <summary>
    /// The cases run from text that is not JSON, through JSON of the wrong shape or type and
    /// missing sizes, to well-formed numbers out of range, such as a width of 10 or an X of
    /// -2000000.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"X\":10,\"Y\":")]
    [InlineData("\u0000\u00ff\u0013garbage")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"X\":\"ten\",\"Y\":0,\"Width\":540,\"Height\":960}")]
    [InlineData("{\"X\":0,\"Y\":0}")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":10,\"Height\":960}")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":540,\"Height\":99999999}")]
    [InlineData("{\"X\":-2000000,\"Y\":0,\"Width\":540,\"Height\":960}")]
    public void ADamagedOrUnreasonableFileIsIgnoredWithAWarning(string text)
    {
        using var dir = new TestContent();
        var path = dir.Path("window.json");
        File.WriteAllText(path, text);
        using var log = Log.Capture();

        Assert.Null(WindowPlacement.Load(path));
        Assert.Contains(log.Warnings, w => w.Contains(path, StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void NoFileIsNoPlacementAndNoComplaint()
    {
        using var dir = new TestContent();
        using var log = Log.Capture();

        Assert.Null(WindowPlacement.Load(dir.Path("window.json")));
        Assert.Empty(log.Entries);
    }

    [Theory]
    // On a monitor: unchanged, also across the seam or on the second monitor.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(1700, 10, 540, 960, 1700, 10, 540, 960)]
    [InlineData(2000, 30, 540, 960, 2000, 30, 540, 960)]
    // Its title bar on no monitor (one unplugged, or dragged above the top): centred on the first.
    [InlineData(4000, 100, 540, 960, 690, 60, 540, 960)]
    [InlineData(100, -600, 540, 960, 690, 60, 540, 960)]
    // Taller than its monitor: shrunk to it, and still where it was.
    [InlineData(2000, 0, 600, 1400, 2000, 0, 600, 1024)]
    public void APlacementIsFittedToTheMonitorsThereAreNow(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // Centring on Left gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. A window at x =
        // 1700 reaches 2240, across the seam, and stays. In the last case only the height changes,
        // from 1400 to Right's 1024.
        var fitted = new WindowPlacement(x, y, w, h).FitTo([Left, Right]);

        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), fitted);
    }

    [Theory]
    [InlineData(new string[0], true, 540, 960)]
    [InlineData(new[] { "--width", "700" }, true, 700, 960)]
    [InlineData(new[] { "--frames", "10" }, false, 540, 960)]
    [InlineData(new[] { "--input", "track.txt" }, false, 540, 960)]
    [InlineData(new[] { "--bench-frames", "100" }, false, 540, 960)]
    [InlineData(new[] { "--demo" }, false, 540, 960)]
    public void OnlyInteractiveRunsRememberTheWindowAndAGivenSizeWins(string[] args, bool remembers, int width, int height)
    {
        using var dir = new TestContent();
        // 450 by 800 matches none of the sizes in the rows, so the result shows which source won.
        new WindowPlacement(10, 20, 450, 800).Save(WindowPlacement.PathIn(dir.Directory));
        var options = DesktopOptions.Parse([.. args, "--data-dir", dir.Directory]);

        var chrome = new WindowChrome(options);

        Assert.Equal(remembers, WindowChrome.Remembers(options));
        // The row's width and height count only when a remembering run was given a size. With
        // `--width 700` the height is 960, not the remembered 800: giving one side sets the
        // remembered size aside as a whole.
        var expected = !remembers ? (options.Width, options.Height) : options.SizeGiven ? (width, height) : (450, 800);
        Assert.Equal(expected, chrome.InitialSize());
    }
}

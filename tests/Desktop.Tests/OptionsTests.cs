namespace HaulRoad.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void ReadsTheScriptingOptions()
    {
        var o = DesktopOptions.Parse(["--data-dir", "d", "--width", "720", "--height", "1280", "--level", "21",
            "--input", "track.txt", "--bench-frames", "1200", "--msaa"]);
        Assert.Equal(Path.GetFullPath("d"), o.DataDirectory);
        Assert.Equal((720, 1280, 21, 1200), (o.Width, o.Height, o.Level!.Value, o.BenchFrames));
        Assert.Equal(Path.GetFullPath("track.txt"), o.InputScriptPath);
        Assert.True(o.Msaa && o.FixedStep);
        Assert.Equal(1200, o.LastFrame);
    }

    [Fact]
    public void AScreenshotWithoutAFrameCountTakesSixtyFramesAndAPlainRunIsNotFixedStep()
    {
        var shot = DesktopOptions.Parse(["--screenshot", "out/a.png"]);
        Assert.Equal(60, shot.Frames);
        Assert.Equal(Path.GetFullPath("out/a.png"), shot.ScreenshotPath);

        var plain = DesktopOptions.Parse([]);
        Assert.False(plain.FixedStep);
        Assert.Equal(0, plain.LastFrame);
        Assert.Null(plain.Level);
    }

    [Fact]
    public void AScreenshotSeriesNamesEachShotByItsFrameAndNeedsTheFileToName()
    {
        var o = DesktopOptions.Parse(["--screenshot", "out/start.png", "--screenshot-every", "30", "--frames", "900"]);
        Assert.Equal(30, o.ScreenshotEvery);
        Assert.Equal(Path.GetFullPath("out/start-00060.png"), o.SeriesShotPath(60));

        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--screenshot-every", "30"]));
        Assert.Contains("--screenshot", ex.Message);
    }

    [Theory]
    [InlineData("--screenshot-every", "0")]
    [InlineData("--level", "0")]
    [InlineData("--level", "61")]
    [InlineData("--frames", "-1")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--width", "10")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", null)]
    [InlineData("--fullscreen", null)]
    public void RefusesBadOptions(string name, string? value)
    {
        string[] args = value == null ? [name] : [name, value];
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(name, ex.Message);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(12, 3)]
    [InlineData(13, 4)]
    [InlineData(20, 4)]
    [InlineData(21, 5)]
    [InlineData(60, 5)]
    public void ALevelStartsWithTheTrailersOfThatLevel(int level, int bodies)
    {
        Assert.Equal(bodies, LevelStart.BodiesFor(level));
    }
}

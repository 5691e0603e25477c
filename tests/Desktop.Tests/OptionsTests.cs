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
    public void TheWeatherOptionTakesSunOrOvercastAndRefusesAnythingElse()
    {
        Assert.Equal(Enums.WeatherType.Overcast, DesktopOptions.Parse(["--weather", "Overcast"]).Weather);
        Assert.Equal(Enums.WeatherType.Sun, DesktopOptions.Parse(["--weather", "sun"]).Weather);
        Assert.Null(DesktopOptions.Parse([]).Weather);
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--weather", "rain"]));
        Assert.Contains("rain", ex.Message);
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

    [Fact]
    public void TheDrivingBenchmarkRunsTwelveHundredFramesUnlessToldAndRefusesAScriptOfItsOwn()
    {
        var drive = DesktopOptions.Parse(["--bench-drive", "--level", "21"]);
        Assert.True(drive.BenchDrive && drive.FixedStep);
        Assert.Equal(1200, drive.LastFrame);
        Assert.Equal(300, DesktopOptions.Parse(["--bench-frames", "300", "--bench-drive"]).LastFrame);

        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--bench-drive", "--input", "track.txt"]));
        Assert.Contains("--bench-drive", ex.Message);
    }

    [Fact]
    public void TheDrivingFingerTapsToStartThenThrottlesInPulsesToTheEnd()
    {
        var player = new Input.InputScriptPlayer(BenchDrive.Script(1200));
        var view = new System.Numerics.Vector2(540, 960);
        var frames = Enumerable.Range(1, 1200).Select(f => player.Frame(f, view)).ToArray();

        Assert.Equal([BenchDrive.StartFrame], Enumerable.Range(1, 1200).Where(f => frames[f - 1].PointerPressed && frames[f - 1].PointerReleased));
        Assert.False(frames[BenchDrive.StartFrame - 1].PointerHeld);
        Assert.All(frames[(BenchDrive.FirstHoldFrame - 1)..(BenchDrive.FirstHoldFrame + BenchDrive.HoldFrames - 1)], f => Assert.True(f.PointerHeld));
        Assert.Equal(new System.Numerics.Vector2(270, 576), frames[BenchDrive.FirstHoldFrame].PointerPosition);

        // Held about two thirds of the time after the start, right up to the last frames.
        int held = frames[BenchDrive.FirstHoldFrame..].Count(f => f.PointerHeld);
        Assert.InRange(held, 700, 760);
        Assert.Contains(frames[1100..], f => f.PointerHeld);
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

/*
 * Pins down how DesktopOptions.Parse turns command-line arguments into settings: the defaults, the
 * options that imply others, and the refusals, which are ArgumentExceptions naming the option or
 * value at fault. It also plays BenchDrive, the scripted finger of the driving benchmark, frame by
 * frame against FakeBenchScreen, whose state the test changes by hand where a real game would
 * change it. A last theory fixes how many trailers a level starts with.
 */
using HaulRoad.Engine.Platform;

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
        // FixedStep has no option of its own here; it follows from the scripted and benchmark
        // options, while a plain run leaves it off.
        Assert.True(o.Msaa && o.FixedStep);
        Assert.Equal(1200, o.LastFrame);
    }

    [Fact]
    public void TheWeatherOptionTakesSunOrOvercastAndRefusesAnythingElse()
    {
        Assert.Equal(Enums.WeatherType.Overcast, DesktopOptions.Parse(["--weather", "Overcast"]).Weather);
        // Lower case on purpose: the name is matched without regard to case.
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
        // The frame number goes between name and extension, padded to five digits, so the shots
        // sort in frame order: 60 gives start-00060.png.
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
        // The frame count comes before --bench-drive here, so the default of 1200 must not
        // overwrite a number already read.
        Assert.Equal(300, DesktopOptions.Parse(["--bench-frames", "300", "--bench-drive"]).LastFrame);

        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--bench-drive", "--input", "track.txt"]));
        Assert.Contains("--bench-drive", ex.Message);
    }

    [Fact]
    public void ABenchmarkPlaysInAFreshFolderOfItsOwnUnlessOneIsGiven()
    {
        var first = DesktopOptions.Parse(["--bench-drive"]);
        var second = DesktopOptions.Parse(["--bench-frames", "300"]);
        Assert.True(first.ThrowawayData && second.ThrowawayData);
        Assert.NotEqual(DesktopOptions.DefaultDataDirectory(), first.DataDirectory);
        // Each parse picks a new folder, so one benchmark cannot start from the save of another.
        Assert.NotEqual(first.DataDirectory, second.DataDirectory);
        // Parsing only chooses the path; the folder does not exist yet.
        Assert.False(Directory.Exists(first.DataDirectory));

        var given = DesktopOptions.Parse(["--bench-drive", "--data-dir", "d"]);
        Assert.False(given.ThrowawayData);
        Assert.Equal(Path.GetFullPath("d"), given.DataDirectory);
        // A frame limit alone does not make a run a benchmark, so it keeps its data.
        Assert.False(DesktopOptions.Parse(["--frames", "60"]).ThrowawayData);
    }

    /// <summary>
    /// Walks the finger through two runs. The order matters: f counts on through all the stages,
    /// and each stage sets the screen's state before the frames that should react to it.
    /// </summary>
    [Fact]
    public void TheDrivingFingerStartsPulsesSkipsCollectsAndDrivesTheNextRun()
    {
        var screen = new FakeBenchScreen { WaitsForStart = true };
        var finger = new BenchDrive(screen);
        var view = new System.Numerics.Vector2(540, 960);
        var frames = new List<InputSnapshot>();
        // Plays one frame and keeps its input, so frame n lies at frames[n - 1]. A press and
        // release within the same frame counts as a tap; a pulse holds over many frames and is not
        // recorded as one.
        InputSnapshot Step(int frame)
        {
            var input = finger.Frame(frame, view);
            frames.Add(input);
            if (input.PointerPressed && input.PointerReleased)
            {
                screen.Tap(frame, input.PointerPosition);
            }

            return input;
        }

        int f = 1;
        for (; f <= BenchDrive.StartFrame; f++)
        {
            Step(f);
        }

        // The start tap lands at half the width and 45% of the height: 540 × 960 gives (270, 432).
        Assert.Equal([(BenchDrive.StartFrame, new System.Numerics.Vector2(270, 432))], screen.Taps);
        screen.WaitsForStart = false;
        screen.SkipButton = new System.Numerics.Vector2(480, 60);
        for (; f <= BenchDrive.StartFrame + BenchDrive.WaitFrames + BenchDrive.PulseFrames + 2; f++)
        {
            Step(f);
        }

        // Pulses: held a second, coasting half a second, at the lower middle of the view; then the skip.
        var pulses = frames[(BenchDrive.StartFrame + BenchDrive.WaitFrames)..(BenchDrive.StartFrame + BenchDrive.WaitFrames + BenchDrive.PulseFrames - 1)];
        // One second held out of every one and a half is two thirds of the frames, so about 240
        // are expected; the range leaves room for where the slice cuts a pulse.
        Assert.InRange(pulses.Count(i => i.PointerHeld), 230, 250);
        Assert.Equal(new System.Numerics.Vector2(270, 576), pulses[0].PointerPosition);
        Assert.Equal(screen.SkipButton, screen.Taps[^1].At);

        // The video plays, the result comes up; its button is pressed once it takes presses, not sooner.
        screen.SkipButton = null;
        screen.ResultShown = true;
        for (int k = 0; k < 40; k++, f++)
        {
            Assert.False(Step(f).PointerHeld);
        }

        // Still only the start and the skip: a result without its button must not be tapped.
        Assert.Equal(2, screen.Taps.Count);
        screen.NextResultButton = new System.Numerics.Vector2(140, 740);
        Step(f++);
        // Step got f before the increment, so the tap carries f - 1.
        Assert.Equal((f - 1, screen.NextResultButton.Value), screen.Taps[^1]);

        // The next run: started from its main screen and driven in pulses, never skipped.
        screen.ResultShown = false;
        screen.NextResultButton = null;
        screen.WaitsForStart = true;
        int start = f;
        for (; f < start + BenchDrive.WaitFrames + 1; f++)
        {
            Step(f);
        }

        Assert.Equal(2, finger.Runs);
        screen.WaitsForStart = false;
        screen.SkipButton = new System.Numerics.Vector2(480, 60);
        // Counted after the start tap, so any further tap would be one on the skip button, which
        // is offered all through this run.
        int taps = screen.Taps.Count;
        int held = 0;
        for (int k = 0; k < BenchDrive.PulseFrames + 300; k++, f++)
        {
            held += Step(f).PointerHeld ? 1 : 0;
        }

        Assert.Equal(taps, screen.Taps.Count);
        Assert.InRange(held, 400, 480);
    }

    /// <summary>
    /// Stands in for the game's screen. Taps are only written down and change nothing, so the test
    /// itself has to clear WaitsForStart or bring up a button.
    /// </summary>
    private sealed class FakeBenchScreen : IBenchScreen
    {
        public bool WaitsForStart { get; set; }

        public bool ResultShown { get; set; }

        public System.Numerics.Vector2? SkipButton { get; set; }

        public System.Numerics.Vector2? NextResultButton { get; set; }

        public List<(int Frame, System.Numerics.Vector2 At)> Taps { get; } = new();

        public void Tap(int frame, System.Numerics.Vector2 at) => Taps.Add((frame, at));
    }

    /// <summary>
    /// A null value passes the option alone, so --frames is tested both with a bad number and with
    /// none at all.
    /// </summary>
    [Theory]
    [InlineData("--screenshot-every", "0")]
    [InlineData("--level", "0")]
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

    [Fact]
    public void ALevelPastTheGamesLastIsRefused()
    {
        var ex = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--level", (Macros.MaxLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        Assert.Contains("--level", ex.Message);
        // The last level itself is still accepted, so the limit is inclusive.
        Assert.Equal(Macros.MaxLevel, DesktopOptions.Parse(["--level", Macros.MaxLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)]).Level);
    }

    /// <summary>
    /// The cases sit on both edges of each band: levels 1 to 3 have one trailer, 4 to 6 two, 7 to
    /// 12 three, 13 to 20 four, and from 21 on five.
    /// </summary>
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

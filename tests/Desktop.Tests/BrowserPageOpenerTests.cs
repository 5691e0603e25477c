/*
 * Runs the desktop's page opener with real programs and checks the state, reason and error log it
 * leaves, then the line the settings panel shows for the same outcomes. Two tests call Open
 * directly and let Settle poll the returned PageOpening until it is done. The third boots a game
 * with the opener in its HostOptions, clicks the privacy button and steps frames until the text
 * changes. The programs true, false and a small script take the browser's place, so the tests are
 * skipped on Windows.
 */
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Tests;

/// <summary>The desktop's page opener runs a real program and says what it did; the settings panel repeats it.</summary>
[Collection("Raylib")] // the game's single instances and the log capture are process-wide
public sealed class BrowserPageOpenerTests
{
    private const string Page = "https://example.org/privacy";
    private const string NoSuchProgram = "haulroad-no-such-opener-8d1c";

    [SkippableTheory]
    [InlineData(NoSuchProgram, Page, PageOpenState.Failed, "could not start")]
    [InlineData("false", Page, PageOpenState.Failed, "exited with code 1")]
    [InlineData("true", Page, PageOpenState.Started, "")]
    [InlineData("true", "file:///etc/passwd", PageOpenState.Failed, "not an http or https address")]
    public void TheOpenerReportsWhatItsProgramDid(string program, string address, PageOpenState state, string reason)
    {
        Skip.If(OperatingSystem.IsWindows(), "true and false are Unix programs");
        // The capture starts before Open, so that an error logged while the program is being
        // started is caught too.
        using var log = Log.Capture();
        var opening = new BrowserPageOpener(program).Open(new Uri(address));
        Settle(opening, () => { });

        Assert.Equal(state, opening.State);
        Assert.Contains(reason, opening.Reason);
        if (state == PageOpenState.Failed)
        {
            // Assert.Single also demands that a failure is logged exactly once, with the same
            // reason the opening carries.
            Assert.Contains(reason, Assert.Single(log.Errors));
        }
        else
        {
            Assert.Empty(log.Errors);
        }
    }

    [SkippableFact]
    public void TheAddressReachesTheProgramAsItsOneArgumentAndNoShellReadsIt()
    {
        if (OperatingSystem.IsWindows())
        {
            throw new SkipException("the recording opener is a shell script");
        }

        using var dir = new TestContent();
        string script = dir.Path("opener.sh");
        // Writes the number of arguments, then each argument on a line of its own, so an address
        // split in two would show as a count of 2.
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > \"$(dirname \"$0\")/args.txt\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // Through a shell the ; would end the command and the rest make a file in the working folder.
        string marker = "haulroad-opened-" + Guid.NewGuid().ToString("N")[..8];
        // In a shell $IFS$9 expands to blanks, so touch would get its file name although the
        // address holds no space.
        var address = new Uri($"{Page}?a=1;touch$IFS$9{marker}&b=2");
        var opening = new BrowserPageOpener(script).Open(address);
        Settle(opening, () => { });

        Assert.Equal(PageOpenState.Started, opening.State);
        Assert.Equal(new[] { "1", address.AbsoluteUri }, File.ReadAllLines(dir.Path("args.txt")));
        // Guards the test itself: had Uri escaped these characters, the missing marker file would
        // prove nothing.
        Assert.Contains(";touch$IFS$9", address.AbsoluteUri);
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, marker)));
    }

    [SkippableTheory]
    [InlineData(NoSuchProgram, "PrivacyNoBrowser")]
    [InlineData("false", "PrivacyNoBrowser")]
    [InlineData("true", "PrivacyOpened")]
    public void TheSettingsPrivacyLineSaysWhetherABrowserStarted(string program, string key)
    {
        Skip.If(OperatingSystem.IsWindows(), "true and false are Unix programs");
        var host = GameBoot.NewGame(new HostOptions
        {
            Store = new MemoryKeyValueStore(),
            ContentDirectory = ContentPaths.Find(),
            RandomSeed = 1,
            PageOpener = new BrowserPageOpener(program),
        });
        try
        {
            SDKs.StandIns.StandInNative.Register(host);
            UIManager.Instance.ShowDlg<SetDlg>();
            var view = (SetView)UIManager.Instance.GetDlg<SetDlg>()!.View!;
            host.StepFrames(30);
            view.OnPrivacyBtClick();

            string expected = Texts.Format(key, SetView.PrivacyAddress());
            string Line() => view.Node.Find("PrivacyBg/Panel/AddressText")!.GetComponent<HaulRoad.Engine.UI.Text>()!.Content;
            // The sleep gives the program real time to end, the step gives the game a frame to
            // notice it.
            for (int i = 0; i < 1000 && Line() != expected; i++)
            {
                Thread.Sleep(10);
                host.StepFrames(1);
            }

            Assert.Equal(expected, Line());
        }
        finally
        {
            // Runs after a failed assertion too, so the next test does not meet this game.
            GameBoot.Detach();
        }
    }

    // A started program is waited for (ten seconds at most) the way the frame loop asks: again and again.
    private static void Settle(PageOpening opening, Action betweenAsks)
    {
        for (int i = 0; i < 1000 && !opening.IsDone; i++)
        {
            Thread.Sleep(10);
            betweenAsks();
        }

        Assert.True(opening.IsDone, "the opener program was still running after 10 s");
    }
}

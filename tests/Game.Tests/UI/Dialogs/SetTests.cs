/*
 * Runs the settings dialog on a simulated game and checks its switches, its platform-dependent
 * line, its version text, its back-key handling and its privacy panel. A test builds a DialogGame
 * first, because the singletons it goes on to use belong to that game; most then call Open, which
 * shows SetDlg, checks the pop-in and hands back the view. Taps go in through the game, and
 * results are read from the saved data, the recorded calls and nodes found by path.
 * Preferences.Current and Macros.PrivacyAgreement are static, so the tests that change them put
 * them back in a finally block.
 */
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI.Dialogs;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests work on static singletons,
/// so running them beside other classes of the "Game" collection would mix their state.
/// </summary>
[Collection("Game")]
public sealed class SetTests
{
    [Fact]
    public void TheMusicSwitchTurnsMusicAndEffectsTogetherAtOnceAndVibrationOnItsOwn()
    {
        var game = new DialogGame();
        // The music is started before the dialog opens, so that the first tap has something
        // playing to silence.
        SoundManager.Instance.Play(SoundId.GreenBgMusic);
        var view = Open(game);
        var music = view.MusicToggle!;
        Assert.True(SoundManager.Instance.musicAudio.IsPlaying);
        // The five flags follow the order of names in Shown: the first three nodes belong to the
        // on state, the last two to the off state.
        Assert.Equal(new[] { true, true, true, false, false }, Shown(music));

        // An effect is set sounding and the stops so far are counted just before the tap, so any
        // rise in the count comes from the tap itself.
        SoundManager.Instance.Play(SoundId.CoinsCollect);
        int stops = game.Audio.Calls.Count(c => c.Operation == "StopSound");
        game.Tap(music.Node);
        Assert.Equal((false, false, true), (game.Data.isMusicOn, game.Data.isEffectOn, game.Data.isVibrateOn));
        Assert.False(SoundManager.Instance.musicAudio.IsPlaying);
        Assert.True(game.Audio.Calls.Count(c => c.Operation == "StopSound") > stops, "the sounding effect goes quiet at once");
        Assert.Equal(new[] { false, false, false, true, true }, Shown(music));

        // Vibration goes off first and music comes back on second. The expected (true, true,
        // false) therefore shows both that the music switch restores the two sound flags and that
        // it leaves vibration alone.
        game.Tap(view.VibrateToggle!.Node);
        game.Tap(music.Node);
        Assert.Equal((true, true, false), (game.Data.isMusicOn, game.Data.isEffectOn, game.Data.isVibrateOn));
        Assert.True(SoundManager.Instance.musicAudio.IsPlaying);

        // The next opening reads the record again.
        game.Data.isMusicOn = false;
        // The record was changed behind the open dialog, so it has to be hidden and shown again to
        // notice. The toggles from the first opening are checked afterwards: music is off from the
        // direct write, vibration from the earlier tap.
        game.UI.HideDlg<SetDlg>();
        Open(game);
        Assert.Equal((false, false), (music.IsOpen, view.VibrateToggle.IsOpen));
        Assert.Equal(0, game.Store.FlushCount); // the switches do not save by themselves
    }

    [Theory]
    [InlineData(AdPlatformType.ChuanShanJia, true)]
    [InlineData(AdPlatformType.ChuanShanJia_233, true)]
    [InlineData(AdPlatformType.Oppo, false)]
    [InlineData(AdPlatformType.Vivo, false)]
    public void TheQQLineIsHiddenOnlyOnOppoAndVivo(AdPlatformType platform, bool shown)
    {
        var game = new DialogGame();
        // The platform is set after the game is built and before the dialog opens, so it is in
        // force when the view decides whether to show the line.
        ReadTestData.Instance.AdPlatform = platform;
        var view = Open(game);
        Assert.Equal(shown, view.Node.Find("Bg/QQText")!.ActiveSelf);
    }

    [Fact]
    public void ThePanelNamesTheGameVersionInTheTextTablesWording()
    {
        var game = new DialogGame();
        var view = Open(game);
        // The dialog is shown again without being hidden. If a show added a version line instead
        // of reusing the existing one, the Assert.Single below would find two.
        Open(game);
        var line = view.Node.Find("Bg/VersionText")!.GetComponent<Text>()!;
        Assert.Equal("版本 " + GameVersion.Current, line.Content);
        // The pattern is anchored only at its start, so 1.2.3 passes and so does 1.2.3 followed by
        // a suffix.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Current);
        Assert.Single(view.Node.Find("Bg")!.Children, c => c.Name == "VersionText");

        var chosen = Preferences.Current;
        try
        {
            Preferences.Current = new Preferences { Language = Language.English };
            game.UI.HideDlg<SetDlg>();
            Open(game);
            // This is the same Text component that was fetched under Chinese, so reopening has to
            // rewrite the existing line in the new language.
            Assert.Equal("Version " + GameVersion.Current, line.Content);
        }
        finally
        {
            Preferences.Current = chosen;
        }
    }

    [Fact]
    public void ExitAsksTheNativePromptOnceContinueClosesAndThePrivacyPanelOpensAndCloses()
    {
        var game = new DialogGame();
        var view = Open(game);

        game.Tap(view.Node.Find("Bg/ExitBt")!);
        // The second tap must count as a click but not ask the platform again. The two ExitGameBt
        // events prove that both taps arrived, while doExit and the BehaviorPath event appear
        // once.
        game.Tap(view.Node.Find("Bg/ExitBt")!);
        Assert.Single(game.Sdk.Calls, c => c.Method == "doExit");
        Assert.Equal(
            new[] { "event ExitGameBt {\"ExitGameBt\":\"ClickCount\"}", "event BehaviorPath {\"BehaviorPath\":\"ExitBtClick\"}", "event ExitGameBt {\"ExitGameBt\":\"ClickCount\"}" },
            game.Sent);

        game.Tap(view.Node.Find("Bg/PrivacyBt")!);
        Assert.True(view.Node.Find("PrivacyBg")!.ActiveSelf);
        game.Tap(view.Node.Find("PrivacyBg/CloseBt")!);
        Assert.False(view.Node.Find("PrivacyBg")!.ActiveSelf);

        game.Tap(view.Node.Find("Bg/ContinueBt")!);
        Assert.False(game.UI.IsShowDlg());
        Assert.Empty(game.UI.ShownDlgs);
    }

    [Fact]
    public void BackOnThePrivacyPanelClosesOnlyThePanelAndTheNextBackTheSettingsWithoutAnExitPrompt()
    {
        var game = new DialogGame();
        _ = App.Instance; // the reader of the back key
        var view = Open(game);
        game.Tap(view.Node.Find("Bg/PrivacyBt")!);

        game.PressBack();
        // The first back is used up by the panel: it closes, while the dialog stays both listed
        // and active.
        Assert.False(view.Node.Find("PrivacyBg")!.ActiveSelf);
        Assert.Contains(game.UI.ShownDlgs, d => d is SetDlg);
        Assert.True(view.Node.ActiveSelf);

        game.PressBack();
        // The dialog is given the length of its pop animation to close before the manager is asked
        // about it.
        game.Seconds(BaseDlg.PopSeconds);
        Assert.False(game.UI.IsShowDlg());
        Assert.DoesNotContain(game.Sdk.Calls, c => c.Method == "doExit");
    }

    /// <summary>
    /// The second value is the address the browser should receive, with null meaning that nothing
    /// may open. Refused are schemes other than http and https, a space or a quote in the address,
    /// text that is no absolute address, and a user name with password before the host.
    /// </summary>
    [Theory]
    [InlineData("", "https://www.haulroad.games/privacy.html")] // the settings file's address
    [InlineData("http://example.org/privacy?lang=zh", "http://example.org/privacy?lang=zh")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org/privacy", null)]
    [InlineData("https://example.org/a b", null)]
    [InlineData("https://example.org/\";calc", null)]
    [InlineData("--help", null)]
    [InlineData("https://user:pw@example.org/", null)]
    public void OnlyAnHttpOrHttpsAddressReachesTheBrowser(string configured, string? opened)
    {
        var game = new DialogGame(desktopNative: true);
        Macros.PrivacyAgreement = configured;
        try
        {
            var view = Open(game);
            // Capturing starts after the dialog is open, so the error count below covers only the
            // tap on the privacy button.
            using var log = Log.Capture();
            game.Tap(view.Node.Find("Bg/PrivacyBt")!);

            Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, game.Pages.Opened.Select(u => u.AbsoluteUri));
            // The panel opens even when the address is refused; the refusal shows in its address
            // line and as one logged error.
            Assert.True(view.Node.Find("PrivacyBg")!.ActiveSelf);
            Assert.Equal(opened == null ? 1 : 0, log.Errors.Count());

            // The panel tells what happened: the browser took the address (the recording opener's answer), or there is none.
            Assert.Equal(opened == null ? Texts.Get("PrivacyNoAddress") : Texts.Format("PrivacyOpened", opened), AddressLine(view));
            // The panel's body text must not claim that the page was opened in the browser,
            // because that holds only for some outcomes. AddressText carries the actual result.
            Assert.DoesNotContain("已在浏览器中打开", view.Node.Find("PrivacyBg/Panel/Text")!.GetComponent<Text>()!.Content);
        }
        finally
        {
            Macros.PrivacyAgreement = "";
        }
    }

    [Theory]
    [InlineData("https://example.org/ok", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.org/x\n--new-window", false)]
    [InlineData("", false)]
    public void TheDesktopNativeSideRefusesAnythingButAWebAddressOnItsOwn(string address, bool opens)
    {
        var game = new DialogGame(desktopNative: true);
        // The native call is made directly, without the dialog, so a refusal here cannot come from
        // a check in the dialog. The line-break case begins like a valid address and must still be
        // turned away.
        SDKControl.Instance.DoPrivacy(address);
        Assert.Equal(opens ? 1 : 0, game.Pages.Opened.Count);
    }

    /// <summary>
    /// The order of the members matters: the test compares with FailsLater, so the first four run
    /// with the desktop native side and the rest without it. A new desktop case has to go before
    /// FailsLater or replace it in that comparison.
    /// </summary>
    public enum Opener
    {
        Starts,
        CannotStart,
        StartsLater,
        FailsLater,
        /// <summary>
        /// Nothing ever reports back here, so the panel stays at the "asked" wording instead of
        /// claiming success.
        /// </summary>
        PhoneSaysNothing,
        NativeCallThrows,
        NoNativePart,
    }

    // What the panel says at once, and once the opener has told how it went.
    [Theory]
    [InlineData(Opener.Starts, Language.Chinese, "PrivacyOpened", "PrivacyOpened")]
    [InlineData(Opener.Starts, Language.English, "PrivacyOpened", "PrivacyOpened")]
    [InlineData(Opener.CannotStart, Language.Chinese, "PrivacyNoBrowser", "PrivacyNoBrowser")]
    [InlineData(Opener.CannotStart, Language.English, "PrivacyNoBrowser", "PrivacyNoBrowser")]
    [InlineData(Opener.StartsLater, Language.Chinese, "PrivacyAsked", "PrivacyOpened")]
    [InlineData(Opener.FailsLater, Language.English, "PrivacyAsked", "PrivacyNoBrowser")]
    [InlineData(Opener.PhoneSaysNothing, Language.Chinese, "PrivacyAsked", "PrivacyAsked")]
    [InlineData(Opener.NativeCallThrows, Language.Chinese, "PrivacyNoBrowser", "PrivacyNoBrowser")]
    [InlineData(Opener.NoNativePart, Language.English, "PrivacyNoBrowser", "PrivacyNoBrowser")]
    public void ThePrivacyPanelSaysWhatTheBrowserReallyDid(Opener opener, Language language, string atOnce, string settled)
    {
        var game = new DialogGame(desktopNative: opener <= Opener.FailsLater, noNative: opener == Opener.NoNativePart);
        // The waiting answer reads this variable through a closure. While it is null the opening
        // is undecided; assigning it further down is what settles the case.
        PageOpening? later = null;
        game.Pages.Answer = opener switch
        {
            Opener.CannotStart => _ => PageOpening.Failed("test: no such opener"),
            Opener.StartsLater or Opener.FailsLater => _ => PageOpening.Waiting(() => later),
            _ => _ => PageOpening.Started(),
        };
        if (opener == Opener.NativeCallThrows)
        {
            // The exception must end up as the "no browser" line and one logged error, not escape
            // from the tap.
            game.Device.Results = (_, _) => throw new InvalidOperationException("test: the native part broke");
        }

        const string page = "https://www.haulroad.games/privacy.html";
        var chosen = Preferences.Current;
        try
        {
            Preferences.Current = new Preferences { Language = language };
            var view = Open(game);
            _ = SDKControl.Instance; // its missing native classes are logged when it is made, not here
            using var log = Log.Capture();
            game.Tap(view.Node.Find("Bg/PrivacyBt")!);
            // This is checked straight after the tap, with no frame in between. Three idle frames
            // must then leave the line unchanged, and one frame after the answer is set must be
            // enough to update it.
            Assert.Equal(Texts.Format(atOnce, page), AddressLine(view));

            game.Frames(3);
            Assert.Equal(Texts.Format(atOnce, page), AddressLine(view));
            later = opener switch
            {
                Opener.StartsLater => PageOpening.Started(),
                Opener.FailsLater => PageOpening.Failed("test: the opener gave up"),
                _ => null,
            };
            game.Frames(1);
            Assert.Equal(Texts.Format(settled, page), AddressLine(view));

            // A failure leaves its reason in the log; the line keeps the address to type in by hand.
            Assert.Equal(settled == "PrivacyNoBrowser" ? 1 : 0, log.Errors.Count());
            Assert.Contains(page, AddressLine(view));
        }
        finally
        {
            Preferences.Current = chosen;
        }
    }

    private static string AddressLine(SetView view) => view.Node.Find("PrivacyBg/Panel/AddressText")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// Shows the dialog and returns its view once it stands still. It may also be called while the
    /// dialog is already showing, but the pop-in has to start over each time, or the scale check
    /// after one frame fails.
    /// </summary>
    private static SetView Open(DialogGame game)
    {
        game.UI.ShowDlg<SetDlg>();
        var view = (SetView)game.UI.GetDlg<SetDlg>()!.View!;

        // The panel pops in like every dialog, then stands at its size.
        var panel = view.Node.Find("Bg")!;
        game.Frames(1);
        Assert.True(panel.LocalScale.X < 0.9f, $"the settings panel popped in at {panel.LocalScale.X}");
        game.Seconds(BaseDlg.PopSeconds);
        Assert.Equal(1f, panel.LocalScale.X, 3);
        return view;
    }

    /// <summary>
    /// Reads the two looks of a toggle in a fixed order: the on nodes GreenImg, OpenText and
    /// OpenToggle, then the off nodes CloseText and CloseToggle.
    /// </summary>
    private static bool[] Shown(SelfToggle toggle) =>
        new[] { "GreenImg", "OpenText", "OpenToggle", "CloseText", "CloseToggle" }.Select(n => toggle.Node.Find(n)!.ActiveSelf).ToArray();
}

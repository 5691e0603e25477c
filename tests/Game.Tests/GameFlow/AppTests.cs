/*
 * Checks what the back key, a loss of focus and a quit do to dialogs, saved data and SDK reports.
 * Each test gets a level 2 game from Started, drives it through the host, and then reads the shown
 * dialogs, the recorded SDK calls or the stored record. The game lives in shared singletons, so
 * the class belongs to the "Game" collection, whose tests do not run in parallel with each other.
 */
using HaulRoad.Game.Tests.UI.Dialogs;

namespace HaulRoad.Game.Tests.GameFlow;

[Collection("Game")]
public sealed class AppTests
{
    /// <summary>
    /// The number at the end of the key is the saved level, which Started sets to 2.
    /// </summary>
    private const string ExitKey = "event BehaviorPath {\"BehaviorPath\":\"ExitGameInLevel2\"}";
    private const string LevelFail = "level 2 Fail LevelFailExitGame";

    [Fact]
    public void ABackThatClosesADialogDoesNothingElseAndTheExitPromptOpensOnceWithBackOnItAsStay()
    {
        var game = Started();
        game.UI.ShowDlg<SetDlg>();

        game.PressBack();
        Assert.Empty(game.UI.ShownDlgs);
        Assert.DoesNotContain(game.Sdk.Calls, c => c.Method == "doExit");

        game.PressBack();
        Assert.Empty(game.UI.ShownDlgs); // the native prompt is the one dialog, no second one behind it
        Assert.Single(game.Sdk.Calls, c => c.Method == "doExit");

        // With the native prompt open, back is an answer to it: the doExit count stays at one and
        // a single cancelExit goes out.
        game.PressBack();
        Assert.Single(game.Sdk.Calls, c => c.Method == "doExit");
        Assert.Single(game.Sdk.Calls, c => c.Method == "cancelExit");
    }

    [Fact]
    public void WithoutANativePromptTheGamesOwnExitDialogOpensOnceAndBackOnItIsContinue()
    {
        var game = Started(noNative: true);

        game.PressBack();
        var exit = Assert.IsType<ExitDlg>(Assert.Single(game.UI.ShownDlgs));
        Assert.True(exit.img!.ActiveSelf);

        game.PressBack(); // closing it hides its picture as well
        Assert.Empty(game.UI.ShownDlgs);
        Assert.False(exit.img.ActiveSelf);
        // A further back opens the dialog again, which shows that closing it has reset the prompt
        // and not used it up.
        game.PressBack();
        Assert.Single(game.UI.ShownDlgs);
    }

    [Fact]
    public void BackClosesANoticeThenTheCarportThenTheTestPanelAndOnlyThenAsksToQuit()
    {
        var game = Started();
        var main = game.ShowMain();
        main.Carport!.Show();
        game.UI.ShowDlg<NoticeDlg>("暂无广告！");
        game.Seconds(4f);

        game.PressBack();
        Assert.Empty(game.UI.ShownDlgs);
        // The carport is still open, so the first back was spent on the notice alone; one press
        // must close one thing.
        Assert.True(main.Carport.IsShown);

        game.PressBack();
        Assert.False(main.Carport.IsShown);
        Assert.DoesNotContain(game.Sdk.Calls, c => c.Method == "doExit");

        main.TestPanel!.Show();
        game.PressBack();
        Assert.False(main.TestPanel.Node.ActiveSelf);
        Assert.DoesNotContain(game.Sdk.Calls, c => c.Method == "doExit");

        game.PressBack();
        Assert.Single(game.Sdk.Calls, c => c.Method == "doExit");
    }

    [Fact]
    public void AnAdvertOnScreenKeepsTheBackKey()
    {
        var game = Started();
        game.UI.ShowDlg<SetDlg>();
        // The advert stays up until AnswerVideo replies, and until then the back key must not
        // reach the dialog under it.
        SDKControl.Instance.ShowAd(Enums.AdType.VIDEO, _ => { });

        game.PressBack();
        Assert.Single(game.UI.ShownDlgs);
        game.AnswerVideo(false);
        game.PressBack();
        // Asks about SetDlg only, so another dialog on show at this point does not matter.
        Assert.DoesNotContain(game.UI.ShownDlgs, d => d is SetDlg);
    }

    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(true, false, new[] { ExitKey })]
    [InlineData(false, true, new string[0])]
    [InlineData(true, true, new[] { LevelFail, ExitKey })]
    public void LosingFocusOrQuittingSavesAndReportsALevelLeftUnfinished(bool inLevel, bool quit, string[] sent)
    {
        var game = Started();
        // The flag is set directly because it alone decides here whether a level counts as left
        // unfinished. The 321 coins are a marker to recognise in the saved record.
        GameMgr.Instance.IsLevelStart = inLevel;
        game.Data.coin = 321f;

        if (quit)
        {
            game.Host.NotifyQuit();
        }
        else
        {
            game.Host.NotifyFocus(false);
        }

        // Leaving a running level sends the exit key in both cases, and a quit also reports the
        // level as failed, before the key. Outside a level nothing is sent, yet the data is still
        // saved.
        Assert.Equal(sent, game.Sent);
        var saved = System.Text.Json.Nodes.JsonNode.Parse(game.Store.GetString(AppData.StoreKey))!;
        Assert.Equal(321f, saved["coin"]!.GetValue<float>());
        Assert.Equal(inLevel, saved["behaviorPathList"]!.AsArray().Any(k => (string?)k == "ExitGameInLevel2"));
        Assert.True(game.Store.FlushCount > 0);
    }

    [Fact]
    public void TheExitKeyGoesOutOncePerLevelAndRegainingFocusDoesNothing()
    {
        var game = Started();
        GameMgr.Instance.IsLevelStart = true;
        game.Host.NotifyFocus(false);
        // Taken after the first loss of focus, so that any save made on regaining it would show as
        // a higher count.
        int flushes = game.Store.FlushCount;
        game.Host.NotifyFocus(true);
        Assert.Equal(flushes, game.Store.FlushCount);
        game.Host.NotifyFocus(false);
        game.Host.NotifyQuit();

        // The second loss of focus adds nothing because the level 2 key has already gone out; the
        // quit adds only the fail.
        Assert.Equal(new[] { ExitKey, LevelFail }, game.Sent);

        // The key contains the level number, so moving to level 3 makes a new key that may be sent
        // once more.
        game.Data.level = 3;
        game.Host.NotifyFocus(false);
        Assert.Equal("event BehaviorPath {\"BehaviorPath\":\"ExitGameInLevel3\"}", game.Sent[^1]);
    }

    private static DialogGame Started(bool noNative = false)
    {
        var game = new DialogGame(level: 2, noNative: noNative);
        // The instances are read only to bring them up; this has to happen before the frame below
        // and before any key or focus event a test sends.
        _ = App.Instance;
        _ = SDKControl.Instance;
        game.Frames(1);
        return game;
    }
}

/*
 * Checks the truck list reached from the main screen: its layout and slide-in, choosing, trying by
 * video, and scrolling. DialogGame runs the real screens while a recording SDK notes the advert
 * and statistics calls, and AnswerVideo plays the advert's reply. Two trucks must be kept apart:
 * the saved one in Data.truckInfo and the current one in TruckMgr. Choosing changes both, trying
 * only the current. Some tests tap through the input path; others invoke OnClick directly and so
 * skip hit testing.
 */
using Enums;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI.Dialogs;

[Collection("Game")]
public sealed class CarportTests
{
    [Fact]
    public void AFreshRecordShowsTheFirstTruckInUseAndATryButtonOnEveryOtherAndTheListSlidesIn()
    {
        var game = new DialogGame();
        var main = game.ShowMain();
        game.Frames(1);
        game.Tap(main.Node.Find("CarportEnterBg/ChangeBt")!);
        var carport = main.Carport!;

        Assert.True(carport.IsShown);
        // One is the top of the list, so it opens at the first truck.
        Assert.Equal(1f, carport.ScrollRect!.VerticalNormalizedPosition);
        Assert.Equal(CarportView.GridHeight * (int)TruckType.Count, carport.ScrollRect.Content!.SizeDelta.Y);
        Assert.All(carport.Grids.Skip(1), g => Assert.False(g!.Node.ActiveSelf)); // the first slides in at once
        var props = ConfigManager.Instance.GetConfig<TruckPropConfig>()!;
        for (int i = 0; i < (int)TruckType.Count; i++)
        {
            var grid = carport.Grids[i]!;
            var type = (TruckType)i;
            Assert.Equal(type, grid.Type);
            Assert.Equal(props.GetData(type)!.chineseName, grid.NameText);
            // The enum counts from zero and the sprite names from one: index 0 shows Type1.
            Assert.Equal($"Sprites/Truck/Type{i + 1}", grid.TruckSprite);
            Assert.Equal((props.GetData(type)!.operate, props.GetData(type)!.power), (grid.PropSlider!.OperateFill, grid.PropSlider.PowerFill));
            // Rows are 500 high and placed by their centre, downwards: entry 2 sits at -(1000 +
            // 250) = -1250.
            Assert.Equal(-(500 * i + 250), grid.Node.GetComponent<RectTransform>()!.AnchoredPosition.Y);
            // The tuple reads in use, choose, try. With nothing else unlocked no entry may offer a
            // plain choice, so just the first is marked and the rest offer the video.
            Assert.Equal((i == 0, false, i != 0), (grid.UsingBt!.Node.ActiveSelf, grid.ChooseBt!.Node.ActiveSelf, grid.TryUseBt!.Node.ActiveSelf));
        }

        // After about nine frames the entries are staggered: the second is active but still over
        // 100 units to the right, and the fourth has not started.
        game.Seconds(0.15f);
        Assert.True(carport.Grids[1]!.Node.ActiveSelf);
        Assert.False(carport.Grids[3]!.Node.ActiveSelf);
        Assert.True(carport.Grids[1]!.Node.LocalPosition.X > 100f);
        game.Seconds(1.3f);
        Assert.All(carport.Grids, g => Assert.Equal(0f, g!.Node.LocalPosition.X, 3));

        // The truck in use only marks itself; a second opening makes no second list.
        game.Tap(carport.Grids[0]!.UsingBt!.Node);
        Assert.True(carport.IsShown);
        game.Tap(carport.Node.Find("CloseBt")!);
        Assert.False(carport.IsShown);
        carport.Show();
        // The children are counted after the second Show, so entries added again on reopening
        // would double the number.
        Assert.Equal((int)TruckType.Count, carport.ScrollRect.Content.Node.Children.Count);
    }

    [Fact]
    public void TapsOnTheCarportsPicturesOrBackdropAndOnTheTestPanelsBackdropDoNotStartTheLevel()
    {
        var game = new DialogGame();
        var main = game.ShowMain();
        game.Frames(1);
        game.Tap(main.Node.Find("CarportEnterBg/ChangeBt")!);
        var carport = main.Carport!;
        // Waits out the slide-in, so the taps below land on entries at their final places.
        game.Seconds(1.5f);
        var grid = carport.Grids[0]!;

        // The pictures, texts and frames are not buttons themselves, but they cover the main
        // screen's start button and must keep the tap from reaching it.
        game.Tap(grid.Node.Find("Panel/TruckImg")!);
        game.Tap(grid.Node.Find("Panel/NameText")!);
        game.Tap(carport.Node.Find("Frame")!);
        Assert.False(GameMgr.Instance.IsLevelStart);
        Assert.True(carport.IsShown);
        game.Tap(carport.Node.Find("CloseBt")!);

        main.TestPanel!.Show();
        game.Tap(main.TestPanel.Node.Find("Title")!);
        game.Tap(main.TestPanel.Node.Find("Box")!);
        Assert.False(GameMgr.Instance.IsLevelStart);
        Assert.True(main.TestPanel.Node.ActiveSelf);

        // Outside both, the screen still starts the level.
        main.TestPanel.Node.SetActive(false);
        // The counter-check: the start button does work once nothing covers it, so the earlier
        // checks did not pass on a dead button.
        game.Tap(main.Node.Find("StartBt")!);
        Assert.True(GameMgr.Instance.IsLevelStart);
    }

    [Fact]
    public void ChoosingAnUnlockedTruckKeepsItAndClosesTheCarport()
    {
        var game = new DialogGame();
        // Unlocked straight in the record before the list is shown, so that the entry comes up
        // with its choose button.
        game.Data.unlockedTruckArr[1] = TruckType.Type2;
        var main = game.ShowMain();
        var carport = main.Carport!;
        carport.Show();
        var grid = carport.Grids[1]!;
        Assert.True(grid.ChooseBt!.Node.ActiveSelf);

        grid.ChooseBt.OnClick.Invoke();

        Assert.Equal(TruckType.Type2, game.Data.truckInfo.truckType);
        Assert.Equal(TruckType.Type2, TruckMgr.Instance.CurTruck!.Type);
        Assert.Equal("Sprites/Truck/Type2", main.Node.Find("CarportEnterBg/TruckImg")!.GetComponent<Image>()!.Sprite);
        Assert.False(carport.IsShown);
        // Sent holds the statistics calls; a plain choice reports nothing, unlike a try by video.
        Assert.Empty(game.Sent);

        carport.Show();
        Assert.True(carport.Grids[1]!.UsingBt!.Node.ActiveSelf);
        Assert.True(carport.Grids[0]!.ChooseBt!.Node.ActiveSelf);
    }

    [Fact]
    public void TryingByVideoServesTheComingLevelOnlyAndARefusedVideoChangesNothing()
    {
        var game = new DialogGame();
        var main = game.ShowMain();
        var carport = main.Carport!;
        carport.Show();
        var grid = carport.Grids[2]!;

        grid.TryUseBt!.OnClick.Invoke();
        // A refused video leaves the carport open, shows one notice and creates no truck; none
        // exists yet on the main screen.
        game.AnswerVideo(false);
        Assert.True(carport.IsShown);
        Assert.Equal(new[] { "播放广告失败！" }, game.Notices);
        Assert.Null(TruckMgr.Instance.CurTruck);

        // The same button is pressed again, so a refusal must also leave it usable.
        grid.TryUseBt.OnClick.Invoke();
        Assert.Equal("showAd(VIDEO, " + Macros.VideoAdId_ChangeTruck + ", TryUseBt_)", game.Sdk.Calls.Last(c => c.Method == "showAd").ToString());
        game.AnswerVideo(true);

        Assert.False(carport.IsShown);
        Assert.Equal(TruckType.Type3, TruckMgr.Instance.CurTruck!.Type);
        // The saved truck stays Type1 while the current one is Type3; this is what limits the try
        // to the coming level.
        Assert.Equal(TruckType.Type1, game.Data.truckInfo.truckType);
        Assert.Equal("Sprites/Truck/Type3", main.Node.Find("CarportEnterBg/TruckImg")!.GetComponent<Image>()!.Sprite);
        // The whole list is compared in order. It covers both attempts, so it also shows that the
        // refused one sent no statistics.
        Assert.Equal(
            new[] { "event TryUseBt {\"TryUseBt\":\"HeadType3\"}", "event AdEvent {\"AdEvent\":\"TryUseBt\"}", "event BehaviorPath {\"BehaviorPath\":\"TryUseHeadType3\"}" },
            game.Sent);

        carport.Show(); // the marks follow the saved truck
        Assert.True(carport.Grids[2]!.TryUseBt!.Node.ActiveSelf);
    }

    [Fact]
    public void ReopeningDuringTheSlideInLeavesEveryEntryInItsPlace()
    {
        var game = new DialogGame();
        var carport = game.ShowMain().Carport!;
        carport.Show();
        // The slide is cut off twice: once by a hide, then by a Show on a list already open. A
        // leftover movement from an earlier run would leave an entry inactive or away from zero.
        game.Seconds(0.15f);
        carport.Hide();
        carport.Show();
        game.Seconds(0.05f);
        carport.Show();
        game.Seconds(2f);

        Assert.All(carport.Grids, g => Assert.True(g!.Node.ActiveSelf));
        Assert.Equal(new float[(int)TruckType.Count], carport.Grids.Select(g => MathF.Round(g!.Node.LocalPosition.X, 3)));
    }

    [Fact]
    public void DraggingTheListScrollsItWithoutPressingTheButtonUnderTheFinger()
    {
        var game = new DialogGame();
        var carport = game.ShowMain().Carport!;
        carport.Show();
        game.Seconds(1.5f);
        // The drag starts on a try button on purpose, so there is something under the finger that
        // could be pressed by mistake.
        var button = carport.Grids[1]!.TryUseBt!.Node.GetComponent<RectTransform>()!;
        var start = button.LocalToScreen(button.Rect.Center);

        // Only the first frame carries pressedNow; the later ones are the same finger held and
        // moving.
        game.Host.Step(1f / 60f, HaulRoad.Engine.Platform.InputSnapshot.Hold(start, pressedNow: true));
        for (int i = 1; i <= 10; i++)
        {
            game.Host.Step(1f / 60f, HaulRoad.Engine.Platform.InputSnapshot.Hold(start - new System.Numerics.Vector2(0, 40 * i)));
        }

        // Released where the tenth step of 40 left the finger, 400 units from the start, so the
        // release adds no movement.
        game.Host.Step(1f / 60f, HaulRoad.Engine.Platform.InputSnapshot.Release(start - new System.Numerics.Vector2(0, 400)));

        Assert.True(carport.ScrollRect!.VerticalNormalizedPosition < 1f);
        // Pressing that button would ask for a video, so no request means the drag was not taken
        // as a press.
        Assert.Equal(0, game.VideoRequests);
    }
}

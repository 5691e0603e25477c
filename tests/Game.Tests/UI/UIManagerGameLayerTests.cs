/*
 * Checks the in-game display against small hand-written templates, once with the elements it
 * drives and once with none. UIManagerTestContent writes the shell and view template to a
 * temporary folder, ShowLayer builds the view from them, and the test calls the view's update
 * methods and compares the nodes with the values it keeps.
 */
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI;

[Collection("Game")]
public sealed class UIManagerGameLayerTests
{
    /// <summary>
    /// FastSpeedImg starts inactive, so finding it active later proves that the display switched it
    /// on.
    /// </summary>
    private const string ViewJson = """
        {
          "children": [
            { "name": "ProgressImg", "children": [ { "name": "Bar", "components": [ { "type": "Image" } ] } ] },
            { "name": "FastSpeedImg", "active": false },
            { "name": "Oil" }
          ]
        }
        """;

    [Fact]
    public void TheInGameDisplayShowsWhatTheDriveTellsItOnTheElementsOfItsTemplate()
    {
        using var game = new UIManagerTestContent(typeof(GameLayer)).WriteTemplate(Paths.UI_GameView, ViewJson);
        var ui = game.Manager;
        Assert.Null(ui.GetLayer<GameLayer>()?.View);

        ui.ShowLayer<GameLayer>();
        var view = ui.GetLayer<GameLayer>()!.View!;
        view.UpdateProgressBar(0.4f);
        view.ShowDangerSpeedText();
        view.HideOilCircle();
        view.UpdateOil(321f);

        var root = view.Node;
        Assert.Equal("GameView(Clone)", root.Name);
        Assert.Equal(0.4f, root.Find("ProgressImg/Bar")!.GetComponent<Image>()!.FillAmount);
        Assert.True(root.Find("FastSpeedImg")!.ActiveSelf);
        Assert.False(root.Find("Oil")!.ActiveSelf);
        // The view's own values must agree with the nodes checked above.
        Assert.Equal((0.4f, true, false, 321f), (view.Progress, view.IsDangerShown, view.IsOilCircleShown, view.Oil));

        view.HideDangerSpeedText();
        Assert.False(root.Find("FastSpeedImg")!.ActiveSelf);
    }

    [Fact]
    public void OnATemplateWithoutItsElementsTheDisplayOnlyKeepsTheValues()
    {
        // The empty template offers no nodes to bind, so the calls below must get by without them
        // and still store their values.
        using var game = new UIManagerTestContent(typeof(GameLayer)).WriteTemplate(Paths.UI_GameView, "{ }");
        game.Manager.ShowLayer<GameLayer>();
        var view = game.Manager.GetLayer<GameLayer>()!.View!;

        view.UpdateProgressBar(0.7f);
        view.ShowDangerSpeedText();

        Assert.Equal((0.7f, true), (view.Progress, view.IsDangerShown));
    }
}

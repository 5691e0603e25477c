/*
 * Checks how the UI manager builds its canvas, measures the space outside the safe area, and
 * shows, hides and registers layers and dialogs. Apart from the SafeAreaTop theory, the tests work
 * on a UIManagerTestContent that is disposed at the end. A screen class left out of its
 * constructor arguments has no template, which the test for missing screens relies on. Frames pass
 * only when a test calls Step, so work the manager leaves for a later frame can be checked before
 * and after it.
 */
using System.Drawing;
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.UI;

namespace HaulRoad.Game.Tests.UI;

/// <summary>
/// Tests in one xUnit collection run one after another. These need that because they share static
/// state, UIManager.Instance and ResourceManager.Instance, which a parallel test would disturb.
/// </summary>
[Collection("Game")]
public sealed class UIManagerTests
{
    [Fact]
    public void TheCanvasHoldsLayersThenDialogsAndTheInterfaceCameraAndMeasuresItselfOnItsFirstFrame()
    {
        using var game = new UIManagerTestContent();

        // An authored dialog container ahead of the layers is moved behind them.
        var node = game.Content.Host.World.CreateNode("Screens");
        node.AddChild("DlgRoot");
        var manager = node.AddComponent<UIManager>();

        Assert.Same(manager, UIManager.Instance);
        Assert.Equal("UIManager", node.Name);
        Assert.Equal(new[] { "LayerRoot", "DlgRoot", "UICamera" }, node.Children.Select(c => c.Name));
        Assert.Same(manager.LayerRoot, game.Content.Host.World.Find("UIManager/LayerRoot"));
        Assert.False(node.FindChild("UICamera")!.GetComponent<Camera>()!.IsMain);
        Assert.Equal(new Vector2(750, 1334), node.GetComponent<Canvas>()!.ReferenceResolution);
        Assert.Equal(new Vector2(1, 1), manager.LayerRoot.GetComponent<RectTransform>()!.AnchorMax);

        // The size is read only after one frame, because the manager measures its canvas during
        // Step.
        game.Step();
        Assert.Equal(manager.Canvas.Size, new Vector2(manager.width, manager.height));
        Assert.Equal(manager.Canvas.Size, Utils.CanvasSize);
    }

    [Theory]
    [InlineData(1125, 2436, 2436f, 0f)] // the safe area is the whole window
    [InlineData(1125, 2436, 2304f, 88f)] // a notch of 132 px on a 1125 px wide screen, 750 units wide
    [InlineData(1125, 2436, 2500f, 0f)] // a safe area taller than the screen moves nothing up
    [InlineData(0, 2436, 2304f, 0f)]
    [InlineData(1125, 2436, float.NaN, 0f)]
    public void TopIsTheHeightOutsideTheSafeAreaInCanvasUnits(int width, int height, float safeHeight, float top)
    {
        // The result is the height outside the safe area, scaled by canvas width over screen
        // width: (2436 - 2304) * 750 / 1125 = 88. A safe height of 2500 would give a negative
        // result and must come out as 0, as must a zero width, which cannot be a divisor, and a
        // NaN height.
        Assert.Equal(top, UIManager.SafeAreaTop(750f, width, height, safeHeight), 3);
    }

    [Fact]
    public void TopIsMeasuredFromTheRunningScreenWhenTheManagerIsMade()
    {
        using var game = new UIManagerTestContent();
        var screen = game.Content.Host.Screen;
        // Both values are set before Instance is read, because top is measured when the manager is
        // made.
        screen.Resize(1125, 2436);
        screen.SafeArea = new RectangleF(0, 0, 1125, 2304);

        Assert.Equal(88f, UIManager.Instance.top, 3);
    }

    [Fact]
    public void ALayerIsBuiltAtItsFirstShowAndKeptAndOnlyOneIsCurrent()
    {
        using var game = new UIManagerTestContent(typeof(MainLayer), typeof(GameLayer));
        var ui = game.Manager;
        using var log = Log.Capture();
        Assert.Null(ui.GetLayer<MainLayer>());

        // Only a show builds a layer; GetLayer alone returned null above. Showing GameLayer then
        // deactivates MainLayer but keeps it, so the later show must bring back the same instance
        // with the new parameter.
        ui.ShowLayer<MainLayer>();
        var main = ui.GetLayer<MainLayer>()!;
        ui.ShowLayer<GameLayer>();
        var inGame = ui.GetLayer<GameLayer>()!;

        Assert.Same(inGame, ui.CurrentLayer);
        Assert.False(main.Node.ActiveSelf);
        Assert.True(inGame.Node.ActiveSelf);

        ui.ShowLayer<MainLayer>("again");
        Assert.Same(main, ui.GetLayer<MainLayer>());
        Assert.Same(main, ui.CurrentLayer);
        Assert.Equal("again", main.Param);
        Assert.False(inGame.Node.ActiveSelf);

        // Built once each, named after the class so the tutorial's absolute path holds.
        Assert.Equal(new[] { "MainLayer", "GameLayer" }, ui.LayerRoot.Children.Select(c => c.Name));
        Assert.Same(main.Node, game.Content.Host.World.Find("UIManager/LayerRoot/MainLayer"));

        // The view templates are not there yet: the loader says so and the layers still show.
        Assert.All(log.Errors, e => Assert.Contains("View", e));
    }

    [Fact]
    public void ShowingTheCurrentLayerAgainHidesThenShowsTheSameInstanceAndItsViewIsMadeOnce()
    {
        using var game = new UIManagerTestContent(typeof(ProbeLayer));
        game.WriteTemplate(ProbeLayer.ViewTemplate, """{ "children": [ { "name": "Bg" } ] }""");
        var ui = game.Manager;

        // Showing the current layer again must pass through hide, never two shows in a row. The
        // view sees the same calls after a single init, so it was made at the first show and
        // reused.
        ui.ShowLayer<ProbeLayer>(1);
        ui.ShowLayer<ProbeLayer>(2);
        var probe = ui.GetLayer<ProbeLayer>()!;
        var view = (ProbeView)probe.View!;

        Assert.Equal(new[] { "show 1", "hide", "show 2" }, probe.Calls);
        Assert.Equal(new[] { "init", "show 1", "hide", "show 2" }, view.Calls);
        Assert.Same(probe, view.Screen);
        Assert.Same(probe.Node.Find("ProbeView(Clone)/Bg"), view.Bg);
        Assert.Single(probe.Node.Children);
    }

    [Fact]
    public void HidingALayerRunsItsCallbackOnlyWhenThereIsOneToHide()
    {
        using var game = new UIManagerTestContent(typeof(MainLayer), typeof(GameLayer));
        var ui = game.Manager;
        int called = 0;
        // GameLayer has not been built yet, so there is nothing to hide and the callback must not
        // run.
        ui.HideLayer<GameLayer>(false, () => called++);
        Assert.Equal(0, called);

        ui.ShowLayer<GameLayer>();
        ui.HideLayer<GameLayer>(false, () => called++);

        Assert.Equal(1, called);
        Assert.Null(ui.CurrentLayer);
        Assert.False(ui.GetLayer<GameLayer>()!.Node.ActiveSelf);

        // A known layer that is not current is hidden without touching the current one.
        ui.ShowLayer<MainLayer>();
        ui.HideLayer<GameLayer>(false, () => called++);
        Assert.Equal(2, called);
        Assert.Same(ui.GetLayer<MainLayer>(), ui.CurrentLayer);

        // Destroying also drops the layer from the manager's register, whereas the plain hides
        // above left the instance available to GetLayer.
        ui.HideLayer<MainLayer>(isDestroy: true);
        Assert.Null(ui.GetLayer<MainLayer>());
        Assert.Null(ui.CurrentLayer);
    }

    [Fact]
    public void TheTemplateListedInTheLoadedBundlesWinsOverTheContentFolder()
    {
        using var game = new UIManagerTestContent(typeof(MainLayer));
        game.WriteTemplate("Prefabs/UIs/Other/MainAlt", """{ "children": [ { "name": "FromBundle" } ] }""");
        var resources = ResourceManager.Instance.resourceDic;
        // Entries are keyed by asset type, then by screen class name. This one points at MainAlt
        // while its own text is "{}", so the FromBundle child has to come from the file at that
        // path.
        resources[typeof(TemplateAsset)] = new Dictionary<string, object>
        {
            ["MainLayer"] = new TemplateAsset("MainLayer", "Prefabs/UIs/Other/MainAlt", "Prefabs/UIs/Other/MainAlt.json", "{}"),
        };

        game.Manager.ShowLayer<MainLayer>();

        Assert.NotNull(game.Manager.GetLayer<MainLayer>()!.Node.FindChild("FromBundle"));
    }

    [Fact]
    public void AScreenWithoutATemplateOrAClassIsReportedInOneLine()
    {
        using var game = new UIManagerTestContent(typeof(MainLayer), typeof(ResultDlg));
        var ui = game.Manager;
        ui.ShowLayer<MainLayer>();
        ui.ShowDlg<ResultDlg>(true);
        // The children are copied and the log is captured after the two good shows, so the asserts
        // below see only what the failed ones change.
        var children = ui.DlgRoot.Children.ToList();
        using var log = Log.Capture();

        // A failed dialog leaves the shown list, the children of DlgRoot and the register as they
        // were. A failed layer show does not: the current layer is already hidden, so CurrentLayer
        // stays null until another show succeeds.
        ui.ShowDlg<SetDlg>();
        Assert.Equal(new[] { "Not Find dlg:SetDlg" }, log.Errors);
        Assert.Equal(new BaseDlg[] { ui.GetDlg<ResultDlg>()! }, ui.ShownDlgs);
        Assert.Equal(children, ui.DlgRoot.Children);
        Assert.Null(ui.GetDlg<SetDlg>());

        ui.ShowLayer("Nope");
        Assert.Equal("找不到 Layer:Nope", log.Errors.Last());
        Assert.Null(ui.CurrentLayer);
        Assert.False(ui.GetLayer<MainLayer>()!.Node.ActiveSelf);

        ui.ShowLayer("MainLayer");
        Assert.Same(ui.GetLayer<MainLayer>(), ui.CurrentLayer);

        // The previous layer is hidden before the miss is found.
        ui.ShowLayer<GameLayer>();
        Assert.Equal("Not Find Layer:GameLayer", log.Errors.Last());
        Assert.Null(ui.CurrentLayer);
        Assert.False(ui.GetLayer<MainLayer>()!.Node.ActiveSelf);
        // One line each for SetDlg, Nope and GameLayer.
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void ScreensPlacedInTheSceneAreRegisteredTheSplashShownTheRestHiddenDialogsAFrameLater()
    {
        using var game = new UIManagerTestContent();
        var ui = game.Manager;
        var splash = ui.LayerRoot.AddChild("SplashLayer").AddComponent<SplashLayer>();
        var main = ui.LayerRoot.AddChild("MainLayer").AddComponent<MainLayer>();
        var second = ui.LayerRoot.AddChild("MainLayer2").AddComponent<MainLayer>();
        // Switched off first, so that finding it active after the frame proves the manager turned
        // it on.
        splash.Node.SetActive(false);
        var notice = ui.DlgRoot.AddChild("NoticeDlg").AddComponent<NoticeDlg>();

        // Layers are registered in the first frame and dialogs in the second, so after one step
        // the dialog is still unknown and still active.
        game.Step();
        Assert.Same(splash, ui.CurrentLayer);
        Assert.True(splash.Node.ActiveSelf);
        Assert.Same(main, ui.GetLayer<MainLayer>());
        Assert.False(main.Node.ActiveSelf);
        Assert.True(second.Node.ActiveSelf); // a second instance of a known class is left alone
        Assert.Null(ui.GetDlg<NoticeDlg>());
        Assert.True(notice.Node.ActiveSelf);

        game.Step();
        Assert.Same(notice, ui.GetDlg<NoticeDlg>());
        Assert.False(notice.Node.ActiveSelf);
        Assert.Empty(ui.ShownDlgs);
    }
}

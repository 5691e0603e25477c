using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using HaulRoad.UI.Dialogs.Fade;
using SDKs.StandIns;

namespace HaulRoad.UI;

/// <summary>
/// Where the keyboard and gamepad work: the top-most visible dialog that has controls, else the
/// open panel of the main screen (carport, test panel), else the current layer. The main screen
/// names its own order (start first); the drive starts with nothing focused, so Enter does not
/// retry by accident. The finger keys drive only during a run with no dialog open.
/// </summary>
public static class KeyFocus
{
    /// <summary>Hands the interface's navigator its scope and the canvas for the ring.</summary>
    public static void Install(UIManager ui)
    {
        if (ui.World == null)
        {
            return;
        }

        var navigator = EventSystem.For(ui.World).Navigator;
        navigator.RingParent = ui.Node;
        navigator.ScopeProvider = () => ScopeOf(ui, navigator);

        // The one choice of scope the tree does not show: a level change under the black cover.
        navigator.ScopeStamp = static () => FadeDlg.IsChanging ? 1 : 0;
    }

    /// <summary>The navigator of the world the interface lives in, or null before there is one.</summary>
    public static FocusNavigator? Navigator =>
        UIManager.HasInstance && UIManager.Instance.World is { } world ? EventSystem.For(world).Navigator : null;

    /// <summary>Whether keys are in use: the focus ring and the key hints show.</summary>
    public static bool KeyboardMode => Navigator?.KeyboardMode ?? false;

    /// <summary>Space (or the bound finger key) and a gamepad's A are the finger: the drive screen (or a run) with no dialog.</summary>
    public static bool FingerDrives()
    {
        if (!UIManager.HasInstance)
        {
            return true;
        }

        var ui = UIManager.Instance;
        return (GameMgr.Instance.IsLevelStart || ui.CurrentLayer is GameLayer) && !ui.IsShowDlg()
            && !(ui.World is { } world && OverlayPanel(world) != null) && TutorialPanel() == null;
    }

    /// <summary>The main screen takes its shortcut keys: it is the scope, before the run starts.</summary>
    public static bool MainScreenHasKeys(MainView view) => MainScreenIs(view, Navigator?.ScopeProvider?.Invoke()?.Root);

    /// <summary>
    /// The main screen was the scope of the keys in the last frame: its key hints show. Asks
    /// nothing afresh, so it costs nothing in a steady frame.
    /// </summary>
    public static bool MainScreenShowsKeys(MainView view) => MainScreenIs(view, Navigator?.ScopeRoot);

    private static bool MainScreenIs(MainView view, Node? root) =>
        UIManager.HasInstance && !GameMgr.Instance.IsLevelStart
        && root != null && (root == view.Node || (root == TutorialPanel() && GuideMgr.Instance.GuideView!.IsBackdropShown));

    /// <summary>The tutorial's overlay while it shows its fail panel or its backdrop, or null.</summary>
    public static Node? TutorialPanel() =>
        GuideMgr.Instance.GuideView is { } view && view.Node.ActiveInHierarchy && (view.IsFailViewShown || view.IsBackdropShown)
            ? view.Node
            : null;

    /// <summary>A panel of the desktop's own overlay that takes input (the exit prompt, an advert), or null.</summary>
    public static Node? OverlayPanel(World world)
    {
        var overlay = world.Find(StandInOverlay.NodeName);
        if (overlay == null || overlay.IsDestroyed || !overlay.ActiveInHierarchy)
        {
            return null;
        }

        foreach (var panel in overlay.Children)
        {
            if (panel.ActiveInHierarchy && panel.GetComponentsInChildren<Button>().Count > 0)
            {
                return panel;
            }
        }

        return null;
    }

    internal static FocusScope? ScopeOf(UIManager ui, FocusNavigator navigator)
    {
        // The overlay's panels lie above every screen, on their own canvas, where the ring must be
        // drawn too. An advert starts unfocused: Enter or the finger key must not close it unwatched.
        if (ui.World != null && OverlayPanel(ui.World) is { } top)
        {
            var scope = new FocusScope(top, StartsUnfocused: top.GetComponent<StandInAdvert>() != null, RingParent: top.Parent);
            if (navigator.Collect(scope).Count > 0)
            {
                return scope;
            }
        }

        // A level change under the black cover: nothing behind it is pressed.
        if (FadeDlg.IsChanging)
        {
            return null;
        }

        var dlgs = ui.ShownDlgs;
        for (int i = dlgs.Count - 1; i >= 0; i--)
        {
            var dlg = dlgs[i];
            if (dlg.IsDestroyed || !dlg.Node.ActiveInHierarchy)
            {
                continue;
            }

            var dlgScope = new FocusScope(dlg.Node, dlg.View?.FocusItems(), dlg.View?.FocusDefault);
            if (navigator.Collect(dlgScope).Count > 0)
            {
                return dlgScope;
            }
        }

        // The tutorial's fail panel and the card it lifts over its backdrop take the keys as they
        // take the pointer: Enter must not press the screen behind them.
        if (TutorialPanel() is { } guide)
        {
            var guideScope = new FocusScope(guide);
            if (navigator.Collect(guideScope).Count > 0)
            {
                return guideScope;
            }
        }

        var layer = ui.CurrentLayer;
        if (layer == null || layer.IsDestroyed || !layer.Node.ActiveInHierarchy)
        {
            return null;
        }

        switch ((layer.View as MainView)?.OpenPanel)
        {
            case CarportView carport:
                return new FocusScope(carport.Node, carport.KeyItems());
            case TestPanel panel:
                return new FocusScope(panel.Node);
        }

        var view = layer.View;
        return new FocusScope(view?.Node ?? layer.Node, view?.FocusItems(), view?.FocusDefault, view?.StartsUnfocused ?? false);
    }
}

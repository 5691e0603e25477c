using HaulRoad.Engine.Scene;
namespace HaulRoad.UI.Dialogs.Fade;

/// <summary>
/// A black overlay that darkens and brightens the screen once per show, then hides itself.
/// The view is made at the first show; the show argument is not read.
/// </summary>
public sealed class FadeDlg : BaseDlg
{
    /// <summary>Its own entrance, or none: no pop.</summary>
    protected override Node? PopTarget => null;

    /// <summary>Shown over the dialog below, which stays in sight.</summary>
    public override bool CoversBelow => false;

    /// <summary>Black kept after a level is set up, so its first frames (the load being built, the camera settling) are not seen.</summary>
    public const float LevelHoldSeconds = 0.15f;

    public override string? ViewName => nameof(FadeView);

    public override string? ViewPath => Paths.UI_FadeView;

    public FadeView? FadeView => View as FadeView;

    protected override void OnDestroy() => FadeView?.DestroyWithDialog();

    /// <summary>A fade through black from its start until it lifts on what its work set up (the whole of a level change).</summary>
    public static bool IsChanging => UIManager.Instance.GetDlg<FadeDlg>(true)?.FadeView is { IsChanging: true };

    /// <summary>A fade through black is under way and its work has not run yet.</summary>
    public static bool IsCovering => UIManager.Instance.GetDlg<FadeDlg>(true)?.FadeView is { IsWaitingForBlack: true };

    /// <summary>
    /// Darkens the screen, runs <paramref name="atBlack"/> (a level change) unseen, then brightens.
    /// Without a fade view the work runs at once.
    /// </summary>
    public static void Through(Action atBlack, float hold = LevelHoldSeconds) => Through([atBlack], hold);

    /// <summary>As <see cref="Through(Action, float)"/>, with the work in steps run one a frame while black.</summary>
    public static void Through(IReadOnlyList<Action> steps, float hold = LevelHoldSeconds)
    {
        var ui = UIManager.Instance;
        ui.ShowDlg<FadeDlg>();
        if (ui.GetDlg<FadeDlg>(true)?.FadeView is { IsDestroyed: false } view && view.Node.ActiveInHierarchy)
        {
            view.AtBlack(steps, hold);
            return;
        }

        foreach (var step in steps)
        {
            step();
        }
    }

    /// <summary>The fade hides itself; back during it does nothing rather than leave the screen half dark.</summary>
    public override void OnBack()
    {
    }
}

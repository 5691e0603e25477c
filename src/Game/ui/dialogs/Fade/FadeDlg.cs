namespace HaulRoad.UI.Dialogs.Fade;

/// <summary>
/// A black overlay that darkens and brightens the screen once per show, then hides itself.
/// The view is made at the first show; the show argument is not read.
/// </summary>
public sealed class FadeDlg : BaseDlg
{
    public override string? ViewName => nameof(FadeView);

    public override string? ViewPath => Paths.UI_FadeView;

    public FadeView? FadeView => View as FadeView;

    /// <summary>The fade hides itself; back during it does nothing rather than leave the screen half dark.</summary>
    public override void OnBack()
    {
    }
}

namespace HaulRoad;

/// <summary>A black overlay that darkens and brightens the screen once per show.</summary>
public sealed class FadeDlg : BaseDlg
{
    public override string? ViewName => "FadeView";

    public override string? ViewPath => Paths.UI_FadeView;
}

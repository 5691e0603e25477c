namespace HaulRoad;

/// <summary>A newly unlocked truck; shown with its type.</summary>
public sealed class GetDlg : BaseDlg
{
    public override string? ViewName => "GetView";

    public override string? ViewPath => Paths.UI_GetView;
}

namespace HaulRoad;

/// <summary>The unlock progress of the next truck or cargo type; shown with that type.</summary>
public sealed class UnlockDlg : BaseDlg
{
    public override string? ViewName => "UnlockView";

    public override string? ViewPath => Paths.UI_UnlockView;
}

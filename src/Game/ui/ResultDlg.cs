namespace HaulRoad;

/// <summary>The result of a run; shown with a boxed bool, true for a win.</summary>
public sealed class ResultDlg : BaseDlg
{
    public override string? ViewName => "ResultView";

    public override string? ViewPath => Paths.UI_ResultView;
}

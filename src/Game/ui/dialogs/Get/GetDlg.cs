namespace HaulRoad.UI.Dialogs.Get;

/// <summary>A newly unlocked truck or cargo; shown with its type.</summary>
public sealed class GetDlg : BaseDlg
{
    public override string? ViewName => "GetView";

    public override string? ViewPath => Paths.UI_GetView;

    public GetView? GetView => View as GetView;

    protected override Type? ViewType => typeof(GetView);

    /// <summary>Back is the tap that closes it, together with the unlock dialog under it.</summary>
    public override void OnBack()
    {
        if (GetView is { } view)
        {
            view.OnContinueBtClick();
        }
        else
        {
            base.OnBack();
        }
    }
}

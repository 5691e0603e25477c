namespace HaulRoad.UI.Dialogs.Offline;

/// <summary>The coins earned while the game was closed.</summary>
public sealed class OfflineDlg : BaseDlg
{
    public override string? ViewName => "OfflineView";

    public override string? ViewPath => Paths.UI_OfflineView;

    /// <summary>Back is the plain collect: the absence is paid once, never forfeited.</summary>
    public override void OnBack()
    {
        if (View is OfflineView view)
        {
            view.OnNormalBtClick();
        }
        else
        {
            base.OnBack();
        }
    }
}

namespace HaulRoad.UI.Dialogs.Offline;

/// <summary>The coins earned while the game was closed.</summary>
public sealed class OfflineDlg : BaseDlg
{
    public override string? ViewName => "OfflineView";

    public override string? ViewPath => Paths.UI_OfflineView;
}

namespace HaulRoad.UI.Dialogs.Set;

/// <summary>Settings: music, vibration, privacy, exit.</summary>
public sealed class SetDlg : BaseDlg
{
    public override string? ViewName => "SetView";

    public override string? ViewPath => Paths.UI_SetView;
}

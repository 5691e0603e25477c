namespace HaulRoad.UI.Dialogs.Set;

/// <summary>Settings: music, vibration, privacy, exit.</summary>
public sealed class SetDlg : BaseDlg
{
    public override string? ViewName => "SetView";

    public override string? ViewPath => Paths.UI_SetView;

    /// <summary>Back on the privacy panel closes that panel, as its own close does; the settings stay.</summary>
    public override void OnBack()
    {
        if (View is SetView { IsPrivacyShown: true } view)
        {
            view.OnPrivacyCloseBtClick();
            return;
        }

        base.OnBack();
    }
}

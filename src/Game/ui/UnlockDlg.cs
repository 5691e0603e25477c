namespace HaulRoad;

/// <summary>A truck or cargo type that reached 100 % of its unlock; shown with that type, later ones wait in turn.</summary>
public sealed class UnlockDlg : BaseDlg
{
    public override string? ViewName => "UnlockView";

    public override string? ViewPath => Paths.UI_UnlockView;

    public UnlockView? UnlockView => View as UnlockView;

    protected override Type? ViewType => typeof(UnlockView);

    /// <summary>
    /// Closing shows the next queued item, if any. The manager forgets this dialog once the hide
    /// returns, so a dialog that stays open for the next item is shown through the manager again.
    /// </summary>
    public override void OnHide(CallBack? callBack)
    {
        base.OnHide(callBack);
        var view = UnlockView;
        if (view is { HasQueued: true })
        {
            view.RedisplayNext = true;
            UIManager.Instance.ShowDlg<UnlockDlg>(view.QueueHead);
        }
    }
}

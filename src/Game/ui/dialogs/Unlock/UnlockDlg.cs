namespace HaulRoad.UI.Dialogs.Unlock;

/// <summary>A truck or cargo type that reached 100 % of its unlock; shown with that type, later ones wait in turn.</summary>
public sealed class UnlockDlg : BaseDlg
{
    public override string? ViewName => "UnlockView";

    public override string? ViewPath => Paths.UI_UnlockView;

    public UnlockView? UnlockView => View as UnlockView;

    protected override Type? ViewType => typeof(UnlockView);

    /// <summary>Back declines the item shown; a free offer is not used up by it and comes again.</summary>
    public override void OnBack()
    {
        if (UnlockView is { } view)
        {
            view.OnGiveUpBtClick();
        }
        else
        {
            base.OnBack();
        }
    }

    /// <summary>
    /// Closing shows the next queued item, if any. Every item came with its own show, so the
    /// manager lists this dialog once per item still to come and drops one entry per close; when
    /// no entry is left for the next item (it was closed some other way) it is shown again through
    /// the manager, so that the list always holds the dialog while it is on screen.
    /// </summary>
    public override void OnHide(CallBack? callBack)
    {
        base.OnHide(callBack);
        var view = UnlockView;
        if (view is not { HasQueued: true })
        {
            return;
        }

        // This close's own entry is still in the list while the hide runs.
        if (UIManager.Instance.ShownDlgs.Count(d => d == this) > 1)
        {
            Node.SetActive(true);
            view.DisplayNext();
        }
        else
        {
            view.RedisplayNext = true;
            UIManager.Instance.ShowDlg<UnlockDlg>(view.QueueHead);
        }
    }
}

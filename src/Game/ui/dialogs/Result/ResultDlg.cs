using HaulRoad.Engine.Scene;
namespace HaulRoad.UI.Dialogs.Result;

/// <summary>The result of a run; shown with a boxed bool, true for a win.</summary>
public sealed class ResultDlg : BaseDlg
{
    /// <summary>Its own entrance, or none: no pop.</summary>
    protected override Node? PopTarget => null;

    public override string? ViewName => "ResultView";

    public override string? ViewPath => Paths.UI_ResultView;

    public ResultView? ResultView => View as ResultView;

    protected override Type? ViewType => typeof(ResultView);

    public override void OnShow(object? obj)
    {
        // The drive's display (and its banner refresh) goes away under the result.
        UIManager.Instance.HideLayer<GameLayer>();
        base.OnShow(obj);
    }

    /// <summary>Back waits out the entrance and the coin flight, then collects the plain reward.</summary>
    public override void OnBack() => ResultView?.OnBack();

    /// <summary>The progress and coins of the run are on the record by now; this is where they are stored.</summary>
    public override void OnHide(CallBack? callBack)
    {
        base.OnHide(callBack);
        long t = Prof.Begin();
        AppData.Instance.SaveData();
        Prof.End("result.save", t);
    }
}

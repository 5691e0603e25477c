using HaulRoad.Engine.Scene;
using HaulRoad.UI.Dialogs.Get;
using HaulRoad.UI.Dialogs.Unlock;

namespace HaulRoad.UI.Dialogs.Result;

/// <summary>
/// What a player who watches no video presses next on the result and the dialogs over it, for the
/// tools and benchmarks that play through it: continue on a reward, a free unlock, the decline once
/// it has scaled in, then collect once it has scaled in.
/// </summary>
public static class ResultPresses
{
    /// <summary>The button to press now; null while none takes a press yet (or, once collected, none is left).</summary>
    public static Node? Next(bool collected)
    {
        var ui = UIManager.Instance;
        if (ui.GetDlg<GetDlg>(isShow: true) is { } get && get.Node.ActiveSelf && get.GetView?.ContinueBt is { } continueBt)
        {
            return continueBt.Node;
        }

        if (ui.GetDlg<UnlockDlg>(isShow: true)?.UnlockView is { IsShowing: true } unlock)
        {
            if (unlock.GetBt2 is { } free && free.Node.ActiveSelf)
            {
                return free.Node;
            }

            return unlock.GiveUpBt is { } giveUp && giveUp.Node.LocalScale.X >= 1f ? giveUp.Node : null;
        }

        var result = ui.GetDlg<ResultDlg>(isShow: true)?.ResultView;
        return !collected && result is { IsEntranceDone: true, IsInUnlockProgress: false, NormalBt: { } normal } && normal.Node.LocalScale.X >= 1f
            ? normal.Node
            : null;
    }
}

using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Exit;

/// <summary>
/// Shown by the back key when no dialog is open; its content is its own node. The native exit
/// prompt opens over it on the same press; this one invites the player to stay.
/// </summary>
public sealed class ExitDlg : BaseDlg
{
    /// <summary>The invitation picture; found by name when the template does not set it.</summary>
    public Node? img;

    private bool _bound;

    public override void OnShow(object? obj)
    {
        base.OnShow(obj);
        Bind();
        ShowImg();
    }

    public void ShowImg() => img?.SetActive(true);

    /// <summary>The callback is not run: nothing waits on this dialog closing.</summary>
    public override void OnHide(CallBack? callBack)
    {
        base.OnHide(null);
        img?.SetActive(false);
    }

    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        img ??= Node.Find("Img");
        Node.Find("Img/ContinueBt")?.GetComponent<Button>()?.OnClick.AddListener(() => UIManager.Instance.HideDlg<ExitDlg>());
    }
}

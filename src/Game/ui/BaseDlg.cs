using HaulRoad.Engine.Scene;

namespace HaulRoad.UI;

/// <summary>A dialog, drawn above every layer; any number may be shown at once.</summary>
public abstract class BaseDlg : BaseScreen
{
    /// <summary>Receives a clicked node; nothing in the base.</summary>
    public virtual void OnClick(Node obj)
    {
    }

    /// <summary>
    /// The back key while this is the top-most visible dialog: the dialog's own way out. By
    /// default it closes; a dialog whose closing must pay, advance or decline something goes
    /// through the same path as its button instead of a bare hide.
    /// </summary>
    public virtual void OnBack() => UIManager.Instance.HideDlg(false, null);
}

using HaulRoad.Engine.Scene;

namespace HaulRoad.UI;

/// <summary>A dialog, drawn above every layer; any number may be shown at once.</summary>
public abstract class BaseDlg : BaseScreen
{
    /// <summary>Receives a clicked node; nothing in the base.</summary>
    public virtual void OnClick(Node obj)
    {
    }
}

namespace HaulRoad;

/// <summary>A short message to the player, shown with its text; its own node is the message, so it has no view.</summary>
public sealed class NoticeDlg : BaseDlg
{
}

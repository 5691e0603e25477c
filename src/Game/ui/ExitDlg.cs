namespace HaulRoad;

/// <summary>Shown by the back key when no dialog is open; its content is its own node.</summary>
public sealed class ExitDlg : BaseDlg
{
}

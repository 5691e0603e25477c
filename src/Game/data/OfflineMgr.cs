namespace HaulRoad;

/// <summary>Offline earnings; the offer and its dialog arrive with the dialogs.</summary>
public sealed class OfflineMgr : MonoSingleton<OfflineMgr>
{
    public int OfferCount { get; private set; }

    public void ShowOfflineDlg() => OfferCount++;
}

namespace HaulRoad;

/// <summary>
/// The first-level tutorial. Until its overlay lands, it keeps the step bookkeeping that
/// the rest of the game relies on: finishing step 1 passes the tutorial.
/// </summary>
public sealed class GuideMgr : NormalSingle<GuideMgr>
{
    private int _guideIdx;

    public bool IsFailViewShown { get; private set; }

    public void Guide(int idx)
    {
        _guideIdx = idx;
        IsFailViewShown = false;
    }

    public void CompleteGuide()
    {
        var data = AppData.Instance;
        if (_guideIdx == 1)
        {
            data.isPassGuide = true;
        }

        data.guideIdx += 1;
    }

    public void ShowFailView() => IsFailViewShown = true;
}

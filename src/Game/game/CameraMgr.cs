namespace HaulRoad;

/// <summary>Finds and aims the cameras; the chase camera arrives with the drive.</summary>
public sealed class CameraMgr : NormalSingle<CameraMgr>
{
    public bool IsInitialised { get; private set; }

    public void Init() => IsInitialised = true;
}

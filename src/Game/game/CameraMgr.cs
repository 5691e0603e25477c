using Enums;
using HaulRoad.Engine.Scene;

namespace HaulRoad;

/// <summary>Owns the cameras and the sky; the chase camera arrives with the drive.</summary>
public sealed class CameraMgr : NormalSingle<CameraMgr>
{
    public bool IsInitialised { get; private set; }

    public void Init() => IsInitialised = true;

    public void RecordMainCameraPosRot()
    {
    }

    public void ResetMainCameraNewLevel()
    {
    }

    public void RecoverMainCameraOldLevel()
    {
    }

    public void FollowTruck(Node look, Node chase)
    {
    }

    public void StopCameraFollow()
    {
    }

    public void MainCameraLookAtPlatform(Node platform)
    {
    }

    public void SetCameraChaseTime(float time)
    {
    }

    public void ChangeSkybox(LevelType type)
    {
    }
}

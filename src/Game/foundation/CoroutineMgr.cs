using System.Collections;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Foundation;

/// <summary>
/// Runs routines on its own persistent node, which is never hidden, so that they outlive the
/// screen or level that started them (coin flights, unloading, camera moves, effects).
/// </summary>
public sealed class CoroutineMgr : MonoSingle<CoroutineMgr>
{
    private readonly Dictionary<int, CoroutineController> _controllersDic = new();

    /// <summary>Starts the routine at once; its controller is not registered under its id.</summary>
    public CoroutineController ExcuteOnce(IEnumerator? routine)
    {
        var controller = new CoroutineController(this, routine);
        controller.Start();
        return controller;
    }

    /// <summary>Makes a registered controller, starts it if asked, and returns its id.</summary>
    public int Excute(IEnumerator? routine, bool autoStart = true)
    {
        var controller = new CoroutineController(this, routine);
        _controllersDic[controller.ID] = controller;
        if (autoStart)
        {
            controller.Start();
        }

        return controller.ID;
    }

    public void StartExcute(int id) => GetController(id)?.Start();

    public void Pause(int id) => GetController(id)?.Pause();

    public void Continue(int id) => GetController(id)?.Continue();

    public void Stop(int id) => GetController(id)?.Stop();

    public void ResetStart(int id) => GetController(id)?.ResetStart();

    public CoroutineController? GetController(int id)
    {
        if (_controllersDic.TryGetValue(id, out var controller))
        {
            return controller;
        }

        Log.Error("没有此id的控制器，id：" + id);
        return null;
    }
}

using System.Collections;
using Enums;
using HaulRoad.Engine.Routines;

namespace HaulRoad.Foundation;

/// <summary>One routine run by the routine manager, with start, pause, continue, stop and restart.</summary>
public sealed class CoroutineController
{
    // Handed out in creation order to every controller, registered or not.
    private static int _id;

    private readonly CoroutineItem _item = new();
    private readonly CoroutineMgr _mono;
    private readonly IEnumerator? _routine;
    private Routine? _coroutine;

    public CoroutineController(CoroutineMgr mono, IEnumerator? routine)
    {
        _mono = mono;
        _routine = routine;
        ID = _id++;
    }

    public int ID { get; private set; }

    public CoroutineState State => _item.State;

    /// <summary>True while a wrapper of this routine is alive on the host.</summary>
    public bool IsRunningOnHost => _coroutine is { IsDone: false };

    public void Start()
    {
        _item.State = CoroutineState.RUNNING;

        // A wrapper that has not yet noticed a pause or stop sees RUNNING again and goes on;
        // a second wrapper would step the same routine twice per wait.
        if (IsRunningOnHost)
        {
            return;
        }

        _coroutine = _mono.StartCoroutine(_item.Body(_routine));
        if (_coroutine.IsDone && _item.State == CoroutineState.RUNNING)
        {
            // The host refused it (the manager's node is not live): nothing runs, so do not claim it does.
            _item.State = CoroutineState.STOP;
        }
    }

    public void Pause()
    {
        if (_item.State == CoroutineState.RUNNING)
        {
            _item.State = CoroutineState.PAUSED;
        }
    }

    /// <summary>Resumes a paused routine from the step it had reached.</summary>
    public void Continue()
    {
        if (_item.State == CoroutineState.PAUSED)
        {
            Start();
        }
    }

    public void Stop() => _item.State = CoroutineState.STOP;

    /// <summary>Runs a new wrapper over the same routine; the routine is not rewound.</summary>
    public void ResetStart()
    {
        if (_coroutine != null && !_coroutine.IsDone)
        {
            _mono.StopCoroutine(_coroutine);
        }

        _coroutine = null;
        Start();
    }

    /// <summary>Takes a fresh identifier.</summary>
    public void ResetData() => ID = _id++;
}

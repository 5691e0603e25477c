using HaulRoad.Engine.Platform;

namespace HaulRoad;

/// <summary>
/// Shows layers and dialogs by class. Until the screens exist it only remembers what was
/// asked for, in order, so that callers can be wired and checked now.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    private readonly List<(Type Screen, object[] Args)> _requests = new();

    /// <summary>Screens asked for so far, oldest first.</summary>
    public IReadOnlyList<(Type Screen, object[] Args)> Requests => _requests;

    public void ShowLayer<T>(params object[] args)
        where T : BaseLayer
    {
        _requests.Add((typeof(T), args));
        Log.Info("ShowLayer " + typeof(T).Name);
    }

    public void ShowDlg<T>(params object[] args)
        where T : BaseDlg
    {
        _requests.Add((typeof(T), args));
        Log.Info("ShowDlg " + typeof(T).Name);
    }
}

/// <summary>A full-screen layer.</summary>
public abstract class BaseLayer : HaulRoad.Engine.Scene.Component
{
}

/// <summary>A dialog shown above the layers.</summary>
public abstract class BaseDlg : HaulRoad.Engine.Scene.Component
{
}

public sealed class MainLayer : BaseLayer
{
}

public sealed class ResultDlg : BaseDlg
{
}

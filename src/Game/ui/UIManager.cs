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

    /// <summary>The layer of that class, made at its first request.</summary>
    public T GetLayer<T>()
        where T : BaseLayer, new()
    {
        var node = Node.Find("LayerRoot/" + typeof(T).Name);
        if (node == null)
        {
            var root = Node.Find("LayerRoot") ?? Node.AddChild("LayerRoot");
            node = root.AddChild(typeof(T).Name);
        }

        return node.GetComponent<T>() ?? node.AddComponent<T>();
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

public sealed class NoticeDlg : BaseDlg
{
}

public sealed class ResultDlg : BaseDlg
{
}

/// <summary>The in-game layer; its view shows the drive.</summary>
public sealed class GameLayer : BaseLayer
{
    public GameView View { get; } = new();
}

/// <summary>
/// The in-game display. Until the screen lands it only keeps what it was told, so the
/// drive can be wired and checked.
/// </summary>
public sealed class GameView
{
    public float Oil { get; private set; }

    public float Progress { get; private set; }

    public bool IsDangerShown { get; private set; }

    public bool IsOilCircleShown { get; private set; } = true;

    public void UpdateOil(float oil) => Oil = oil;

    public void UpdateProgressBar(float rate) => Progress = rate;

    public void ShowDangerSpeedText() => IsDangerShown = true;

    public void HideDangerSpeedText() => IsDangerShown = false;

    public void HideOilCircle() => IsOilCircleShown = false;
}

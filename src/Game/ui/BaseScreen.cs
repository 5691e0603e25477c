using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// What layers and dialogs share: a shell on its own node that makes its view from
/// <see cref="ViewPath"/> at the first show, attaches the view logic named <see cref="ViewName"/>
/// and initialises it once; every show then shows the node and the view, every hide hides them.
/// A screen overriding <see cref="OnShow"/> or <see cref="OnHide"/> calls the base first.
/// </summary>
public abstract class BaseScreen : Component, IPointerPanel
{
    /// <summary>The argument of the most recent show.</summary>
    protected object? _param;

    private BaseView? _view;
    private bool _viewMade;

    public object? Param => _param;

    /// <summary>The view logic, or null before the first show or when the screen has none.</summary>
    public BaseView? View => _view;

    /// <summary>The view's node, even when no view logic is attached to it yet.</summary>
    public Node? ViewNode { get; private set; }

    /// <summary>Class name of the view logic; null for a screen whose own node is its content.</summary>
    public virtual string? ViewName => null;

    /// <summary>Content path of the view template ("Prefabs/UIs/Layers/Main/MainView").</summary>
    public virtual string? ViewPath => null;

    /// <summary>The view logic class; by default the game's view class named <see cref="ViewName"/>.</summary>
    protected virtual Type? ViewType => ViewName == null ? null : ViewClasses.Find(ViewName);

    public virtual void OnShow(object? obj)
    {
        _param = obj;
        Node.SetActive(true);
        MakeViewOnce();
        _view?.Show(obj);
    }

    public virtual void OnHide(CallBack? callBack)
    {
        Node.SetActive(false);
        callBack?.Invoke();
        _view?.Hide();
    }

    /// <summary>Names the node after the class, so absolute paths such as "UIManager/LayerRoot/MainLayer" hold.</summary>
    public virtual void Reset() => Node.Name = GetType().Name;

    // Tried once: a missing template is reported by the loader and not asked for again at every show.
    private void MakeViewOnce()
    {
        if (_viewMade || ViewPath == null)
        {
            return;
        }

        _viewMade = true;
        ViewNode = LoadMgr.Instance.LoadPrefab(ViewPath, Node);
        if (ViewNode == null)
        {
            return;
        }

        var type = ViewType;
        if (type == null)
        {
            Log.Warning($"{GetType().Name}: 没有视图类 {ViewName}，只显示模板");
            return;
        }

        _view = ViewNode.GetComponents<BaseView>().FirstOrDefault(v => v.GetType() == type);
        if (_view == null)
        {
            if (Activator.CreateInstance(type) is not BaseView made)
            {
                Log.Error($"{GetType().Name}: 视图类 {type.Name} 无法创建");
                return;
            }

            _view = (BaseView)ViewNode.AddComponent(made);
        }

        _view.Screen = this;
        _view.Init();
    }
}

/// <summary>The game's view classes by short name, found once.</summary>
internal static class ViewClasses
{
    private static readonly Lazy<Dictionary<string, Type>> ByName = new(() => typeof(BaseView).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(BaseView)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
        .GroupBy(t => t.Name, StringComparer.Ordinal)
        .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal));

    public static Type? Find(string name) => ByName.Value.GetValueOrDefault(name);
}

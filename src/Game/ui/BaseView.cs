using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// The logic of a screen's view: attached by the screen to the node made from the view template,
/// given its screen, then <see cref="Init"/> once (bind fields and buttons by relative path), then
/// <see cref="Show"/> and <see cref="Hide"/> on every show and hide of the screen.
/// </summary>
public abstract class BaseView : Component, IPointerPanel
{
    /// <summary>The shell that made this view; set before <see cref="Init"/>.</summary>
    public BaseScreen? Screen { get; internal set; }

    public virtual void Init()
    {
    }

    /// <summary><paramref name="param"/> is the screen's show argument.</summary>
    public virtual void Show(object? param) => Node.SetActive(true);

    public virtual void Hide() => Node.SetActive(false);

    /// <summary>The controls the keys reach, in order; null: the buttons found on screen, in reading order.</summary>
    public virtual IReadOnlyList<FocusItem>? FocusItems() => null;

    /// <summary>The control focused when the screen opens (its plain way on); null: the first.</summary>
    public virtual Selectable? FocusDefault => null;

    /// <summary>Nothing is focused until a move key: Enter must not press a button by accident here.</summary>
    public virtual bool StartsUnfocused => false;

    /// <summary>The node at a path relative to the view's node; null, logged, when the template lacks it.</summary>
    protected Node? BindNode(string path)
    {
        var node = path.Length == 0 ? Node : Node.Find(path);
        if (node == null)
        {
            Log.Error($"{GetType().Name}: 界面缺少节点 \"{path}\"");
        }

        return node;
    }

    /// <summary>The first <typeparamref name="T"/> on the node at <paramref name="path"/>; null, logged, when missing.</summary>
    protected T? Bind<T>(string path)
        where T : Component
    {
        var node = BindNode(path);
        if (node == null)
        {
            return null;
        }

        var found = node.GetComponent<T>();
        if (found == null)
        {
            Log.Error($"{GetType().Name}: 节点 \"{path}\" 上没有 {typeof(T).Name}");
        }

        return found;
    }
}

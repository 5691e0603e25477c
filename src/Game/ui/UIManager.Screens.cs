using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

// Showing and hiding screens by class.
public sealed partial class UIManager
{
    public const int RequestsKept = 100;

    // Layers that can be shown by name alone.
    private static readonly Dictionary<string, (Type Type, Func<BaseLayer> Make)> LayerClasses = new(StringComparer.Ordinal)
    {
        [nameof(SplashLayer)] = (typeof(SplashLayer), () => new SplashLayer()),
        [nameof(MainLayer)] = (typeof(MainLayer), () => new MainLayer()),
        [nameof(GameLayer)] = (typeof(GameLayer), () => new GameLayer()),
    };

    private readonly List<(Type Screen, object?[] Args)> _requests = new();

    /// <summary>The latest screens asked for (up to <see cref="RequestsKept"/>), oldest first, shown or not.</summary>
    public IReadOnlyList<(Type Screen, object?[] Args)> Requests => _requests;

    /// <summary>Lets <see cref="ShowLayer(string, object?)"/> find a layer class by its short name.</summary>
    public static void RegisterLayerClass<T>()
        where T : BaseLayer, new() => LayerClasses[typeof(T).Name] = (typeof(T), () => new T());

    /// <summary>
    /// Where a screen's shell template sits in the content folder when the loaded bundles do not
    /// list it: "Prefabs/UIs/Layers/Main/MainLayer", "Prefabs/UIs/Dlgs/Result/ResultDlg".
    /// </summary>
    public static string ShellTemplatePath(Type screen, string? name = null)
    {
        name ??= screen.Name;
        bool dlg = typeof(BaseDlg).IsAssignableFrom(screen);
        string suffix = dlg ? "Dlg" : "Layer";
        string folder = name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal) ? name[..^suffix.Length] : name;
        return (dlg ? Paths.UI_Dlgs_Folder : Paths.UI_Layers_Folder) + folder + "/" + name;
    }

    /// <summary>Hides the current layer (even when it is T) and shows T with the first argument.</summary>
    public void ShowLayer<T>(params object?[]? args)
        where T : BaseLayer, new()
    {
        Record(typeof(T), args);
        HideCurrentLayer();
        var layer = Known(_layers, typeof(T)) ?? Build(_layers, typeof(T), typeof(T).Name, LayerRoot, () => new T(), "Not Find Layer:");
        if (layer != null)
        {
            _showLayer = layer;
            Guard(() => layer.OnShow(First(args)), "ShowLayer " + typeof(T).Name);
        }
    }

    /// <summary>As <see cref="ShowLayer{T}"/>, for a caller that only has the class name.</summary>
    public void ShowLayer(string name, object? obj = null)
    {
        try
        {
            HideCurrentLayer();
            if (name == null || !LayerClasses.TryGetValue(name, out var found))
            {
                Log.Error("找不到 Layer:" + name);
                return;
            }

            Record(found.Type, new[] { obj });
            var layer = Known(_layers, found.Type) ?? Build(_layers, found.Type, name, LayerRoot, found.Make, "Not Find Layer:");
            if (layer != null)
            {
                _showLayer = layer;
                layer.OnShow(obj);
            }
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }

    /// <summary>Hides T if it is current or known; the callback runs only when it is hidden.</summary>
    public void HideLayer<T>(bool isDestroy = false, CallBack? callback = null)
        where T : BaseLayer
    {
        var layer = _showLayer is { IsDestroyed: false } current && current.GetType() == typeof(T) ? current : Known(_layers, typeof(T));
        if (layer == null)
        {
            return;
        }

        Guard(() => layer.OnHide(callback), "HideLayer " + typeof(T).Name);
        if (isDestroy)
        {
            _layers.Remove(typeof(T));
            layer.Node.Destroy();
        }

        if (layer == _showLayer)
        {
            _showLayer = null;
        }
    }

    /// <summary>The known instance of exactly T; null before it was first shown or found in the scene.</summary>
    public T? GetLayer<T>()
        where T : BaseLayer => Known(_layers, typeof(T)) as T;

    /// <summary>Shows T with the first argument and stacks it above the dialogs shown before it.</summary>
    public void ShowDlg<T>(params object?[]? args)
        where T : BaseDlg, new()
    {
        Record(typeof(T), args);
        var dlg = Known(_dlgs, typeof(T)) ?? Build(_dlgs, typeof(T), typeof(T).Name, DlgRoot, () => new T(), "Not Find dlg:");
        if (dlg == null)
        {
            return;
        }

        // Stacked right above the newest dialog shown before it (hidden dialogs' nodes in between
        // do not count), and below any its own show opened.
        var below = _showDlgs.LastOrDefault(d => d != dlg && !d.IsDestroyed && d.Node.Parent == dlg.Node.Parent);

        // Not yet in the list while its own show runs.
        Guard(() => dlg.OnShow(First(args)), "ShowDlg " + typeof(T).Name);
        dlg.Node.SetSiblingIndex(below == null ? 0 : below.Node.SiblingIndex + (dlg.Node.SiblingIndex < below.Node.SiblingIndex ? 0 : 1));
        _showDlgs.Add(dlg);
        RefreshCovered();
    }

    /// <summary>Hides the oldest entry of T in the shown list, visible or not.</summary>
    public void HideDlg<T>(bool destroy = false, CallBack? callback = null)
        where T : BaseDlg
    {
        int index = _showDlgs.FindIndex(d => d.GetType() == typeof(T));
        if (index >= 0)
        {
            HideAt(index, destroy, callback);
        }
    }

    /// <summary>Hides the most recently shown dialog that is still visible (the back key).</summary>
    public void HideDlg(bool destroy = false, CallBack? callback = null)
    {
        int index = _showDlgs.FindLastIndex(IsVisible);
        if (index >= 0)
        {
            HideAt(index, destroy, callback);
        }
    }

    /// <summary>
    /// The back key: the top-most visible dialog takes it and answers it its own way
    /// (<see cref="BaseDlg.OnBack"/>). False when no dialog is visible, so nothing was done.
    /// </summary>
    public bool Back()
    {
        int index = _showDlgs.FindLastIndex(IsVisible);
        if (index < 0)
        {
            return false;
        }

        var dlg = _showDlgs[index];
        Guard(dlg.OnBack, "Back " + dlg.GetType().Name);
        return true;
    }

    /// <summary>True while a dialog of the shown list is visible; one that hid its own node does not count.</summary>
    public bool IsShowDlg() => _showDlgs.Exists(IsVisible);

    /// <summary>With <paramref name="isShow"/>, the oldest shown entry of T (visible or not); else the known instance.</summary>
    public T? GetDlg<T>(bool isShow = false)
        where T : BaseDlg =>
        isShow ? _showDlgs.Find(d => d.GetType() == typeof(T)) as T : Known(_dlgs, typeof(T)) as T;

    private static bool IsVisible(BaseDlg dlg) => !dlg.IsDestroyed && dlg.Node.ActiveSelf;

    private static object? First(object?[]? args)
    {
        if (args is { Length: > 1 })
        {
            Log.Warning($"界面只接收一个参数，其余 {args.Length - 1} 个被忽略");
        }

        return args is { Length: > 0 } ? args[0] : null;
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what);
        }
    }

    private void Record(Type screen, object?[]? args)
    {
        _requests.Add((screen, args ?? Array.Empty<object?>()));
        if (_requests.Count > RequestsKept)
        {
            _requests.RemoveAt(0);
        }
    }

    private void HideCurrentLayer()
    {
        var layer = _showLayer;
        if (layer != null && !layer.IsDestroyed)
        {
            Guard(() => layer.OnHide(null), "HideLayer " + layer.GetType().Name);
        }

        _showLayer = null;
    }

    private void HideAt(int index, bool destroy, CallBack? callback)
    {
        var dlg = _showDlgs[index];
        Guard(() => dlg.OnHide(callback), "HideDlg " + dlg.GetType().Name);

        // The hide may have shown or hidden other dialogs; take out this entry, or else the dialog's first.
        if (index < _showDlgs.Count && _showDlgs[index] == dlg)
        {
            _showDlgs.RemoveAt(index);
        }
        else if (_showDlgs.IndexOf(dlg) is var other and >= 0)
        {
            _showDlgs.RemoveAt(other);
        }

        if (destroy)
        {
            Forget(dlg);
            dlg.Node.Destroy();
        }

        RefreshCovered();
    }

    /// <summary>
    /// Hides every shown dialog under the newest visible one that covers what is below, and shows
    /// the others again, so nothing of a dialog underneath ghosts through the one on top.
    /// </summary>
    private void RefreshCovered()
    {
        bool covered = false;
        var seen = new HashSet<BaseDlg>();
        for (int i = _showDlgs.Count - 1; i >= 0; i--)
        {
            // A dialog shown twice stands where its newest entry does.
            var d = _showDlgs[i];
            if (d.IsDestroyed || !seen.Add(d))
            {
                continue;
            }

            var group = d.Node.GetComponent<CanvasGroup>();
            if (group == null && covered)
            {
                group = d.Node.AddComponent<CanvasGroup>();
            }

            if (group != null)
            {
                group.Alpha = covered ? 0f : 1f;
            }

            covered |= IsVisible(d) && d.CoversBelow;
        }
    }

    // A discarded dialog leaves no entries behind that the back key could reach.
    private void Forget(BaseDlg dlg)
    {
        if (_dlgs.TryGetValue(dlg.GetType(), out var known) && known == dlg)
        {
            _dlgs.Remove(dlg.GetType());
        }

        _showDlgs.RemoveAll(d => d == dlg);
    }

    /// <summary>The registered instance of exactly <paramref name="type"/>; one destroyed from outside is forgotten.</summary>
    private TScreen? Known<TScreen>(Dictionary<Type, TScreen> known, Type type)
        where TScreen : BaseScreen
    {
        if (!known.TryGetValue(type, out var screen))
        {
            return null;
        }

        if (!screen.IsDestroyed)
        {
            return screen;
        }

        known.Remove(type);
        if (screen is BaseDlg dlg)
        {
            Forget(dlg);
        }

        return null;
    }

    /// <summary>
    /// An instance of the screen's template under <paramref name="parent"/>, registered under its
    /// class. The template comes from the loaded bundles, else from the content folder; the shell
    /// class is attached when the template does not carry it.
    /// </summary>
    private TScreen? Build<TScreen>(Dictionary<Type, TScreen> known, Type type, string name, Node parent, Func<TScreen> make, string missing)
        where TScreen : BaseScreen
    {
        Node? node;
        var asset = ResourceManager.HasInstance ? ResourceManager.Instance.GetResource<TemplateAsset>(name) : null;
        if (asset != null)
        {
            node = LoadMgr.Instance.LoadPrefab(asset, parent);
        }
        else
        {
            var path = ShellTemplatePath(type, name);
            if (!ContentHas(path))
            {
                Log.Error(missing + name);
                return null;
            }

            node = LoadMgr.Instance.LoadPrefab(path, parent);
        }

        if (node == null)
        {
            return null; // the loader said why
        }

        var screen = node.GetComponents<TScreen>().FirstOrDefault(s => s.GetType() == type) ?? (TScreen)node.AddComponent(make());

        // Named after the class, so that absolute paths such as "UIManager/LayerRoot/MainLayer/..." hold.
        screen.Reset();
        known[type] = screen;
        return screen;
    }

    // Asked quietly, so a missing template is reported once, as a missing screen.
    private static bool ContentHas(string path) =>
        LoadMgr.Instance.Loader is not ResourceLoader loader || loader.Library is not { } library || library.Exists(path + ".json");
}

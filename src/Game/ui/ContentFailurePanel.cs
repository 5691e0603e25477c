using System.Numerics;
using HaulRoad.Data.Config;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;
using UIText = HaulRoad.Engine.UI.Text;

namespace HaulRoad.UI;

/// <summary>
/// Shown when a part of the game could not be built from its content (a level, a truck, a
/// scene): the reason on screen, not only in the log, and a way on. It is made in code on its
/// own persistent canvas, since the screens' own templates may be what is damaged.
/// </summary>
public sealed class ContentFailurePanel : Component
{
    public const string NodeName = "ContentFailure";

    /// <summary>Above the game's screens, below the native part's overlay.</summary>
    public const int SortOrder = 29000;

    public const string TitleKey = "ContentFailed";
    public const string TitleFallback = "游戏内容加载失败";
    public const string RetryKey = "Retry";
    public const string RetryFallback = "重试";
    public const string MainKey = "BackToMain";
    public const string MainFallback = "返回主界面";

    private UIText? _reason;
    private Node? _mainButton;
    private Action? _retry;
    private Action? _toMain;

    /// <summary>The reason on screen, "" while hidden.</summary>
    public string Reason => Node.ActiveSelf ? _reason?.Content ?? "" : "";

    public bool IsShowing => Node.ActiveSelf;

    public bool OffersMainScreen => _mainButton?.ActiveSelf == true;

    /// <summary>The panel of <paramref name="world"/>, if it was ever shown.</summary>
    public static ContentFailurePanel? Find(World world) =>
        world.Find(NodeName) is { IsDestroyed: false } node ? node.GetComponent<ContentFailurePanel>() : null;

    /// <summary>Shows <paramref name="reason"/> with a retry, and a way back to the main screen when <paramref name="toMain"/> is given.</summary>
    public static ContentFailurePanel Show(World world, string reason, Action retry, Action? toMain)
    {
        var panel = Find(world) ?? Build(world);
        panel._retry = retry;
        panel._toMain = toMain;
        panel._reason!.Content = LogText.Short(reason, 300);
        panel._mainButton!.SetActive(toMain != null);
        panel.Node.SetActive(true);
        Log.Warning("已在屏幕上显示内容加载失败：" + LogText.Short(reason, 300));
        return panel;
    }

    /// <summary>Hides the panel of <paramref name="world"/>, if one is showing.</summary>
    public static void Hide(World world) => Find(world)?.Node.SetActive(false);

    public void Retry() => Leave(_retry);

    public void BackToMain() => Leave(_toMain);

    private void Leave(Action? way)
    {
        Node.SetActive(false);
        way?.Invoke();
    }

    private static ContentFailurePanel Build(World world)
    {
        var node = world.CreateNode(NodeName);
        node.IsPersistent = true;
        var canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var panel = node.AddComponent<ContentFailurePanel>();

        // A dark backdrop over everything, which also takes the presses meant for the screens below.
        var backdrop = node.AddChild("Backdrop").AddComponent<RectTransform>();
        backdrop.SetStretch(0, 0, 0, 0);
        backdrop.Node.AddComponent<Image>().Color = new Vector4(0.05f, 0.06f, 0.08f, 0.92f);

        Label(node, "Title", new Vector2(0, 260), new Vector2(660, 100), LanguageConfig.Text(TitleKey, TitleFallback), 48, new Vector4(1f, 0.85f, 0.3f, 1f));
        panel._reason = Label(node, "Reason", new Vector2(0, 60), new Vector2(640, 280), "", 30, Vector4.One);

        var retry = Button(node, "RetryBt", new Vector2(0, -170), LanguageConfig.Text(RetryKey, RetryFallback), new Vector4(0.2f, 0.65f, 0.3f, 1f));
        retry.OnClick.AddListener(panel.Retry);
        var main = Button(node, "MainBt", new Vector2(0, -320), LanguageConfig.Text(MainKey, MainFallback), new Vector4(0.25f, 0.4f, 0.75f, 1f));
        main.OnClick.AddListener(panel.BackToMain);
        panel._mainButton = main.Node;
        return panel;
    }

    private static UIText Label(Node parent, string name, Vector2 position, Vector2 size, string content, float fontSize, Vector4 color)
    {
        var rect = parent.AddChild(name).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var text = rect.Node.AddComponent<UIText>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    private static Button Button(Node parent, string name, Vector2 position, string label, Vector4 color)
    {
        var rect = parent.AddChild(name).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(420, 110);
        rect.AnchoredPosition = position;
        rect.Node.AddComponent<Image>().Color = color;
        var button = rect.Node.AddComponent<Button>();
        Label(rect.Node, "Text", Vector2.Zero, new Vector2(420, 110), label, 40, Vector4.One);
        return button;
    }
}

using System.Collections;
using System.Numerics;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// Owns every screen. Its node is the interface canvas, with the containers "LayerRoot" and,
/// after it so that dialogs draw above layers, "DlgRoot", and the interface camera "UICamera".
/// A screen is found by its exact class: the instance already known, or one built under its
/// container from the template named after the class. One layer is current at a time; dialogs
/// stack in the order they were shown.
/// </summary>
public sealed partial class UIManager : MonoSingleton<UIManager>
{
    public const string LayerRootName = "LayerRoot";
    public const string DlgRootName = "DlgRoot";

    /// <summary>Not read here; the statistics upload keeps its last time stamp in it.</summary>
    public string timeStamp = "-1";

    /// <summary>Canvas units of screen height outside the safe area, measured when the manager is made.</summary>
    public float top;

    /// <summary>The canvas size in canvas units, taken on the manager's first frame.</summary>
    public float width;

    public float height;

    private readonly Dictionary<Type, BaseLayer> _layers = new();
    private readonly Dictionary<Type, BaseDlg> _dlgs = new();
    private readonly List<BaseDlg> _showDlgs = new();
    private BaseLayer? _showLayer;

    public Canvas Canvas { get; private set; } = null!;

    public Node LayerRoot { get; private set; } = null!;

    public Node DlgRoot { get; private set; } = null!;

    public Camera UICamera { get; private set; } = null!;

    public BaseLayer? CurrentLayer => _showLayer;

    /// <summary>The dialogs shown, oldest first; one instance may stand in it more than once.</summary>
    public IReadOnlyList<BaseDlg> ShownDlgs => _showDlgs;

    public IReadOnlyDictionary<Type, BaseLayer> Layers => _layers;

    public IReadOnlyDictionary<Type, BaseDlg> Dlgs => _dlgs;

    /// <summary>
    /// Height outside the safe area in canvas units: pixels turn into canvas units by the width
    /// ratio. 0 when the safe area covers the screen or the sizes make no sense.
    /// </summary>
    public static float SafeAreaTop(float canvasWidth, int screenWidth, int screenHeight, float safeAreaHeight)
    {
        float outside = screenHeight - safeAreaHeight;
        if (screenWidth <= 0 || !(outside > 0) || !float.IsFinite(outside) || !float.IsFinite(canvasWidth))
        {
            return 0f;
        }

        return canvasWidth / screenWidth * outside;
    }

    /// <summary>Makes sure both containers exist, "DlgRoot" after "LayerRoot", and names the node after the class.</summary>
    public void Reset()
    {
        Node.Name = nameof(UIManager);
        LayerRoot = Node.FindChild(LayerRootName) ?? MakeContainer(LayerRootName);
        DlgRoot = Node.FindChild(DlgRootName) ?? MakeContainer(DlgRootName);
        if (DlgRoot.SiblingIndex < LayerRoot.SiblingIndex)
        {
            DlgRoot.SetSiblingIndex(LayerRoot.SiblingIndex);
        }
    }

    /// <summary>
    /// Registers the screens already placed under the containers: layers at once (the splash is
    /// shown, every other layer hidden), dialogs one frame later (hidden). Started on the first frame.
    /// </summary>
    public IEnumerator LoadUI()
    {
        foreach (var layer in LayerRoot.GetComponentsInChildren<BaseLayer>(includeInactive: true))
        {
            var type = layer.GetType();
            if (Known(_layers, type) != null)
            {
                continue;
            }

            _layers[type] = layer;
            if (type == typeof(SplashLayer))
            {
                ShowLayer<SplashLayer>();
            }
            else
            {
                layer.Node.SetActive(false);
            }
        }

        yield return null;
        foreach (var dlg in DlgRoot.GetComponentsInChildren<BaseDlg>(includeInactive: true))
        {
            var type = dlg.GetType();
            if (Known(_dlgs, type) == null)
            {
                dlg.Node.SetActive(false);
                _dlgs[type] = dlg;
            }
        }

        yield return null;
    }

    protected override void Awake()
    {
        base.Awake();
        Reset();
        Canvas = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
        var cameraNode = Node.FindChild(CameraMgr.UICameraName) ?? Node.AddChild(CameraMgr.UICameraName);
        UICamera = cameraNode.GetComponent<Camera>() ?? cameraNode.AddComponent<Camera>();
        UICamera.IsMain = false;
        Measure();
    }

    protected override void Start()
    {
        var size = Canvas.Size;
        (width, height) = (size.X, size.Y);
        Utils.CanvasSize = size;
        KeyFocus.Install(this);
        StartCoroutine(LoadUI());
    }

    private void Measure()
    {
        var screen = World?.Host?.Screen;
        if (screen == null)
        {
            return;
        }

        Canvas.ScreenSize = new Vector2(screen.Width, screen.Height);
        top = SafeAreaTop(Canvas.Size.X, screen.Width, screen.Height, screen.SafeArea.Height);
        Utils.CanvasSize = Canvas.Size;

        // The size belongs to this canvas; a fresh game starts again from the reference size.
        SingletonRegistry.Register(() => Utils.CanvasSize = Canvas.DefaultReferenceResolution);
    }

    private Node MakeContainer(string name)
    {
        var node = Node.AddChild(name);
        node.LocalScale = Vector3.One;
        var rect = node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
        rect.SetStretch(0, 0, 0, 0);
        return node;
    }
}

using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.Data;

/// <summary>
/// The first-time tutorial: step 0 on the first drive (hold to accelerate, release to coast),
/// step 1 on the main screen before the second (buy an oil upgrade). Progress lives in the
/// save record; the overlay is made once and hidden between steps.
/// </summary>
public sealed class GuideMgr : NormalSingle<GuideMgr>
{
    public const string OilCardPath = "UIManager/LayerRoot/MainLayer/MainView(Clone)/CardHolder/Card";

    private int _guideIdx;
    private Node? _highLightObj;
    private Node? _highLightObjParent;
    private Vector2 _highLightObjLocalPos;
    private int _highLightObjSiblingIndex;
    private Button? _highLightGrayBt;
    private bool _isFailViewShown;

    public GuideView? GuideView { get; private set; }

    public int GuideIdx => _guideIdx;

    /// <summary>The node lifted into the overlay, kept after it is given back.</summary>
    public Node? HighLightObj => _highLightObj;

    public bool IsFailViewShown => _isFailViewShown;

    /// <summary>The tutorial's first drive is up: no main screen, the first touch starts the run.</summary>
    public bool IsFirstDriveShown =>
        UIManager.Instance.CurrentLayer is GameLayer && GuideView?.Node.ActiveSelf == true;

    public void Guide(int idx)
    {
        _guideIdx = idx;
        _isFailViewShown = false;
        if (idx == 0)
        {
            var ui = UIManager.Instance;
            ui.ShowLayer<GameLayer>();
            var display = ui.GetLayer<GameLayer>()?.View;
            display?.HideBts();
            display?.HideOilCircle();
            CreatGuideView();
            GuideView?.Guide(0);
        }
        else if (idx == 1)
        {
            var card = SingletonRegistry.CurrentWorld.Find(OilCardPath);
            if (card == null)
            {
                // Without the card the backdrop would cover a screen with nothing left to press.
                Log.Warning("GuideMgr: 找不到油量卡片 " + OilCardPath + "，本次不显示引导");
                return;
            }

            // The card must stand where it comes to rest, not where an entrance slide begins.
            UIManager.Instance.GetLayer<MainLayer>()?.MainView?.ShowContent();
            CreatGuideView();
            SetObjLayer(card);
            GuideView?.Guide(1);
        }
    }

    public void CompleteGuide()
    {
        RecoverObjLayer();
        _isFailViewShown = false;
        GuideView?.Hide();
        var data = AppData.Instance;
        if (_guideIdx == 1)
        {
            UIManager.Instance.GetLayer<MainLayer>()?.MainView?.ShowStartImg();
            data.isPassGuide = true;
        }

        data.guideIdx += 1;
    }

    /// <summary>Behaviour path of the hint to let go; reported once, and so shown once, per save.</summary>
    public const string LetGoHintPath = "GuideLetGo";

    /// <summary>The first danger warning of a save comes with a hint to let go.</summary>
    public void ShowLetGoHint()
    {
        if (AppData.Instance.behaviorPathList.Contains(LetGoHintPath))
        {
            return;
        }

        CreatGuideView();
        if (GuideView == null)
        {
            return;
        }

        GuideView.ShowLetGoHint();
        GameMgr.Instance.DoBehaviorPath(LetGoHintPath);
    }

    public void ShowFailView()
    {
        RecoverObjLayer();
        _isFailViewShown = true;
        GuideView?.ShowFailView();
    }

    private void CreatGuideView()
    {
        if (GuideView != null && !GuideView.IsDestroyed)
        {
            return;
        }

        var node = LoadMgr.Instance.LoadPrefab(Paths.UI_GuideView, null);
        if (node == null)
        {
            return;
        }

        node.SetAsFirstSibling();
        GuideView = node.GetComponent<GuideView>() ?? node.AddComponent<GuideView>();
        GuideView.Init();
    }

    /// <summary>Lifts the node into the overlay, remembering where it came from.</summary>
    private void SetObjLayer(Node obj)
    {
        if (GuideView == null)
        {
            return;
        }

        _highLightObj = obj;
        _highLightObjParent = obj.Parent;
        _highLightObjSiblingIndex = obj.SiblingIndex;
        _highLightObjLocalPos = obj.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        GuideView.AddHighLightObj(obj);

        // The plain button shows when the player cannot pay: it must end the step too, or
        // the backdrop would leave nothing else to press.
        _highLightGrayBt = obj.Find("UpGrayBt")?.GetComponent<Button>();
        _highLightGrayBt?.OnClick.AddListener(OnGrayBtClick);
    }

    /// <summary>Gives the lifted node back; safe to repeat.</summary>
    private void RecoverObjLayer()
    {
        if (_highLightObj == null || _highLightObj.IsDestroyed)
        {
            return;
        }

        _highLightGrayBt?.OnClick.RemoveListener(OnGrayBtClick);
        _highLightGrayBt = null;
        if (_highLightObjParent != null && !_highLightObjParent.IsDestroyed)
        {
            _highLightObj.SetParent(_highLightObjParent);
            _highLightObj.SetSiblingIndex(_highLightObjSiblingIndex);
        }

        if (_highLightObj.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = _highLightObjLocalPos;
        }

        _highLightObj.LocalScale = Vector3.One;
    }

    private void OnGrayBtClick()
    {
        if (!AppData.Instance.isPassGuide && _guideIdx == 1)
        {
            CompleteGuide();
            SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "Guide", GameMgr.OneMemberJson("Guide", "PassUpCard"));
        }
    }
}

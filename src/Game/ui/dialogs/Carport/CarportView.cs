using System.Collections;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Carport;

/// <summary>
/// The carport, a panel of the main screen (not a dialog): all nine trucks in a scroll list,
/// each to be chosen when unlocked or tried for one level after a video when locked.
/// </summary>
public sealed class CarportView : Component, IPointerPanel
{
    public const float GridHeight = 500f;
    public const float SlideInterval = 0.1f;

    private Button? _closeBt;
    private ScrollRect? _scrollRect;
    private bool _isCreatGrids;
    private CoroutineController? _slideIn;
    private readonly TruckChooseGrid?[] _truckGridArr = new TruckChooseGrid?[(int)TruckType.Count];

    public IReadOnlyList<TruckChooseGrid?> Grids => _truckGridArr;

    public ScrollRect? ScrollRect => _scrollRect;

    public bool IsShown => Node.ActiveSelf;

    public void Init()
    {
        _closeBt = Node.Find("CloseBt")?.GetComponent<Button>();
        _scrollRect = Node.Find("Scroll View")?.GetComponent<ScrollRect>();
        if (_closeBt == null || _scrollRect == null)
        {
            Log.Error("CarportView: 界面缺少 \"CloseBt\" 或 \"Scroll View\"");
        }

        if (_scrollRect != null && _scrollRect.Content == null)
        {
            var content = _scrollRect.Node.Find("Viewport/Content") ?? _scrollRect.Node.Find("Content");
            _scrollRect.Content = content?.GetComponent<RectTransform>();
            if (content != null && content.Parent != _scrollRect.Node && content.Parent?.GetComponent<RectTransform>() is { } viewport)
            {
                _scrollRect.Viewport = viewport;
            }
        }

        _closeBt?.OnClick.AddListener(OnCloseBtClick);
    }

    public void Show()
    {
        Node.SetActive(true);
        var content = _scrollRect?.Content;
        if (!_isCreatGrids && content != null)
        {
            _isCreatGrids = true;
            for (int i = 0; i < _truckGridArr.Length; i++)
            {
                var node = LoadMgr.Instance.LoadPrefab(Paths.UI_Main_TruckChooseGrid, content.Node);
                if (node == null)
                {
                    continue; // the loader said why
                }

                var grid = node.GetComponent<TruckChooseGrid>() ?? node.AddComponent<TruckChooseGrid>();
                grid.Init((TruckType)i);
                _truckGridArr[i] = grid;
            }

            content.SizeDelta = new Vector2(content.SizeDelta.X, GridHeight * _truckGridArr.Length);
        }

        if (_scrollRect != null)
        {
            _scrollRect.VerticalNormalizedPosition = 1f;
        }

        for (int i = 0; i < _truckGridArr.Length; i++)
        {
            _truckGridArr[i]?.Show(i);
        }

        // A quick reopening starts the slide-in over instead of running two at once.
        _slideIn?.Stop();
        _slideIn = CoroutineMgr.Instance.ExcuteOnce(SlideIn());
    }

    public void Hide()
    {
        _slideIn?.Stop();
        _slideIn = null;
        Node.SetActive(false);
    }

    public void OnCloseBtClick()
    {
        Hide();
        SoundManager.Instance.Play(SoundId.UiClick);
    }

    private IEnumerator SlideIn()
    {
        foreach (var grid in _truckGridArr)
        {
            grid?.ShowAni();
            yield return new WaitForSeconds(SlideInterval);
        }
    }
}

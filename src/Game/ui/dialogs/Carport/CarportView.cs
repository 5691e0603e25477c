/*
 * Builds the truck entries on the first opening and keeps them for later ones. Init must run
 * before Show, because it finds the scroll list the entries go under. Show puts the entries in
 * place hidden, then starts a coroutine that reveals them one after another; Hide stops that
 * coroutine. While keys are in use, Update follows the focus and scrolls the list to the focused
 * truck.
 */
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
    /// <summary>
    /// Set before the loading loop, so an entry that failed to load is not tried again on a later
    /// opening.
    /// </summary>
    private bool _isCreatGrids;
    /// <summary>
    /// Runs on CoroutineMgr, not on this node, so Hide has to stop it explicitly.
    /// </summary>
    private CoroutineController? _slideIn;
    private Selectable? _lastFocused;
    /// <summary>
    /// Indexed by the TruckType value; a slot stays null when its prefab did not load, so readers
    /// check for null.
    /// </summary>
    private readonly TruckChooseGrid?[] _truckGridArr = new TruckChooseGrid?[(int)TruckType.Count];

    public IReadOnlyList<TruckChooseGrid?> Grids => _truckGridArr;

    public ScrollRect? ScrollRect => _scrollRect;

    public bool IsShown => Node.ActiveSelf;

    /// <summary>
    /// Call once: a second call would add the close listener again.
    /// </summary>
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
            // Content lying directly under the scroll node has no separate viewport, so Viewport
            // is then left as it is.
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

            // The height counts failed slots too, because entries are placed by index: nine slots
            // make 4500 units.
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

    /// <summary>The keys' order: each truck's live button, top to bottom, then close; a truck scrolled out of view still counts.</summary>
    public IReadOnlyList<FocusItem> KeyItems()
    {
        var items = new List<FocusItem>();
        foreach (var grid in _truckGridArr)
        {
            foreach (var bt in new[] { grid?.UsingBt, grid?.ChooseBt, grid?.TryUseBt })
            {
                // Show leaves only one button of a truck active, so a truck adds at most one item;
                // one still waiting for its slide-in is inactive and adds none.
                if (bt != null && bt.Node.ActiveInHierarchy && bt.IsInteractable)
                {
                    items.Add(new FocusItem(bt));
                }
            }
        }

        if (_closeBt != null)
        {
            items.Add(new FocusItem(_closeBt));
        }

        return items;
    }

    /// <summary>The list scrolls so that the truck whose button has the key focus is in view.</summary>
    protected override void Update()
    {
        var focused = KeyFocus.KeyboardMode ? KeyFocus.Navigator?.Focused : null;
        if (focused == null || focused == _lastFocused || _scrollRect?.Content == null || _scrollRect.Viewport == null)
        {
            return;
        }

        // Remembered before the checks below, so the list scrolls once per focus change and can be
        // moved freely while the focus stays put.
        _lastFocused = focused;
        int at = Array.FindIndex(_truckGridArr, g => g != null && focused.Node.IsDescendantOf(g.Node));
        float scrollable = _scrollRect.Content.Rect.Height - _scrollRect.Viewport.Rect.Height;
        if (at < 0 || scrollable <= 0f)
        {
            return;
        }

        // Centres the entry in the viewport. With a 1500 high viewport and 4500 of content,
        // scrollable is 3000; truck 4 gives top = 2000 - 500 = 1500, so the position is 0.5.
        // Position 1 is the top of the list, hence the inversion, and the clamp holds the first
        // and last trucks at the ends.
        float top = (at * GridHeight) - Math.Max(0f, (_scrollRect.Viewport.Rect.Height - GridHeight) * 0.5f);
        _scrollRect.VerticalNormalizedPosition = 1f - Math.Clamp(top / scrollable, 0f, 1f);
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

    /// <summary>
    /// Starts the entries 0.1 s apart, in index order; an empty slot still takes its interval.
    /// </summary>
    private IEnumerator SlideIn()
    {
        foreach (var grid in _truckGridArr)
        {
            grid?.ShowAni();
            yield return new WaitForSeconds(SlideInterval);
        }
    }
}

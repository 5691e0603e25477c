/*
 * Drives the screen between levels: it binds the template, shows balance and level, deals out the
 * video offer among the cards and starts the run. Init binds everything once, and Show then
 * refreshes the texts and cards and either places the parts or slides them in. OnClick marks the
 * level as started, slides the parts out and brings up GameLayer. Update handles the shortcut keys
 * by calling the same handlers as the buttons, and coin changes arrive through EventManager until
 * OnDestroy unsubscribes. Positions come from MainLayout, and ShowContent, HideContent and the
 * slides stop running moves before they touch them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// The screen between levels: coins, the coming level, the three upgrade cards, the carport
/// entrance, settings and the pulsing start picture. A tap anywhere else starts the level.
/// </summary>
public sealed class MainView : BaseView
{
    /// <summary>
    /// Length of a slide and also the wait before GameLayer is shown, so the run's screen appears
    /// as the parts have left.
    /// </summary>
    public const float MoveSeconds = 0.5f;
    public const string CardHolderPath = "CardHolder";

    private RectTransform? _coinBg;
    private Text? _coinText;
    private Image? _levelImg;
    private Text? _levelText;
    private Image? _startImg;
    private RectTransform? _carportEnterBg;
    private Image? _truckImg;
    private Button? _changeTruckBt;
    private Button? _setBt;
    private Button? _testBt;
    private Node? _testPanel;
    private TestPanel? _testPanelLogic;
    /// <summary>
    /// Empty until InitCards, and still empty if the template has no CardHolder; loops over the
    /// cards then do nothing.
    /// </summary>
    private MainCard[] _cards = Array.Empty<MainCard>();
    private Node? _carportView;
    private CarportView? _carport;
    /// <summary>
    /// Remembered between redraws so the offer can move to another card; it keeps its value when a
    /// redraw finds every card affordable.
    /// </summary>
    private int _lastVideoUpCardIdx = -1;

    /// <summary>
    /// Tweens of the latest slide, kept so that StopMoves can end them before positions are set
    /// again.
    /// </summary>
    private readonly List<Tween> _moves = new();
    private readonly List<Node> _hints = new();
    private MainLayout.Element[] _layout = Array.Empty<MainLayout.Element>();

    public IReadOnlyList<MainCard> Cards => _cards;

    /// <summary>The carport panel, or null when the template lacks its node.</summary>
    public CarportView? Carport => _carport;

    /// <summary>The card that got the video offer at the last redraw; -1 before any.</summary>
    public int LastVideoUpCardIdx => _lastVideoUpCardIdx;

    public string CoinText => _coinText?.Content ?? "";

    public string LevelText => _levelText?.Content ?? "";

    /// <summary>The tester's panel, or null when the template lacks it.</summary>
    public TestPanel? TestPanel => _testPanelLogic;

    /// <summary>The panel open over the screen (the carport, else the test panel), or null: it takes the keys and the back key.</summary>
    public Component? OpenPanel =>
        _carport is { IsShown: true } carport ? carport
        : _testPanelLogic is { } panel && panel.Node.ActiveInHierarchy ? panel
        : null;

    /// <summary>Closes the open panel as its own close button does; false when none is open.</summary>
    public bool CloseOpenPanel()
    {
        switch (OpenPanel)
        {
            case CarportView carport:
                carport.OnCloseBtClick();
                return true;
            case TestPanel panel:
                panel.OnCancelBtClick();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Order matters: the cards are created before MainLayout.Build and AddKeyHints, which both
    /// read them. Lookups add what they don't find to one list, so the log gets a single line
    /// instead of one per node.
    /// </summary>
    public override void Init()
    {
        var missing = new List<string>();
        _coinBg = Get<RectTransform>("CoinBg", missing);
        _coinText = Get<Text>("CoinBg/NumText", missing);
        _levelImg = Get<Image>("LevelImg", missing);
        _levelText = Get<Text>("LevelImg/LevelText", missing);
        _startImg = Get<Image>("StartBt", missing);
        _carportEnterBg = Get<RectTransform>("CarportEnterBg", missing);
        _truckImg = Get<Image>("CarportEnterBg/TruckImg", missing);
        _changeTruckBt = Get<Button>("CarportEnterBg/ChangeBt", missing);
        _setBt = Get<Button>("SetBt", missing);
        _testBt = Get<Button>("TestBt", missing);
        _testPanel = Get("TestPanel", missing);
        _testPanelLogic = _testPanel?.GetComponent<TestPanel>();
        _testPanelLogic?.Init();
        _carportView = Get("Carport", missing);

        _testBt?.Node.SetActive(ReadTestData.Instance.IsShowTestBt);
        EventManager.Instance.AddEvent(EventKey.EventCoinChange, UpdateCoinText);

        if (_startImg != null && World != null)
        {
            Tool.TransScaleYoyoAni(_startImg.Node, 0.8f, 1f, 1f, World.Tweens);
        }

        InitCards(missing);
        _layout = MainLayout.Build(Node, _cards);

        if (_carportView != null)
        {
            // Uses the panel logic already on the node or adds it, then initialises and hides it
            // so the screen starts with the carport closed.
            _carport = _carportView.GetComponent<CarportView>() ?? _carportView.AddComponent<CarportView>();
            _carport.Init();
            _carport.Hide();
        }

        // The view's own button is the start area; without it taps beside the other buttons do not
        // start a level.
        var own = Node.GetComponent<Button>();
        if (own == null)
        {
            missing.Add("(Button)");
        }

        // A stand-in or damaged template still gives a working view; what it lacks is told once.
        if (missing.Count > 0)
        {
            Log.Warning("MainView: 界面缺少 " + string.Join(", ", missing));
        }

        own?.OnClick.AddListener(OnClick);
        AddKeyHints();
        _testBt?.OnClick.AddListener(OnTestBtClicked);
        _changeTruckBt?.OnClick.AddListener(OnChangeTruckBtClick);
        _setBt?.OnClick.AddListener(OnSetBtClick);
    }

    public override void Show(object? param)
    {
        Node.SetActive(true);
        UpdateCoinText();
        UpdateLevelText(AppData.Instance.level);
        UpdateCards();
        _testPanel?.SetActive(false);
        // Levels 1 and 2 show the parts in place at once; from level 3 on they slide in.
        if (AppData.Instance.level < 3)
        {
            ShowContent();
        }
        else
        {
            // The slide begins wherever the parts stand, so they are first put at their off-screen
            // positions.
            HideContent();
            EnterAni();
        }
    }

    public override void Hide() => Node.SetActive(false);

    /// <summary>Start first (Enter starts the level), then the cards, the carport and the settings.</summary>
    public override IReadOnlyList<FocusItem>? FocusItems()
    {
        var items = new List<FocusItem>();
        if (Node.GetComponent<Button>() is { } own)
        {
            // The item is the full-screen button, but the ring is given the start picture's
            // rectangle while that picture is visible.
            items.Add(new FocusItem(own, _startImg?.Node.ActiveInHierarchy == true ? _startImg.Node.GetComponent<RectTransform>() : null));
        }

        foreach (var card in _cards)
        {
            // The item is the button now in use, bright or grey, while the ring is given the whole
            // card.
            if (card.ActiveButton is { } bt)
            {
                items.Add(new FocusItem(bt, card.Node.GetComponent<RectTransform>()));
            }
        }

        foreach (var bt in new[] { _changeTruckBt, _setBt, _testBt })
        {
            if (bt != null && bt.Node.ActiveInHierarchy)
            {
                items.Add(new FocusItem(bt));
            }
        }

        return items;
    }

    public override Selectable? FocusDefault => Node.GetComponent<Button>();

    protected override void Update()
    {
        // Runs each frame, so it asks for last frame's scope instead of working the scope out
        // again. Hints are switched only when their state differs.
        bool keys = KeyFocus.KeyboardMode && KeyFocus.MainScreenShowsKeys(this);
        foreach (var hint in _hints)
        {
            if (!hint.IsDestroyed && hint.ActiveSelf != keys)
            {
                hint.SetActive(keys);
            }
        }

        var pressed = World?.Host is { } host ? host.Input.Keys : UIKeys.None;
        // The cheap key test stands first: MainScreenHasKeys works out the scope afresh, which is
        // worth doing only in a frame where one of these keys is pressed.
        if ((pressed & (UIKeys.Digit1 | UIKeys.Digit2 | UIKeys.Digit3 | UIKeys.C | UIKeys.S)) == 0 || !KeyFocus.MainScreenHasKeys(this))
        {
            return;
        }

        for (int i = 0; i < _cards.Length; i++)
        {
            // Shifting Digit1 by the card's index picks its key: index 0 gives Digit1 and index 2
            // gives Digit3. This relies on the three digits being neighbouring bits in UIKeys.
            if ((pressed & (UIKeys)((int)UIKeys.Digit1 << i)) != 0 && _cards[i].ActiveButton is { } bt)
            {
                FocusNavigator.Press(bt);
            }
        }

        // One panel per frame: if C and S come together and the truck button can be used, the
        // carport opens and S is dropped.
        if ((pressed & UIKeys.C) != 0 && _changeTruckBt != null && _changeTruckBt.IsInteractable)
        {
            OnChangeTruckBtClick();
        }
        else if ((pressed & UIKeys.S) != 0 && _setBt != null && _setBt.IsInteractable)
        {
            OnSetBtClick();
        }
    }

    public void UpdateCoinText()
    {
        if (_coinText != null)
        {
            _coinText.Content = FormatCoin(AppData.Instance.coin);
        }
    }

    /// <summary>The balance as plain digits, halves to the even neighbour.</summary>
    public static string FormatCoin(float coin)
    {
        // NaN and the infinities have no plain digits, so they show as "0".
        if (!float.IsFinite(coin))
        {
            return "0";
        }

        // 2.5 shows as "2" and 3.5 as "4", without separators or an exponent. Only the text is
        // rounded; the cards compare prices with the stored balance.
        return Math.Round((double)coin, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
    }

    public void UpdateLevelText(int level)
    {
        if (_levelText != null)
        {
            _levelText.Content = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ShowStartImg() => _startImg?.Node.SetActive(true);

    public void HideStartImg() => _startImg?.Node.SetActive(false);

    public void UpdateTruckImg(TruckType type)
    {
        if (_truckImg != null)
        {
            _truckImg.Sprite = string.Format(CultureInfo.InvariantCulture, "Sprites/Truck/{0}", type);
        }
    }

    /// <summary>Redraws the three cards and moves the video offer among the unaffordable ones.</summary>
    public void UpdateCards()
    {
        // All cards are redrawn before any is chosen, because UpdateUI removes the old offer and
        // sets the IsEnoughCoin read below.
        foreach (var card in _cards)
        {
            card.UpdateUI();
        }

        var poor = new List<int>();
        for (int i = 0; i < _cards.Length; i++)
        {
            if (!_cards[i].IsEnoughCoin)
            {
                poor.Add(i);
            }
        }

        if (poor.Count == 0)
        {
            return;
        }

        // A single candidate gets the offer even if it had it last time.
        int chosen = poor[0];
        if (poor.Count > 1)
        {
            var random = Host.Random;
            // Draws again until the card differs from the last one. This ends because at least two
            // candidates exist here: with cards 0 and 2 short of coins and 0 chosen last, the
            // result is 2.
            do
            {
                chosen = poor[random.Next(poor.Count)];
            }
            while (chosen == _lastVideoUpCardIdx);
        }

        _lastVideoUpCardIdx = chosen;
        // Must follow the redraw above, which would otherwise hide the video picture again.
        _cards[chosen].ShowVideoImg();
    }

    public void ShowContent()
    {
        // A slide still running would go on writing positions and pull the parts away from the
        // ones set here.
        StopMoves();
        foreach (var e in _layout)
        {
            e.Rect.AnchoredPosition = e.In;
        }
    }

    public void HideContent()
    {
        StopMoves();
        foreach (var e in _layout)
        {
            e.Rect.AnchoredPosition = e.Out;
        }
    }

    /// <summary>
    /// OutBack runs a little past the target and settles back, while the InBack of ExitAni draws
    /// back a little before leaving.
    /// </summary>
    public void EnterAni() => Move(toIn: true, Ease.OutBack);

    public void ExitAni() => Move(toIn: false, Ease.InBack);

    /// <summary>The press target is the screen's own full-screen button (the start area), not one of its other buttons.</summary>
    public static bool IsStartArea(Component? pressTarget) =>
        pressTarget is Button button && button.Node.GetComponent<MainView>() != null;

    /// <summary>A tap on the screen outside the other buttons: starts the level.</summary>
    public void OnClick()
    {
        var game = GameMgr.Instance;

        // The screen stays tappable while it slides away; one start per level is enough.
        if (game.IsLevelStart)
        {
            return;
        }

        // No level or truck to drive: the reason again, not a drive into nothing.
        if (game.LoadFailure != null)
        {
            game.ShowLoadFailure();
            return;
        }

        var data = AppData.Instance;
        game.RefreshTruckData();
        game.UpdateAddTruckData();
        // Set before the slide and the delay, so a second tap meanwhile stops at the check above.
        // KeyFocus reads it too: the shortcut keys end and the finger key begins to drive.
        game.IsLevelStart = true;
        TruckMgr.Instance.CurTruck?.StartEngine();
        CameraMgr.Instance.RecordMainCameraPosRot();

        // Level 1 goes to the run's screen at once; later levels slide the parts away first.
        if (data.level > 1)
        {
            ExitAni();
            // Runs on CoroutineMgr rather than on this view, and waits as long as the slide takes.
            CoroutineMgr.Instance.ExcuteOnce(DelayShowGameLayer(MoveSeconds));
        }
        else
        {
            UIManager.Instance.ShowLayer<GameLayer>();
        }

        string head = string.Format(CultureInfo.InvariantCulture, "Head{0}", data.truckInfo.truckType);
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "HeadUse", GameMgr.OneMemberJson("HeadUse", head));
        SDKControl.Instance.DoStatisticsLevel(data.level, LevelStatus.Start, "");
        // Level 4 gives "StartBtInLevel4".
        game.DoBehaviorPath(string.Format(CultureInfo.InvariantCulture, "StartBtInLevel{0}", data.level));
    }

    public void OnChangeTruckBtClick()
    {
        _carport?.Show();
        SoundManager.Instance.Play(SoundId.UiClick);
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "ChangeTruckBt", GameMgr.OneMemberJson("ChangeTruckBt", "ClickCount"));
        GameMgr.Instance.DoBehaviorPath("ChangeTruckBtClick");
    }

    public void OnSetBtClick()
    {
        UIManager.Instance.ShowDlg<SetDlg>();
        SoundManager.Instance.Play(SoundId.UiClick);
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "SetBt", GameMgr.OneMemberJson("SetBt", "ClickCount"));
        GameMgr.Instance.DoBehaviorPath("SetBtClick");
    }

    public void OnTestBtClicked()
    {
        // A panel node without its TestPanel logic is still made visible, just without that
        // logic's own Show.
        if (_testPanelLogic != null)
        {
            _testPanelLogic.Show();
        }
        else
        {
            _testPanel?.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        // EventManager outlives a single view, so a handler left behind would be called for a
        // destroyed screen; running tweens would likewise go on moving its parts.
        EventManager.Instance.DelEvent(EventKey.EventCoinChange, UpdateCoinText);
        StopMoves();
    }

    // The shortcut of each card and button, shown while the keys are in use.
    private void AddKeyHints()
    {
        for (int i = 0; i < _cards.Length; i++)
        {
            // The label is the index plus one, matching the digit Update maps to the same card.
            // KeyHint returns the caps hidden, and Update shows them once keys are in use.
            _hints.Add(KeyHint.Add(_cards[i].Node, (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(1f, 1f)));
        }

        if (_changeTruckBt != null)
        {
            _hints.Add(KeyHint.Add(_changeTruckBt.Node, "C", new Vector2(1f, 1f)));
        }

        if (_setBt != null)
        {
            _hints.Add(KeyHint.Add(_setBt.Node, "S", new Vector2(0f, 0f)));
        }

        if (_startImg != null)
        {
            _hints.Add(KeyHint.Add(_startImg.Node, "Enter", new Vector2(0.5f, 0f)));
        }
    }

    private IEnumerator DelayShowGameLayer(float delay)
    {
        yield return new WaitForSeconds(delay);
        UIManager.Instance.ShowLayer<GameLayer>();
    }

    private void InitCards(List<string> missing)
    {
        var holder = Get(CardHolderPath, missing);
        if (holder == null)
        {
            // The path is already in the missing list; the screen goes on without cards.
            return;
        }

        if (holder.Children.Count != 3)
        {
            Log.Warning($"MainView: CardHolder 应有 3 张卡片，实有 {holder.Children.Count}");
        }

        // There are three card types, so a fourth child is left unbound, and with fewer children
        // only the first types appear.
        int count = Math.Min(holder.Children.Count, 3);
        _cards = new MainCard[count];
        for (int i = 0; i < count; i++)
        {
            var child = holder.Children[i];
            var card = child.GetComponent<MainCard>() ?? child.AddComponent<MainCard>();
            // The child's position decides its statistic, so the order under CardHolder has to
            // follow CardType.
            card.Init((MainCard.CardType)i, this);
            _cards[i] = card;
        }
    }

    private Node? Get(string path, List<string> missing)
    {
        var node = Node.Find(path);
        if (node == null)
        {
            missing.Add(path);
        }

        return node;
    }

    /// <summary>
    /// Tells two faults apart in the missing list: an absent node is listed by its path, a node
    /// lacking the component as, for example, "SetBt(Button)".
    /// </summary>
    private T? Get<T>(string path, List<string> missing)
        where T : Component
    {
        var found = Get(path, missing)?.GetComponent<T>();
        // Looks the node up again so that an absent one, already listed by Get, is not listed
        // twice.
        if (found == null && Node.Find(path) != null)
        {
            missing.Add($"{path}({typeof(T).Name})");
        }

        return found;
    }

    /// <summary>
    /// Slides each part from where it stands now, so a slide can take over from an unfinished one.
    /// </summary>
    private void Move(bool toIn, Ease ease)
    {
        StopMoves();
        var tweens = World?.Tweens;
        if (tweens == null)
        {
            return;
        }

        foreach (var e in _layout)
        {
            var target = toIn ? e.In : e.Out;
            // Only one coordinate is animated; the other keeps its present value, which is why
            // MainLayout gives both positions the same one.
            Tween t = e.AlongX
                ? e.Rect.TweenAnchorPosX(tweens, target.X, MoveSeconds).SetEase(ease)
                : e.Rect.TweenAnchorPosY(tweens, target.Y, MoveSeconds).SetEase(ease);
            _moves.Add(t);
        }
    }

    private void StopMoves()
    {
        foreach (var t in _moves)
        {
            t.Kill();
        }

        // Ended tweens are dropped so that a later stop does not kill them a second time.
        _moves.Clear();
    }
}

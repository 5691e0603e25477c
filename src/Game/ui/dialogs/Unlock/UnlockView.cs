/*
 * Queues unlocked trucks and cargo types, and offers the one at the head of the queue for free,
 * for a rewarded video, or to be declined. The item on screen stays at the head until the view
 * hides, which removes it whether it was taken or not; the dialog then has the next one displayed.
 * Displaying an item fills its panel, starts a timed entrance and picks the buttons from the
 * save's first-unlock flags. Both take buttons end in the same step, which updates the save and
 * opens the reward dialog but leaves this one open.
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

namespace HaulRoad.UI.Dialogs.Unlock;

/// <summary>
/// A truck or cargo type at 100 %: taken for free the first time of its kind, later for a
/// rewarded video, or declined. Items that arrive while one is shown wait in a queue.
/// </summary>
public sealed class UnlockView : BaseView
{
    /// <summary>
    /// Both the length of each scale tween and the pause before the next one starts.
    /// </summary>
    public const float ScaleSeconds = 0.5f;
    public const float GiveUpDelaySeconds = 1f;
    public static string AdFailNotice => Texts.Get("AdFailed");

    private Button? _getBt;
    private Button? _getBt2;
    private Button? _giveUpBt;
    private Node? _truckPanel;
    private Node? _truckTitle;
    private Node? _truckContent;
    private Image? _truckSprite;
    private Text? _truckNameText;
    private PropBars? _truckPropSlider;
    private Node? _cargoPanel;
    private Node? _cargoTitle;
    private Node? _cargoContent;
    private Image? _cargoSprite;
    private Text? _cargoNameText;
    private UnlockType _unlockType;
    private bool _isShow;
    /// <summary>
    /// Set by Take and cleared when an item is displayed, so each display can be taken once.
    /// </summary>
    private bool _isTaken;
    /// <summary>
    /// Decided when the item is displayed; Take reads it to know whether the save's free offer is
    /// now used up.
    /// </summary>
    private bool _isFree;
    /// <summary>
    /// Holds boxed TruckType and CargoType values in order of arrival, the item on screen included.
    /// </summary>
    private readonly Queue<object> _unlockQueue = new();
    private CoroutineController? _entrance;
    private readonly List<Tween> _tweens = new();

    public UnlockType Kind => _unlockType;

    public bool IsShowing => _isShow;

    public IReadOnlyCollection<object> Pending => _unlockQueue;

    /// <summary>
    /// While an item is on screen this counts it too; only after Hide does it mean that another one
    /// is waiting.
    /// </summary>
    public bool HasQueued => _unlockQueue.Count > 0;

    /// <summary>The item on screen is the save's free first truck or cargo.</summary>
    public bool IsFreeOffer => _isShow && _isFree;

    public object? QueueHead => _unlockQueue.Count > 0 ? _unlockQueue.Peek() : null;

    /// <summary>Set by the dialog when it shows itself again for the item already at the head.</summary>
    internal bool RedisplayNext { get; set; }

    public Button? GetBt => _getBt;

    public Button? GetBt2 => _getBt2;

    public Button? GiveUpBt => _giveUpBt;

    public string TruckName => _truckNameText?.Content ?? "";

    public string CargoName => _cargoNameText?.Content ?? "";

    /// <summary>
    /// ChooseButtons leaves one of the two take buttons active, so focus goes to the video button
    /// when it is usable and otherwise to the free one.
    /// </summary>
    public override Selectable? FocusDefault => _getBt != null && _getBt.Node.ActiveInHierarchy ? _getBt : _getBt2;

    public override void Init()
    {
        _getBt = Bind<Button>("GetBt");
        _getBt2 = Bind<Button>("GetBt2");
        _giveUpBt = Bind<Button>("GiveUpBt");
        _truckPanel = BindNode("TruckPanel");
        _truckTitle = BindNode("TruckPanel/Title");
        _truckContent = BindNode("TruckPanel/Truck");
        _truckSprite = Bind<Image>("TruckPanel/Truck/TruckSprite");
        _truckNameText = Bind<Text>("TruckPanel/Truck/NameText");
        _truckPropSlider = new PropBars(BindNode("TruckPanel/Truck/TruckPropSlider"));
        _cargoPanel = BindNode("CargoPanel");
        _cargoTitle = BindNode("CargoPanel/Title");
        _cargoContent = BindNode("CargoPanel/Cargo");
        _cargoSprite = Bind<Image>("CargoPanel/Cargo/CargoSprite");
        _cargoNameText = Bind<Text>("CargoPanel/Cargo/NameText");

        _getBt?.OnClick.AddListener(OnGetBtClick);
        _getBt2?.OnClick.AddListener(OnGetBt2Click);
        _giveUpBt?.OnClick.AddListener(OnGiveUpBtClick);
    }

    /// <summary>
    /// An item arriving while another is shown is only queued: with a truck on screen, a new cargo
    /// makes the queue two long and the panel stays as it is.
    /// </summary>
    public override void Show(object? param)
    {
        if (RedisplayNext)
        {
            // The item is already at the head, so param is ignored; queuing it again would offer
            // it twice. The flag serves one call only.
            RedisplayNext = false;
        }
        else if (param is TruckType or CargoType)
        {
            _unlockQueue.Enqueue(param);
        }
        else
        {
            Log.Error($"UnlockView: 无法解锁 {param ?? "null"}");
        }

        if (_isShow || _unlockQueue.Count == 0)
        {
            return;
        }

        DisplayHead();
    }

    /// <summary>
    /// Drops the head after clearing the shown state, so the head is then the next item to display.
    /// </summary>
    public override void Hide()
    {
        _isShow = false;
        StopEntrance();
        Node.SetActive(false);
        if (_unlockQueue.Count > 0)
        {
            _unlockQueue.Dequeue();
        }
    }

    /// <summary>Takes the item on screen for free: only offered for the first truck and the first cargo.</summary>
    public void OnGetBt2Click() => Take();

    /// <summary>
    /// The head is captured before the video starts, so the answer can be checked against the item
    /// then on screen.
    /// </summary>
    public void OnGetBtClick()
    {
        if (QueueHead is not { } head)
        {
            return;
        }

        bool truck = head is TruckType;
        string slot = truck ? Macros.VideoAdId_UnlockTruck : Macros.VideoAdId_UnlockCargo;
        string placement = truck ? "UnlockGetTruckBt" : "UnlockGetCargoBt";
        SDKControl.Instance.ShowAd(AdType.VIDEO, slot, placement + "_", ok =>
        {
            if (!ok)
            {
                UIManager.Instance.ShowDlg<NoticeDlg>(AdFailNotice);
                return;
            }

            // A late answer after the item left the screen takes nothing.
            if (!_isShow || !Equals(QueueHead, head))
            {
                return;
            }

            Take();
            Stat("GetBt", truck ? "TruckCount" : "CargoCount");
            Stat("AdEvent", placement);
            GameMgr.Instance.DoBehaviorPath(truck ? "FirstTimeUnlockTruck" : "GetCargoBt");
        });
    }

    public void OnGiveUpBtClick()
    {
        UIManager.Instance.HideDlg<UnlockDlg>();
        SoundManager.Instance.Play(SoundId.UiClick);
    }

    /// <summary>
    /// The entrance runs in CoroutineMgr, so it is stopped here rather than left to scale nodes of
    /// a destroyed view.
    /// </summary>
    protected override void OnDestroy() => StopEntrance();

    /// <summary>Displays the item now at the head of the queue, with its own buttons.</summary>
    internal void DisplayNext()
    {
        if (_unlockQueue.Count > 0)
        {
            DisplayHead();
        }
    }

    /// <summary>
    /// Needs a non-empty queue, since Peek throws on an empty one; both callers check first.
    /// </summary>
    private void DisplayHead()
    {
        var head = _unlockQueue.Peek();
        Display(head);
        ChooseButtons(head);
        _isShow = true;
        _isTaken = false;
    }

    private void Display(object item)
    {
        // Must come before the scales are zeroed, or tweens of the previous item could go on
        // growing the same nodes.
        StopEntrance();
        // The free button is not in this list and the entrance does not scale it, so it keeps its
        // size.
        foreach (var n in new[] { _truckTitle, _truckContent, _cargoTitle, _cargoContent, _getBt?.Node, _giveUpBt?.Node })
        {
            if (n != null)
            {
                n.LocalScale = Vector3.Zero;
            }
        }

        SoundManager.Instance.Play(SoundId.GameWin);
        Node.SetActive(true);
        if (item is TruckType truck)
        {
            _truckPanel?.SetActive(true);
            _cargoPanel?.SetActive(false);
            SetSprite(_truckSprite, string.Format(CultureInfo.InvariantCulture, "Sprites/Truck/{0}", truck));
            _truckPropSlider?.Show(truck);
            if (ConfigManager.Instance.GetConfig<TruckPropConfig>()?.GetData(truck) is { } row && _truckNameText != null)
            {
                _truckNameText.Content = row.chineseName;
            }

            _unlockType = UnlockType.Truck;
        }
        else if (item is CargoType cargo)
        {
            _cargoPanel?.SetActive(true);
            _truckPanel?.SetActive(false);
            SetSprite(_cargoSprite, string.Format(CultureInfo.InvariantCulture, "Sprites/Cargo/{0}", cargo));
            if (GetView.CargoName(cargo) is { } name && _cargoNameText != null)
            {
                _cargoNameText.Content = name;
            }

            _unlockType = UnlockType.Cargo;
        }

        _entrance = CoroutineMgr.Instance.ExcuteOnce(Entrance(_unlockType));
    }

    /// <summary>
    /// The first truck and the first cargo of a save are free. The free offer is used up when it
    /// is taken: closed with the back key it comes again at the next win.
    /// </summary>
    private void ChooseButtons(object item)
    {
        var data = AppData.Instance;
        // A truck with hasUnlockTruck false is free and shows only the free button; once the flag
        // is true, the video and decline buttons show instead. Cargo follows its own flag.
        bool first = item is TruckType ? !data.hasUnlockTruck : item is CargoType && !data.hasUnlockCargo;
        _isFree = first;
        _getBt2?.Node.SetActive(first);
        _getBt?.Node.SetActive(!first);
        _giveUpBt?.Node.SetActive(!first);
    }

    /// <summary>
    /// With the current constants the title starts at 0 s, the content at 0.5 s, the video button
    /// at 1 s and the decline button at 2 s.
    /// </summary>
    private IEnumerator Entrance(UnlockType kind)
    {
        var (title, content) = kind == UnlockType.Truck ? (_truckTitle, _truckContent) : (_cargoTitle, _cargoContent);
        ScaleIn(title);
        yield return new WaitForSeconds(ScaleSeconds);
        ScaleIn(content);
        yield return new WaitForSeconds(ScaleSeconds);
        ScaleIn(_getBt?.Node);
        yield return new WaitForSeconds(GiveUpDelaySeconds);
        ScaleIn(_giveUpBt?.Node);
    }

    private void Take()
    {
        // Once per item: the reward dialog covers the buttons, but a second press must not unlock twice.
        if (!_isShow || _isTaken || QueueHead is not { } head)
        {
            return;
        }

        _isTaken = true;
        var data = AppData.Instance;
        if (_isFree)
        {
            if (head is TruckType)
            {
                data.hasUnlockTruck = true;
            }
            else
            {
                data.hasUnlockCargo = true;
            }
        }

        if (head is CargoType)
        {
            // The index moves first and the row is read at the new value: from 2 it becomes 3 and
            // row 3 gives the cargo type to carry. Without such a row the type stays unchanged.
            data.cargoUnlockIdx += 1;
            if (ConfigManager.Instance.GetConfig<CargoUnlockConfig>()?.GetData(data.cargoUnlockIdx) is { } step)
            {
                data.truckInfo.cargoType = step.type;
            }
        }
        else if (head is TruckType truck)
        {
            // The truck is both added to the unlocked ones and made the current one.
            GameMgr.Instance.AddUnlockTruck(truck);
            data.truckInfo.truckType = truck;
        }

        // The reward dialog is moved to the last sibling so that it is drawn over this one, which
        // is still open.
        UIManager.Instance.ShowDlg<GetDlg>(head);
        UIManager.Instance.GetDlg<GetDlg>()?.Node.SetAsLastSibling();
    }

    private void ScaleIn(Node? node)
    {
        var tweens = World?.Tweens;
        if (node == null)
        {
            return;
        }

        if (tweens == null)
        {
            // Without a tween runner the node jumps to full size, as it would otherwise stay at
            // zero scale and be invisible.
            node.LocalScale = Vector3.One;
            return;
        }

        // Finished tweens are dropped here so the list holds only those StopEntrance may still
        // have to kill.
        _tweens.RemoveAll(t => !t.IsActive);
        _tweens.Add(node.TweenScale(tweens, 1f, ScaleSeconds));
    }

    /// <summary>
    /// Stopping the routine prevents later steps, and killing the tweens ends those already begun;
    /// both are needed. Does nothing when no entrance has run.
    /// </summary>
    private void StopEntrance()
    {
        _entrance?.Stop();
        _entrance = null;
        foreach (var t in _tweens)
        {
            t.Kill();
        }

        _tweens.Clear();
    }

    private static void SetSprite(Image? image, string sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>
    /// The name serves as both the event's name and the key of its one-member JSON.
    /// </summary>
    private static void Stat(string name, string value) =>
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, name, GameMgr.OneMemberJson(name, value));
}

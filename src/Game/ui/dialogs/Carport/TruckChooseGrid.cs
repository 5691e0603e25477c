/*
 * Fills one carport entry from the truck property table and the player's saved data, and handles
 * its buttons. Init binds the nodes and must come first; Show then sets the contents and resting
 * place and hides the entry, and ShowAni reveals it with a slide. Choosing a truck saves it before
 * use, while trying one waits for the video's answer and leaves the saved choice alone. Both ways
 * end in UseTruck, which closes the carport and loads the truck.
 */
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Carport;

/// <summary>One truck of the carport: name, picture, bars and exactly one of its three buttons.</summary>
public sealed class TruckChooseGrid : Component
{
    public const float SlideDistance = 1500f;
    public const float SlideSeconds = 0.3f;

    private Text? _nameText;
    private Image? _truckImg;
    private TruckPropSlider? _propSlider;
    private Button? _usingBt;
    private Button? _chooseBt;
    private Button? _tryUseBt;
    private TruckType _type;
    private CarportView? _carportView;
    /// <summary>
    /// Kept so that a new opening can stop a slide that has not finished.
    /// </summary>
    private Tween? _slide;

    public TruckType Type => _type;

    public string NameText => _nameText?.Content ?? "";

    public string TruckSprite => _truckImg?.Sprite ?? "";

    public TruckPropSlider? PropSlider => _propSlider;

    public Button? UsingBt => _usingBt;

    public Button? ChooseBt => _chooseBt;

    public Button? TryUseBt => _tryUseBt;

    /// <summary>
    /// Call once, with the node already under the carport: the listeners would otherwise double,
    /// and the walk up the parents would not find the view to close.
    /// </summary>
    public void Init(TruckType type)
    {
        _type = type;
        _nameText = Get<Text>("Panel/NameText");
        _truckImg = Get<Image>("Panel/TruckImg");
        var slider = Node.Find("Panel/TruckPropSlider");
        if (slider != null)
        {
            _propSlider = slider.GetComponent<TruckPropSlider>() ?? slider.AddComponent<TruckPropSlider>();
            _propSlider.Init();
        }
        else
        {
            Log.Error("TruckChooseGrid: 缺少节点 \"Panel/TruckPropSlider\"");
        }

        _usingBt = Get<Button>("UsingBt");
        _chooseBt = Get<Button>("ChooseBt");
        _tryUseBt = Get<Button>("TryUseBt");
        _usingBt?.OnClick.AddListener(OnUsingBtClick);
        _chooseBt?.OnClick.AddListener(OnChooseBtClick);
        _tryUseBt?.OnClick.AddListener(OnTryUseBtClick);
        for (var up = Node.Parent; up != null && _carportView == null; up = up.Parent)
        {
            _carportView = up.GetComponent<CarportView>();
        }
    }

    /// <summary>
    /// Without table data the name, picture and bars stay as they were, but the buttons and the
    /// position are still set.
    /// </summary>
    public void Show(int idx)
    {
        var data = ConfigManager.Instance.GetConfig<TruckPropConfig>()?.GetData(_type);
        if (data != null)
        {
            if (_nameText != null)
            {
                _nameText.Content = data.chineseName;
            }

            if (_truckImg != null)
            {
                _truckImg.Sprite = string.Format(CultureInfo.InvariantCulture, Paths.Sprite_Truck, _type);
                // A sprite with no known size keeps the node's present size instead of shrinking
                // it to nothing.
                if (_truckImg.SpriteSize.X > 0 && _truckImg.SpriteSize.Y > 0)
                {
                    _truckImg.SetNativeSize();
                }
            }

            _propSlider?.Show(data);
        }

        // Read anew at each opening, so a choice or an unlock made since the last one shows here.
        ShowBts(IsUnlock(_type), _type == AppData.Instance.truckInfo.truckType);

        // A slide still running from an earlier opening would carry the entry off its place.
        _slide?.Kill();
        _slide = null;
        if (Node.GetComponent<RectTransform>() is { } rect)
        {
            // Places the entry by the middle of its 500 unit row, downwards from the top: index 0
            // at -250, index 2 at -1250.
            rect.AnchoredPosition = new Vector2(0, -(CarportView.GridHeight * idx + CarportView.GridHeight / 2f));
        }

        // Stays hidden until ShowAni, so the entry is not seen at rest before it slides in.
        Node.SetActive(false);
    }

    /// <summary>
    /// Takes the current position as the landing place, so Show must have set it first. The entry
    /// jumps 1500 units to the right and moves back in 0.3 s; without a tween host it is put
    /// straight back.
    /// </summary>
    public void ShowAni()
    {
        Node.SetActive(true);
        var p = Node.LocalPosition;
        Node.LocalPosition = p + new Vector3(SlideDistance, 0, 0);
        if (World?.Tweens is { } tweens)
        {
            _slide?.Kill();
            _slide = Node.TweenLocalMove(tweens, p, SlideSeconds).SetEase(Ease.OutQuad);
        }
        else
        {
            Node.LocalPosition = p;
        }
    }

    /// <summary>
    /// A linear search of the saved array; index 0 counts as found, hence the comparison with &gt;=
    /// 0.
    /// </summary>
    public static bool IsUnlock(TruckType type) => Array.IndexOf(AppData.Instance.unlockedTruckArr, type) >= 0;

    /// <summary>
    /// Being in use wins over the lock state: a truck in use shows only UsingBt, even if it is not
    /// in the unlocked list.
    /// </summary>
    public void ShowBts(bool isUnlock, bool isUsing)
    {
        _usingBt?.Node.SetActive(isUsing);
        _chooseBt?.Node.SetActive(!isUsing && isUnlock);
        _tryUseBt?.Node.SetActive(!isUsing && !isUnlock);
    }

    public void OnUsingBtClick()
    {
    }

    public void OnChooseBtClick()
    {
        // Set before UseTruck, so the next Show marks this truck as the one in use.
        AppData.Instance.truckInfo.truckType = _type;
        UseTruck();
    }

    /// <summary>
    /// Nothing changes at the click itself; the truck is used only once OnTryUseAnswer is called
    /// with true.
    /// </summary>
    public void OnTryUseBtClick() =>
        SDKControl.Instance.ShowAd(AdType.VIDEO, Macros.VideoAdId_ChangeTruck, "TryUseBt_", OnTryUseAnswer);

    private void OnTryUseAnswer(bool watched)
    {
        // An unfinished video leaves the carport open, so the player can try again after the
        // notice.
        if (!watched)
        {
            UIManager.Instance.ShowDlg<NoticeDlg>(Texts.Get("AdFailed"));
            return;
        }

        // The saved truck stays: the tried one serves this coming level only.
        UseTruck();
        string head = string.Format(CultureInfo.InvariantCulture, "Head{0}", _type);
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "TryUseBt", GameMgr.OneMemberJson("TryUseBt", head));
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "AdEvent", GameMgr.OneMemberJson("AdEvent", "TryUseBt"));
        GameMgr.Instance.DoBehaviorPath(string.Format(CultureInfo.InvariantCulture, "TryUseHead{0}", _type));
    }

    /// <summary>
    /// Does not touch the saved choice, which is why the trial can share it. The buttons are not
    /// refreshed here, since the carport closes and Show sets them on the next opening.
    /// </summary>
    private void UseTruck()
    {
        _carportView?.Hide();
        TruckMgr.Instance.LoadTruck(_type);
        UIManager.Instance.GetLayer<MainLayer>()?.MainView?.UpdateTruckImg(_type);
    }

    /// <summary>
    /// A missing node or component is logged and returned as null, so one broken part leaves the
    /// rest of the entry working; callers must allow for null.
    /// </summary>
    private T? Get<T>(string path)
        where T : Component
    {
        var found = Node.Find(path)?.GetComponent<T>();
        if (found == null)
        {
            Log.Error($"TruckChooseGrid: 缺少 \"{path}\" ({typeof(T).Name})");
        }

        return found;
    }
}

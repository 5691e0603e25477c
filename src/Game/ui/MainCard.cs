/*
 * Runs one upgrade card: it shows the level and next price of a statistic and raises that
 * statistic for coins or for a watched video. MainView calls Init once the card's node exists, and
 * UpdateUI then copies level, price and affordability from AppData and the truck table into the
 * card. A press on the bright button works from that copy, and LevelUp writes the new level to
 * AppData and has MainView redraw the whole row, since a purchase changes what the other cards can
 * afford. ShowVideoImg turns an unaffordable card into the video offer and has to follow UpdateUI,
 * which clears the offer.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI;

/// <summary>
/// One upgrade card of the main screen: the level of its statistic, the price of the next level,
/// buying it with coins or, when it is the video offer, for a rewarded video.
/// </summary>
public sealed class MainCard : Component
{
    /// <summary>
    /// The numbers are positions: MainView casts a child's index under CardHolder to this type, so
    /// the first child is Oil, the second Power and the third Coin. Reordering the values would
    /// attach the statistics to different cards.
    /// </summary>
    public enum CardType
    {
        Oil = 0,
        Power = 1,
        Coin = 2,
    }

    /// <summary>
    /// Serves both as the pool's key for sparks and as the name of a new spark node; taking and
    /// returning must use the same key.
    /// </summary>
    public const string UpImgKey = "UpImg";
    public const string UpSprite = "Sprites/up";
    public static string MaxLevelNotice => Texts.Get("MaxLevelReached");
    public static string AdFailNotice => Texts.Get("AdFailed");

    private Node? _prettyBg;
    private Text? _levelNumText;
    private Node? _levelMaxText;
    private Button? _upGrayBt;
    private Button? _upPrettyBt;
    private Node? _coinImg;
    private Text? _coinText;
    private Node? _videoImg;
    private CardType _type;
    private MainView? _mainView;
    private TruckConfig? _config;
    private TruckConfig? _truckConfig;
    /// <summary>
    /// Price and level as of the last UpdateUI. The click handlers and ShowVideoImg work from them,
    /// so a change of level has to be followed by a redraw.
    /// </summary>
    private int _needCoin;
    private int _curLevel;
    /// <summary>
    /// The level last warned about in Price. It keeps the redraws from repeating the same warning,
    /// while a different level missing from the table is reported again.
    /// </summary>
    private int _priceWarnedLevel = -1;
    /// <summary>
    /// Size of the card, read once in Init, within which sparks are scattered. Without a
    /// RectTransform both stay 0 and sparks start at the centre.
    /// </summary>
    private float _width;
    private float _height;

    public CardType Type => _type;

    /// <summary>
    /// False marks the card as a candidate for the video offer in MainView.UpdateCards. It is also
    /// true at the top level, whatever the balance, so that a finished card is not picked.
    /// </summary>
    public bool IsEnoughCoin { get; private set; }

    /// <summary>Price of the next level, as last shown.</summary>
    public int NeedCoin => _needCoin;

    public int CurLevel => _curLevel;

    /// <summary>The card currently offers its upgrade for a video.</summary>
    public bool IsVideoOffer => _videoImg?.ActiveSelf == true;

    /// <summary>
    /// Without a truck table this is 0, so any level from 0 up counts as the top: the card shows
    /// its maximum text and sells nothing.
    /// </summary>
    private int MaxLevel => (_truckConfig ?? _config)?.maxLevel ?? 0;

    /// <summary>The text table's key of a card's name.</summary>
    public static string NameKey(CardType type) => type switch
    {
        CardType.Oil => "Oil",
        CardType.Power => "Power",
        _ => "Earnings",
    };

    /// <summary>
    /// Binds the template's nodes and must run before the first UpdateUI. A missing node leaves its
    /// field null, and later code skips that part, so an incomplete template still gives a card
    /// that can be redrawn.
    /// </summary>
    public void Init(CardType type, MainView view)
    {
        _type = type;
        _mainView = view;
        _prettyBg = Find("PrettyBg");
        _levelNumText = Find("LevelNumText")?.GetComponent<Text>();
        _levelMaxText = Find("LevelMaxText");
        _upGrayBt = Find("UpGrayBt")?.GetComponent<Button>();
        _upPrettyBt = Find("UpPrettyBt")?.GetComponent<Button>();
        _coinImg = Find("CoinImg");
        _coinText = Find("CoinImg/CoinText")?.GetComponent<Text>();
        _videoImg = Find("VideoImg");

        // The template is shared by the three cards; each shows the picture of its own statistic,
        // in the picture's own colours (a tint over a coloured picture only muddies it).
        if (Node.Find("Icon")?.GetComponent<Image>() is { } icon)
        {
            icon.Sprite = type switch
            {
                CardType.Oil => "Sprites/UI/IconOil",
                CardType.Power => "Sprites/UI/IconPower",
                _ => "Sprites/UI/IconEarnings",
            };
            icon.Color = Vector4.One;
        }

        // The statistic's name under its icon, in Chinese: the text table shows it in English where asked.
        if (Node.Find("NameText")?.GetComponent<Text>() is { } name)
        {
            name.Content = Texts.Get(NameKey(type), Language.Chinese);
        }

        var rect = Node.GetComponent<RectTransform>();
        _width = rect?.SizeDelta.X ?? 0f;
        _height = rect?.SizeDelta.Y ?? 0f;

        _config = ConfigManager.Instance.GetConfig<TruckConfig>();
        _truckConfig = _config;
        if (_config == null)
        {
            Log.Error("MainCard: 没有卡车配置表");
        }

        _upGrayBt?.OnClick.AddListener(OnUpGrayBtClicked);
        _upPrettyBt?.OnClick.AddListener(OnUpPrettyBtClicked);
    }

    public void MyReset() => UpdateUI();

    /// <summary>The button a tap on the card presses now: the bright one when shown, else the grey one.</summary>
    public Button? ActiveButton => _upPrettyBt != null && _upPrettyBt.Node.ActiveInHierarchy ? _upPrettyBt : _upGrayBt;

    /// <summary>
    /// Level and price are read afresh, then the card is drawn as a plain coin offer. Any video
    /// offer is dropped here; MainView.UpdateCards hands it out again after all cards are redrawn.
    /// </summary>
    public void UpdateUI()
    {
        int level = GetLevel();
        int price = Price(level);
        bool atMax = level >= MaxLevel;

        if (_levelNumText != null)
        {
            _levelNumText.Content = atMax ? "" : level.ToString(CultureInfo.InvariantCulture);
        }

        _levelMaxText?.SetActive(atMax);
        if (_coinText != null)
        {
            _coinText.Content = price.ToString(CultureInfo.InvariantCulture);
        }

        // Kept for the click handlers, so a press charges the price that was on display.
        _needCoin = price;
        _curLevel = level;

        bool affordable = AppData.Instance.coin >= price;
        _prettyBg?.SetActive(affordable);
        _upPrettyBt?.Node.SetActive(affordable);
        _coinImg?.SetActive(true);
        _videoImg?.SetActive(false);
        IsEnoughCoin = affordable;
        // Must come last: it overrides the highlight and IsEnoughCoin set just above when the
        // level is the top one.
        ShowOnMaxLevel(level);
    }

    /// <summary>
    /// Lights the bright button although the coins are short, because that button's handler is the
    /// one that can start a video.
    /// </summary>
    public void ShowVideoImg()
    {
        _prettyBg?.SetActive(true);
        _upPrettyBt?.Node.SetActive(true);
        _coinImg?.SetActive(false);
        _videoImg?.SetActive(true);
        // Takes the highlight and the video picture away again if the card is already at the top
        // level.
        ShowOnMaxLevel(_curLevel);
    }

    /// <summary>At the top level the card never highlights and never offers a video.</summary>
    public void ShowOnMaxLevel(int level)
    {
        if (level < MaxLevel)
        {
            return;
        }

        _prettyBg?.SetActive(false);
        _upPrettyBt?.Node.SetActive(false);
        _coinImg?.SetActive(true);
        _videoImg?.SetActive(false);
        // Means "not in need of a video" here, not that the balance covers a price.
        IsEnoughCoin = true;
    }

    /// <summary>
    /// Passes the request on for Oil and Power; an Earnings upgrade leaves the difficulty alone.
    /// </summary>
    public void DownDifficulty()
    {
        if (_type is CardType.Oil or CardType.Power)
        {
            GameMgr.Instance.DownDifficulty();
        }
    }

    public void OnUpGrayBtClicked()
    {
        // Below the top level the grey button means too few coins, and the press gives no more
        // than the click sound.
        if (_curLevel >= MaxLevel)
        {
            UIManager.Instance.ShowDlg<NoticeDlg>(MaxLevelNotice);
        }

        SoundManager.Instance.Play(SoundId.UiClick);
    }

    public void OnUpPrettyBtClicked()
    {
        var data = AppData.Instance;
        // The balance at the moment of the press decides, not the picture shown: a card offering a
        // video sells for coins if the balance has reached the price since the last redraw.
        if (data.coin >= _needCoin && _curLevel < MaxLevel)
        {
            // Pay before levelling up: LevelUp redraws the card, which replaces _needCoin with the
            // next level's price and judges all cards by the balance left.
            GameMgr.Instance.UpdateCoin(-_needCoin);
            LevelUp();
            SendStat(CoinEventName(_type), data.level.ToString(CultureInfo.InvariantCulture));
            SendBehaviorPaths();
            DownDifficulty();
        }
        else if (_curLevel >= MaxLevel)
        {
            SoundManager.Instance.Play(SoundId.UiClick);
            UIManager.Instance.ShowDlg<NoticeDlg>(MaxLevelNotice);
        }
        else
        {
            // The level rises in OnVideoDone, once the video has reported success; nothing is
            // charged on this path.
            SDKControl.Instance.ShowAd(AdType.VIDEO, Macros.VideoAdId_UpSkill, "CardUpBt_", OnVideoDone);
        }

        // Reached after each of the three branches above, so with the guide still open a press
        // completes it without waiting for a video's result.
        if (!data.isPassGuide)
        {
            GuideMgr.Instance.CompleteGuide();
            SendStat("Guide", "PassUpCard");
        }
    }

    /// <summary>
    /// Ten sparks, one every 0.1 seconds, so the shower lasts about one second.
    /// </summary>
    public IEnumerator LevelUpAni()
    {
        for (int i = 0; i < 10; i++)
        {
            Spark();
            yield return new WaitForSeconds(0.1f);
        }
    }

    public static string CoinEventName(CardType type) => type switch
    {
        CardType.Oil => "LevelOilUpCoinBt",
        CardType.Power => "LevelPowerUpCoinBt",
        _ => "LevelCoinUpCoinBt",
    };

    public static string VideoEventName(CardType type) => type switch
    {
        CardType.Oil => "LevelOilUpVideoBt",
        CardType.Power => "LevelPowerUpVideoBt",
        _ => "LevelCoinUpVideoBt",
    };

    /// <summary>
    /// The word used in behaviour paths. The third card is "Coin" here but "Earnings" in NameKey,
    /// so the two are not interchangeable.
    /// </summary>
    private static string StatName(CardType type) => type switch
    {
        CardType.Oil => "Oil",
        CardType.Power => "Power",
        _ => "Coin",
    };

    private void OnVideoDone(bool ok)
    {
        if (!ok)
        {
            UIManager.Instance.ShowDlg<NoticeDlg>(AdFailNotice);
            return;
        }

        // A late answer can come after the top level was reached some other way.
        if (GetLevel() >= MaxLevel)
        {
            // Redraws without a level or an event, so the card shows its maximum state instead of
            // going past the table.
            UpdateUI();
            return;
        }

        LevelUp();
        SendStat("AdEvent", "CardUpBt");
        SendStat(VideoEventName(_type), AppData.Instance.level.ToString(CultureInfo.InvariantCulture));
        SendBehaviorPaths();
        DownDifficulty();
    }

    private void LevelUp()
    {
        // Starts from the stored level, not from _curLevel, which may be older when a video's
        // answer arrives.
        SetLevel(GetLevel() + 1);
        if (_mainView != null)
        {
            _mainView.UpdateCards();
        }
        else
        {
            UpdateUI();
        }

        // The video's answer may come when the card is no longer on screen; the level still
        // counts, but the sparks are left out.
        if (Node.ActiveInHierarchy)
        {
            StartCoroutine(LevelUpAni());
        }

        SoundManager.Instance.Play(SoundId.UpGrade);
        TruckMgr.Instance.CurTruck?.Head?.ShowUpLight();
    }

    private void SendBehaviorPaths()
    {
        // An Oil upgrade while the coming level is 3 gives "FirstTimeUpOil" and
        // "UpOilBeforeLevel3".
        string name = StatName(_type);
        GameMgr.Instance.DoBehaviorPath("FirstTimeUp" + name);
        GameMgr.Instance.DoBehaviorPath(string.Format(CultureInfo.InvariantCulture, "Up{0}BeforeLevel{1}", name, AppData.Instance.level));
    }

    private static void SendStat(string name, string value) =>
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, name, GameMgr.OneMemberJson(name, value));

    /// <summary>
    /// Takes a spark from the pool, places it at random on the card and lets it rise. Size, scale
    /// and position are set on each use because a pooled node still carries those of its last
    /// flight.
    /// </summary>
    private void Spark()
    {
        var node = PoolMgr.Instance.GetItem(UpImgKey, MakeSpark);
        if (node == null)
        {
            return;
        }

        node.SetParent(Node);
        var image = node.GetComponent<Image>();
        var rect = node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        // A sprite without a known size leaves the rectangle as it is, 40 by 40 from MakeSpark for
        // a new spark.
        if (image != null && image.SpriteSize.X > 0 && image.SpriteSize.Y > 0)
        {
            rect.SizeDelta = image.SpriteSize;
        }

        var random = Host.Random;
        // Gives a scale from 0.8 up to 1.2.
        float scale = 0.8f + 0.4f * (float)random.NextDouble();
        node.LocalScale = new Vector3(scale);
        // Offsets run from minus half to plus half of the card's size: on a card 200 wide, x lies
        // between -100 and 100.
        float x = (float)(random.NextDouble() - 0.5) * _width;
        float y = (float)(random.NextDouble() - 0.5) * _height;
        rect.AnchoredPosition = new Vector2(x, y);

        var tweens = World?.Tweens;
        if (tweens == null)
        {
            // With no tweens nothing would ever end the flight, so the spark goes back to the pool
            // at once.
            PoolMgr.Instance.PushItem(UpImgKey, node);
            return;
        }

        // The target of 100 is a position, not a distance, so sparks end at the same height
        // wherever they began. Each flies for 0.5 seconds, after which the pool gets it back for
        // reuse.
        Engine.Tweening.TweenSettingsExtensions.OnComplete(
            rect.TweenAnchorPosY(tweens, 100f, 0.5f),
            () => PoolMgr.Instance.PushItem(UpImgKey, node));
    }

    /// <summary>
    /// Handed to the pool as the maker of new sparks. They ignore raycasts so that they do not take
    /// taps meant for the card's buttons.
    /// </summary>
    private static Node? MakeSpark()
    {
        var node = new Node(UpImgKey);
        node.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);
        var image = node.AddComponent<Image>();
        image.Sprite = UpSprite;
        image.RaycastTarget = false;
        image.Color = new Vector4(1f, 0.85f, 0.2f, 1f);
        return node;
    }

    /// <summary>
    /// For the parts the card works with: a missing one is logged and returned as null. Init looks
    /// up the icon and the name directly, so their absence is not logged.
    /// </summary>
    private Node? Find(string path)
    {
        var node = Node.Find(path);
        if (node == null)
        {
            Log.Warning($"MainCard: 卡片缺少节点 \"{path}\"");
        }

        return node;
    }

    // A level above the table (an older or edited record) costs what the last row asks; told once.
    private int Price(int level)
    {
        var row = _truckConfig?.AtOrBelow(level);
        if (row == null)
        {
            // No row means no price to ask; with no table MaxLevel is 0 as well, which keeps the
            // card from selling.
            return 0;
        }

        if (row.level != level && _priceWarnedLevel != level)
        {
            _priceWarnedLevel = level;
            Log.Warning($"MainCard: 卡车列表中没有 level {level}，价格按 level {row.level}");
        }

        return _type switch
        {
            CardType.Oil => row.oilUpCoin,
            CardType.Power => row.powerUpCoin,
            _ => row.earningUpCoin,
        };
    }

    private int GetLevel()
    {
        var data = AppData.Instance;
        return _type switch
        {
            CardType.Oil => data.oilLevel,
            CardType.Power => data.powerLevel,
            _ => data.earningsLevel,
        };
    }

    /// <summary>
    /// Changes the stored level and nothing on screen; LevelUp does the redraw after it.
    /// </summary>
    private void SetLevel(int level)
    {
        var data = AppData.Instance;
        switch (_type)
        {
            case CardType.Oil: data.oilLevel = level; break;
            case CardType.Power: data.powerLevel = level; break;
            default: data.earningsLevel = level; break;
        }
    }
}

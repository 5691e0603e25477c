using System.Globalization;
using System.Numerics;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Set;

/// <summary>Settings: music and vibration switches, the privacy agreement, exit and continue.</summary>
public sealed class SetView : BaseView
{
    public const string PrivacySetting = "privacyAddress";

    private SelfToggle? _musicToggle;
    private SelfToggle? _vibrateToggle;
    private Node? _privacyBg;
    private DesktopRows? _desktopRows;
    private Text? _versionText;
    private PageOpening? _opening;
    private PageOpenState? _shownOutcome;
    private string _openingPage = "";

    public SelfToggle? MusicToggle => _musicToggle;

    public SelfToggle? VibrateToggle => _vibrateToggle;

    /// <summary>The desktop's rows (throttle, language, volumes, shake, keys); null off the desktop.</summary>
    public DesktopRows? DesktopRows => _desktopRows;

    public override Selectable? FocusDefault => Node.Find("Bg/ContinueBt")?.GetComponent<Button>();

    public override void Init()
    {
        _musicToggle = AttachToggle("Bg/MusicToggle");
        _vibrateToggle = AttachToggle("Bg/VibrateToggle");
        _privacyBg = BindNode("PrivacyBg");
        Bind<Button>("Bg/PrivacyBt")?.OnClick.AddListener(OnPrivacyBtClick);
        Bind<Button>("PrivacyBg/CloseBt")?.OnClick.AddListener(OnPrivacyCloseBtClick);
        Bind<Button>("Bg/ExitBt")?.OnClick.AddListener(OnExitBtClick);
        Bind<Button>("Bg/ContinueBt")?.OnClick.AddListener(OnContinueBtClick);
        _musicToggle?.Init(ToggleType.Music);
        _vibrateToggle?.Init(ToggleType.Vibrate);
        _privacyBg?.SetActive(false);
        AddVersionLine();
        if (Preferences.IsDesktop && BindNode("Bg") is { } bg)
        {
            float lastRow = bg.Find("VibrateToggle")?.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? 90f;
            _desktopRows = DesktopRows.Add(bg, lastRow);
        }

        // The QQ group line is not allowed on these stores.
        if (ReadTestData.Instance.AdPlatform is AdPlatformType.Oppo or AdPlatformType.Vivo)
        {
            BindNode("Bg/QQText")?.SetActive(false);
        }
    }

    public override void Show(object? param)
    {
        Node.SetActive(true);
        var data = AppData.Instance;
        _musicToggle?.Show(data.isMusicOn);
        _vibrateToggle?.Show(data.isVibrateOn);
        _desktopRows?.Refresh();
        if (_versionText != null)
        {
            // In the language chosen now, which may have changed since the panel was made.
            _versionText.Content = VersionLine();
        }
    }

    public override void Hide() => Node.SetActive(false);

    /// <summary>The configured privacy page: the compiled address if any, else the settings file's.</summary>
    public static string PrivacyAddress()
    {
        if (!string.IsNullOrEmpty(Macros.PrivacyAgreement))
        {
            return Macros.PrivacyAgreement;
        }

        return SettingsFile.Load(SingletonRegistry.Host.ContentDirectory).Get(PrivacySetting, "");
    }

    public void OnPrivacyBtClick()
    {
        _privacyBg?.SetActive(true);

        // Only a web page may reach the browser; anything else stays at the panel.
        // The panel says what really happened, with the address for when no browser answers:
        // handed on (still waiting, or a phone that does not say), the browser started, or no
        // browser could start; never that the page opened when nothing did.
        string address = PrivacyAddress();
        if (WebAddress.TryParse(address, out var page))
        {
            _openingPage = page.AbsoluteUri;
            _shownOutcome = null;
            _opening = SDKControl.Instance.DoPrivacy(_openingPage);
            ShowOpening();
        }
        else
        {
            _opening = null;
            Log.Error("隐私协议地址不是 http/https 网址：" + address);
            SetAddressLine(Texts.Get("PrivacyNoAddress"));
        }
    }

    // The opener may learn only later whether a browser took the page.
    protected override void Update()
    {
        if (_opening != null)
        {
            ShowOpening();
        }
    }

    private void ShowOpening()
    {
        var opening = _opening!;
        var state = opening.State;
        if (opening.IsDone)
        {
            _opening = null;
        }

        if (state == _shownOutcome)
        {
            return;
        }

        _shownOutcome = state;
        SetAddressLine(Texts.Format(
            state switch
            {
                PageOpenState.Started => "PrivacyOpened",
                PageOpenState.Failed => "PrivacyNoBrowser",
                _ => "PrivacyAsked",
            },
            _openingPage));
    }

    private void SetAddressLine(string text)
    {
        if (_privacyBg?.Find("Panel/AddressText")?.GetComponent<Text>() is { } line)
        {
            line.Content = text;
        }
    }

    public void OnPrivacyCloseBtClick() => _privacyBg?.SetActive(false);

    /// <summary>The privacy panel is open over the settings.</summary>
    public bool IsPrivacyShown => _privacyBg?.ActiveSelf == true;

    public void OnExitBtClick()
    {
        SDKControl.Instance.DoStatisticsEvent(GameMgr.StatisticsId, "ExitGameBt", GameMgr.OneMemberJson("ExitGameBt", "ClickCount"));
        GameMgr.Instance.DoBehaviorPath("ExitBtClick");
        SDKControl.Instance.DoExit();
    }

    // Closed through the manager, so the back key does not have to close an already empty dialog.
    public void OnContinueBtClick()
    {
        UIManager.Instance.HideDlg<SetDlg>();
        SoundManager.Instance.Play(SoundId.UiClick);
    }

    /// <summary>"版本 1.0.0": the text table's wording of the game's version.</summary>
    public static string VersionLine()
    {
        return Texts.Format("Version", GameVersion.Current);
    }

    /// <summary>The version at the foot of the panel, so a player can say which build they play.</summary>
    private void AddVersionLine()
    {
        var bg = BindNode("Bg");
        if (bg == null || bg.Find("VersionText") != null)
        {
            return;
        }

        var rect = bg.AddChild("VersionText").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(0f, -304f);
        rect.SizeDelta = new Vector2(540f, 22f);
        var text = rect.Node.AddComponent<Text>();
        _versionText = text;
        text.Content = VersionLine();
        text.FontSize = 19f;
        text.Color = new Vector4(0.5f, 0.45f, 0.4f, 1f);
    }

    private SelfToggle? AttachToggle(string path)
    {
        var node = BindNode(path);
        return node == null ? null : node.GetComponent<SelfToggle>() ?? node.AddComponent<SelfToggle>();
    }
}

using System.Globalization;
using Enums;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Get;

/// <summary>
/// Confirms a truck or cargo just unlocked: its name with the property bars or the earnings bonus,
/// and a pulsing hint; a click anywhere closes it together with the unlock dialog.
/// </summary>
public sealed class GetView : BaseView
{
    private Node? _continueImg;
    private Button? _continueBt;
    private Node? _truckPanel;
    private Text? _truckNameText;
    private PropBars? _truckPropSlider;
    private Image? _truckImg;
    private Node? _cargoPanel;
    private Text? _cargoNameText;
    private Image? _cargoImg;

    public string TruckName => _truckNameText?.Content ?? "";

    public string CargoNameText => _cargoNameText?.Content ?? "";

    public PropBars? PropBars => _truckPropSlider;

    public Button? ContinueBt => _continueBt;

    /// <summary>A cargo's name, a line break and its earnings bonus truncated to whole percent; null without a row.</summary>
    public static string? CargoName(CargoType type)
    {
        var row = ConfigManager.Instance.GetConfig<CargoPropConfig>()?.GetData(type);
        return row == null ? null : Texts.Shown(row.chineseName) + "\n" + Texts.Format("EarningsBonus", (int)(row.addtion * 100f));
    }

    public override void Init()
    {
        _continueImg = BindNode("ContinueImg");
        _continueBt = Bind<Button>("Bg");
        _truckPanel = BindNode("TruckPanel");
        _truckNameText = Bind<Text>("TruckPanel/Truck/NameText");
        _truckPropSlider = new PropBars(BindNode("TruckPanel/Truck/TruckPropSlider"));
        _cargoPanel = BindNode("CargoPanel");
        _cargoNameText = Bind<Text>("CargoPanel/Cargo/NameText");

        // Optional: a template with a picture per panel shows the type that was unlocked.
        _truckImg = Node.Find("TruckPanel/Truck/TruckImg")?.GetComponent<Image>();
        _cargoImg = Node.Find("CargoPanel/Cargo/CargoImg")?.GetComponent<Image>();

        if (_continueImg != null && World != null)
        {
            Tool.TransScaleYoyoAni(_continueImg, 0.8f, 1f, 1f, World.Tweens);
        }

        _continueBt?.OnClick.AddListener(OnContinueBtClick);
    }

    public override void Show(object? param)
    {
        Node.SetActive(true);
        if (param is TruckType truck)
        {
            _truckPanel?.SetActive(true);
            _cargoPanel?.SetActive(false);
            _truckPropSlider?.Show(truck);
            if (ConfigManager.Instance.GetConfig<TruckPropConfig>()?.GetData(truck) is { } row && _truckNameText != null)
            {
                _truckNameText.Content = row.chineseName;
            }

            if (_truckImg != null)
            {
                _truckImg.Sprite = string.Format(CultureInfo.InvariantCulture, "Sprites/Truck/{0}", truck);
            }
        }
        else if (param is CargoType cargo)
        {
            _cargoPanel?.SetActive(true);
            _truckPanel?.SetActive(false);
            if (CargoName(cargo) is { } name && _cargoNameText != null)
            {
                _cargoNameText.Content = name;
            }

            if (_cargoImg != null)
            {
                _cargoImg.Sprite = string.Format(CultureInfo.InvariantCulture, "Sprites/Cargo/{0}", cargo);
            }
        }

        SoundManager.Instance.Play(SoundId.GameWin);
    }

    /// <summary>Closes this dialog, then the unlock dialog under it, which brings up the next waiting unlock.</summary>
    public void OnContinueBtClick()
    {
        UIManager.Instance.HideDlg<GetDlg>();
        UIManager.Instance.HideDlg<UnlockDlg>();
    }
}

using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad;

/// <summary>
/// The in-game display. Keeps what the drive tells it and shows it on whichever of its
/// elements the template has: the progress bar's fill, the danger warning, the oil gauge.
/// </summary>
public sealed class GameView : BaseView
{
    private Image? _progressBarImg;
    private Node? _fastSpeedImg;
    private Node? _oilCircle;

    public float Oil { get; private set; }

    public float Progress { get; private set; }

    public bool IsDangerShown { get; private set; }

    public bool IsOilCircleShown { get; private set; } = true;

    public override void Init()
    {
        // Looked up quietly: the display works on a template that lacks some of them.
        _progressBarImg = Node.Find("ProgressImg/Bar")?.GetComponent<Image>();
        _fastSpeedImg = Node.Find("FastSpeedImg");
        _oilCircle = Node.Find("Oil");
    }

    public void UpdateOil(float oil) => Oil = oil;

    public void UpdateProgressBar(float rate)
    {
        Progress = rate;
        if (_progressBarImg != null)
        {
            _progressBarImg.FillAmount = rate;
        }
    }

    public void ShowDangerSpeedText()
    {
        IsDangerShown = true;
        _fastSpeedImg?.SetActive(true);
    }

    public void HideDangerSpeedText()
    {
        IsDangerShown = false;
        _fastSpeedImg?.SetActive(false);
    }

    public void HideOilCircle()
    {
        IsOilCircleShown = false;
        _oilCircle?.SetActive(false);
    }
}

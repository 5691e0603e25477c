using Enums;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs;

/// <summary>
/// The two property bars of a truck type (handling and power) as the dialogs draw them: the
/// fills of "OperateSlider/FillImg" and "PowerSlider/FillImg" under the bars' node.
/// </summary>
public sealed class PropBars
{
    private readonly Image? _operateFillImg;
    private readonly Image? _powerFillImg;

    public PropBars(Node? bars)
    {
        _operateFillImg = bars?.Find("OperateSlider/FillImg")?.GetComponent<Image>();
        _powerFillImg = bars?.Find("PowerSlider/FillImg")?.GetComponent<Image>();
    }

    public float OperateFill => _operateFillImg?.FillAmount ?? 0f;

    public float PowerFill => _powerFillImg?.FillAmount ?? 0f;

    /// <summary>A type without a property row leaves the bars as they were.</summary>
    public void Show(TruckType type)
    {
        var row = ConfigManager.Instance.GetConfig<TruckPropConfig>()?.GetData(type);
        if (row == null)
        {
            return;
        }

        if (_operateFillImg != null)
        {
            _operateFillImg.FillAmount = row.operate;
        }

        if (_powerFillImg != null)
        {
            _powerFillImg.FillAmount = row.power;
        }
    }
}

using Enums;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.UI;

namespace HaulRoad.UI.Dialogs.Carport;

/// <summary>The handling and power bars of a truck type, drawn by fill amount from the property table.</summary>
public sealed class TruckPropSlider : Component
{
    private Image? _operateFillImg;
    private Image? _powerFillImg;

    public float OperateFill => _operateFillImg?.FillAmount ?? 0f;

    public float PowerFill => _powerFillImg?.FillAmount ?? 0f;

    public void Init()
    {
        _operateFillImg = Fill("OperateSlider/FillImg");
        _powerFillImg = Fill("PowerSlider/FillImg");
    }

    /// <summary>A type the table lacks keeps the bars as they were (the table logs it).</summary>
    public void Show(TruckType type)
    {
        var data = ConfigManager.Instance.GetConfig<TruckPropConfig>()?.GetData(type);
        if (data != null)
        {
            Show(data);
        }
    }

    public void Show(TruckPropConfig.Data data)
    {
        if (_operateFillImg != null)
        {
            _operateFillImg.FillAmount = data.operate;
        }

        if (_powerFillImg != null)
        {
            _powerFillImg.FillAmount = data.power;
        }
    }

    private Image? Fill(string path)
    {
        var image = Node.Find(path)?.GetComponent<Image>();
        if (image == null)
        {
            Log.Error($"TruckPropSlider: {Node.Name} 缺少图片 \"{path}\"");
        }

        return image;
    }
}

namespace HaulRoad.UI;

/// <summary>The main screen between levels.</summary>
public sealed class MainLayer : BaseLayer
{
    public override string? ViewName => "MainView";

    public override string? ViewPath => Paths.UI_MainView;

    /// <summary>The view, or null before the first show.</summary>
    public MainView? MainView => View as MainView;
}

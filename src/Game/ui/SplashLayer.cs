namespace HaulRoad;

/// <summary>The splash screen shown while the resources load; its own node holds the progress bar, so it has no view.</summary>
public sealed class SplashLayer : BaseLayer
{
}

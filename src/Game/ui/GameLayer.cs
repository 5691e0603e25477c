namespace HaulRoad.UI;

/// <summary>The in-game display over the drive.</summary>
public sealed class GameLayer : BaseLayer
{
    public override string? ViewName => nameof(GameView);

    public override string? ViewPath => Paths.UI_GameView;

    /// <summary>The display the truck controller feeds; null before the first show.</summary>
    public new GameView? View => base.View as GameView;

    /// <summary>The same display, by the name the other screens know it by.</summary>
    public GameView? GameView => View;

    protected override Type? ViewType => typeof(GameView);
}

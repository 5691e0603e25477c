namespace HaulRoad.Desktop.Window;

/// <summary>The window's title: the game's name, and the level being played once there is one.</summary>
public static class WindowTitle
{
    public const string Game = "HaulRoad";

    public static string For(int? level) => level is int n and > 0 ? $"{Game} — Level {n}" : Game;
}

using System.Globalization;
using System.Numerics;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Headless;

/// <summary>
/// Plays an input script headless, booted as the window is and read by the window's own parser
/// and player (the same actions, coordinates in pixels or shares, keys), and tells where it
/// ended: a check that a script replays the run it was recorded from.
/// </summary>
public static class Replay
{
    /// <exception cref="FormatException">The script cannot be read, or a line of it is bad.</exception>
    public static string Run(string path, int seed)
    {
        var script = InputScript.Load(path);
        int last = script.LastFrame + Career.SettleFrames;
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed, asWindow: true);
        var player = new InputScriptPlayer(script, KeyFocus.FingerDrives);
        var view = new Vector2(session.Host.Screen.Width, session.Host.Screen.Height);
        for (int frame = 1; frame <= last; frame++)
        {
            session.Step(player.Frame(frame, view));
        }

        var data = AppData.Instance;
        return string.Create(CultureInfo.InvariantCulture,
            $"replayed {last} frames: level {data.level}, {data.coin:0} coins, {data.truckInfo.bodyCount} trailers, oil/power {data.oilLevel}/{data.powerLevel}, screen {UIManager.Instance.CurrentLayer?.GetType().Name ?? "none"}");
    }
}

/*
 * Reads the script into a list of events, boots a fresh session as the window does, and steps it
 * frame by frame with the pointer state built from those events. The seed has to be the one used
 * for the recording, or the run can differ.
 */
using System.Globalization;
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Headless;

namespace HaulRoad.Playtest;

/// <summary>
/// Plays a recorded input script (frame, press or release, x, y) headless, booted as the window
/// is, and tells where it ended: a check that a script replays the run it was recorded from.
/// </summary>
public static class Replay
{
    public static string Run(string path, int seed)
    {
        // "120 press 640 360" becomes frame 120 at (640, 360); with fewer than four fields the
        // position is null and the pointer stays put.
        var events = File.ReadAllLines(path)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(p => (Frame: int.Parse(p[0], CultureInfo.InvariantCulture), Action: p[1],
                At: p.Length >= 4 ? new Vector2(float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture)) : (Vector2?)null))
            .ToList();
        // A last event on frame 1200 gives 1290 frames; an empty script steps none.
        int last = events.Count == 0 ? 0 : events.Max(e => e.Frame) + Career.SettleFrames;
        var session = HeadlessSession.Boot(HeadlessSession.FindContent(), seed, asWindow: true);
        bool held = false;
        var at = Vector2.Zero;
        for (int frame = 1; frame <= last; frame++)
        {
            // Pressed and released last one frame, while held and the position carry over. A press
            // and release on the same frame set both flags and leave held false.
            bool pressed = false, released = false;
            foreach (var e in events.Where(e => e.Frame == frame))
            {
                at = e.At ?? at;
                if (e.Action == "press" && !held)
                {
                    held = pressed = true;
                }
                else if (e.Action == "release" && held)
                {
                    held = false;
                    released = true;
                }
            }

            session.Step(new InputSnapshot { PointerPressed = pressed, PointerReleased = released, PointerHeld = held, PointerPosition = at });
        }

        var data = AppData.Instance;
        return string.Create(CultureInfo.InvariantCulture,
            $"replayed {last} frames: level {data.level}, {data.coin:0} coins, {data.truckInfo.bodyCount} trailers, oil/power {data.oilLevel}/{data.powerLevel}, screen {UIManager.Instance.CurrentLayer?.GetType().Name ?? "none"}");
    }
}

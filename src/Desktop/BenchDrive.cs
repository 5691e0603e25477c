using System.Globalization;
using System.Text;
using HaulRoad.Desktop.Input;

namespace HaulRoad.Desktop;

/// <summary>
/// The finger of a driving benchmark: it waits on the main screen, taps to start, then
/// throttles in pulses (held a second, coasting half a second) so that the truck keeps moving
/// along the road without racing into the first bend, and the camera sweeps over the level.
/// </summary>
public static class BenchDrive
{
    public const int StartFrame = 90;
    public const int FirstHoldFrame = 120;
    public const int HoldFrames = 60;
    public const int CoastFrames = 30;

    /// <summary>The track as an input script up to <paramref name="lastFrame"/>, pressing in the middle of the view, clear of the screens' buttons.</summary>
    public static InputScript Script(int lastFrame)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{StartFrame} press 50% 45%\n{StartFrame} release\n");
        for (int frame = FirstHoldFrame; frame <= lastFrame; frame += HoldFrames + CoastFrames)
        {
            text.Append(CultureInfo.InvariantCulture, $"{frame} press 50% 60%\n{frame + HoldFrames} release\n");
        }

        return InputScript.Parse(text.ToString(), "the driving benchmark");
    }
}

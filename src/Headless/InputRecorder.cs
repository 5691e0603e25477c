using System.Globalization;
using System.Numerics;
using System.Text;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Headless;

/// <summary>
/// Writes what a headless run's finger did as a window input script: one line per press or
/// release, numbered by the frame it happened in (from 1), in view pixels from the top left.
/// </summary>
public sealed class InputRecorder
{
    private readonly StringBuilder _lines = new();
    private bool _down;

    public int Frame { get; private set; }

    public int Events { get; private set; }

    /// <summary>Called before each frame is stepped with the input of that frame.</summary>
    public void Add(InputSnapshot input)
    {
        Frame++;
        if (input.PointerPressed && !_down)
        {
            Line("press " + At(input.PointerPosition));
            _down = true;
        }

        if (input.PointerReleased && _down)
        {
            Line("release " + At(input.PointerPosition));
            _down = false;
        }
    }

    public void Comment(string text) => _lines.Append("# ").AppendLine(text);

    public string Script => _lines.ToString();

    private void Line(string action)
    {
        _lines.Append(Frame.ToString(CultureInfo.InvariantCulture)).Append(' ').AppendLine(action);
        Events++;
    }

    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#} {p.Y:0.#}");
}

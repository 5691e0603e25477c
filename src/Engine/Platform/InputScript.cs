using System.Globalization;
using System.Numerics;

namespace HaulRoad.Engine.Platform;

public enum ScriptAction
{
    Press,
    Move,
    Release,
    Back,
    Type,
    Backspace,
    Enter,
    Wheel,
    KeyDown,
    KeyUp,
}

/// <summary>A coordinate in game-view pixels, or a share of the view's size ("50%").</summary>
public readonly record struct ScriptCoordinate(float Value, bool IsShare)
{
    public float Resolve(float viewSize) => IsShare ? Value * viewSize : Value;
}

public readonly record struct ScriptEvent(int Frame, ScriptAction Action, ScriptCoordinate X, ScriptCoordinate Y, bool HasPosition, string Text, float Amount);

/// <summary>
/// A scripted pointer track: one event per line, "FRAME ACTION [ARGS]", frames counted from
/// 1 (the first frame the window steps). Blank lines and text after '#' are ignored.
/// Actions: press X Y, move X Y, release [X Y], back, type TEXT, backspace, enter, wheel AMOUNT,
/// keydown KEY and keyup KEY for every key the game binds (<see cref="KeyNames"/>).
/// X and Y are game-view pixels from the top left, or shares of the view such as 50%.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    /// <summary>In frame order; events of one frame in the order they were written.</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    public int LastFrame => Events.Count == 0 ? 0 : Events[^1].Frame;

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"input script {path} cannot be read: {ex.Message}", ex);
        }

        return Parse(text, path);
    }

    /// <summary>Reads a script; a bad line is refused with its number and the reason.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            try
            {
                events.Add(ParseLine(line));
            }
            catch (FormatException ex)
            {
                throw new FormatException($"{source} line {n + 1}: {ex.Message} in \"{line}\"");
            }
        }

        // A stable sort: same-frame events keep their written order.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    private static ScriptEvent ParseLine(string line)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            throw new FormatException($"the frame '{parts[0]}' is not a whole number of at least 1");
        }

        if (parts.Length < 2)
        {
            throw new FormatException("an action is missing");
        }

        var rest = parts.Length > 2 ? parts[2].Trim() : "";
        var args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var action = parts[1].ToLowerInvariant();
        return action switch
        {
            "press" => Positioned(frame, ScriptAction.Press, args, required: true),
            "move" => Positioned(frame, ScriptAction.Move, args, required: true),
            "release" => Positioned(frame, ScriptAction.Release, args, required: false),
            "back" => Bare(frame, ScriptAction.Back, args),
            "backspace" => Bare(frame, ScriptAction.Backspace, args),
            "enter" => Bare(frame, ScriptAction.Enter, args),
            "type" => rest.Length > 0
                ? new ScriptEvent(frame, ScriptAction.Type, default, default, false, rest, 0f)
                : throw new FormatException("type needs the text to type"),
            "wheel" => args.Length == 1 && TryNumber(args[0], out float amount)
                ? new ScriptEvent(frame, ScriptAction.Wheel, default, default, false, "", amount)
                : throw new FormatException("wheel needs one number"),
            "keydown" => Key(frame, ScriptAction.KeyDown, args),
            "keyup" => Key(frame, ScriptAction.KeyUp, args),
            _ => throw new FormatException($"unknown action '{parts[1]}'"),
        };
    }

    private static ScriptEvent Positioned(int frame, ScriptAction action, string[] args, bool required)
    {
        if (args.Length == 0 && !required)
        {
            return new ScriptEvent(frame, action, default, default, false, "", 0f);
        }

        if (args.Length != 2)
        {
            throw new FormatException($"{action.ToString().ToLowerInvariant()} needs X and Y");
        }

        return new ScriptEvent(frame, action, Coordinate(args[0]), Coordinate(args[1]), true, "", 0f);
    }

    private static ScriptEvent Key(int frame, ScriptAction action, string[] args)
    {
        var name = args.Length == 1 ? args[0].ToLowerInvariant() : "";
        return KeyNames.IsKnown(name)
            ? new ScriptEvent(frame, action, default, default, false, name, 0f)
            : throw new FormatException($"{action.ToString().ToLowerInvariant()} needs one key of: {string.Join(", ", KeyNames.Every)}");
    }

    private static ScriptEvent Bare(int frame, ScriptAction action, string[] args) =>
        args.Length == 0
            ? new ScriptEvent(frame, action, default, default, false, "", 0f)
            : throw new FormatException($"{action.ToString().ToLowerInvariant()} takes nothing after it");

    private static ScriptCoordinate Coordinate(string text)
    {
        bool share = text.EndsWith('%');
        if (!TryNumber(share ? text[..^1] : text, out float value))
        {
            throw new FormatException($"'{text}' is not a coordinate");
        }

        return new ScriptCoordinate(share ? value / 100f : value, share);
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}

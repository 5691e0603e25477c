using System.Globalization;

namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>Turns a chord progression and a one-bar rhythm into parts: bass lines, strums, arpeggios, pads, drum grids.</summary>
internal static class Patterns
{
    /// <summary>
    /// A bass line from a bar pattern like "R:1 r:1 5-:1 r:1": R root, 3 third, 5 fifth, 7 seventh,
    /// 8 octave; "-" an octave down, "+" an octave up; r a rest. The root sits from <paramref name="low"/> up.
    /// </summary>
    public static IEnumerable<NoteEvent> Bass(Chord[] chords, string pattern, int low = 36, double velocity = 0.85, double gate = 0.9)
    {
        var steps = Steps(pattern);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            int root = chord.RootFrom(low);
            double beat = bar * Song.BeatsPerBar;
            foreach (var (symbol, beats) in steps)
            {
                if (symbol != "r")
                {
                    yield return new NoteEvent(beat, beats * gate, root + Degree(chord, symbol), velocity);
                }

                beat += beats;
            }
        }
    }

    /// <summary>
    /// Chords struck on a rhythm like "r:1 X:0.5 x:0.5": X accented, x normal, u a lighter upstroke,
    /// r a rest. The strings sound <paramref name="spreadSeconds"/> apart, low to high (high to low on an upstroke).
    /// </summary>
    public static IEnumerable<NoteEvent> Strum(Chord[] chords, string rhythm, int low, int high, double bpm, double spreadSeconds, double velocity = 0.7, double ring = 1.0)
    {
        var steps = Steps(rhythm);
        double spreadBeats = spreadSeconds * bpm / 60.0;
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var tones = chords[bar].Tones(low, high);
            double beat = bar * Song.BeatsPerBar;
            foreach (var (symbol, beats) in steps)
            {
                if (symbol != "r")
                {
                    bool up = symbol == "u";
                    double accent = symbol switch { "X" => 1.0, "u" => 0.6, _ => 0.8 };
                    var order = up ? tones.AsEnumerable().Reverse().ToList() : tones;
                    for (int s = 0; s < order.Count; s++)
                    {
                        yield return new NoteEvent(beat + (s * spreadBeats), beats * ring, order[s], velocity * accent);
                    }
                }

                beat += beats;
            }
        }
    }

    /// <summary>
    /// An arpeggio stepping through the chord tones between low and high: each token of
    /// <paramref name="pattern"/> is an index into them (wrapping), "." a rest; <paramref name="stepBeats"/> per token.
    /// </summary>
    public static IEnumerable<NoteEvent> Arpeggio(Chord[] chords, string pattern, int low, int high, double stepBeats, double velocity = 0.6, double ring = 1.5)
    {
        string[] tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int perBar = (int)Math.Round(Song.BeatsPerBar / stepBeats);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var tones = chords[bar].Tones(low, high);
            for (int step = 0; step < perBar; step++)
            {
                string token = tokens[step % tokens.Length];
                if (token == ".")
                {
                    continue;
                }

                int index = int.Parse(token, CultureInfo.InvariantCulture) % tones.Count;
                double accent = step % 2 == 0 ? 1.0 : 0.8;
                yield return new NoteEvent((bar * Song.BeatsPerBar) + (step * stepBeats), stepBeats * ring, tones[index], velocity * accent);
            }
        }
    }

    /// <summary>Each bar's chord held for the whole bar.</summary>
    public static IEnumerable<NoteEvent> Pad(Chord[] chords, int low, int high, double velocity = 0.6) =>
        chords.SelectMany((chord, bar) => chord.Tones(low, high)
            .Select(midi => new NoteEvent(bar * Song.BeatsPerBar, Song.BeatsPerBar, midi, velocity)));

    /// <summary>
    /// A drum line from sixteenth-note grids, one per bar separated by "|", repeated over
    /// <paramref name="bars"/>: "." silent, 1-9 velocity in ninths, x 0.8, X 1.
    /// </summary>
    public static IEnumerable<NoteEvent> Grid(string grid, int drum, int bars, double velocity = 1.0)
    {
        string[] barGrids = grid.Split('|');
        for (int bar = 0; bar < bars; bar++)
        {
            string cells = barGrids[bar % barGrids.Length];
            double step = (double)Song.BeatsPerBar / cells.Length;
            for (int i = 0; i < cells.Length; i++)
            {
                double v = cells[i] switch
                {
                    '.' => 0,
                    'x' => 0.8,
                    'X' => 1.0,
                    >= '1' and <= '9' => (cells[i] - '0') / 9.0,
                    _ => throw new FormatException($"Unknown drum cell '{cells[i]}' in {grid}"),
                };
                if (v > 0)
                {
                    yield return new NoteEvent((bar * Song.BeatsPerBar) + (i * step), step, drum, v * velocity);
                }
            }
        }
    }

    /// <summary>Only the notes of the given bars (1-based, inclusive): for parts that come in or drop out.</summary>
    public static IEnumerable<NoteEvent> InBars(this IEnumerable<NoteEvent> notes, int first, int last) =>
        notes.Where(n => n.Beat >= (first - 1) * Song.BeatsPerBar - 1e-9 && n.Beat < last * Song.BeatsPerBar - 1e-9);

    private static List<(string Symbol, double Beats)> Steps(string pattern)
    {
        var steps = new List<(string, double)>();
        foreach (string token in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            steps.Add((parts[0], double.Parse(parts[1], CultureInfo.InvariantCulture)));
        }

        double total = steps.Sum(s => s.Item2);
        if (Math.Abs(total - Song.BeatsPerBar) > 1e-9)
        {
            throw new FormatException($"Pattern '{pattern}' has {total} beats, not {Song.BeatsPerBar}");
        }

        return steps;
    }

    private static int Degree(Chord chord, string symbol)
    {
        int octave = symbol.EndsWith('-') ? -12 : symbol.EndsWith('+') ? 12 : 0;
        string degree = symbol.TrimEnd('-', '+');
        int interval = degree switch
        {
            "R" => 0,
            "3" => chord.Intervals[1],
            "5" => chord.Intervals.Contains(7) ? 7 : chord.Intervals[2],
            "7" => chord.Intervals.Length > 3 && chord.Intervals[3] < 12 ? chord.Intervals[3] : 12,
            "8" => 12,
            _ => throw new FormatException($"Unknown bass degree '{symbol}'"),
        };
        return interval + octave;
    }
}

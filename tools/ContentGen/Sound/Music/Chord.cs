namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>A chord as a root pitch class and intervals; parsed from symbols like "F#m7" or "Bbmaj7".</summary>
internal sealed record Chord(int Root, int[] Intervals)
{
    private static readonly (string Suffix, int[] Intervals)[] Qualities =
    {
        ("maj7", new[] { 0, 4, 7, 11 }),
        ("m7", new[] { 0, 3, 7, 10 }),
        ("sus4", new[] { 0, 5, 7 }),
        ("sus2", new[] { 0, 2, 7 }),
        ("add9", new[] { 0, 4, 7, 14 }),
        ("7", new[] { 0, 4, 7, 10 }),
        ("6", new[] { 0, 4, 7, 9 }),
        ("m", new[] { 0, 3, 7 }),
        ("", new[] { 0, 4, 7 }),
    };

    public static Chord Parse(string symbol)
    {
        int root = Notation.PitchClass(symbol, out int used);
        string quality = symbol[used..];
        foreach (var (suffix, intervals) in Qualities)
        {
            if (quality == suffix)
            {
                return new Chord(root, intervals);
            }
        }

        throw new FormatException($"Unknown chord quality in '{symbol}'");
    }

    /// <summary>One chord symbol per bar, separated by spaces or bar lines.</summary>
    public static Chord[] Progression(string bars) =>
        bars.Split(new[] { ' ', '|' }, StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToArray();

    /// <summary>Every chord tone between <paramref name="low"/> and <paramref name="high"/> (MIDI, inclusive), rising.</summary>
    public List<int> Tones(int low, int high)
    {
        var tones = new List<int>();
        for (int midi = low; midi <= high; midi++)
        {
            int pc = ((midi - Root) % 12 + 12) % 12;
            if (Intervals.Any(i => i % 12 == pc))
            {
                tones.Add(midi);
            }
        }

        return tones;
    }

    /// <summary>The root in the octave starting at <paramref name="low"/>.</summary>
    public int RootFrom(int low) => low + (((Root - low) % 12) + 12) % 12;
}

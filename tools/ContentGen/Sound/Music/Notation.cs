namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>
/// Melodies as text: "D4:0.5 G4 B4:1 | C5:2 r:2", a pitch (or r for a rest) and a length in
/// beats that carries over to the next token. Each bar line checks that the bar adds up.
/// </summary>
internal static class Notation
{
    private static readonly int[] Naturals = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static List<NoteEvent> Melody(string text, double velocity = 0.8)
    {
        var notes = new List<NoteEvent>();
        double beat = 0;
        double barStart = 0;
        double length = 1;
        int bar = 1;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                CheckBar(beat - barStart, bar, text);
                barStart = beat;
                bar++;
                continue;
            }

            string[] parts = token.Split(':');
            if (parts.Length == 2)
            {
                length = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            }

            if (parts[0] != "r")
            {
                notes.Add(new NoteEvent(beat, length, Pitch(parts[0]), velocity));
            }

            beat += length;
        }

        CheckBar(beat - barStart, bar, text);
        return notes;
    }

    /// <summary>MIDI number of a name like "C4" (middle C, 60), "F#3" or "Bb5".</summary>
    public static int Pitch(string name)
    {
        int pc = PitchClass(name, out int used);
        int octave = int.Parse(name[used..], System.Globalization.CultureInfo.InvariantCulture);
        return ((octave + 1) * 12) + pc;
    }

    public static int PitchClass(string name, out int used)
    {
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G')
        {
            throw new FormatException($"'{name}' does not start with a note letter");
        }

        int pc = Naturals[letter - 'A'];
        used = 1;
        if (name.Length > 1 && (name[1] == '#' || name[1] == 'b'))
        {
            pc += name[1] == '#' ? 1 : -1;
            used = 2;
        }

        return ((pc % 12) + 12) % 12;
    }

    private static void CheckBar(double beats, int bar, string text)
    {
        if (Math.Abs(beats - Song.BeatsPerBar) > 1e-9)
        {
            throw new FormatException($"Bar {bar} has {beats} beats in: {text}");
        }
    }
}

namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>A note in beats from the top of the loop; velocity 0..1.</summary>
internal readonly record struct NoteEvent(double Beat, double Beats, int Midi, double Velocity);

internal readonly record struct NoteContext(double Hz, int Midi, double Seconds, double Velocity, int SampleRate, Rng Rng);

/// <summary>Renders one note, including its release and natural ring-out.</summary>
internal delegate double[] Instrument(NoteContext note);

internal sealed class Track
{
    public Track(string name, Instrument instrument, double levelDb, double reverbSend)
    {
        Name = name;
        Instrument = instrument;
        LevelDb = levelDb;
        ReverbSend = reverbSend;
    }

    public string Name { get; }

    public Instrument Instrument { get; }

    /// <summary>The part's loudness in the mix (gated RMS, dB): parts are balanced by loudness, not by how hot each voice happens to come out.</summary>
    public double LevelDb { get; }

    public double ReverbSend { get; }

    public List<NoteEvent> Notes { get; } = new();

    public Track With(IEnumerable<NoteEvent> notes)
    {
        Notes.AddRange(notes);
        return this;
    }
}

/// <summary>A loop of whole 4/4 bars; its last bar leads back into its first.</summary>
internal sealed class Song
{
    public const int BeatsPerBar = 4;

    public required string Name { get; init; }

    public required double Bpm { get; init; }

    public required int Bars { get; init; }

    public required ulong Seed { get; init; }

    /// <summary>How late the off-beat eighths come, in beats (0 straight, 0.167 full triplet swing).</summary>
    public double Swing { get; init; }

    /// <summary>Largest timing slip of a note in seconds, so the parts do not sound machine-stamped.</summary>
    public double Humanize { get; init; } = 0.006;

    public double ReverbRoom { get; init; } = 0.7;

    public double ReverbDamping { get; init; } = 0.4;

    public double ReverbLevel { get; init; } = 0.25;

    public List<Track> Tracks { get; } = new();

    public double TotalBeats => Bars * BeatsPerBar;
}

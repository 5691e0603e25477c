namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>
/// Plays a song into one loop. Notes that ring past the end, and the reverb tail, wrap round
/// to the start, exactly as they would when the loop repeats, so the seam cannot be heard.
/// </summary>
internal static class SongRenderer
{
    /// <summary>Music sits well under the effects: about -18 dBFS RMS, never above -1.5 dBFS peak.</summary>
    private const double TargetRmsDb = -18;
    private const double PeakCeilingDb = -1.5;

    public static double[] Render(Song song, int sr)
    {
        double samplesPerBeat = 60.0 / song.Bpm * sr;
        int n = (int)Math.Round(song.TotalBeats * samplesPerBeat);
        var rng = new Rng(song.Seed);
        var mix = new double[n];
        var send = new double[n];
        foreach (var track in song.Tracks)
        {
            var part = new double[n];
            var trackRng = rng.Fork();
            foreach (var note in track.Notes)
            {
                double beat = Swung(note.Beat, song.Swing);
                int start = (int)Math.Round((beat * samplesPerBeat) + (trackRng.Range(-1, 1) * song.Humanize * sr));
                var context = new NoteContext(
                    Dsp.MidiToHz(note.Midi),
                    note.Midi,
                    note.Beats * 60.0 / song.Bpm,
                    Math.Clamp(note.Velocity * trackRng.Range(0.92, 1.06), 0, 1),
                    sr,
                    trackRng.Fork());
                Dsp.Add(part, track.Instrument(context), start, 1.0, wrap: true);
            }

            double rms = Dsp.GatedRms(part, sr);
            double gain = rms > 0 ? Dsp.FromDb(track.LevelDb) / rms : 0;
            for (int i = 0; i < n; i++)
            {
                mix[i] += part[i] * gain;
                send[i] += part[i] * gain * track.ReverbSend;
            }

            if (Environment.GetEnvironmentVariable("SOUNDGEN_TRACKS") == "1")
            {
                Console.WriteLine($"  {song.Name}/{track.Name}: gated rms {Dsp.Db(Dsp.GatedRms(part, sr) * gain):0.0} dB, rms {Dsp.Db(Dsp.Rms(part) * gain):0.0} dB, peak {Dsp.Db(Dsp.Peak(part) * gain):0.0} dB");
            }
        }

        var wet = Reverb.Process(send, sr, song.ReverbRoom, song.ReverbDamping, looped: true);
        if (Environment.GetEnvironmentVariable("SOUNDGEN_TRACKS") == "1")
        {
            Console.WriteLine($"  {song.Name}: dry {Dsp.Db(Dsp.Rms(mix)):0.0} dB, wet {Dsp.Db(Dsp.Rms(wet) * song.ReverbLevel):0.0} dB");
        }

        for (int i = 0; i < n; i++)
        {
            mix[i] += wet[i] * song.ReverbLevel;
        }

        Dsp.Filter(mix, sr, FilterKind.Highpass, 30, looped: true);
        Dsp.NormalizeRms(mix, TargetRmsDb, PeakCeilingDb);
        return Dsp.StartAtZeroCrossing(mix, sr / 20);
    }

    /// <summary>Off-beat eighths come late by the swing amount.</summary>
    private static double Swung(double beat, double swing)
    {
        double frac = beat - Math.Floor(beat);
        return Math.Abs(frac - 0.5) < 1e-6 ? beat + swing : beat;
    }
}

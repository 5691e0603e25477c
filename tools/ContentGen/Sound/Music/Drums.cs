/*
 * Renders one drum hit per note, with the MIDI number choosing the sound instead of a pitch. Kit
 * is the entry point: it switches on the number and builds the hit from Tone, Noise or Clapping,
 * sometimes layering two with Mix. The lengths are fixed per drum, so the written note length has
 * no effect, while velocity scales the level. Noise comes from the note's own Rng.
 */
namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>Gentle percussion, chosen by the note number as on a General MIDI kit.</summary>
internal static class Drums
{
    /// <summary>
    /// Patterns.Grid carries these numbers as the note's MIDI value and Kit switches on them, so a
    /// new drum needs both a constant and a case in Kit.
    /// </summary>
    public const int Kick = 36;
    public const int Rim = 37;
    public const int Snare = 38;
    public const int Clap = 39;
    public const int Brush = 40;
    public const int Hat = 42;
    public const int Dum = 60;
    public const int Tek = 61;
    public const int Conga = 63;
    public const int Shaker = 70;

    /// <summary>
    /// In the Tone calls the third and fourth arguments are the resting pitch and the extra pitch
    /// at the start: Kick begins at 120 Hz and settles towards 50.
    /// </summary>
    public static readonly Instrument Kit = note => note.Midi switch
    {
        Kick => Tone(note, 0.45, 50, 70, 0.03, 0.16, 0.06),
        Dum => Tone(note, 0.5, 95, 45, 0.02, 0.22, 0.1),
        Conga => Tone(note, 0.25, 215, 40, 0.01, 0.12, 0.05),
        Tek => Mix(Tone(note, 0.08, 560, 0, 0.01, 0.03, 0), Noise(note, 0.08, FilterKind.Bandpass, 3000, 1.2, 0.001, 0.018, 0.6)),
        Rim => Mix(Tone(note, 0.05, 1700, 0, 0.01, 0.012, 0), Tone(note, 0.06, 820, 0, 0.01, 0.02, 0)),
        Snare => Mix(Noise(note, 0.3, FilterKind.Bandpass, 1800, 0.7, 0.002, 0.09, 1), Tone(note, 0.12, 185, 0, 0.01, 0.05, 0)),
        Brush => Noise(note, 0.3, FilterKind.Bandpass, 2500, 0.6, 0.008, 0.11, 0.8),
        Clap => Clapping(note),
        Hat => Noise(note, 0.1, FilterKind.Highpass, 6500, 0.7, 0.001, 0.035, 0.6),
        Shaker => Noise(note, 0.12, FilterKind.Bandpass, 5500, 1.0, 0.012, 0.05, 0.6),
        _ => throw new ArgumentException($"No drum on note {note.Midi}"),
    };

    /// <summary>A pitched membrane: a sine falling from hz+drop to hz, with a soft click of noise.</summary>
    private static double[] Tone(NoteContext note, double seconds, double hz, double drop, double dropTau, double tau, double click)
    {
        int sr = note.SampleRate;
        var output = new double[(int)(seconds * sr)];
        var filter = new Svf(sr, 2500);
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / sr;
            phase += 2 * Math.PI * (hz + (drop * Math.Exp(-t / dropTau))) / sr;
            double v = Math.Sin(phase) * Math.Exp(-t / tau);
            // The noise is drawn even when click is 0, so changing click leaves the random
            // sequence as it was.
            v += click * Math.Exp(-t / 0.003) * filter.Lowpass(note.Rng.Bipolar());
            output[i] = v * Math.Min(1, t / 0.0015) * note.Velocity;
        }

        // The buffer ends before the decay does: Kick still has about 6% of its level at 0.45 s,
        // and without this fade it would stop with a click.
        Dsp.Fade(output, sr, 0, 0.01);
        return output;
    }

    private static double[] Noise(NoteContext note, double seconds, FilterKind kind, double hz, double q, double attack, double tau, double gain)
    {
        int sr = note.SampleRate;
        var output = new double[(int)(seconds * sr)];
        var filter = new Svf(sr, hz, q);
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / sr;
            filter.Process(note.Rng.Bipolar());
            // The band output is divided by q, which raises Snare (q 0.7) by about 1.43 and leaves
            // Shaker (q 1.0) as it is.
            double v = kind switch
            {
                FilterKind.Highpass => filter.High,
                FilterKind.Lowpass => filter.Low,
                _ => filter.Band / q,
            };
            // Decay starts once the attack is over, so Shaker peaks at 12 ms and is down to 37% at
            // 62 ms. The attack must be above zero, or the first sample becomes 0 / 0.
            output[i] = gain * v * Math.Min(1, t / attack) * Math.Exp(-Math.Max(0, t - attack) / tau) * note.Velocity;
        }

        Dsp.Fade(output, sr, 0, 0.01);
        return output;
    }

    /// <summary>Three quick slaps and a short room tail.</summary>
    private static double[] Clapping(NoteContext note)
    {
        int sr = note.SampleRate;
        var output = new double[(int)(0.25 * sr)];
        var filter = new Svf(sr, 1300, 1.2);
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / sr;
            // The room tail runs under the slaps at 0, 9 and 19 ms. At 9 ms the sum is 0.52 of
            // tail, 0.11 left of the first slap and 1 for the second, about 1.62, which the 0.5
            // below halves.
            double env = 0.6 * Math.Exp(-t / 0.06);
            foreach (double slap in new[] { 0.0, 0.009, 0.019 })
            {
                if (t >= slap)
                {
                    env += Math.Exp(-(t - slap) / 0.004);
                }
            }

            output[i] = 0.5 * env * filter.Bandpass(note.Rng.Bipolar()) * note.Velocity;
        }

        Dsp.Fade(output, sr, 0, 0.01);
        return output;
    }

    /// <summary>
    /// Both sounds start together and the longer one sets the length; the sum is not rescaled.
    /// </summary>
    private static double[] Mix(double[] a, double[] b)
    {
        var output = new double[Math.Max(a.Length, b.Length)];
        Dsp.Add(output, a, 0);
        Dsp.Add(output, b, 0);
        return output;
    }
}

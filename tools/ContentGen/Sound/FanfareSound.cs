/*
 * Renders a one-shot fanfare by adding every voice into one dry buffer, then mixing in a quarter
 * of its reverb. The melody, chord, bass and drums are placed by hand in seconds, and 0.84 s is
 * the shared landing point, so moving it means changing each of those entries. The private voices
 * all add into the buffer and stop at its end.
 */
namespace HaulRoad.ContentGen.Sound;

/// <summary>The win: a short brass fanfare in C landing on a held chord, drum hits and a sparkle.</summary>
internal static class FanfareSound
{
    public static double[] GameWin(int sr)
    {
        var rng = new Rng(0x6A3E);
        // The held notes finish at 0.84 + 1.0 + 0.15 = 1.99 s, which leaves about 0.6 s for the
        // reverb to die away.
        int n = (int)(2.6 * sr);
        var dry = new double[n];

        (double At, double Length, int Midi)[] melody =
        {
            (0.00, 0.10, 67), (0.10, 0.10, 72), (0.20, 0.10, 76), (0.30, 0.28, 79),
            (0.60, 0.11, 76), (0.72, 0.11, 79), (0.84, 1.00, 84),
        };
        foreach (var (at, length, midi) in melody)
        {
            AddBrass(dry, (int)(at * sr), sr, Dsp.MidiToHz(midi), length, 0.5, rng);
        }

        foreach (int midi in new[] { 60, 64, 67, 72 })
        {
            AddBrass(dry, (int)(0.84 * sr), sr, Dsp.MidiToHz(midi), 1.0, 0.22, rng);
        }

        AddBrass(dry, 0, sr, Dsp.MidiToHz(48), 0.28, 0.3, rng);
        AddBrass(dry, (int)(0.3 * sr), sr, Dsp.MidiToHz(43), 0.28, 0.3, rng);
        AddBrass(dry, (int)(0.84 * sr), sr, Dsp.MidiToHz(48), 1.0, 0.3, rng);

        AddTimpani(dry, 0, sr, 0.6);
        AddTimpani(dry, (int)(0.84 * sr), sr, 0.8);
        AddCymbal(dry, (int)(0.84 * sr), sr, rng, 0.06);
        int[] sparkle = { 96, 100, 103, 108 };
        for (int k = 0; k < sparkle.Length; k++)
        {
            // Bell.Add drops partials that are too high: at 22050 Hz the top note, 4186 Hz, keeps
            // only its first two.
            Bell.Add(dry, (int)((0.9 + (k * 0.05)) * sr), sr, Dsp.MidiToHz(sparkle[k]), 0.08, 0.4, Bell.Glass);
        }

        var wet = Reverb.Process(dry, sr, 0.6, 0.35, looped: false);
        var mix = new double[n];
        for (int i = 0; i < n; i++)
        {
            mix[i] = dry[i] + (0.25 * wet[i]);
        }

        return ImpactSounds.Finish(mix, sr, -2);
    }

    /// <summary>Detuned saws through a low-pass that opens on the attack: the brassy "blat".</summary>
    private static void AddBrass(double[] buffer, int at, int sr, double hz, double seconds, double gain, Rng rng)
    {
        // The release is added to the written length, so a 0.10 s note sounds for 0.25 s and
        // overlaps the next.
        const double release = 0.15;
        int length = (int)((seconds + release) * sr);
        var a = new BlepOscillator(rng.Next());
        var b = new BlepOscillator(rng.Next());
        var c = new BlepOscillator(rng.Next());
        var filter = new Svf(sr, hz, 0.9);
        for (int i = 0; i < length && at + i < buffer.Length; i++)
        {
            double t = (double)i / sr;
            // Vibrato of about 15 cents fades in after 0.25 s, so the shortest notes end before it
            // begins.
            double vibrato = 1 + (0.0087 * Dsp.SmoothStep(0.25, 0.5, t) * Math.Sin(2 * Math.PI * 5.5 * t));
            double f = hz * vibrato;
            double amp = t < 0.025 ? t / 0.025 : 0.8 + (0.2 * Math.Exp(-(t - 0.025) / 0.1));
            if (t > seconds)
            {
                amp *= 1 - ((t - seconds) / release);
            }

            double brightness = (1.5 + (5 * Dsp.SmoothStep(0, 0.04, t) * Math.Exp(-t / 0.25))) + 2;
            // The cutoff follows the pitch, from 3.5 times up to about 7.8 times and back. The cap
            // holds high notes down: 1046 Hz would otherwise reach about 8100 Hz.
            filter.Set(Math.Min(f * brightness, 6000), 0.9);
            // The saws sit about 6 cents above and below the note, so they beat slowly against
            // each other.
            double v = (0.4 * a.Saw(f * 1.0035, sr)) + (0.4 * b.Saw(f / 1.0035, sr)) + (0.2 * c.Square(f, sr));
            buffer[at + i] += gain * amp * filter.Lowpass(v);
        }
    }

    /// <summary>
    /// The pitch drops from 90 to 65 Hz, so phase is summed sample by sample; multiplying the
    /// current frequency by t would bend the pitch wrongly.
    /// </summary>
    private static void AddTimpani(double[] buffer, int at, int sr, double gain)
    {
        double phase = 0;
        for (int i = 0; i < (int)(0.8 * sr) && at + i < buffer.Length; i++)
        {
            double t = (double)i / sr;
            phase += 2 * Math.PI * (65 + (25 * Math.Exp(-t / 0.03))) / sr;
            buffer[at + i] += gain * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.25) * Math.Sin(phase);
        }
    }

    /// <summary>
    /// Starting at 0.84 s, its 1.5 s end at 2.34 s, inside the buffer, with the level down to 5 %.
    /// </summary>
    private static void AddCymbal(double[] buffer, int at, int sr, Rng rng, double gain)
    {
        var filter = new Svf(sr, 7000, 0.8);
        for (int i = 0; i < (int)(1.5 * sr) && at + i < buffer.Length; i++)
        {
            double t = (double)i / sr;
            buffer[at + i] += gain * Math.Min(1, t / 0.01) * Math.Exp(-t / 0.5) * filter.Highpass(rng.Bipolar());
        }
    }
}

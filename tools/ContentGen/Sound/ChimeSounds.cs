/*
 * Renders three one-shot sounds as sample arrays, given only a sample rate. Each method allocates
 * a buffer of fixed duration, layers decaying tones and filtered noise into it by addition, and
 * sets the level last, so the gains inside a sound only balance its layers. The two reward sounds
 * build on Bell.Add and end in ImpactSounds.Finish, while the click computes its samples directly
 * and does its own normalising and fading.
 */
namespace HaulRoad.ContentGen.Sound;

/// <summary>Rewards and interface: coins, upgrades, clicks.</summary>
internal static class ChimeSounds
{
    /// <summary>Coins landing in the purse: a quick rising run of bright tings on an E major chord.</summary>
    public static double[] CoinsCollect(int sr)
    {
        var rng = new Rng(0xC014);
        int n = (int)(1.1 * sr);
        var buffer = new double[n];
        int[] notes = { 83, 88, 92, 95, 100 };
        double[] times = { 0, 0.065, 0.13, 0.195, 0.29 };
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            // The jitter of up to 6 ms stays well under the 65 ms between notes, so the run keeps
            // its order.
            int at = (int)((times[k] + rng.Range(0, 0.006)) * sr);
            double hz = Dsp.MidiToHz(notes[k]);
            double gain = 0.7 + (0.3 * k / (notes.Length - 1));
            Bell.Add(buffer, at, sr, hz, gain, last ? 0.6 : 0.35, Bell.Coin);
            // A second coin a hair later and out of tune makes the jingle.
            Bell.Add(buffer, at + (int)(0.012 * sr), sr, hz * 1.006, gain * 0.3, 0.25, Bell.Coin);
            AddClink(buffer, at, sr, rng, 0.12);
        }

        return ImpactSounds.Finish(buffer, sr, -3);
    }

    /// <summary>Rising pentatonic sparkle into a shimmering chord, over a noise swoosh.</summary>
    public static double[] UpGrade(int sr)
    {
        var rng = new Rng(0x0967);
        int n = (int)(1.6 * sr);
        var buffer = new double[n];
        int[] run = { 72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96 };
        for (int k = 0; k < run.Length; k++)
        {
            double gain = 0.35 + (0.4 * k / (run.Length - 1));
            // Eleven notes 45 ms apart put the last at 0.45 s, just ahead of the chord at 0.52 s.
            Bell.Add(buffer, (int)(k * 0.045 * sr), sr, Dsp.MidiToHz(run[k]), gain, 0.35, Bell.Glass);
        }

        int chordAt = (int)(0.52 * sr);
        foreach (int note in new[] { 84, 88, 91, 96 })
        {
            Bell.Add(buffer, chordAt, sr, Dsp.MidiToHz(note), 0.4, 0.7, Bell.Glass, tremoloHz: 7);
        }

        // Swoosh: band of noise sweeping up with the run.
        var sweep = new Svf(sr, 600, 2.5);
        for (int i = 0; i < (int)(0.9 * sr); i++)
        {
            double t = (double)i / sr;
            // The cutoff rises by equal ratios in equal times, which sounds even: 600 Hz at the
            // start, about 2050 Hz at 0.275 s, 7000 Hz from 0.55 s on.
            sweep.Set(600 * Math.Pow(7000.0 / 600, Math.Min(1, t / 0.55)), 2.5);
            // Full from 0.45 to 0.5 s, then decaying to about 4 % when the loop stops at 0.9 s.
            double env = Dsp.SmoothStep(0, 0.45, t) * Math.Exp(-Math.Max(0, t - 0.5) / 0.12);
            buffer[i] += 0.12 * env * sweep.Bandpass(rng.Bipolar());
        }

        for (int k = 0; k < 30; k++)
        {
            // The exponent crowds the pings towards the start: a draw of 0.5 lands at 0.45 s, not
            // 0.55 s.
            double t = 1.1 * Math.Pow(rng.Next(), 1.3);
            double hz = rng.Range(4000, 9000);
            AddPing(buffer, (int)(t * sr), sr, hz, rng.Range(0.04, 0.12));
        }

        return ImpactSounds.Finish(buffer, sr, -3);
    }

    /// <summary>A soft wooden tock, quiet enough to repeat endlessly.</summary>
    public static double[] UiClick(int sr)
    {
        var rng = new Rng(0xC11C);
        int n = (int)(0.07 * sr);
        var buffer = new double[n];
        var click = new Svf(sr, 4000);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            double attack = Math.Min(1, t / 0.0005);
            buffer[i] = attack * ((Math.Exp(-t / 0.006) * Math.Sin(2 * Math.PI * 1500 * t))
                + (0.6 * Math.Exp(-t / 0.012) * Math.Sin(2 * Math.PI * 750 * t)));
            // This noise bypasses the attack ramp, so the opening fade below is what softens its
            // onset.
            buffer[i] += 0.3 * Math.Exp(-t / 0.0015) * click.Lowpass(rng.Bipolar());
        }

        // Normalising comes before the fade, which can only lower samples, so the peak stays at or
        // below -8 dB.
        Dsp.NormalizePeak(buffer, -8);
        Dsp.Fade(buffer, sr, 0.0003, 0.01);
        return buffer;
    }

    /// <summary>
    /// Four milliseconds of high-passed noise with a 1 ms decay, giving each coin a contact tick.
    /// </summary>
    private static void AddClink(double[] buffer, int at, int sr, Rng rng, double gain)
    {
        var filter = new Svf(sr, 5000);
        for (int i = 0; i < (int)(0.004 * sr) && at + i < buffer.Length; i++)
        {
            buffer[at + i] += gain * filter.Highpass(rng.Bipolar()) * Math.Exp(-i / (0.001 * sr));
        }
    }

    /// <summary>
    /// At 80 ms the 15 ms decay has reached about 0.5 %, so the cut-off is inaudible.
    /// </summary>
    private static void AddPing(double[] buffer, int at, int sr, double hz, double gain)
    {
        for (int i = 0; i < (int)(0.08 * sr) && at + i < buffer.Length; i++)
        {
            double t = (double)i / sr;
            buffer[at + i] += gain * Math.Min(1, t / 0.001) * Math.Exp(-t / 0.015) * Math.Sin(2 * Math.PI * hz * t);
        }
    }
}

/*
 * Builds pitched voices as functions: a factory such as Pluck or Lead takes the timbre settings
 * and returns an Instrument, a lambda that renders one NoteContext into a new sample buffer.
 * Filters, oscillators, phases and the string's delay line are created inside the lambda, so one
 * note leaves nothing behind in them for the next. Lead, Pad, Bass and Flute take their level from
 * Envelope and run past the written length by the release time. Pluck damps its string once the
 * note ends, while Mallet and Bell ignore the written length.
 */
namespace HaulRoad.ContentGen.Sound.Music;

/// <summary>The band: every voice is soft-edged on purpose, since it plays for minutes under the game.</summary>
internal static class Instruments
{
    /// <summary>
    /// A plucked string (Karplus-Strong): a burst of softened noise circulating in a tuned delay.
    /// <paramref name="brightness"/> 0..1 is the pick's edge; <paramref name="sustain"/> the ring time of a middle note.
    /// </summary>
    public static Instrument Pluck(double brightness, double sustain) => note =>
    {
        int sr = note.SampleRate;
        double period = sr / note.Hz;
        double delay = period - 0.5; // the two-point average adds half a sample
        int length = (int)Math.Floor(delay);
        double frac = delay - length;
        // Keeps the fraction between 0.1 and 1.1, so the all-pass coefficient c stays between
        // about -0.05 and 0.82. A fraction of 0 would make c equal 1, and the filter would never
        // settle. At 44100 Hz, a 440 Hz note has a delay of 99.727: 99 whole samples, fraction
        // 0.727, c about 0.158.
        if (frac < 0.1)
        {
            length--;
            frac += 1;
        }

        double c = (1 - frac) / (1 + frac);
        // A 220 Hz note rings for exactly sustain seconds, before the clamp, and one at 880 Hz for
        // half as long.
        double ring = Math.Clamp(sustain * Math.Sqrt(220 / note.Hz), 0.15, 4.0);
        // The loss is applied once per trip round the line, about note.Hz times a second, so ring
        // seconds bring the level down to a thousandth. At 220 Hz with a ring of 1.2 s that is 264
        // trips at about 0.974 each. The damped string does the same in 0.08 s.
        double loss = Math.Pow(10, -3.0 / (ring * note.Hz));
        double muted = Math.Pow(10, -3.0 / (0.08 * note.Hz));

        var line = new double[length];
        // This is the smoothing coefficient for the noise burst: nearer 1 lets more treble
        // through. Louder notes get a brighter pick as well as more level.
        double pick = Math.Clamp(0.15 + (0.8 * brightness * (0.6 + (0.4 * note.Velocity))), 0.05, 0.98);
        double lp = 0;
        for (int i = 0; i < length; i++)
        {
            lp += pick * (note.Rng.Bipolar() - lp);
            line[i] = lp;
        }

        // The averaging and the all-pass both let a constant offset through unchanged, so one left
        // in the line would circulate with the note and die only through the loss.
        double mean = line.Average();
        for (int i = 0; i < length; i++)
        {
            line[i] -= mean;
        }

        int held = (int)(note.Seconds * sr);
        // Renders the written length or the ring time, whichever is shorter, plus 0.1 s for the
        // damped string to die away.
        int total = Math.Min(held, (int)(ring * sr)) + (int)(0.1 * sr);
        var output = new double[total];
        // Takes the scratch of the pick off the first few cycles.
        var tone = new Svf(sr, Math.Min(8000, note.Hz * (4 + (12 * brightness))), 0.6);
        double previous = 0;
        double apIn = 0;
        double apOut = 0;
        int index = 0;
        for (int i = 0; i < total; i++)
        {
            // Reads the oldest sample and overwrites the same slot with its averaged, fractionally
            // delayed and damped successor. The averaging wears down high harmonics first, so the
            // note mellows as it rings.
            double y = line[index];
            double average = 0.5 * (y + previous);
            previous = y;
            double ap = (c * average) + apIn - (c * apOut);
            apIn = average;
            apOut = ap;
            line[index] = ap * (i < held ? loss : muted);
            index = (index + 1) % length;
            output[i] = tone.Lowpass(y) * note.Velocity;
        }

        Dsp.Fade(output, sr, 0.002, 0.01);
        return output;
    };

    /// <summary>
    /// A singing lead: saw/square blend (0 saw, 1 square) through a low-pass a few harmonics up,
    /// with delayed vibrato and a touch of breath.
    /// </summary>
    public static Instrument Lead(double squareMix, double cutoffRatio, double vibratoCents, double attack, double release, double breath) => note =>
    {
        int sr = note.SampleRate;
        int held = (int)(note.Seconds * sr);
        int total = held + (int)(release * sr);
        var output = new double[total];
        var osc = new BlepOscillator(note.Rng.Next());
        var sub = new BlepOscillator(note.Rng.Next());
        var filter = new Svf(sr, note.Hz * cutoffRatio, 0.8);
        var air = new Svf(sr, note.Hz * 2, 2.0);
        double vibratoRate = note.Rng.Range(4.8, 5.6);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / sr;
            // Vibrato is absent until 0.12 s and full from 0.45 s, so short notes stay straight.
            // At 14 cents, a 440 Hz note swings up to about 443.6.
            double cents = vibratoCents * Dsp.SmoothStep(0.12, 0.45, t) * Math.Sin(2 * Math.PI * vibratoRate * t);
            double f = note.Hz * Math.Pow(2, cents / 1200);
            double env = Envelope(t, note.Seconds, attack, 0.25, 0.75, release);
            double v = ((1 - squareMix) * osc.Saw(f, sr)) + (squareMix * sub.Square(f, sr));
            // The filter opens at 1.2 times its nominal cutoff and settles towards 0.8, which
            // gives the note its bite. With a ratio of 3.5 at 440 Hz that runs from 1848 down to
            // 1232 Hz; the cap keeps high notes from turning shrill.
            filter.Set(Math.Min(f * cutoffRatio * (0.8 + (0.4 * Math.Exp(-t / 0.08))), 5000), 0.8);
            output[i] = env * note.Velocity * (filter.Lowpass(v) + (breath * air.Bandpass(note.Rng.Bipolar())));
        }

        return output;
    };

    /// <summary>Three detuned saws under a slowly breathing low-pass: the warm bed.</summary>
    public static Instrument Pad(double cutoff, double attack, double release, double detuneCents) => note =>
    {
        int sr = note.SampleRate;
        int total = (int)((note.Seconds + release) * sr);
        var output = new double[total];
        var oscillators = new[] { new BlepOscillator(note.Rng.Next()), new BlepOscillator(note.Rng.Next()), new BlepOscillator(note.Rng.Next()) };
        // The upper saw is detuned by 0.8 of the lower one's amount, so the two beat against the
        // middle saw at different rates.
        double[] detune = { Math.Pow(2, -detuneCents / 1200), 1, Math.Pow(2, detuneCents * 0.8 / 1200) };
        var filter = new Svf(sr, cutoff, 0.6);
        double lfo = note.Rng.Range(0, 2 * Math.PI);
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / sr;
            double v = 0;
            for (int o = 0; o < 3; o++)
            {
                v += oscillators[o].Saw(note.Hz * detune[o], sr);
            }

            // Moves the cutoff by 15% either way over four seconds, from a random starting point
            // so that chord notes do not all swell together.
            filter.Set(cutoff * (1 + (0.15 * Math.Sin((2 * Math.PI * 0.25 * t) + lfo))), 0.6);
            // With a sustain of 1 the envelope stays flat after the attack. Dividing by 3 keeps
            // the three saws at the level of one.
            output[i] = Envelope(t, note.Seconds, attack, 1, 1, release) * note.Velocity * filter.Lowpass(v / 3);
        }

        return output;
    };

    /// <summary>A round bass: sine body plus a filtered saw for definition, plucked envelope.</summary>
    public static Instrument Bass(double sawMix, double cutoffRatio, double decay) => note =>
    {
        int sr = note.SampleRate;
        const double release = 0.06;
        int total = (int)((note.Seconds + release) * sr);
        var output = new double[total];
        var saw = new BlepOscillator(0);
        var filter = new Svf(sr, note.Hz * cutoffRatio, 0.7);
        double phase = 0;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / sr;
            phase += 2 * Math.PI * note.Hz / sr;
            // The cutoff starts at twice its resting value and falls back with a 60 ms time
            // constant: 784 to 392 Hz for a 98 Hz note at ratio 4. The floor of 150 Hz stops the
            // saw from vanishing on very low notes.
            filter.Set(Math.Max(150, note.Hz * cutoffRatio * (1 + Math.Exp(-t / 0.06))), 0.7);
            double v = Math.Sin(phase) + (sawMix * filter.Lowpass(saw.Saw(note.Hz, sr)));
            double env = Envelope(t, note.Seconds, 0.005, decay, 0.65, release);
            output[i] = env * note.Velocity * v;
        }

        return output;
    };

    /// <summary>A marimba bar: fundamental with its high, quickly dying overtones.</summary>
    public static Instrument Mallet(double decay) => note =>
    {
        int sr = note.SampleRate;
        // Higher bars die sooner: decay holds at middle C, and an octave up gives 0.785 of it. The
        // buffer lasts five time constants, where under 1% is left for the fade to remove.
        double tau = decay * Math.Pow(261.6 / note.Hz, 0.35);
        int total = (int)(tau * 5 * sr);
        var output = new double[total];
        (double Ratio, double Gain, double Tau)[] partials = { (1, 1, tau), (3.93, 0.3, tau / 4), (9.3, 0.06, tau / 9) };
        foreach (var (ratio, gain, partialTau) in partials)
        {
            double f = note.Hz * ratio;
            // Skips partials close to or above half the sample rate, which would fold back as
            // false pitches. At 44100 Hz the limit is 19845 Hz, so the 9.3 partial drops out for
            // notes above about 2134 Hz.
            if (f > sr * 0.45)
            {
                continue;
            }

            for (int i = 0; i < total; i++)
            {
                double t = (double)i / sr;
                output[i] += gain * Math.Min(1, t / 0.001) * Math.Exp(-t / partialTau) * Math.Sin(2 * Math.PI * f * t);
            }
        }

        Dsp.Scale(output, note.Velocity);
        Dsp.Fade(output, sr, 0, 0.02);
        return output;
    };

    /// <summary>A glass bell that rings past the written length.</summary>
    public static Instrument Bell(double decay) => note =>
    {
        int sr = note.SampleRate;
        double tau = decay * Math.Pow(440 / note.Hz, 0.3);
        var output = new double[(int)(tau * 5 * sr)];
        // The Sound prefix is needed because plain Bell would mean this class's own method.
        Sound.Bell.Add(output, 0, sr, note.Hz, note.Velocity, tau, Sound.Bell.Glass);
        // A slightly sharp twin makes the slow shimmer of a real bell.
        Sound.Bell.Add(output, 0, sr, note.Hz + 1.2, note.Velocity * 0.35, tau * 0.8, Sound.Bell.Glass);
        Dsp.Fade(output, sr, 0, 0.05);
        return output;
    };

    /// <summary>A flute: nearly pure tone, breath noise around the pitch, a little chiff at the start.</summary>
    public static Instrument Flute(double breath) => note =>
    {
        int sr = note.SampleRate;
        const double release = 0.15;
        int total = (int)((note.Seconds + release) * sr);
        var output = new double[total];
        var air = new Svf(sr, note.Hz * 2, 3);
        var chiff = new Svf(sr, note.Hz * 3, 1.5);
        double phase = note.Rng.Next() * 2 * Math.PI;
        for (int i = 0; i < total; i++)
        {
            double t = (double)i / sr;
            double cents = 9 * Dsp.SmoothStep(0.2, 0.5, t) * Math.Sin(2 * Math.PI * 4.8 * t);
            // Vibrato changes the phase step, not the phase itself, so the pitch bends without
            // jumps and the two overtones in tone follow it.
            phase += 2 * Math.PI * note.Hz * Math.Pow(2, cents / 1200) / sr;
            double tone = Math.Sin(phase) + (0.12 * Math.Sin(2 * phase)) + (0.04 * Math.Sin(3 * phase));
            double env = Envelope(t, note.Seconds, 0.06, 0.3, 0.85, release);
            // One noise sample feeds both filters: the breath lasts as long as the note, while the
            // chiff fades with a 20 ms time constant.
            double noise = note.Rng.Bipolar();
            double v = tone + (breath * air.Bandpass(noise) * 3) + (0.25 * Math.Exp(-t / 0.02) * chiff.Bandpass(noise));
            output[i] = env * note.Velocity * v;
        }

        return output;
    };

    /// <summary>Attack, decay to sustain, and a linear release after <paramref name="held"/> seconds.</summary>
    internal static double Envelope(double t, double held, double attack, double decay, double sustain, double release)
    {
        double level = t < attack
            ? t / attack
            : sustain + ((1 - sustain) * Math.Exp(-(t - attack) / decay));
        if (t > held)
        {
            // Recomputes the level reached at the moment of release, so a note shorter than its
            // attack fades from there without a jump. Held for 0.03 s with a 0.06 s attack, it
            // releases from 0.5, passes 0.25 halfway and reaches zero at held + release.
            double atRelease = held < attack ? held / attack : sustain + ((1 - sustain) * Math.Exp(-(held - attack) / decay));
            level = atRelease * Math.Max(0, 1 - ((t - held) / release));
        }

        return level;
    }
}

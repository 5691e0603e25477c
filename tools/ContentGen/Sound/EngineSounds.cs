/*
 * Renders the engine as two seamless loops and two one-shots, all built by placing EngineSynth
 * strokes at computed sample positions. The loops wrap strokes round the buffer end, filter with
 * looped state, set the RMS level and finally rotate to a zero crossing; each of these steps must
 * respect the seam. The one-shots take their stroke positions from an rpm curve over time, let
 * strokes run off the end, and finish with filtering, peak normalising and fades. Three timbres
 * cover idle, load and unfired compression, and the private helpers add noise, the solenoid click
 * and exhaust puffs.
 */
namespace HaulRoad.ContentGen.Sound;

/// <summary>The truck's diesel: idle and throttle loops, the start and the dying tank.</summary>
internal static class EngineSounds
{
    /// <summary>
    /// Sets the idle loop's length, the speed the start settles to and the speed the stop falls
    /// from, so the three sounds join at one pitch. 700 rpm gives 35 firings per second.
    /// </summary>
    private const double IdleRpm = 700;

    /// <summary>
    /// Each mode is frequency, decay and gain. The longest decay sets the pulse length, 7 × 0.016 =
    /// 0.112 s, so at 35 firings per second neighbouring strokes overlap. Brightness acts only on
    /// modes above 400 Hz and on the knock.
    /// </summary>
    private static readonly EngineTimbre Idle = new(
        new[] { (55.0, 0.016, 1.0), (112.0, 0.011, 0.55), (235.0, 0.007, 0.38), (480.0, 0.004, 0.22), (960.0, 0.0022, 0.11), (1900.0, 0.0012, 0.05) },
        KnockGain: 0.45,
        KnockHz: 2600,
        KnockDecaySeconds: 0.0018);

    /// <summary>
    /// Shorter decays and stronger upper modes than idle, since strokes here follow each other
    /// every 11.4 ms.
    /// </summary>
    private static readonly EngineTimbre Loaded = new(
        new[] { (78.0, 0.012, 1.0), (160.0, 0.009, 0.7), (320.0, 0.006, 0.55), (640.0, 0.0035, 0.38), (1250.0, 0.002, 0.22), (2500.0, 0.001, 0.1) },
        KnockGain: 0.6,
        KnockHz: 3000,
        KnockDecaySeconds: 0.0015);

    /// <summary>A cylinder compressing without fuel: a soft chug, no knock.</summary>
    private static readonly EngineTimbre Chug = new(
        new[] { (62.0, 0.035, 1.0), (128.0, 0.02, 0.5), (290.0, 0.008, 0.2) },
        KnockGain: 0,
        KnockHz: 1000,
        KnockDecaySeconds: 0.001);

    /// <summary>Idle loop: 54 strokes (nine engine cycles) at about 700 rpm, with a slow lope.</summary>
    public static double[] ContinuEngine(int sr)
    {
        var rng = new Rng(0xC0171);
        const int firings = 54;
        // 54 strokes at 35 per second last 1.543 s, or 68040 samples at 44100 Hz. Keep the count a
        // multiple of six, or the cylinder pattern breaks at the seam.
        int n = (int)Math.Round(firings * sr / EngineSynth.FiringHz(IdleRpm));
        // Both sines complete whole cycles over the loop (one and three), so the speed matches at
        // the seam. It stays within 1.8 % of 1; LoopFirings needs it positive.
        var positions = EngineSynth.LoopFirings(u => 1 + (0.012 * Math.Sin(2 * Math.PI * u)) + (0.006 * Math.Sin((6 * Math.PI * u) + 1)), n, firings);
        var buffer = new double[n];
        double[] cylinders = CylinderGains(rng, 0.82, 1.08);
        for (int k = 0; k < positions.Count; k++)
        {
            // Jitter can push the first stroke below zero; wrap then moves it to the end of the
            // buffer.
            int at = positions[k] + (int)rng.Range(-6, 6);
            EngineSynth.AddFiring(buffer, at, Idle, sr, cylinders[k % EngineSynth.Cylinders] * rng.Range(0.93, 1.07), rng.Range(0.8, 1.2), rng, wrap: true);
        }

        AddLoopedNoise(buffer, sr, rng, FilterKind.Lowpass, 180, 0.7, 0.05);
        Dsp.Filter(buffer, sr, FilterKind.Highpass, 28, looped: true);
        Dsp.Filter(buffer, sr, FilterKind.Lowpass, 5500, looped: true);
        // It runs under everything for the whole level: kept below the music.
        Dsp.NormalizeRms(buffer, -20, -3);
        // Comes last because rotation changes neither level nor filter state. No fade is applied,
        // as it would leave a dip on every repeat.
        return Dsp.StartAtZeroCrossing(buffer, sr / 10);
    }

    /// <summary>Throttle loop: about 1750 rpm under load, with roar and a faint turbo whine.</summary>
    public static double[] Gas(int sr)
    {
        var rng = new Rng(0x6A5);
        const int firings = 105;
        // 105 strokes at 87.5 per second make a loop of 1.2 s.
        int n = (int)Math.Round(firings * sr / EngineSynth.FiringHz(1750));
        double seconds = (double)n / sr;
        var positions = EngineSynth.LoopFirings(u => 1 + (0.02 * Math.Sin(2 * Math.PI * u)) + (0.008 * Math.Sin(8 * Math.PI * u)), n, firings);
        var buffer = new double[n];
        double[] cylinders = CylinderGains(rng, 0.9, 1.05);
        for (int k = 0; k < positions.Count; k++)
        {
            int at = positions[k] + (int)rng.Range(-3, 3);
            EngineSynth.AddFiring(buffer, at, Loaded, sr, cylinders[k % EngineSynth.Cylinders] * rng.Range(0.92, 1.08), rng.Range(0.85, 1.25), rng, wrap: true);
        }

        AddLoopedNoise(buffer, sr, rng, FilterKind.Bandpass, 450, 0.8, 0.2);
        AddLoopedNoise(buffer, sr, rng, FilterKind.Highpass, 3500, 0.7, 0.025);

        // Whole cycles over the loop keep the whine seamless.
        double whineHz = Math.Round(2300 * seconds) / seconds;
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            // A 1.2 s loop holds exactly 2760 whine cycles. The slow swell of 30 % also completes
            // one cycle, so both meet at the seam.
            buffer[i] += 0.015 * (1 + (0.3 * Math.Sin(2 * Math.PI * u))) * Math.Sin(2 * Math.PI * whineHz * i / sr);
        }

        // Saturation acts on the raw mix, so changing any gain above also changes the grit. It
        // precedes the low-pass, which trims the harmonics it adds.
        Dsp.Saturate(buffer, 1.2);
        Dsp.Filter(buffer, sr, FilterKind.Highpass, 35, looped: true);
        Dsp.Filter(buffer, sr, FilterKind.Lowpass, 7000, looped: true);
        // Plays on top of the idle loop, so it only needs to lift the engine, not drown the music.
        Dsp.NormalizeRms(buffer, -14, -3);
        return Dsp.StartAtZeroCrossing(buffer, sr / 10);
    }

    /// <summary>
    /// Solenoid clack, the starter cranking against compression, the catch and a rev flare that
    /// settles to idle and fades, since the idle loop starts together with this sound.
    /// </summary>
    public static double[] StartEngine(int sr)
    {
        var rng = new Rng(0x57A27);
        const double catchAt = 0.95;
        int n = (int)(2.8 * sr);
        var starter = new double[n];
        var engine = new double[n];

        AddClack(starter, 0, sr, rng, 0.35);

        // Starter: spins up, slows a little on each compression, freewheels away at the catch.
        var whine = new BlepOscillator(0);
        var buzz = new BlepOscillator(0.3);
        var tone = new Svf(sr, 1800, 0.9);
        var gears = new Svf(sr, 2600, 1.5);
        // Starting half way through a cycle leaves the starter unloaded at first; the first
        // compression comes at about 0.14 s, once the crank is nearly up to speed.
        double crankPhase = 0.5;
        int stopStarter = (int)((catchAt + 0.2) * sr);
        for (int i = (int)(0.03 * sr); i < stopStarter; i++)
        {
            double t = (double)i / sr;
            double spin = Dsp.SmoothStep(0.03, 0.15, t);
            double crankHz = 9.5 * spin; // compressions per second
            double before = crankPhase;
            crankPhase += crankHz / sr;
            // Only the positive half of the sine loads the starter, and cubing narrows it to a
            // short peak in each compression.
            double load = Math.Pow(Math.Max(0, Math.Sin(2 * Math.PI * crankPhase)), 3);
            // Passing a whole number marks a new compression, so one chug is placed per cycle, and
            // none after the catch.
            if (Math.Floor(crankPhase) > Math.Floor(before) && t < catchAt)
            {
                EngineSynth.AddFiring(engine, i, Chug, sr, 0.45 * rng.Range(0.85, 1.1), 1, rng, wrap: false);
            }

            double release = t < catchAt ? 1.0 : 1.0 - Dsp.SmoothStep(catchAt, catchAt + 0.18, t);
            double freewheel = t < catchAt ? 1.0 : 1.0 + (0.3 * Dsp.SmoothStep(catchAt, catchAt + 0.15, t));
            // At full spin this gives 300 Hz unloaded, 225 Hz at peak load and up to 390 Hz when
            // freewheeling.
            double hz = 300 * (0.5 + (0.5 * spin)) * (1 - (0.25 * load)) * freewheel;
            // Each call advances its oscillator by one sample, so both must run once per pass to
            // keep their phase continuous while the pitch moves.
            double v = (0.7 * whine.Saw(hz, sr)) + (0.3 * buzz.Square(hz * 2, sr));
            double amp = spin * (0.6 + (0.4 * (1 - load))) * release;
            starter[i] += 0.22 * amp * tone.Lowpass(v);
            starter[i] += 0.05 * amp * gears.Bandpass(rng.Bipolar());
        }

        // Catch: a few hesitant strokes, a flare to about 1150 rpm, then down to idle.
        double Rpm(double t) => t < catchAt + 0.4
            ? 250 + (900 * Dsp.SmoothStep(catchAt, catchAt + 0.4, t))
            : IdleRpm + ((1150 - IdleRpm) * Math.Exp(-(t - catchAt - 0.4) / 0.3));
        // Rpm receives time from the start of the sound, not from the catch. Both of its branches
        // give 1150 at 1.35 s, so the speed does not jump.
        var firings = EngineSynth.Firings(Rpm, (int)(catchAt * sr), n, sr);
        for (int k = 0; k < firings.Count; k++)
        {
            // A skipped stroke leaves a gap but still counts in k, so the strength below keeps
            // climbing from 0.55 to full at the sixth stroke.
            if (k < 5 && rng.Chance(0.35))
            {
                continue;
            }

            double t = (double)firings[k] / sr;
            // A bell curve centred on 1.35 s, where the revs peak; it lifts both loudness and
            // brightness by up to 35 %.
            double flare = 1 + (0.35 * Math.Exp(-Math.Pow((t - catchAt - 0.4) / 0.25, 2)));
            double firstStrokes = Math.Min(1.0, 0.55 + (0.1 * k));
            EngineSynth.AddFiring(engine, firings[k], Idle, sr, flare * firstStrokes * rng.Range(0.9, 1.1), flare * rng.Range(0.9, 1.2), rng, wrap: false);
        }

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            engine[i] *= 1 - Dsp.SmoothStep(1.9, 2.75, t);
            engine[i] += starter[i];
        }

        Dsp.Filter(engine, sr, FilterKind.Highpass, 28);
        Dsp.Filter(engine, sr, FilterKind.Lowpass, 6000);
        Dsp.NormalizePeak(engine, -2);
        Dsp.Fade(engine, sr, 0.001, 0.05);
        return engine;
    }

    /// <summary>The tank runs dry: misfires and coughs as the revs sag, the last rocking strokes, a shudder.</summary>
    public static double[] StopEngine(int sr)
    {
        var rng = new Rng(0x5709);
        const double lastStroke = 1.8;
        int n = (int)(2.5 * sr);
        var buffer = new double[n];

        // Holds 700 rpm until 0.25 s and reaches 110 at 1.8 s. The exponent makes the revs sag
        // sooner: about 361 at the midpoint, where a plain curve would give 405.
        double Rpm(double t) => IdleRpm - ((IdleRpm - 110) * Math.Pow(Dsp.SmoothStep(0.25, lastStroke, t), 0.8));
        var firings = EngineSynth.Firings(Rpm, 0, (int)(lastStroke * sr), sr);
        double[] cylinders = CylinderGains(rng, 0.82, 1.08);
        for (int k = 0; k < firings.Count; k++)
        {
            double t = (double)firings[k] / sr;
            // The chance of a misfire grows from 4 % to 59 % between 0.3 and 1.6 s.
            double misfire = 0.04 + (0.55 * Dsp.SmoothStep(0.3, 1.6, t));
            if (rng.Chance(misfire))
            {
                // An unfired cylinder still compresses.
                EngineSynth.AddFiring(buffer, firings[k], Chug, sr, 0.3, 1, rng, wrap: false);
                continue;
            }

            double weakening = 1 - (0.4 * Dsp.SmoothStep(0.5, lastStroke, t));
            bool cough = t > 0.5 && rng.Chance(0.12);
            double gain = cylinders[k % EngineSynth.Cylinders] * weakening * (cough ? 1.6 : rng.Range(0.6, 1.15));
            EngineSynth.AddFiring(buffer, firings[k], Idle, sr, gain, cough ? 1.7 : rng.Range(0.8, 1.1), rng, wrap: false);
            if (cough)
            {
                AddPuff(buffer, firings[k], sr, rng, 0.25);
            }
        }

        // The crank rocks back on the last compressions, and the block shudders to rest.
        EngineSynth.AddFiring(buffer, (int)(1.95 * sr), Chug, sr, 0.6, 1, rng, wrap: false);
        // Both strokes fall after the last regular one at 1.8 s. The first shares its 1.95 s with
        // the shudder below, so move them together.
        EngineSynth.AddFiring(buffer, (int)(2.17 * sr), Chug, sr, 0.3, 1, rng, wrap: false);
        int shudder = (int)(1.95 * sr);
        for (int i = 0; i < (int)(0.45 * sr) && shudder + i < n; i++)
        {
            double t = (double)i / sr;
            buffer[shudder + i] += 0.35 * Math.Exp(-t / 0.12) * Math.Sin(2 * Math.PI * 38 * t) * Math.Min(1, t / 0.01);
        }

        Dsp.Filter(buffer, sr, FilterKind.Highpass, 25);
        Dsp.Filter(buffer, sr, FilterKind.Lowpass, 6000);
        Dsp.NormalizePeak(buffer, -2);
        Dsp.Fade(buffer, sr, 0.001, 0.08);
        return buffer;
    }

    /// <summary>
    /// One gain per cylinder, picked by k % Cylinders, repeats the same unevenness every engine
    /// cycle. ToArray fixes the draws; a lazy sequence would draw again on each enumeration.
    /// </summary>
    private static double[] CylinderGains(Rng rng, double min, double max) =>
        Enumerable.Range(0, EngineSynth.Cylinders).Select(_ => rng.Range(min, max)).ToArray();

    /// <summary>
    /// The noise is as long as the buffer and filtered as a loop, so its end runs into its start
    /// without a click.
    /// </summary>
    private static void AddLoopedNoise(double[] buffer, int sr, Rng rng, FilterKind kind, double hz, double q, double gain)
    {
        var noise = Dsp.Noise(buffer.Length, rng);
        Dsp.Filter(noise, sr, kind, hz, q, looped: true);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += noise[i] * gain;
        }
    }

    /// <summary>The starter solenoid snapping in: a short metallic click.</summary>
    private static void AddClack(double[] buffer, int at, int sr, Rng rng, double gain)
    {
        // The excitation lasts only 60 samples; the rest of the 0.12 s is silence for the modes to
        // ring in.
        var excitation = new double[(int)(0.12 * sr)];
        for (int i = 0; i < 60; i++)
        {
            excitation[i] = rng.Bipolar() * Math.Exp(-i / 12.0);
        }

        var bank = new ModalBank(sr, new[] { (1900.0, 0.025, 1.0), (3150.0, 0.018, 0.6), (760.0, 0.04, 0.5), (180.0, 0.03, 0.6) });
        Dsp.Add(buffer, bank.Process(excitation), at, gain);
    }

    /// <summary>A puff of exhaust noise from a cough.</summary>
    private static void AddPuff(double[] buffer, int at, int sr, Rng rng, double gain)
    {
        // 0.12 s is four decay constants, leaving under 2 %; Dsp.Add drops whatever passes the
        // buffer end.
        var puff = new double[(int)(0.12 * sr)];
        var filter = new Svf(sr, 700, 0.8);
        for (int i = 0; i < puff.Length; i++)
        {
            double t = (double)i / sr;
            puff[i] = filter.Lowpass(rng.Bipolar()) * Math.Exp(-t / 0.03) * Math.Min(1, t / 0.002);
        }

        Dsp.Add(buffer, puff, at, gain);
    }
}

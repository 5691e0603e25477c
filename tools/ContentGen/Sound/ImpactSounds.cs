/*
 * Synthesises two impact sounds as sample arrays, from noise grains, falling sines and resonator
 * banks. Each public method fixes its own random seed, writes hits into excitation buffers with
 * AddGrain, AddCrumple and AddThud, and passes some of them through a ModalBank so the hits ring
 * like metal. The layers are normalised so that the mix weights set their balance, then summed,
 * filtered and handed to Finish. Since one Rng runs through a whole sound, adding, removing or
 * reordering a random draw changes what comes after it.
 */
namespace HaulRoad.ContentGen.Sound;

/// <summary>Hits: the truck turning over, and the truck dropping onto the road.</summary>
internal static class ImpactSounds
{
    /// <summary>Crunching metal: the roll-over hit, a crumple of grains, a second hit as it lands on its side, debris.</summary>
    public static double[] Carimpact(int sr)
    {
        var rng = new Rng(0xCA21);
        int n = (int)(1.6 * sr);
        var hits = new double[n];
        AddGrain(hits, 0, sr, rng, 1.0, 0.0025);
        AddGrain(hits, (int)(0.31 * sr), sr, rng, 0.75, 0.002);
        var crumple = new double[n];
        AddCrumple(crumple, 0.004, 0.5, 45, 0.6, sr, rng);
        AddCrumple(crumple, 0.315, 0.28, 22, 0.4, sr, rng);
        var debris = new double[n];
        for (int i = 0; i < 12; i++)
        {
            AddGrain(debris, (int)(rng.Range(0.5, 1.1) * sr), sr, rng, rng.Range(0.2, 1.0), 0.001);
        }

        // The cab rings a moment; the sheets folding are many small, dead panels, which is the crunch.
        var bodyModes = new[] { 180.0, 263, 410, 587, 742, 1030, 1333, 1720, 2210, 2870 }
            .Select(hz => (hz, Math.Clamp(0.16 * Math.Sqrt(400 / hz), 0.03, 0.22), rng.Range(0.6, 1.0) / (1 + (hz / 1500))));
        // Spreads the modes evenly by pitch ratio between 700 and 9000 Hz: a draw of 0.5 gives
        // about 2510 Hz, not the midpoint 4850. The three mode queries are lazy, so their random
        // draws happen when the ModalBank constructor enumerates them; enumerating one twice would
        // give two different sets of modes.
        var sheetModes = Enumerable.Range(0, 30)
            .Select(_ => 700 * Math.Pow(9000.0 / 700, rng.Next()))
            .Select(hz => (hz, rng.Range(0.008, 0.035), rng.Range(0.4, 1.0) / (1 + (hz / 4000))));
        var partModes = Enumerable.Range(0, 10)
            .Select(_ => (rng.Range(1500, 6000), rng.Range(0.02, 0.06), rng.Range(0.5, 1.0)));
        var body = Normalized(new ModalBank(sr, bodyModes).Process(Sum(hits, crumple, 0.5)));
        var sheets = Normalized(new ModalBank(sr, sheetModes).Process(Sum(crumple, hits, 0.5)));
        var parts = Normalized(new ModalBank(sr, partModes).Process(debris));
        var panels = Normalized(new ModalBank(sr, new[] { (95.0, 0.07, 1.0), (152.0, 0.05, 0.8), (241.0, 0.04, 0.6) }).Process(hits));

        // The crackle of the grains themselves, above the ringing.
        var crackle = Sum(crumple, hits, 1.0);
        Dsp.Filter(crackle, sr, FilterKind.Highpass, 1500);
        crackle = Normalized(crackle);

        // The thuds start at 0 and 0.31 s, the same times as the two large grains in hits; move
        // them together or the second hit splits in two.
        var thump = new double[n];
        AddThud(thump, 0, sr, 80, 42, 0.13, 1.0);
        AddThud(thump, (int)(0.31 * sr), sr, 70, 40, 0.12, 0.7);

        var mix = new double[n];
        for (int i = 0; i < n; i++)
        {
            mix[i] = (0.5 * body[i]) + (0.55 * sheets[i]) + (0.12 * parts[i]) + (0.4 * panels[i]) + (0.3 * crackle[i]) + (0.65 * thump[i]);
        }

        // Saturation adds overtones, so the low-pass has to follow it to soften them.
        Dsp.Saturate(mix, 1.8);
        Dsp.Filter(mix, sr, FilterKind.Lowpass, 12000);
        return Finish(mix, sr, -1);
    }

    /// <summary>A heavy truck landing: a low thud, a bounce on the springs, a rattle of loose metal.</summary>
    public static double[] TruckDrop(int sr)
    {
        var rng = new Rng(0xD209);
        int n = (int)(1.2 * sr);
        var thud = new double[n];
        AddThud(thud, 0, sr, 95, 46, 0.2, 1.0);
        AddThud(thud, (int)(0.2 * sr), sr, 90, 52, 0.12, 0.3);

        var body = Dsp.Noise(n, rng);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            // The second noise burst starts with the second thud at 0.2 s, at 0.3 of the first
            // one's level, and falls to about 0.11 by 0.24 s.
            double bounce = t > 0.2 ? 0.3 * Math.Exp(-(t - 0.2) / 0.04) : 0;
            body[i] *= Math.Exp(-t / 0.05) + bounce;
        }

        Dsp.Filter(body, sr, FilterKind.Lowpass, 260);
        body = Normalized(body);

        var excitation = new double[n];
        for (int i = 0; i < 20; i++)
        {
            // The power crowds the rattle towards the landing: a draw of 0.5 gives 0.16 s, where
            // an even spread would give 0.237. Later grains are also quieter, through the factor 1
            // - t.
            double t = 0.012 + (0.45 * Math.Pow(rng.Next(), 1.6));
            AddGrain(excitation, (int)(t * sr), sr, rng, rng.Range(0.3, 1.0) * (1 - t), 0.0008);
        }

        var rattleModes = new[] { (620.0, 0.1, 1.0), (940.0, 0.08, 0.8), (1380.0, 0.07, 0.7), (1850.0, 0.06, 0.5), (2600.0, 0.05, 0.4), (3400.0, 0.04, 0.3) };
        var rattle = Normalized(new ModalBank(sr, rattleModes).Process(excitation));

        var mix = new double[n];
        for (int i = 0; i < n; i++)
        {
            mix[i] = thud[i] + (0.5 * body[i]) + (0.2 * rattle[i]);
        }

        Dsp.Filter(mix, sr, FilterKind.Lowpass, 9000);
        return Finish(mix, sr, -1.5);
    }

    /// <summary>A falling-pitch sine: the weight of the hit.</summary>
    private static void AddThud(double[] buffer, int at, int sr, double fromHz, double toHz, double decay, double gain)
    {
        double phase = 0;
        // Stops after eight decay times, when the level is down to about 0.0003, or at the end of
        // the buffer.
        for (int i = 0; at + i < buffer.Length && i < (int)(decay * 8 * sr); i++)
        {
            double t = (double)i / sr;
            // The pitch closes on toHz with a 40 ms time constant: from 80 to 42 Hz it passes 56
            // Hz at 0.04 s. Phase is summed sample by sample because the frequency keeps changing.
            double hz = toHz + ((fromHz - toHz) * Math.Exp(-t / 0.04));
            phase += 2 * Math.PI * hz / sr;
            // The 2 ms ramp keeps the onset from clicking.
            buffer[at + i] += gain * Math.Sin(phase) * Math.Exp(-t / decay) * Math.Min(1, t / 0.002);
        }
    }

    /// <summary>
    /// Adds a burst of white noise that dies away over six decay times, cut short at the buffer's
    /// end. The start index must not be negative. One random number is drawn per sample written, so
    /// the sample rate and a cut-off grain both shift later draws.
    /// </summary>
    private static void AddGrain(double[] buffer, int at, int sr, Rng rng, double gain, double decay)
    {
        int length = (int)(decay * 6 * sr);
        for (int i = 0; i < length && at + i < buffer.Length; i++)
        {
            buffer[at + i] += gain * rng.Bipolar() * Math.Exp(-(double)i / (decay * sr));
        }
    }

    /// <summary>Many small grains thinning out over time: sheet metal folding.</summary>
    private static void AddCrumple(double[] buffer, double from, double span, int count, double gain, int sr, Rng rng)
    {
        for (int i = 0; i < count; i++)
        {
            // Squaring u packs the grains towards the start, and the same u lowers the gain: u =
            // 0.5 lands a quarter of the way through the span at 0.65 of the gain.
            double u = rng.Next();
            double t = from + (span * u * u);
            AddGrain(buffer, (int)(t * sr), sr, rng, gain * rng.Range(0.2, 1.0) * (1 - (0.7 * u)), rng.Range(0.0008, 0.004));
        }
    }

    /// <summary>
    /// Returns a new array as long as a, so b must be at least that long. The inputs stay
    /// untouched, which matters because Carimpact feeds hits and crumple into several layers.
    /// </summary>
    private static double[] Sum(double[] a, double[] b, double bGain)
    {
        var sum = new double[a.Length];
        for (int i = 0; i < a.Length; i++)
        {
            sum[i] = a[i] + (bGain * b[i]);
        }

        return sum;
    }

    /// <summary>
    /// Scales the array in place and returns that same array, just so calls can be chained.
    /// </summary>
    private static double[] Normalized(double[] x)
    {
        Dsp.NormalizePeak(x, 0);
        return x;
    }

    /// <summary>
    /// Trims before fading, so that the fade falls on the end that is kept. The fade-out is a
    /// quarter of the sound up to 0.1 s: a 0.2 s result fades over 0.05 s.
    /// </summary>
    internal static double[] Finish(double[] mix, int sr, double peakDb)
    {
        var trimmed = Dsp.TrimTail(mix, -60, sr);
        Dsp.NormalizePeak(trimmed, peakDb);
        Dsp.Fade(trimmed, sr, 0.0005, Math.Min(0.1, trimmed.Length / (double)sr / 4));
        return trimmed;
    }
}

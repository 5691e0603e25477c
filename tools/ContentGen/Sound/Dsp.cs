namespace HaulRoad.ContentGen.Sound;

/// <summary>Whole-buffer helpers: mixing, filtering, levels, fades and loop preparation.</summary>
internal static class Dsp
{
    public static double Db(double linear) => 20.0 * Math.Log10(Math.Max(linear, 1e-12));

    public static double FromDb(double db) => Math.Pow(10.0, db / 20.0);

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    public static double Peak(double[] x)
    {
        double peak = 0;
        foreach (double v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        return peak;
    }

    public static double Rms(double[] x)
    {
        double sum = 0;
        foreach (double v in x)
        {
            sum += v * v;
        }

        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    /// <summary>
    /// Loudness of the parts that sound: RMS over the 50 ms blocks within 30 dB of the loudest.
    /// A sparse part (a clap on two and four) is judged by its hits, not by the silence between.
    /// </summary>
    public static double GatedRms(double[] x, int sampleRate)
    {
        int block = Math.Max(1, sampleRate / 20);
        var powers = new List<double>();
        for (int start = 0; start < x.Length; start += block)
        {
            int end = Math.Min(x.Length, start + block);
            double sum = 0;
            for (int i = start; i < end; i++)
            {
                sum += x[i] * x[i];
            }

            powers.Add(sum / (end - start));
        }

        double gate = powers.DefaultIfEmpty(0).Max() * 1e-3;
        var loud = powers.Where(p => p >= gate && p > 0).ToList();
        return loud.Count == 0 ? 0 : Math.Sqrt(loud.Average());
    }

    public static void Scale(double[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
    }

    public static void NormalizePeak(double[] x, double peakDb)
    {
        double peak = Peak(x);
        if (peak > 0)
        {
            Scale(x, FromDb(peakDb) / peak);
        }
    }

    /// <summary>Brings the RMS to <paramref name="rmsDb"/> unless that would push the peak over <paramref name="peakCeilingDb"/>.</summary>
    public static void NormalizeRms(double[] x, double rmsDb, double peakCeilingDb)
    {
        double rms = Rms(x);
        double peak = Peak(x);
        if (rms <= 0)
        {
            return;
        }

        double gain = Math.Min(FromDb(rmsDb) / rms, FromDb(peakCeilingDb) / peak);
        Scale(x, gain);
    }

    /// <summary>Adds <paramref name="src"/> at <paramref name="start"/>; with wrap, what runs past the end continues at the start, as a loop would play it.</summary>
    public static void Add(double[] dst, double[] src, int start, double gain = 1.0, bool wrap = false)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (wrap)
            {
                j = ((j % n) + n) % n;
            }
            else if (j < 0 || j >= n)
            {
                continue;
            }

            dst[j] += src[i] * gain;
        }
    }

    /// <summary>
    /// Filters in place. Looped buffers are run through twice and the second pass is kept,
    /// so the filter state at the start is the state the end leaves behind: no seam.
    /// </summary>
    public static void Filter(double[] x, int sampleRate, FilterKind kind, double cutoff, double q = 0.7071, bool looped = false)
    {
        var svf = new Svf(sampleRate, cutoff, q);
        if (looped)
        {
            foreach (double v in x)
            {
                svf.Process(v);
            }
        }

        for (int i = 0; i < x.Length; i++)
        {
            svf.Process(x[i]);
            x[i] = kind switch
            {
                FilterKind.Lowpass => svf.Low,
                FilterKind.Highpass => svf.High,
                _ => svf.Band * (1.0 / q),
            };
        }
    }

    public static double[] Noise(int length, Rng rng)
    {
        var x = new double[length];
        for (int i = 0; i < length; i++)
        {
            x[i] = rng.Bipolar();
        }

        return x;
    }

    /// <summary>Raised-cosine fades, so one-shots neither start nor stop with a click.</summary>
    public static void Fade(double[] x, int sampleRate, double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(x.Length, (int)(inSeconds * sampleRate));
        for (int i = 0; i < fadeIn; i++)
        {
            x[i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / fadeIn));
        }

        int fadeOut = Math.Min(x.Length, (int)(outSeconds * sampleRate));
        for (int i = 0; i < fadeOut; i++)
        {
            x[x.Length - 1 - i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / fadeOut));
        }
    }

    /// <summary>Cuts the inaudible tail: everything after the last sample above <paramref name="floorDb"/> of the peak.</summary>
    public static double[] TrimTail(double[] x, double floorDb, int sampleRate, double keepSeconds = 0.02)
    {
        double floor = Peak(x) * FromDb(floorDb);
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < floor)
        {
            last--;
        }

        int length = Math.Min(x.Length, last + 1 + (int)(keepSeconds * sampleRate));
        return x[..length];
    }

    /// <summary>
    /// Rotates a periodic buffer so that it starts on the gentlest rising zero crossing found
    /// near its start. The content is unchanged as a loop; only where the file begins moves,
    /// so the last and first samples sit either side of zero on the same slope.
    /// </summary>
    public static double[] StartAtZeroCrossing(double[] loop, int searchSamples)
    {
        int n = loop.Length;
        int best = 0;
        double bestSlope = double.MaxValue;
        for (int i = 1; i < Math.Min(n, searchSamples); i++)
        {
            double a = loop[i - 1];
            double b = loop[i];
            if (a < 0 && b >= 0 && b - a < bestSlope)
            {
                bestSlope = b - a;
                best = i;
            }
        }

        var rotated = new double[n];
        for (int i = 0; i < n; i++)
        {
            rotated[i] = loop[(best + i) % n];
        }

        return rotated;
    }

    /// <summary>Gentle saturation for grit; unity slope at zero.</summary>
    public static void Saturate(double[] x, double drive)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = Math.Tanh(x[i] * drive) / drive;
        }
    }

    public static double SmoothStep(double edge0, double edge1, double x)
    {
        double t = Math.Clamp((x - edge0) / (edge1 - edge0), 0.0, 1.0);
        return t * t * (3.0 - (2.0 * t));
    }
}

namespace HaulRoad.ContentGen.Sound;

/// <summary>How one combustion stroke sounds: damped body and exhaust modes plus the diesel knock.</summary>
internal sealed record EngineTimbre(
    (double Hz, double DecaySeconds, double Gain)[] Modes,
    double KnockGain,
    double KnockHz,
    double KnockDecaySeconds);

/// <summary>
/// A diesel is a train of combustion pulses: each firing rings the block and the exhaust, and
/// the rate, the small differences between cylinders and the knock give the character.
/// </summary>
internal static class EngineSynth
{
    public const int Cylinders = 6;

    /// <summary>Firings per second of a four-stroke engine: every cylinder fires once in two turns.</summary>
    public static double FiringHz(double rpm) => rpm / 60.0 * Cylinders / 2.0;

    /// <summary>Firing positions of a one-shot whose speed follows <paramref name="rpmAt"/> (seconds → rpm) from <paramref name="from"/> on.</summary>
    public static List<int> Firings(Func<double, double> rpmAt, int from, int to, int sampleRate)
    {
        var positions = new List<int>();
        double phase = 0.999; // the first stroke comes at once
        for (int i = from; i < to; i++)
        {
            phase += FiringHz(rpmAt((double)i / sampleRate)) / sampleRate;
            if (phase >= 1.0)
            {
                phase -= 1.0;
                positions.Add(i);
            }
        }

        return positions;
    }

    /// <summary>
    /// Firing positions for a loop holding exactly <paramref name="firings"/> strokes, spaced by a
    /// relative speed curve over the loop (position 0..1 → speed), so the last stroke leads into
    /// the first at the same spacing.
    /// </summary>
    public static List<int> LoopFirings(Func<double, double> relativeSpeed, int loopLength, int firings)
    {
        var cumulative = new double[loopLength + 1];
        for (int i = 0; i < loopLength; i++)
        {
            cumulative[i + 1] = cumulative[i] + relativeSpeed((double)i / loopLength);
        }

        double total = cumulative[loopLength];
        var positions = new List<int>(firings);
        int j = 0;
        for (int k = 0; k < firings; k++)
        {
            double target = k * total / firings;
            while (cumulative[j + 1] <= target)
            {
                j++;
            }

            positions.Add(j);
        }

        return positions;
    }

    public static void AddFiring(double[] buffer, int position, EngineTimbre timbre, int sampleRate, double gain, double brightness, Rng rng, bool wrap)
    {
        double longest = timbre.Modes.Max(m => m.DecaySeconds);
        int length = (int)(longest * 7.0 * sampleRate);
        var pulse = new double[length];
        foreach (var (hz, decay, modeGain) in timbre.Modes)
        {
            // Each stroke rings a little differently, as real ones do.
            double f = hz * rng.Range(0.97, 1.03);
            double w = 2.0 * Math.PI * f / sampleRate;
            double g = modeGain * (hz > 400 ? brightness : 1.0);
            double r = Math.Exp(-1.0 / (decay * sampleRate));
            double env = 1.0;
            for (int i = 0; i < length; i++)
            {
                pulse[i] += g * env * Math.Sin(w * i);
                env *= r;
            }
        }

        if (timbre.KnockGain > 0)
        {
            var knock = new Svf(sampleRate, timbre.KnockHz * rng.Range(0.9, 1.1), 1.4);
            double r = Math.Exp(-1.0 / (timbre.KnockDecaySeconds * sampleRate));
            double env = timbre.KnockGain * brightness;
            int knockLength = Math.Min(length, (int)(timbre.KnockDecaySeconds * 8.0 * sampleRate));
            for (int i = 0; i < knockLength; i++)
            {
                pulse[i] += knock.Bandpass(rng.Bipolar() * env);
                env *= r;
            }
        }

        Dsp.Add(buffer, pulse, position, gain, wrap);
    }
}

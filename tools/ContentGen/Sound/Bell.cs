/*
 * Mixes one struck tone into an existing buffer by summing a decaying sine for each partial of a
 * timbre table. Because it adds instead of overwriting, calls can overlap into runs and chords.
 */
namespace HaulRoad.ContentGen.Sound;

/// <summary>Struck-metal tones built from a few partials, each dying at its own rate.</summary>
internal static class Bell
{
    /// <summary>A small coin or plate: inharmonic, bright.</summary>
    public static readonly (double Ratio, double Gain, double DecayScale)[] Coin =
        { (1.0, 1.0, 1.0), (2.0, 0.25, 0.5), (2.76, 0.4, 0.45), (5.4, 0.18, 0.25), (8.93, 0.08, 0.15) };

    /// <summary>A glassy bell: mostly harmonic, so chords of them stay sweet.</summary>
    public static readonly (double Ratio, double Gain, double DecayScale)[] Glass =
        { (1.0, 1.0, 1.0), (2.0, 0.4, 0.5), (3.0, 0.18, 0.32), (4.16, 0.09, 0.2), (5.43, 0.05, 0.14) };

    public static void Add(
        double[] buffer, int at, int sr, double hz, double gain, double decaySeconds,
        (double Ratio, double Gain, double DecayScale)[] partials, double tremoloHz = 0)
    {
        // Six time constants: a partial with DecayScale 1 has fallen to e^-6, about 0.25 %.
        int length = (int)(decaySeconds * 6 * sr);
        for (int p = 0; p < partials.Length; p++)
        {
            var (ratio, partialGain, decayScale) = partials[p];
            double f = hz * ratio;
            // Partials close to half the sample rate would alias, so they are dropped: above 9922
            // Hz at 22050 Hz.
            if (f > sr * 0.45)
            {
                continue;
            }

            double w = 2 * Math.PI * f / sr;
            double decay = decaySeconds * decayScale * sr;
            for (int i = 0; i < length && at + i < buffer.Length; i++)
            {
                double t = (double)i / sr;
                double tremolo = tremoloHz > 0 ? 1 + (0.25 * Math.Sin(2 * Math.PI * tremoloHz * t)) : 1;
                double attack = Math.Min(1, t / 0.0015);
                // Offsetting each partial by p radians makes some start away from zero; the 1.5 ms
                // attack ramp hides that step.
                buffer[at + i] += gain * partialGain * tremolo * attack * Math.Exp(-i / decay) * Math.Sin((w * i) + p);
            }
        }
    }
}

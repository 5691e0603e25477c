namespace HaulRoad.ContentGen.Sound;

/// <summary>
/// A small mono room (parallel damped combs into series allpasses). Loops are reverberated
/// twice over and the second pass kept, so the tail of the last bar rings into the first.
/// </summary>
internal static class Reverb
{
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllpassTunings = { 556, 441, 341, 225 };

    /// <summary>Returns the wet signal only, at the RMS of the input, so a mix level means the same for any room.</summary>
    public static double[] Process(double[] input, int sampleRate, double roomSize, double damping, bool looped)
    {
        double scale = sampleRate / 44100.0;
        var combs = CombTunings.Select(t => new double[Math.Max(1, (int)(t * scale))]).ToArray();
        var combIndex = new int[combs.Length];
        var combStore = new double[combs.Length];
        var allpasses = AllpassTunings.Select(t => new double[Math.Max(1, (int)(t * scale))]).ToArray();
        var allpassIndex = new int[allpasses.Length];
        double feedback = 0.7 + (0.28 * roomSize);

        var output = new double[input.Length];
        int passes = looped ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < input.Length; i++)
            {
                double x = input[i] * 0.015;
                double sum = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    double[] line = combs[c];
                    double y = line[combIndex[c]];
                    combStore[c] = (y * (1 - damping)) + (combStore[c] * damping);
                    line[combIndex[c]] = x + (combStore[c] * feedback);
                    combIndex[c] = (combIndex[c] + 1) % line.Length;
                    sum += y;
                }

                for (int a = 0; a < allpasses.Length; a++)
                {
                    double[] line = allpasses[a];
                    double buffered = line[allpassIndex[a]];
                    line[allpassIndex[a]] = sum + (buffered * 0.5);
                    allpassIndex[a] = (allpassIndex[a] + 1) % line.Length;
                    sum = buffered - sum;
                }

                output[i] = sum;
            }
        }

        double inRms = Dsp.Rms(input);
        double outRms = Dsp.Rms(output);
        if (outRms > 0)
        {
            Dsp.Scale(output, inRms / outRms);
        }

        return output;
    }
}

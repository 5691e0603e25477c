namespace HaulRoad.ContentGen.Sound;

/// <summary>
/// A bank of two-pole resonators: whatever excites it (clicks, noise grains) rings with the
/// same set of modes, which is what makes many small hits sound like one piece of metal.
/// </summary>
internal sealed class ModalBank
{
    private readonly Mode[] _modes;

    public ModalBank(int sampleRate, IEnumerable<(double Hz, double DecaySeconds, double Gain)> modes)
    {
        _modes = modes.Select(m =>
        {
            double r = Math.Exp(-1.0 / (m.DecaySeconds * sampleRate));
            double w = 2.0 * Math.PI * m.Hz / sampleRate;
            // Scaled so that each mode's impulse peak is about its gain whatever its frequency.
            return new Mode(2.0 * r * Math.Cos(w), -r * r, m.Gain * Math.Sin(w));
        }).ToArray();
    }

    public double[] Process(double[] excitation)
    {
        var output = new double[excitation.Length];
        foreach (var mode in _modes)
        {
            double y1 = 0;
            double y2 = 0;
            for (int i = 0; i < excitation.Length; i++)
            {
                double y = (mode.B1 * y1) + (mode.B2 * y2) + (mode.Gain * excitation[i]);
                y2 = y1;
                y1 = y;
                output[i] += y;
            }
        }

        return output;
    }

    private readonly record struct Mode(double B1, double B2, double Gain);
}

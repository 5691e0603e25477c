namespace HaulRoad.ContentGen.Sound;

/// <summary>
/// State-variable filter in the trapezoidal form: it stays stable and click-free while the
/// cutoff moves every sample, which the sweeps and filter envelopes rely on.
/// </summary>
internal sealed class Svf
{
    private readonly double _sampleRate;
    private double _ic1;
    private double _ic2;
    private double _a1;
    private double _a2;
    private double _a3;
    private double _k;

    public Svf(double sampleRate, double cutoff, double q = 0.7071)
    {
        _sampleRate = sampleRate;
        Set(cutoff, q);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Set(double cutoff, double q = 0.7071)
    {
        double fc = Math.Clamp(cutoff, 5.0, _sampleRate * 0.45);
        double g = Math.Tan(Math.PI * fc / _sampleRate);
        _k = 1.0 / q;
        _a1 = 1.0 / (1.0 + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public void Process(double input)
    {
        double v3 = input - _ic2;
        double v1 = (_a1 * _ic1) + (_a2 * v3);
        double v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2.0 * v1) - _ic1;
        _ic2 = (2.0 * v2) - _ic2;
        Low = v2;
        Band = v1;
        High = input - (_k * v1) - v2;
    }

    public double Lowpass(double input)
    {
        Process(input);
        return Low;
    }

    public double Highpass(double input)
    {
        Process(input);
        return High;
    }

    /// <summary>Band output scaled to unity gain at the centre.</summary>
    public double Bandpass(double input)
    {
        Process(input);
        return Band * _k;
    }
}

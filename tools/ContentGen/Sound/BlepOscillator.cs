namespace HaulRoad.ContentGen.Sound;

/// <summary>
/// Saw and square with polyBLEP edges: the band-limiting keeps the upper notes free of
/// the aliasing whistle a plain ramp makes, most of all at 22.05 kHz.
/// </summary>
internal struct BlepOscillator
{
    private double _phase;

    public BlepOscillator(double phase) => _phase = phase - Math.Floor(phase);

    public double Saw(double frequency, int sampleRate)
    {
        double inc = frequency / sampleRate;
        double v = (2.0 * _phase) - 1.0 - Blep(_phase, inc);
        Advance(inc);
        return v;
    }

    public double Square(double frequency, int sampleRate)
    {
        double inc = frequency / sampleRate;
        double v = _phase < 0.5 ? 1.0 : -1.0;
        v += Blep(_phase, inc);
        v -= Blep((_phase + 0.5) % 1.0, inc);
        Advance(inc);
        return v;
    }

    private void Advance(double inc)
    {
        _phase += inc;
        _phase -= Math.Floor(_phase);
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }
}

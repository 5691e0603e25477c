namespace HaulRoad.ContentGen.Sound;

/// <summary>
/// SplitMix64: a tiny generator of our own, so the same seed gives the same sounds on every
/// runtime and machine (the framework's Random makes no such promise across versions).
/// </summary>
internal sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + ((max - min) * Next());

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Bipolar() => (2.0 * Next()) - 1.0;

    public bool Chance(double probability) => Next() < probability;

    public int Int(int exclusiveMax) => (int)(Next() * exclusiveMax);

    /// <summary>An independent stream, so adding a draw in one place does not shift every other sound.</summary>
    public Rng Fork() => new(NextULong());
}

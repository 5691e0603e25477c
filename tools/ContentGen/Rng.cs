/*
 * Draws repeatable numbers from a seed and a stream number. Every helper takes its bits from
 * NextBits, which advances the one state, so results depend on the order of calls as well as on
 * the seed.
 */
namespace HaulRoad.ContentGen;

/// <summary>A small seeded random source (SplitMix64), so that every run draws the same numbers.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(int seed, int stream = 0) => _state = ((ulong)(uint)seed << 32) ^ (uint)stream ^ 0x9E3779B97F4A7C15UL;

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float Next() => (float)((NextBits() >> 40) * (1.0 / (1UL << 24)));

    public float Range(float min, float max) => min + ((max - min) * Next());

    /// <summary>
    /// A count of zero or less is treated as 1 and gives 0, so Pick on an empty list fails at the
    /// indexer.
    /// </summary>
    public int Below(int count) => (int)(NextBits() % (ulong)Math.Max(1, count));

    public bool Chance(float probability) => Next() < probability;

    public float Sign() => Next() < 0.5f ? -1f : 1f;

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];

    private ulong NextBits()
    {
        unchecked
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}

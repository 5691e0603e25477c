namespace HaulRoad.Engine.Procedural;

/// <summary>
/// Smooth rolling hills from a seed: a few octaves of value noise on an integer hash, the
/// same numbers on every machine and run. The content generator shapes roads with the same
/// function the terrain is built from, so roads follow the land.
/// </summary>
public static class TerrainNoise
{
    /// <summary>About −1 to 1, with hills about <paramref name="scale"/> units across.</summary>
    public static float Sample(int seed, float x, float z, float scale, int octaves = 4)
    {
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            return 0f;
        }

        float sum = 0f, norm = 0f, amplitude = 1f, frequency = 1f / scale;
        for (int o = 0; o < octaves; o++)
        {
            sum += amplitude * Value(seed + (o * 1013), x * frequency, z * frequency);
            norm += amplitude;
            amplitude *= 0.45f;
            frequency *= 2.03f;
        }

        return norm > 0f ? sum / norm : 0f;
    }

    /// <summary>A deterministic number in 0..1 for an integer triple (colour jitter and the like).</summary>
    public static float Hash01(int seed, int a, int b)
    {
        uint h = Hash(seed, a, b);
        return (h >> 8) * (1f / 16777216f);
    }

    private static float Value(int seed, float x, float z)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        float sx = fx * fx * (3f - (2f * fx)), sz = fz * fz * (3f - (2f * fz));
        float a = Corner(seed, x0, z0), b = Corner(seed, x0 + 1, z0);
        float c = Corner(seed, x0, z0 + 1), d = Corner(seed, x0 + 1, z0 + 1);
        float ab = a + ((b - a) * sx), cd = c + ((d - c) * sx);
        return ab + ((cd - ab) * sz);
    }

    private static float Corner(int seed, int x, int z) => (Hash01(seed, x, z) * 2f) - 1f;

    private static uint Hash(int seed, int a, int b)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)a * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)b * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }
}

/*
 * Encodes samples in memory as a 44-byte header plus two bytes per sample, then writes the file
 * whole, replacing an existing one.
 */
namespace HaulRoad.ContentGen.Sound;

/// <summary>16-bit PCM mono RIFF/WAVE, the one format both the engine and the low-latency player read.</summary>
internal static class WavWriter
{
    public static byte[] Encode(double[] samples, int sampleRate)
    {
        const short channels = 1;
        const short bits = 16;
        int dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // This size counts the bytes after the field itself: two samples make 4 data bytes, 40
        // here and a 48-byte file.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (double v in samples)
        {
            // Full scale is 32767 on both sides, so 1.2 and -1.2 clip to 32767 and -32767 instead
            // of wrapping.
            w.Write((short)Math.Clamp(Math.Round(v * 32767.0), -32767.0, 32767.0));
        }

        w.Flush();
        return stream.ToArray();
    }

    public static void Write(string path, double[] samples, int sampleRate) =>
        File.WriteAllBytes(path, Encode(samples, sampleRate));
}

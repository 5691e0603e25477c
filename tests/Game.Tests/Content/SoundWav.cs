/*
 * Parses a wave file into numbers the sound tests can measure. Read checks the RIFF header, walks
 * the chunks until it meets the samples and hands them to the private constructor, so an instance
 * exists only after a file has passed those checks. Length, peak and RMS are worked out from the
 * samples on each access.
 */
namespace HaulRoad.Game.Tests.Content;

/// <summary>A committed sound file read back: its format and samples, scaled to -1..1.</summary>
internal sealed class SoundWav
{
    private SoundWav(int format, int channels, int sampleRate, int bits, double[] samples)
    {
        Format = format;
        Channels = channels;
        SampleRate = sampleRate;
        Bits = bits;
        Samples = samples;
    }

    public int Format { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int Bits { get; }

    /// <summary>Interleaved when there is more than one channel.</summary>
    public double[] Samples { get; }

    /// <summary>
    /// The sample count covers all channels: 88,200 samples in stereo at 44,100 Hz are 44,100
    /// frames, which is one second.
    /// </summary>
    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    /// <summary>
    /// Throws on an empty data chunk, as Rms does, because Max and Average have no value for an
    /// empty sequence.
    /// </summary>
    public double Peak => Samples.Max(Math.Abs);

    public double Rms => Math.Sqrt(Samples.Average(s => s * s));

    /// <summary>The repository's content folder, found from the test binaries upwards.</summary>
    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "HaulRoad.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("HaulRoad.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Reads a RIFF/WAVE file chunk by chunk; throws <see cref="InvalidDataException"/> on anything malformed.</summary>
    public static SoundWav Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        long length = reader.BaseStream.Length;
        if (length < 12 || new string(reader.ReadChars(4)) != "RIFF")
        {
            throw new InvalidDataException($"{path}: no RIFF header");
        }

        uint riffSize = reader.ReadUInt32();
        // The RIFF size leaves out its own tag and size field, 8 bytes in all, so a file of 1,044
        // bytes must say 1,036.
        if (riffSize + 8 != length)
        {
            throw new InvalidDataException($"{path}: RIFF size {riffSize} does not match the file length {length}");
        }

        if (new string(reader.ReadChars(4)) != "WAVE")
        {
            throw new InvalidDataException($"{path}: not a WAVE file");
        }

        int format = 0, channels = 0, sampleRate = 0, bits = 0;
        while (reader.BaseStream.Position + 8 <= length)
        {
            string id = new(reader.ReadChars(4));
            uint size = reader.ReadUInt32();
            if (reader.BaseStream.Position + size > length)
            {
                throw new InvalidDataException($"{path}: chunk '{id}' runs past the end of the file");
            }

            if (id == "fmt ")
            {
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                sampleRate = reader.ReadInt32();
                int byteRate = reader.ReadInt32();
                int blockAlign = reader.ReadUInt16();
                bits = reader.ReadUInt16();
                // For 16-bit mono at 44,100 Hz the block is 1 * 16 / 8 = 2 bytes and the byte rate
                // 88,200.
                if (byteRate != sampleRate * blockAlign || blockAlign != channels * bits / 8)
                {
                    throw new InvalidDataException($"{path}: inconsistent format chunk");
                }

                // Sixteen bytes are already read; the rest of a longer chunk is skipped, plus the
                // pad byte that follows a chunk of odd size. A size of 18 skips 2.
                reader.BaseStream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (id == "data")
            {
                if (format == 0 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: data before a 16-bit format chunk");
                }

                var samples = new double[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    // Dividing by 32,768 maps the lowest 16-bit value to exactly -1 and the
                    // highest to just under 1.
                    samples[i] = reader.ReadInt16() / 32768.0;
                }

                return new SoundWav(format, channels, sampleRate, bits, samples);
            }
            else
            {
                reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        throw new InvalidDataException($"{path}: no data chunk");
    }
}

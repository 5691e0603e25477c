/*
 * Turns a buffer of RGBA bytes into a complete PNG in memory, and optionally writes it to disk.
 * Encode checks the buffer, then writes the signature, header, pixel data and end mark in the
 * order the format demands. Filter first turns each row into differences that compress better, and
 * WriteChunk wraps each block with its length and checksum. The only shared state is the checksum
 * table, built once when the type is initialised and only read after that.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace HaulRoad.ContentGen.Sprites;

/// <summary>Writes 8-bit RGBA PNG files: IHDR, one zlib-compressed IDAT with per-row filters, IEND.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes are not a {width} × {height} RGBA picture", nameof(rgba));
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            // The inner block ends before the bytes are taken, because disposing the stream writes
            // the last compressed data and its checksum. leaveOpen keeps the memory stream usable
            // afterwards.
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(Filter(width, height, rgba));
            }

            WriteChunk(file, "IDAT", packed.ToArray());
        }

        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        // Empty for a bare file name, which CreateDirectory would reject. An existing file at the
        // path is overwritten.
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    /// <summary>Each row with the filter that leaves the smallest sum of residues, the usual heuristic.</summary>
    private static byte[] Filter(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        // One extra byte per row holds the filter type that a decoder needs to undo the row.
        var output = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            // Neighbours come from the unfiltered picture, since a decoder predicts from rows it
            // has already restored. Above the first row and left of the first pixel they count as
            // zero.
            var up = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            long bestScore = long.MaxValue;
            byte bestType = 0;
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    // Four bytes back is the same channel of the pixel to the left.
                    int a = i >= 4 ? row[i - 4] : 0;
                    int b = up.IsEmpty ? 0 : up[i];
                    int c = i >= 4 && !up.IsEmpty ? up[i - 4] : 0;
                    int predicted = type switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // Wraps modulo 256, and a decoder's addition wraps back. A value of 3
                    // predicted as 5 gives 254, which the score counts as a distance of 2.
                    byte residue = (byte)(row[i] - predicted);
                    candidate[i] = residue;
                    score += residue < 128 ? residue : 256 - residue;
                }

                // A tie keeps the lower type, so an all-zero row stays unfiltered. The bytes are
                // copied because the next type overwrites the candidate.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }

            output[y * (stride + 1)] = bestType;
            best.CopyTo(output, (y * (stride + 1)) + 1);
        }

        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c. For 50, 60 and 50 the estimate is 60, so b
        // wins. Ties must go to a, then b, then c, or decoders would restore other values.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, while the checksum covers the type and the data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The register starts with all bits set, runs on from the type into the data, and is
        // inverted once at the end. Crc itself does not invert, which is what lets the calls
        // chain.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One bit per step, lowest first, with the reflected CRC-32 polynomial. For n =
                // 128 seven shifts leave 1, and the eighth step gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

/*
 * Turns one PNG file into plain RGBA bytes, failing the calling test at the first broken rule and
 * naming the file in the message. Read walks the chunks in order, checks each with Crc, gathers
 * the compressed image data, inflates it and hands it to Unfilter, which undoes the row filters
 * with help from Paeth. The resulting record holds rows top to bottom, four bytes per pixel, and
 * Alpha indexes into them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace HaulRoad.Game.Tests.Content;

/// <summary>
/// A strict reader of the PNG files the content holds: signature, every chunk's CRC, an 8-bit RGBA
/// header, the image data inflated and unfiltered, and nothing after IEND.
/// </summary>
internal sealed record SpritePng(int Width, int Height, byte[] Rgba)
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static string FileOf(string contentPath) => Path.Combine(ContentScene.ContentDirectory, contentPath + ".png");

    /// <summary>
    /// With Width 10, pixel (2, 1) has its alpha at ((1 * 10) + 2) * 4 + 3 = 51. The arguments are
    /// not range checked: an x past the right edge lands in the next row.
    /// </summary>
    public byte Alpha(int x, int y) => Rgba[(((y * Width) + x) * 4) + 3];

    public static SpritePng Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.AsSpan().StartsWith(Signature), $"{file}: no PNG signature");
        int pos = Signature.Length, width = 0, height = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so the
        // bodies are joined before inflating.
        var data = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            // A chunk takes 12 bytes besides its body: length, type and CRC, four each.
            Assert.True(pos + 12 <= bytes.Length, $"{file}: cut off inside a chunk at byte {pos}");
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = Encoding.ASCII.GetString(bytes, pos + 4, 4);
            Assert.True(length >= 0 && pos + 12 + length <= bytes.Length, $"{file}: chunk {type} runs past the end");
            var body = bytes.AsSpan(pos + 8, length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length));
            // The checksum covers the type and the body but not the length field, hence the start
            // at pos + 4.
            Assert.True(Crc(bytes.AsSpan(pos + 4, 4 + length)) == stored, $"{file}: chunk {type} fails its CRC");
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    Assert.True(body[8] == 8 && body[9] == 6 && body[12] == 0, $"{file}: not 8-bit RGBA without interlacing");
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            pos += 12 + length;
        }

        Assert.True(pos == bytes.Length, $"{file}: {bytes.Length - pos} bytes after IEND");
        // Both stay zero when no IHDR was met.
        Assert.True(width > 0 && height > 0, $"{file}: no header");
        data.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            z.CopyTo(raw);
        }

        return new SpritePng(width, height, Unfilter(file, raw.ToArray(), width, height));
    }

    private static byte[] Unfilter(string file, byte[] filtered, int width, int height)
    {
        int stride = width * 4;
        // Each row is preceded by one filter byte. A 2 × 3 image has a stride of 8 and needs (8 +
        // 1) * 3 = 27 bytes.
        Assert.True(filtered.Length == (stride + 1) * height, $"{file}: {filtered.Length} bytes of image data for {width} × {height}");
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int type = filtered[y * (stride + 1)];
            Assert.True(type <= 4, $"{file}: row {y} has filter {type}");
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from the decoded output, so rows and bytes must be handled in
                // ascending order. Four bytes back is the same channel of the pixel to the left;
                // outside the image counts as zero.
                int a = i >= 4 ? rgba[(y * stride) + i - 4] : 0;
                int b = y > 0 ? rgba[((y - 1) * stride) + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[((y - 1) * stride) + i - 4] : 0;
                int predicted = type switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low eight bits, as the filters require: 200 + 100 gives 44.
                rgba[(y * stride) + i] = (byte)(filtered[(y * (stride + 1)) + 1 + i] + predicted);
            }
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // For a = 10, b = 20, c = 15, p is 15 and the distances are 5, 5 and 0, so c wins. Ties go
        // to a, then b, and that order is part of the format.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte value in data)
        {
            crc ^= value;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
